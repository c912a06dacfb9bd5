/*
 * Steps small scenes frame by frame and compares positions, flags and callback counts with values
 * worked out by hand. The frame time is 1/60 s unless a test passes its own, so frame counts stand
 * for durations. Several components take their reference, such as an offset, a home or an origin,
 * from where the object is when they start, so the tests place the object first, step or switch
 * on, and only then move things.
 */
using System.Numerics;

namespace Stillshot.Tests.Components;

/// <summary>Following, attaching, resetting, hiding a trail, and the shake.</summary>
public class FollowAndShakeTests
{
    [Fact]
    public void ATrackerSnapsOrSettlesBehindItsTargetAndStopsWhenTheTargetGoes()
    {
        using var w = new TestWorld();
        var target = new SceneObject("Target").transform;
        target.position = new Vector3(6f, 3f, 0f);
        var snap = new SceneObject("Snap", typeof(TrackingBehaviour)).GetComponent<TrackingBehaviour>()!;
        // The snapping tracker lands on target plus vAdd in one frame: (6, 3, 0) + (0, 1, -2) =
        // (6, 4, -2).
        snap.vAdd = new Vector3(0f, 1f, -2f);
        var smooth = new SceneObject("Smooth", typeof(TrackingBehaviour)).GetComponent<TrackingBehaviour>()!;
        // The smoothed tracker covers transit × frame time of the remaining gap: X goes from 0 to
        // 6 × 5/60 = 0.5 in the first frame. Y stays at 10 because of ConstraintsY, although the
        // target is at 3.
        smooth.transit = 5f;
        smooth.ConstraintsY = true;
        smooth.transform.position = new Vector3(0f, 10f, 0f);
        snap.ON(target);
        smooth.ON(target);
        Assert.True(snap.Is() && smooth.Is());
        Assert.Same(target, snap.Target());

        w.Step();
        Assert.Equal(new Vector3(6f, 4f, -2f), snap.transform.position);
        // 5 per second at 60 frames closes 8.33 % of the gap a frame, keeping its own height
        Assert.Equal(6f * (5f / 60f), smooth.transform.position.X, 4);
        Assert.Equal(10f, smooth.transform.position.Y);

        // a stopped game clock holds the smoothed follower, not the snapping one
        Time.timeScale = 0f;
        var held = smooth.transform.position;
        target.position = new Vector3(-6f, 3f, 0f);
        w.Step();
        Assert.Equal(held, smooth.transform.position);
        Assert.Equal(new Vector3(-6f, 4f, -2f), snap.transform.position);
        // Back to normal speed before the target is destroyed, so the stop checked next is not
        // caused by the halted clock.
        Time.timeScale = 1f;

        EngineObject.Destroy(target.sceneObject);
        // Two frames leave room for the destruction to take effect and for the tracker to notice
        // it and disable itself. It then rests at the last place it followed to.
        w.Step(2);
        Assert.False(snap.enabled);
        Assert.False(snap.Is());
        Assert.Equal(new Vector3(-6f, 4f, -2f), snap.transform.position);

        snap.ON(null);
        Assert.False(snap.enabled);
        Assert.Null(snap.Target());
    }

