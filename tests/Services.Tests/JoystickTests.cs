/*
 * Plays pointer events and touches through JoystickInputManager one frame at a time. Each test
 * creates a TestWorld, builds a joystick, queues input for numbered frames and then calls
 * w.Step(), checking Force, Direction and touchCenter between steps. Input has to be queued before
 * its frame is stepped, and the first Step runs frame 1. With a fixed centre the results also go
 * out through callbacks, which Seen records; with a movable centre they are read from the joystick
 * alone.
 */
using System.Numerics;

namespace Quillworks.Tests;

public class JoystickTests
{
    const float Width = 1080f; // with radius 200 the joystick's radius is 216 pixels

    /// <summary>
    /// Keeps the callback arguments in order of arrival, so a test can check both the values and
    /// how many frames reported. Listen assigns the callbacks with =, so a handler set before it is
    /// replaced.
    /// </summary>
    sealed class Seen
    {
        public readonly List<Vector3> directions = new(), values = new();
        public readonly List<float> forces = new();

        public void Listen(JoystickInputManager stick)
        {
            stick.ChangeDirectionAction = directions.Add;
            stick.ChangeForceAction = forces.Add;
            stick.ChangeValueAction = values.Add;
        }
    }

    /// <summary>
    /// Compares by the distance between the two points, not per component, because normalising and
    /// canvas scaling leave small float errors that an exact comparison would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds the joystick while its object is inactive, so that the fields are set before
    /// activation starts the component. The on-screen part is switched on only when a base is
    /// passed.
    /// </summary>
    static JoystickInputManager Stick(bool fixedCenter, RectTransform? baseUI = null, RectTransform? knob = null)
    {
        var o = new SceneObject("Joystick");
        o.SetActive(false);
        var stick = o.AddComponent<JoystickInputManager>();
        stick.fixedCenter = fixedCenter;
        stick.showUI = baseUI != null;
        stick.baseUI = baseUI;
        stick.joystickUI = knob;
        o.SetActive(true);
        return stick;
    }

    /// <summary>
    /// Only queues the event; the joystick sees it when Step reaches that frame. Positions are
    /// screen pixels.
    /// </summary>
    static void Pointer(TestWorld w, int frame, InputEventKind kind, float x, float y)
        => w.host.platform.Enqueue(new InputEvent(frame, kind, new Vector2(x, y)));

    [Fact]
    public void WithAFixedCentreThePressPointIsTheCentreAndTheValuesGoOutEveryFrameWithTheBaseAndKnobOnScreen()
    {
        using var w = new TestWorld((int)Width, 1920);
        var library = new LibraryScene();
        var baseUI = SceneObject.CreateChild(library.ui.sceneObject, "JoystickBase", true).rectTransform!;
        baseUI.sizeDelta = new Vector2(400, 400);
        var knob = SceneObject.CreateChild(baseUI.sceneObject, "Knob", true).rectTransform!;
        var stick = Stick(true, baseUI, knob);
        var seen = new Seen();
        seen.Listen(stick);
        Assert.Equal(216f, stick.fixedRadius, 3);

        // The events start at frame 2, which leaves frame 1 as a frame with nothing held.
        Pointer(w, 2, InputEventKind.PointerDown, 500, 900);
        Pointer(w, 3, InputEventKind.PointerMove, 608, 900); // half the radius to the right
        Pointer(w, 4, InputEventKind.PointerMove, 500, 600); // beyond the radius, straight down
        Pointer(w, 5, InputEventKind.PointerUp, 500, 600);

        w.Step(); // nothing held: zero values, base hidden
        Assert.Equal(new[] { 0f }, seen.forces);
        Assert.Equal(Vector3.Zero, seen.directions[0]);
        Assert.False(baseUI.sceneObject.activeSelf);

        w.Step(); // pressed where it stands: no pull yet; the base comes up under the finger
        Assert.Equal(new Vector3(500, 900, 0), stick.touchCenter);
        Assert.Equal(0f, stick.Force);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.True(baseUI.sceneObject.activeSelf);
        Near(new Vector3(500, 900, 0), baseUI.position, 0.05f);

        w.Step();
        // The finger is 608 - 500 = 108 pixels from the centre, and 108 / 216 = 0.5.
        Assert.Equal(0.5f, stick.Force, 4);
        Near(Vector3.UnitX, stick.Direction);
        Near(new Vector3(0.5f, 0, 0), seen.values[^1]);
        // The knob moves in canvas units, 200 at full pull, while the finger is measured in
        // pixels, 216 at full pull. Half force therefore puts it at 100, not 108.
        Near(new Vector3(100, 0, 0), new Vector3(knob.anchoredPosition, 0));
        Near(new Vector3(500, 900, 0), baseUI.position, 0.05f); // the centre stays where the press was

        w.Step();
        // The finger is 300 pixels away, which would be 1.39 radii. The force stops at 1 and the
        // knob at 200 units, so it does not leave the base.
        Assert.Equal(1f, stick.Force);
        Near(-Vector3.UnitY, stick.Direction);
        Near(new Vector3(0, -200, 0), new Vector3(knob.anchoredPosition, 0));

        w.Step(3); // let go: zero values in every frame, base hidden
        // One entry per frame: idle, press, half pull, full pull, then three frames after the
        // release, 7 in all. Rounding keeps float error in 0.5 from failing the comparison.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f, 0f, 0f, 0f }, seen.forces.Select(f => MathF.Round(f, 4)));
        Assert.Equal(7, seen.directions.Count);
        Assert.Equal(7, seen.values.Count);
        Assert.Equal(Vector3.Zero, seen.values[^1]);
        Assert.False(baseUI.sceneObject.activeSelf);
    }

