/*
 * Checks that camera and canvas components find or make what they need when created, and that
 * CUtility converts points between world, screen, viewport and canvas through them. MakeRig and
 * MakeCanvas build the objects so that tags, depths and children are in place before the
 * component's creation step looks at them. A rig tagged as main camera registers with the play
 * that exists at that moment, so tests call MakePlay before MakeRig when they need the play's
 * camera. The canvas is handed to the play by assignment, and a Step lets it take its size from
 * the screen.
 */
using System.Numerics;
using Kestrel.UI;

namespace Stillshot.Tests.Framework;

/// <summary>The camera and canvas components and the coordinate conversions through them.</summary>
public class CameraAndCanvasTests
{
    static PlayBehaviour MakePlay() => new SceneObject("Play", typeof(PlayBehaviour)).GetComponent<PlayBehaviour>()!;

    /// <summary>A camera rig: the component on the rig, the engine camera on a child.</summary>
    static CameraBehaviour MakeRig(string tag, Vector3 position, Vector3 target)
    {
        var rig = new SceneObject("Rig");
        var eye = SceneObject.CreateChild(rig, "Eye", false, typeof(Camera));
        eye.tag = tag;
        rig.transform.position = position;
        rig.transform.LookAt(target);
        // Added last: its creation step runs at once and needs the child camera and its tag to be
        // there already.
        return rig.AddComponent<CameraBehaviour>();
    }