    [Fact]
    public void AnAttachedObjectKeepsItsOffsetAndAStrayedObjectComesBack()
    {
        using var w = new TestWorld();
        var target = new SceneObject("Target").transform;
        var follower = new SceneObject("Above", typeof(AttachBehaviour));
        follower.transform.position = new Vector3(0f, 1f, 0f);
        var attach = follower.GetComponent<AttachBehaviour>()!;
        attach.target = target;
        // This frame has to run while the target is still at the origin: the offset kept from here
        // on is (0, 1, 0), which turns a target at (3, 0, -2) into (3, 1, -2).
        w.Step();
        target.position = new Vector3(3f, 0f, -2f);
        w.Step();
        Assert.Equal(new Vector3(3f, 1f, -2f), follower.transform.position);
        EngineObject.Destroy(target.sceneObject);
        w.Step(2);
        Assert.Equal(new Vector3(3f, 1f, -2f), follower.transform.position);

        // no target at the start: no offset, a later target is followed at its own place
        var late = new SceneObject("Late", typeof(AttachBehaviour)).GetComponent<AttachBehaviour>()!;
        late.transform.position = new Vector3(5f, 5f, 5f);
        // The first frame passes without a target, so the offset stays zero and (5, 5, 5) plays no
        // part in the later position.
        w.Step();
        var other = new SceneObject("Other").transform;
        other.position = new Vector3(1f, 2f, 3f);
        late.target = other;
        w.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), late.transform.position);

        var wanderer = new SceneObject("Wanderer", typeof(ResetPosition));
        wanderer.transform.position = new Vector3(1f, 0f, 0f);
        // The first frame fixes (1, 0, 0) as the place to return to. A distance of 4.99 from it is
        // tolerated, while exactly 5 already sends the object back, so the limit itself counts as
        // strayed.
        w.Step();
        wanderer.transform.position = new Vector3(1f, 4.99f, 0f); // just inside
        w.Step();
        Assert.Equal(new Vector3(1f, 4.99f, 0f), wanderer.transform.position);
        wanderer.transform.position = new Vector3(1f, 0f, 5f); // exactly at the distance
        w.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), wanderer.transform.position);
    }

    [Fact]
    public void ATrailHidesByItsOwnFlagAlsoAsAQueuedCallAndShowsThroughAPendingEnable()
    {
        using var w = new TestWorld();
        w.CreateApplication();
        var parent = new SceneObject("Parent");
        var o = SceneObject.CreateChild(parent, "Trail", false, typeof(TrailBehaviour));
        var trail = o.GetComponent<TrailBehaviour>()!;
        parent.SetActive(false);
        trail.Inactive(); // inactive only through its parent: still switched off by its own flag
        Assert.False(o.activeSelf);
        parent.SetActive(true);
        trail.Active();
        Assert.True(o.activeSelf);

        // The delay of 0.1 s is six frames. After three frames (0.05 s) the trail must still be
        // on, and after nine (0.15 s) it must be off; the margins on both sides keep rounding of
        // frame times out of the result.
        CMessage.ON(trail.funcInactive, null, null, 0.1f, 0);
        w.Step(3);
        Assert.True(o.activeSelf);
        w.Step(6);
        Assert.False(o.activeSelf);
    }

    [Fact]
    public void AShakeDiesAwayAroundItsOriginAndPutsTheObjectBack()
    {
        using var w = new TestWorld(); // 60 frames a second, the default target rate
        var o = new SceneObject("Shaken", typeof(VibrateBehaviour));
        o.transform.localPosition = new Vector3(1f, 2f, 3f);
        var shake = o.GetComponent<VibrateBehaviour>()!;
        Assert.False(shake.IsAction());
        int calls = 0;
        shake.CallBack((a, b) => calls++, null, null);
        // A strength of zero or less starts nothing and leaves the stored callback waiting for a
        // real shake.
        shake.ON(0f);
        shake.ON(-1f);
        Assert.False(shake.IsAction());

        shake.ON(0.1f);
        w.Step();
        var offset = o.transform.localPosition - new Vector3(1f, 2f, 3f);
        Assert.True(offset != Vector3.Zero && MathF.Abs(offset.X) <= 0.1f && MathF.Abs(offset.Y) <= 0.1f && MathF.Abs(offset.Z) <= 0.1f);
        // One frame at the target rate multiplies the amplitude by 0.853, here from 0.1 to 0.0853.
        Assert.Equal(0.1f * 0.853f, shake.fAmplitude, 5);

        // a new hit restarts the decay around the same origin, so repeated hits never drift
        w.Step(5);
        // The object is off its origin at this moment, so the restart must reuse the stored origin
        // instead of reading the current position.
        shake.ON(0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), shake.vOrigin);
        // 0.1 falls to 0.001 or less after 29 frames at the target rate
        w.Step(28);
        Assert.True(shake.IsAction());
        w.Step();
        Assert.False(shake.IsAction());
        Assert.Equal(new Vector3(1f, 2f, 3f), o.transform.localPosition);
        // The restart did not count as an end, so the callback ran once for both hits.
        Assert.Equal(1, calls);

        // stopping a dormant shake moves nothing and runs (and forgets) a stored callback
        shake.CallBack((a, b) => calls += 10, null, null);
        // Moved away from the old origin, so that an OFF which wrote the origin back would show.
        o.transform.localPosition = Vector3.Zero;
        shake.OFF();
        Assert.Equal(Vector3.Zero, o.transform.localPosition);
        shake.OFF();
        // The first OFF adds 10 to the earlier 1; the second finds no callback and adds nothing.
        Assert.Equal(11, calls);
    }

    [Fact]
    public void AShakeAtTwiceTheTargetRateTakesAsLong()
    {
        // Sixty frames of 1/120 s last 0.5 s, close to the 29 frames of 1/60 s (0.483 s) of the
        // test above. A decay applied per frame without regard to frame time would end after 29
        // frames here too, in half the time.
        using var w = new TestWorld(dt: 1f / 120f);
        var shake = new SceneObject("Shaken", typeof(VibrateBehaviour)).GetComponent<VibrateBehaviour>()!;
        shake.ON(0.1f);
        w.Step(59);
        Assert.True(shake.IsAction());
        w.Step();
        Assert.False(shake.IsAction());
    }
}