    [Fact]
    public void WithAMovableCentreTheCentreFollowsTheFingerBackAndPastHalfTheRadius()
    {
        using var w = new TestWorld((int)Width, 1920);
        var stick = Stick(false);
        var seen = new Seen();
        seen.Listen(stick);
        Pointer(w, 1, InputEventKind.PointerDown, 500, 900);
        Pointer(w, 2, InputEventKind.PointerMove, 600, 900);
        Pointer(w, 3, InputEventKind.PointerMove, 560, 900); // back toward the centre
        Pointer(w, 4, InputEventKind.PointerMove, 700, 900); // 140 px out: past half the radius
        Pointer(w, 5, InputEventKind.PointerMove, 720, 900);
        Pointer(w, 6, InputEventKind.PointerUp, 720, 900);

        w.Step();
        Assert.Equal(0f, stick.Force);
        w.Step();
        // The pull is 100 pixels, under half the radius (108), so the centre still stands at the
        // press point.
        Assert.Equal(100f / 216f, stick.Force, 4);
        Near(Vector3.UnitX, stick.Direction);
        Assert.Equal(new Vector3(500, 900, 0), stick.touchCenter);
        w.Step(); // the finger came back: the centre jumps to it and the force drops to 0
        Assert.Equal(new Vector3(560, 900, 0), stick.touchCenter);
        Assert.Equal(0f, stick.Force);
        Assert.Equal(Vector3.Zero, stick.Direction);
        w.Step(); // pulled past half the radius: reported, then the centre comes to the finger
        // The force is measured from the centre before it moves: 700 - 560 = 140 pixels, about
        // 0.648. Moving the centre first would report 0.
        Assert.Equal(140f / 216f, stick.Force, 4);
        Near(Vector3.UnitX, stick.Direction);
        Assert.Equal(new Vector3(700, 900, 0), stick.touchCenter);
        w.Step();
        // The finger is now only 20 pixels from the moved centre, well under half the radius, and
        // the centre still goes with it.
        Assert.Equal(new Vector3(720, 900, 0), stick.touchCenter);
        w.Step();
        Assert.Equal(0f, stick.Force);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.Empty(seen.forces); // no callbacks in this mode
    }

    /// <summary>
    /// The press alone must still give force 0; only the 3 pixel move after it counts as a full
    /// pull. The joystick is built by hand here because the radius has to be set before activation,
    /// which Stick does not offer.
    /// </summary>
    [Fact]
    public void AJoystickOfRadiusZeroCountsAnyPullAsFullInsteadOfDividingByZero()
    {
        using var w = new TestWorld((int)Width, 1920);
        var o = new SceneObject("Joystick");
        o.SetActive(false);
        var stick = o.AddComponent<JoystickInputManager>();
        stick.radius = 0f;
        o.SetActive(true);
        Pointer(w, 1, InputEventKind.PointerDown, 500, 900);
        Pointer(w, 2, InputEventKind.PointerMove, 503, 900);
        w.Step();
        Assert.Equal(0f, stick.Force);
        w.Step();
        Assert.Equal(1f, stick.Force);
        Near(Vector3.UnitX, stick.Direction);
    }

    [Fact]
    public void TheFirstTouchDrivesTheJoystickLikeTheMouse()
    {
        using var w = new TestWorld((int)Width, 1920);
        var stick = Stick(true);
        // Each call gives the touches of one frame. The finger moves up from 100 to 208, again 108
        // pixels, so the force is 0.5 and the direction is positive Y.
        w.host.platform.SetTouches(1, new[] { new Touch { fingerId = 0, position = new Vector2(100, 100), phase = TouchPhase.Began } });
        w.host.platform.SetTouches(2, new[] { new Touch { fingerId = 0, position = new Vector2(100, 208), phase = TouchPhase.Moved } });
        w.host.platform.SetTouches(3, new[] { new Touch { fingerId = 0, position = new Vector2(100, 208), phase = TouchPhase.Ended } });
        w.Step();
        Assert.Equal(new Vector3(100, 100, 0), stick.touchCenter);
        w.Step();
        Assert.Equal(0.5f, stick.Force, 4);
        Near(Vector3.UnitY, stick.Direction);
        w.Step();
        Assert.Equal(0f, stick.Force);

        // the centre can be put under the pointer at any time
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.PointerMove, new Vector2(40, 50)));
        // The step has to run first, so that the pointer stands at (40, 50) when ResetTouchCenter
        // reads it. Nothing is pressed at that moment.
        w.Step();
        stick.ResetTouchCenter();
        Assert.Equal(new Vector3(40, 50, 0), stick.touchCenter);
    }
}
