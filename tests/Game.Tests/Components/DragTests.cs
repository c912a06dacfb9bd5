/*
 * Checks that a pressed UI object moves with the finger that pressed it and with no other step of
 * the frame. Setup builds a world with an input object, the play canvas, a handle and a probe; the
 * tests then script one pointer event, step one frame and compare positions. The event must be
 * scripted before the step, since the step is what delivers it and lets the drag react.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The drag follower on the play canvas, driven by the input pump's touch records.</summary>
public class DragTests
{
    /// <summary>Reads the dragged object's position in the frame steps, before the late step moves it.</summary>
    public class Probe : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, because OnFrame reads it without a null check.
        /// </summary>
        public Transform? watched;
        public Vector3 seenInFrame;
        public override void OnFrame() => seenInFrame = watched!.position;
    }

    /// <summary>
    /// Keeps the positions handed to OnDrag in order, so a test can compare them with the scripted
    /// moves.
    /// </summary>
    public class Journal : DragBehaviour
    {
        public readonly List<Vector2> dragged = new();
        public override bool OnDrag(Vector2 position) { dragged.Add(position); return true; }
    }

    /// <summary>
    /// Runs one frame so that creation is finished before the first press. The 200 by 200 handle
    /// sits at the middle of the canvas, where a press at Centre lands on it.
    /// </summary>
    static (TestWorld w, Journal drag, Probe probe) Setup()
    {
        var w = new TestWorld();
        new SceneObject("Input", typeof(ProcBehaviour));
        var (_, _, canvas) = Play();
        var o = Ui(canvas.sceneObject, "Handle", Vector2.Zero, new Vector2(200f, 200f), typeof(Image), typeof(Journal));
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.watched = o.transform;
        w.Step();
        var drag = o.GetComponent<Journal>()!;
        Assert.False(drag.enabled); // idle until pressed
        return (w, drag, probe);
    }

    static readonly Vector2 Centre = new(270f, 480f);

    [Fact]
    public void TheFollowerFollowsThePressingFingerInTheLateStepAndLetsGoOnRelease()
    {
        var (w, drag, probe) = Setup();
        using var _ = w;
        w.host.Script(0, InputEventKind.PointerDown, Centre);
        w.Step();
        Assert.True(drag.enabled && drag.IsTouch());
        Assert.Same(CTouch.Get(0), drag.touch);

        // One move is scripted per frame, so each point gives one OnDrag entry and one new
        // position.
        var points = new[] { new Vector2(300f, 500f), new Vector2(350f, 560f), new Vector2(120f, 700f) };
        foreach (var p in points)
        {
            var before = drag.transform.position;
            w.host.Script(0, InputEventKind.PointerMove, p);
            w.Step();
            Near(before, probe.seenInFrame); // nothing moved it during the frame steps
            Near(CUtility.ScreenToCanvas(p), drag.transform.position);
        }
        // The first entry precedes the three moves and comes from the press, so it is skipped.
        Assert.Equal(points, drag.dragged.Skip(1));

        w.host.Script(0, InputEventKind.PointerUp, points[^1]);
        w.Step();
        Assert.False(drag.enabled);
        Assert.Null(drag.touch);
        var rest = drag.transform.position;
        w.host.Script(0, InputEventKind.PointerMove, Centre);
        w.Step();
        Assert.Equal(rest, drag.transform.position); // stays where it was let go
    }

    [Fact]
    public void AnUndraggableObjectIgnoresPressesAndStopsFollowingUntilDraggableAgain()
    {
        var (w, drag, _) = Setup();
        using var __ = w;
        drag.SetDragable(false);
        w.host.Script(0, InputEventKind.PointerDown, Centre);
        w.Step();
        Assert.False(drag.enabled);
        // The ignored press is released first, so that the next PointerDown counts as a new press.
        w.host.Script(0, InputEventKind.PointerUp, Centre);
        w.Step();

        drag.SetDragable(true);
        w.host.Script(0, InputEventKind.PointerDown, Centre);
        w.Step();
        drag.SetDragable(false); // mid-drag: the object stays put while the finger moves on
        var held = drag.transform.position;
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(400f, 400f));
        w.Step();
        Assert.Equal(held, drag.transform.position);
        // Only the following is suspended: the component stays enabled and needs no second press
        // to go on.
        Assert.True(drag.enabled);
        drag.SetDragable(true); // the finger is still down: following resumes
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(410f, 420f));
        w.Step();
        Near(CUtility.ScreenToCanvas(new Vector2(410f, 420f)), drag.transform.position);
    }
}
