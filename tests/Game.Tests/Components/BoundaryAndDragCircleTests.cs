/*
 * Checks that a screen point counts as inside the boundary only when the play camera's ray meets
 * the boundary's own collider, and that the drag indicator lies between the held pointer and its
 * anchor. Play supplies the camera and canvas, and MakeCircle builds an indicator on that canvas.
 * Pointer input is scripted on the test world's host and takes effect with a Step, so tests press
 * and step before calling ON. Both components publish their latest instance statically, which one
 * test covers for the two together. ExpectedAngle and SameAngle compute and compare the rotation
 * independently of the component.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The touch boundary and the drag indicator.</summary>
public class BoundaryAndDragCircleTests
{
    /// <summary>
    /// The size is the full edge length, so the default cube reaches 1 unit from its centre:
    /// "Aside" at x = 4 covers 3 to 5 and stays clear of the area's −1 to 1.
    /// </summary>
    static SceneObject Box(string name, Vector3 position, float size = 2f)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        return o;
    }

    [Fact]
    public void TheBoundaryAnswersByThePlayCamerasRayAgainstItsOwnColliderAlone()
    {
        using var w = new TestWorld();
        // This runs before Play, so no play camera exists yet and the answer has to be false
        // instead of an exception.
        Assert.False(new SceneObject("No camera yet", typeof(BoundaryBehaviour)).GetComponent<BoundaryBehaviour>()!.Is(new Vector2(270f, 480f)));

        var (_, camera, _) = Play();
        var area = new SceneObject("Area");
        area.transform.position = new Vector3(0f, 1f, 5f);
        // The collider sits on a child, so the test also shows that the boundary accepts a shape
        // below its own object.
        SceneObject.CreateChild(area, "Shape").AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        var boundary = area.AddComponent<BoundaryBehaviour>();
        Assert.Same(boundary, BoundaryBehaviour.Get());
        Box("In front", new Vector3(0f, 1f, 0f), 1f);
        Box("Aside", new Vector3(4f, 1f, 5f));

        var cam = camera.Camera()!;
        // Projects a world point to the screen and drops its depth, so the test points follow the
        // camera's pose instead of being fixed pixels.
        Vector2 On(Vector3 world) { var p = cam.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }
        Assert.True(boundary.Is(On(new Vector3(0f, 1f, 5f))));   // behind another collider: still inside
        // The area's box spans x −1 to 1 and y 0 to 2, so this point lies 0.1 inside its upper
        // right edges.
        Assert.True(boundary.Is(On(new Vector3(0.9f, 1.9f, 5f))));
        Assert.False(boundary.Is(On(new Vector3(4f, 1f, 5f))));  // over another collider only
        Assert.False(boundary.Is(On(new Vector3(-3f, 1f, 5f))));

        cam.farClipPlane = 12f; // beyond the camera's range
        // The same point answered true above, so only the shortened far plane can have changed the
        // result.
        Assert.False(boundary.Is(On(new Vector3(0f, 1f, 5f))));
    }

    [Fact]
    public void ALaterBoundaryOrIndicatorTakesOverAndTheOlderOnesEndLeavesIt()
    {
        using var w = new TestWorld();
        var older = new SceneObject("Older", typeof(BoundaryBehaviour));
        var newer = new SceneObject("Newer", typeof(BoundaryBehaviour)).GetComponent<BoundaryBehaviour>();
        var (_, _, canvas) = Play();
        var oldCircle = MakeCircle(canvas);
        var newCircle = MakeCircle(canvas);
        Assert.Same(newCircle, DragCircleBehaviour.Get());
        // The older ones go only after the newer ones have registered. An ending component that
        // cleared the static instance without checking that it was its own would leave null here.
        EngineObject.Destroy(older);
        EngineObject.Destroy(oldCircle.sceneObject);
        w.Step();
        Assert.Same(newer, BoundaryBehaviour.Instance);
        Assert.Same(newCircle, DragCircleBehaviour.Instance);
    }

    /// <summary>The indicator on the play canvas: a circle (tilted a little in x and y) and a line, made from a template.</summary>
    static DragCircleBehaviour MakeCircle(CanvasBehaviour canvas)
    {
        // The references are set on the template, so the copy has its circle and line from the
        // moment it is created. The line is a child of the circle and turns with it. The tilt and
        // the line's height of 12 are there to prove later that the indicator leaves them alone.
        var t = SceneObject.CreateUiTemplate("DragCircle", typeof(DragCircleBehaviour));
        var circle = SceneObject.CreateChild(t, "Circle", true, typeof(Image), typeof(GraphicBehaviour));
        circle.rectTransform!.sizeDelta = new Vector2(80f, 80f);
        circle.transform.localEulerAngles = new Vector3(10f, 20f, 0f);
        var line = SceneObject.CreateChild(circle, "Line", true, typeof(Image), typeof(GraphicBehaviour));
        line.rectTransform!.sizeDelta = new Vector2(10f, 12f);
        var component = t.GetComponent<DragCircleBehaviour>()!;
        component.m_circle = circle.GetComponent<GraphicBehaviour>();
        component.m_line = line.GetComponent<GraphicBehaviour>();
        return EngineObject.Instantiate(t, canvas.transform).GetComponent<DragCircleBehaviour>()!;
    }

    /// <summary>
    /// Direction from the pointer back to the anchor, in degrees from 0 up to 360. Anchor (100,
    /// 100) with pointer (300, 100) gives Atan2 = 0 and so 180; with pointer (100, 400) it gives 90
    /// and so 270. Equal points need their own case, because Atan2(0, 0) is 0 and would yield 180.
    /// </summary>
    static float ExpectedAngle(Vector2 anchor, Vector2 pointer)
    {
        if (anchor == pointer) return 0f;
        float toPointer = MathF.Atan2(pointer.Y - anchor.Y, pointer.X - anchor.X) * 57.29578f;
        return ((180f + toPointer) % 360f + 360f) % 360f;
    }

    /// <summary>
    /// Compares the shorter way round the circle, so 359.995 and 0.002 differ by 0.007 and pass,
    /// although their plain difference is nearly 360.
    /// </summary>
    static void SameAngle(float expected, float actual)
    {
        float d = MathF.Abs(expected - actual) % 360f;
        Assert.True(MathF.Min(d, 360f - d) < 0.01f, $"expected {expected}°, got {actual}°");
    }

    [Theory]
    [InlineData(100f, 100f, 300f, 100f)] // pointer to the right: the circle's x axis points back left
    [InlineData(100f, 100f, 100f, 400f)] // above
    [InlineData(300f, 600f, 120f, 250f)]
    [InlineData(200f, 200f, 200f, 200f)] // the same point: no angle, no length
    public void TheIndicatorRunsFromThePointerBackToTheAnchor(float ax, float ay, float px, float py)
    {
        using var w = new TestWorld();
        var (_, _, canvas) = Play();
        var indicator = MakeCircle(canvas);
        Assert.False(indicator.sceneObject.activeSelf); // starts hidden
        var pointer = new Vector2(px, py);
        // ON receives only the anchor, so the pointer's position has to arrive through the input
        // before it is called.
        w.host.Script(0, InputEventKind.PointerDown, pointer);
        w.Step();

        var anchor = new Vector2(ax, ay);
        // No Step follows before the checks: ON itself must show the indicator, place it and turn
        // it.
        indicator.ON(anchor);
        Assert.True(indicator.sceneObject.activeSelf);
        var circle = indicator.m_circle!.Transform()!;
        Near(CUtility.ScreenToCanvas(pointer), circle.position);
        SameAngle(ExpectedAngle(anchor, pointer), circle.localEulerAngles.Z);
        Assert.Equal(10f, circle.localEulerAngles.X, 3);
        Assert.Equal(20f, circle.localEulerAngles.Y, 3);
        var line = indicator.m_line!.Transform()!;
        // The length is the screen distance converted by the canvas scale: the first row gives 200
        // · Scale(), the last gives 0.
        Assert.Equal(Vector2.Distance(anchor, pointer) * CScreenUtility.Scale(), line.sizeDelta.X, 3);
        Assert.Equal(12f, line.sizeDelta.Y);

        // held with no player (a menu): the anchor stays and nothing fails
        w.host.Script(0, InputEventKind.PointerMove, pointer + new Vector2(10f, 0f));
        w.Step();
        Assert.Equal(anchor, indicator.vAnchor);
        Near(CUtility.ScreenToCanvas(pointer + new Vector2(10f, 0f)), circle.position);
        Assert.Empty(w.log.errors);

        // released: hidden at the next frame without an OFF
        w.host.Script(0, InputEventKind.PointerUp, pointer);
        w.Step(2);
        Assert.False(indicator.sceneObject.activeSelf);
    }

    [Fact]
    public void WhileHeldTheLineRunsToThePlayersHips()
    {
        using var w = new TestWorld();
        var (_, camera, canvas) = Play();
        var player = new SceneObject("Player", typeof(PlayerBehaviour));
        var hips = SceneObject.CreateChild(player, "Hips", false, typeof(HipsBehaviour));
        player.transform.position = new Vector3(1f, 0f, 4f);
        hips.transform.localPosition = new Vector3(0f, 1f, 0f);
        var indicator = MakeCircle(canvas);
        var pointer = new Vector2(400f, 300f);
        w.host.Script(0, InputEventKind.PointerDown, pointer);
        w.Step();
        // The anchor given here is far from the player on purpose; the next frame has to replace
        // it with the hips' screen point.
        indicator.ON(new Vector2(10f, 10f));
        w.Step();

        // The hips' world position is the player's (1, 0, 4) plus the local offset (0, 1, 0).
        var p = camera.Camera()!.WorldToScreenPoint(new Vector3(1f, 1f, 4f));
        var hipsPoint = new Vector2(p.X, p.Y);
        Near(hipsPoint, indicator.vAnchor, 0.01f);
        Assert.Equal(Vector2.Distance(hipsPoint, pointer) * CScreenUtility.Scale(), indicator.m_line!.Transform()!.sizeDelta.X, 2);
        SameAngle(ExpectedAngle(hipsPoint, pointer), indicator.m_circle!.Transform()!.localEulerAngles.Z);

        // a player without hips leaves the anchor where it was
        EngineObject.Destroy(hips);
        w.Step();
        // Read again once the hips are gone, so that the player's move afterwards is the only
        // thing that could still shift the anchor.
        hipsPoint = indicator.vAnchor;
        player.transform.position = new Vector3(-2f, 0f, 4f);
        w.Step();
        Assert.Equal(hipsPoint, indicator.vAnchor);
        // The pointer is still held and no frame passes, so the hiding comes from OFF itself.
        indicator.OFF();
        Assert.False(indicator.sceneObject.activeSelf);
    }
}