    /// <summary>
    /// A play canvas as the UI scene has it (scaled from 1024 × 2048), made from a template so that
    /// its fields are set before it is created; <paramref name="child"/> adds to the template first.
    /// </summary>
    static CanvasBehaviour MakeCanvas(CanvasDepth depth = CanvasDepth.UI, int offset = 0, Action<SceneObject>? child = null)
    {
        var t = SceneObject.CreateUiTemplate("Canvas", typeof(Canvas), typeof(CanvasScaler), typeof(CanvasBehaviour));
        var scaler = t.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1024, 2048);
        var tc = t.GetComponent<CanvasBehaviour>()!;
        tc.nDepth = depth;
        tc.nDepthOffset = offset;
        // Runs before Instantiate, so the canvas finds whatever a test adds when it looks for its
        // own camera and safe area.
        child?.Invoke(t);
        return EngineObject.Instantiate(t).GetComponent<CanvasBehaviour>()!;
    }

    [Fact]
    public void AMainCameraRigBecomesThePlaysCameraOnlyWhileAPlayExists()
    {
        using var w = new TestWorld();
        var early = MakeRig(Camera.MainCameraTag, new Vector3(0, 1, -5), Vector3.Zero);
        var play = MakePlay();
        // The early rig was created when there was no play to register with, and it does not
        // register afterwards.
        Assert.Null(play.mainCamera);
        var other = MakeRig("Untagged", new Vector3(0, 1, -5), Vector3.Zero);
        Assert.Null(play.mainCamera);
        var main = MakeRig(Camera.MainCameraTag, new Vector3(0, 2, -10), new Vector3(0, 0, 10));
        Assert.Same(main, play.mainCamera);
        Assert.Same(main, CCameraUtility.GetCamera());
        Assert.Same(main.transform.GetChild(0).GetComponent<Camera>(), main.m_camera);
        // Finding the engine camera does not depend on registering as the play's camera: the early
        // and the untagged rig both have theirs.
        Assert.True(early.m_camera && other.m_camera);

        var camera = main.m_camera!;
        // Distance is the depth between the clip planes: 250 - 0.5 = 249.5.
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 250f;
        Assert.Equal(249.5f, main.Distance());
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var ray = main.GetRay(centre);
        var expected = camera.ScreenPointToRay(new Vector3(centre, 0f));
        Assert.Equal(expected.origin, ray.origin);
        // The ray through the middle of the screen runs along the camera's forward axis, compared
        // with a tolerance for float rounding.
        Assert.True(Vector3.Distance(camera.transform.forward, ray.direction) < 1e-5f);

        var bare = new SceneObject("No camera", typeof(CameraBehaviour)).GetComponent<CameraBehaviour>()!;
        Assert.Null(bare.m_camera);
        // Without an engine camera there are no planes to subtract, and the answer is 0, not an
        // exception.
        Assert.Equal(0f, bare.Distance());
    }

    [Fact]
    public void ACanvasGetsItsOwnOrthographicUICameraAndASafeArea()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas(CanvasDepth.UI, 2);

        // The template holds no camera, so the canvas had to make this one and parent it to
        // itself.
        var camera = canvas.m_uiCamera!.m_camera!;
        Assert.Equal("Camera", camera.name);
        Assert.Same(canvas.transform, camera.transform.parent);
        // The canvas depth and its offset end up in the camera's depth: UI with an offset of 2
        // gives 12.
        Assert.Equal((true, -10f, 10f, 12f), (camera.orthographic, camera.nearClipPlane, camera.farClipPlane, camera.depth));
        Assert.Equal(1 << 5, camera.cullingMask); // the "UI" layer alone
        Assert.Equal(CameraClearFlags.Depth, camera.clearFlags);
        var engineCanvas = canvas.m_canvas!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, engineCanvas.renderMode);
        Assert.Same(camera, engineCanvas.worldCamera);

        var safe = canvas.m_safeArea!.Transform()!;
        Assert.Equal("SafeArea", safe.name);
        // Anchors from 0 to 1 with zero offsets stretch the area over the whole parent, as no
        // screen insets are set here.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (safe.anchorMin, safe.anchorMax, safe.offsetMin, safe.offsetMax));

        // the root rectangle is the screen in reference units (1024 wide at 540 × 960, match width)
        w.Step();
        Assert.Equal(1024f, canvas.Width(), 2);
        // 540 pixels become 1024 units, a factor of about 1.896, so 960 pixels give about 1820.4
        // units and not the 2048 of the reference.
        Assert.Equal(960f * 1024f / 540f, canvas.Height(), 2);
    }

    [Fact]
    public void ACanvasKeepsTheCamerasAndSafeAreaItHas()
    {
        using var w = new TestWorld();
        var elsewhere = new SceneObject("Elsewhere", typeof(Camera)).GetComponent<Camera>()!;
        var canvas = MakeCanvas(child: t =>
        {
            SceneObject.CreateChild(t, "Bare Camera", false, typeof(Camera));
            SceneObject.CreateChild(t, "Inset", true, typeof(SafeAreaBehaviour));
            var c = t.GetComponent<Canvas>()!;
            // The mode is set but no world camera is given, which leaves the canvas free to put
            // its own UI camera there.
            c.renderMode = RenderMode.ScreenSpaceCamera;
        });
        // a bare camera below gets the component; no camera is made
        Assert.Equal("Bare Camera", canvas.m_uiCamera!.name);
        // Inactive objects are searched too, so a second camera could not hide by being switched
        // off.
        Assert.Single(canvas.GetComponentsInChildren<Camera>(true));
        Assert.Equal("Inset", canvas.m_safeArea!.name);
        Assert.Same(canvas.m_uiCamera.m_camera, canvas.m_canvas!.worldCamera);

        // a camera canvas that has its camera keeps it (its own UI camera is still made and set up)
        var kept = MakeCanvas(child: t =>
        {
            var c = t.GetComponent<Canvas>()!;
            c.renderMode = RenderMode.ScreenSpaceCamera;
            c.worldCamera = elsewhere;
        });
        Assert.Same(elsewhere, kept.m_canvas!.worldCamera);
        Assert.True(kept.m_uiCamera!.m_camera!.orthographic);
        // The UI set-up goes to the canvas's own camera only; the one borrowed from elsewhere
        // keeps its projection.
        Assert.False(elsewhere.orthographic);
    }

    [Theory]
    [InlineData(540, 960, 10f, 20f, 30f, 40f, 10f, 20f, 30f, 40f)] // portrait: each edge its own inset
    [InlineData(960, 540, 10f, 20f, 30f, 40f, 30f, 40f, 30f, 40f)] // landscape: each axis its larger inset
    public void TheSafeAreaIsInsetByTheScreensSafeRectangle(int width, int height, float l, float b, float r, float t,
        float left, float bottom, float right, float top)
    {
        using var w = new TestWorld(width: width, height: height);
        // The components are left, bottom, right, top. They are set before the canvas is made,
        // since the offsets are read below without a frame in between.
        Screen.safeAreaInsets = new Vector4(l, b, r, t);
        var safe = MakeCanvas().m_safeArea!.Transform()!;
        Assert.Equal(new Vector2(left, bottom), safe.offsetMin);
        // offsetMax is measured from the upper right corner, so an inset is negative. In the
        // landscape case left and right both become max(10, 30) = 30, and bottom and top max(20,
        // 40) = 40.
        Assert.Equal(new Vector2(-right, -top), safe.offsetMax);
    }

    /// <summary>
    /// Conversions there and back do not return exact floats, so points are compared by distance.
    /// The message carries both points because Assert.True alone would not show them.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The default tolerance is wider than for world points, as the positions compared here are in
    /// pixels.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ConversionsGoThroughThePlaysCameraAndCanvas()
    {
        using var w = new TestWorld();
        var world = new Vector3(1f, 0.5f, 6f);
        // nothing to convert through: zero
        Assert.Equal(Vector2.Zero, CUtility.WorldToScreen(world));
        Assert.Equal(Vector3.Zero, CUtility.ScreenToWorld(new Vector3(10, 10, 5)));
        Assert.Equal(Vector3.Zero, CUtility.ScreenToCanvas(new Vector2(10, 10)));
        Assert.Equal(Vector3.Zero, CUtility.WorldToCanvas((CanvasBehaviour?)null, world));

        var play = MakePlay();
        var main = MakeRig(Camera.MainCameraTag, new Vector3(0f, 2f, -6f), new Vector3(0f, 0.5f, 4f));
        var canvas = MakeCanvas();
        // Conversions called without a canvas use this one, so it must be assigned before
        // ScreenToCanvas(screen) below can give more than zero.
        play.uiCanvas = canvas;
        // One missing link is enough for zero, even though the canvas itself is valid.
        Assert.Equal(Vector3.Zero, CUtility.WorldToCanvas((Camera?)null, canvas, world));
        w.Step(); // the canvas is placed for the screen
        var cam = main.m_camera!;

        var point = cam.WorldToScreenPoint(world);
        var screen = CUtility.WorldToScreen(world);
        Assert.Equal(new Vector2(point.X, point.Y), screen);
        // A screen point alone names a whole ray; the depth from WorldToScreenPoint picks the one
        // point on it that leads back to the start.
        Near(world, CUtility.ScreenToWorld(new Vector3(screen, point.Z)));
        var viewport = CUtility.WorldToViewport(main, world);
        // The point lies at x = 1 while the camera looks straight ahead from x = 0, so it falls in
        // the right half of the view.
        Assert.InRange(viewport.X, 0.5f, 1f);
        Near(world, CUtility.ViewportToWorld(cam, viewport));

        // a UI element at the canvas position covers the world point, and lies on the canvas plane
        var onCanvas = CUtility.WorldToCanvas(canvas, world);
        Near(screen, CUtility.WorldToScreen(canvas, onCanvas));
        Near(onCanvas, CUtility.ScreenToCanvas(screen));
        var rect = canvas.Transform()!;
        // The dot product with the plane's normal is the point's distance from the canvas plane.
        Assert.True(MathF.Abs(Vector3.Dot(onCanvas - rect.position, rect.forward)) < 1e-4f);
        // back to the world at distance 0: the perspective camera's own position
        Near(cam.transform.position, CUtility.CanvasToWorld(canvas, main, onCanvas));
    }

    [Fact]
    public void AScreenRayAlongTheCanvasPlaneMeetsNothing()
    {
        using var w = new TestWorld();
        var t = SceneObject.CreateUiTemplate("Flat", typeof(CanvasBehaviour));
        var eye = SceneObject.CreateChild(t, "Eye", false, typeof(Camera));
        // A quarter turn about the vertical makes the camera look along the canvas plane, so its
        // rays never cross it.
        eye.transform.localRotation = MathEx.Euler(0f, 90f, 0f);
        var canvas = EngineObject.Instantiate(t).GetComponent<CanvasBehaviour>()!;
        // Makes sure a camera was found; otherwise the zero below could come from having nothing
        // to convert through.
        Assert.True(canvas.m_uiCamera!.m_camera);
        Assert.Equal(Vector3.Zero, CUtility.ScreenToCanvas(canvas, new Vector2(100, 100)));
    }

    [Fact]
    public void ARenderTextureBecomesATextureOfItsSize()
    {
        using var w = new TestWorld();
        Assert.Null(CUtility.ToTexture(null));
        var target = new RenderTexture(8, 4);
        var texture = CUtility.ToTexture(target)!;
        Assert.Equal((8, 4, false), (texture.width, texture.height, texture.mipChain));
        Assert.Same(target, RenderTexture.active); // left active
        Assert.All(texture.GetPixels32(), p => Assert.Equal(0, p.a)); // nothing drawn without a display
        // The active target is class-wide and ToTexture leaves it set, so it is cleared here for
        // whatever runs next.
        RenderTexture.active = null;
    }
}
