/*
 * Checks the camera's conversions between world, viewport and screen points, the choice of the
 * main camera and the order cameras are drawn in. A test opens a TestWorld first and then creates
 * its cameras in it, through MakeCamera where the pose and lens matter. The expected numbers rest
 * on a screen of 540 by 960 pixels with y pointing up, and the z of a screen point is the distance
 * along the view direction. No pixels are read here: the results are compared as numbers within
 * small tolerances.
 */
using System.Numerics;

namespace Kestrel.Render.Tests;

public class CameraTests
{
    /// <summary>
    /// The orthographic size of 5 is set for perspective cameras too, where the field of view
    /// decides instead. Without a viewport the camera keeps the rectangle it was created with.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false, float fov = 60f, Rect? viewport = null)
    {
        var o = new SceneObject("cam");
        var c = o.AddComponent<Camera>();
        c.orthographic = ortho;
        c.fieldOfView = fov;
        c.orthographicSize = 5f;
        if (viewport is Rect r) c.rect = r;
        o.transform.position = position;
        o.transform.eulerAngles = euler;
        return c;
    }

    /// <summary>
    /// Compares by the length of the difference, so for a screen point an error in pixels and an
    /// error in depth count together. A result that is not a number fails as well, because the
    /// comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void KnownPointsLandWhereAPersonExpects()
    {
        using var w = new TestWorld();
        // camera at the origin looking along +z, 90 degrees vertical: at distance 10 the view is 20 tall
        var c = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // Half the view height at distance 10 is 10 × tan 45° = 10, so the axis lands on the
        // centre pixel and z stays the distance.
        Near(new Vector3(270, 480, 10), c.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // top edge at distance 10 is y = 10; the right edge is x = 10 * aspect (540/960)
        Near(new Vector3(270, 960, 10), c.WorldToScreenPoint(new Vector3(0, 10, 10)));
        Near(new Vector3(540, 480, 10), c.WorldToScreenPoint(new Vector3(10f * 540 / 960, 0, 10)));
        // left-handed: +x is right of the centre, and a point further along +z at the same height looks nearer the centre
        Assert.True(c.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 270);
        // One unit below the axis lies 480 / 20 = 24 pixels under the centre at distance 20 but
        // 480 / 5 = 96 at distance 5, so the further point stands higher.
        Assert.True(c.WorldToScreenPoint(new Vector3(0, -1, 20)).Y > c.WorldToScreenPoint(new Vector3(0, -1, 5)).Y);

        // an orthographic camera: half the view height is orthographicSize
        var o = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho: true);
        // The depth is 2 − (−10) = 12, measured from the camera and not from the world's origin.
        Near(new Vector3(270, 960, 12), o.WorldToScreenPoint(new Vector3(0, 5, 2)));
        // Viewport x and y run from 0 to 1, but z keeps its world distance and is not scaled.
        Near(new Vector3(0.5f, 0f, 12), o.WorldToViewportPoint(new Vector3(0, -5, 2)));
    }

    public static IEnumerable<object[]> RoundTripCases()
    {
        // camera position, Euler angles, orthographic, viewport rectangle, screen point (x, y, distance)
        yield return new object[] { Vector3.Zero, Vector3.Zero, false, new Rect(0, 0, 1, 1), new Vector3(270, 480, 5) };
        yield return new object[] { new Vector3(0, 2.5f, -6), new Vector3(15, 0, 0), false, new Rect(0, 0, 1, 1), new Vector3(10, 950, 30) };
        yield return new object[] { new Vector3(3, 1, 2), new Vector3(-20, 135, 10), false, new Rect(0, 0, 1, 1), new Vector3(500, 20, 0.5f) };
        // This viewport covers x 270 to 540 and y 240 to 720 in pixels, and the screen point lies
        // inside it.
        yield return new object[] { new Vector3(0, 0, 0), new Vector3(0, 90, 0), false, new Rect(0.5f, 0.25f, 0.5f, 0.5f), new Vector3(400, 500, 12) };
        yield return new object[] { new Vector3(1, 2, 3), new Vector3(30, 45, 0), true, new Rect(0, 0, 1, 1), new Vector3(100, 800, 4) };
        // The point is the top right corner of a viewport filling the upper half of the screen, so
        // the edge itself must convert too.
        yield return new object[] { new Vector3(-5, 0, 0), new Vector3(0, -90, 0), true, new Rect(0, 0.5f, 1, 0.5f), new Vector3(540, 960, 7) };
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void ScreenWorldAndRayAgree(Vector3 position, Vector3 euler, bool ortho, Rect viewport, Vector3 screen)
    {
        using var w = new TestWorld();
        var c = MakeCamera(position, euler, ortho, 60f, viewport);

        var world = c.ScreenToWorldPoint(screen);
        Near(screen, c.WorldToScreenPoint(world), 2e-3f);
        // z is the distance along the view direction
        Assert.Equal(screen.Z, Vector3.Dot(world - c.transform.position, c.transform.forward), 3);

        var ray = c.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.direction.Length(), 4);
        Assert.Equal(c.nearClipPlane, Vector3.Dot(ray.origin - c.transform.position, c.transform.forward), 3);
        Near(new Vector3(screen.X, screen.Y, c.nearClipPlane), c.WorldToScreenPoint(ray.origin), 2e-3f);
        // the ray passes through the world point of the screen point at any distance
        var along = world - ray.origin;
        // Taking away the part of the offset that runs along the ray leaves its sideways distance,
        // which is zero when the point is on the ray. This needs the unit direction checked above.
        Near(Vector3.Zero, along - ray.direction * Vector3.Dot(along, ray.direction), 2e-3f);
        // A positive product puts the point ahead of the ray's origin on the near plane, not
        // behind it.
        Assert.True(Vector3.Dot(along, ray.direction) > 0);

        // viewport and screen points are the same place
        Near(c.WorldToViewportPoint(world), c.ScreenToViewportPoint(screen), 1e-4f);
        Near(world, c.ViewportToWorldPoint(c.ScreenToViewportPoint(screen)), 2e-3f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var w = new TestWorld();
        Assert.Null(Camera.main);
        var other = new SceneObject("other").AddComponent<Camera>();
        // An untagged camera does not count as the main one, even when it is the only one.
        Assert.Null(Camera.main);
        var first = new SceneObject("first") { tag = "MainCamera" }.AddComponent<Camera>();
        var second = new SceneObject("second") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Switching off the object must rule its camera out just as disabling the component did
        // for the first.
        second.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        // The second camera's object is inactive and is left out, so only the first and the
        // untagged one are counted.
        Assert.Equal(2, Camera.allCamerasCount);
        EngineObject.Destroy(first.sceneObject);
        // The checks come after a step, so they do not say whether the camera is already gone
        // before it.
        w.Step();
        Assert.Null(Camera.main);
        Assert.Same(other, Camera.allCameras.Single());
    }

    [Fact]
    public void DrawOrderPutsTargetTexturesFirstThenDepth()
    {
        using var w = new TestWorld();
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.depth = 10;
        var bg = new SceneObject("bg").AddComponent<Camera>();
        bg.depth = -10;
        var main = new SceneObject("main").AddComponent<Camera>();
        var rt = new SceneObject("rt").AddComponent<Camera>();
        // By depth alone this camera would come last; coming first shows that a target texture
        // outranks depth.
        rt.depth = 50;
        rt.targetTexture = new RenderTexture(64, 64);
        var same = new SceneObject("same").AddComponent<Camera>();
        // The two cameras whose depth is left alone tie between −10 and 10 and keep the order they
        // were created in.
        Assert.Equal(new[] { rt, bg, main, same, ui }, RenderModule.Of(w.engine).CamerasInDrawOrder());
    }
}
