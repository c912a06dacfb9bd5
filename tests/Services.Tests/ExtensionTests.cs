/*
 * Exercises the extension methods for routines, timed and conditional actions, cached waits,
 * layers and rectangles. Tests that need objects or frames create a TestWorld first and move time
 * with Step, so their results depend on how many frames have passed. The routine methods take a
 * slot by reference: starting something in it stops what it held, and stopping empties it. The
 * cached waits live in static state and are tested without a world.
 */
using System.Collections;
using System.Numerics;

namespace Quillworks.Tests;

/// <summary>Routine slots, delayed actions, condition waits, cached waits, layers and rectangle edits.</summary>
public class ExtensionTests
{
    /// <summary>
    /// The slot is a field because the slot methods take it by reference and replace its content.
    /// </summary>
    sealed class Host : Behaviour
    {
        public Routine? slot;
    }

    static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Endless on purpose: the routine ends only by being stopped, so further entries in the log
    /// would betray one that still runs.
    /// </summary>
    static IEnumerator Ticker(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void ASlotHoldsOneRoutineAtATime()
    {
        using var w = new TestWorld();
        var host = NewHost();
        var log = new List<string>();
        host.SafeStopRoutine(ref host.slot); // an empty slot stays empty
        Assert.Null(host.slot);

        var first = host.SafeStartRoutine(ref host.slot, Ticker(log, "a"));
        Assert.Same(first, host.slot);
        w.Step();
        var second = host.SafeStartRoutine(ref host.slot, Ticker(log, "b"));
        w.Step(2);
        Assert.True(first!.isFinished);
        Assert.Same(second, host.slot);
        // The first entry is written inside the start call and one more follows per frame: a at
        // the start and after one step, b at the start and after two. No a appears once b has
        // begun.
        Assert.Equal(new[] { "a", "a", "b", "b", "b" }, log);

        host.SafeStopRoutine(ref host.slot);
        Assert.Null(host.slot);
        Assert.True(second!.isFinished);
    }

    [Fact]
    public void ANewerDelayedActionInASlotCancelsTheWaitingOne()
    {
        using var w = new TestWorld();
        var host = NewHost();
        var ran = new List<int>();
        host.SafeDelayExecute(ref host.slot, 0.5f, () => ran.Add(1));
        w.Step(10);
        host.SafeDelayExecute(ref host.slot, 0.5f, () => ran.Add(2));
        // Long enough for the second delay to end, and later than the first one would have ended,
        // so an action that had not been cancelled would have added its 1.
        w.Step(40);
        Assert.Equal(new[] { 2 }, ran);

        host.DelayExecute(0.1f, null); // an empty action waits and does nothing
        w.Step(10);
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADelayRunsOnScaledOrRealTime(bool realTime)
    {
        using var w = new TestWorld();
        var host = NewHost();
        // With the scale at 0 scaled time stands still, so the scaled delay cannot end in however
        // many frames, while the real-time one does.
        Time.timeScale = 0f;
        bool ran = false;
        host.DelayExecute(0.2f, () => ran = true, realTime);
        w.Step(30);
        Assert.Equal(realTime, ran);
    }

    [Theory]
    [InlineData(0f, true)]    // the same call
    [InlineData(0.1f, false)]
    [InlineData(-1f, false)]  // a negative delay still waits for a later frame
    public void HandleActiveChangesTheStateAtOnceOnlyForADelayOfZero(float delay, bool atOnce)
    {
        using var w = new TestWorld();
        var host = NewHost();
        var target = new SceneObject("target");
        host.HandleActive(target, false, delay);
        // The target starts active, so it is already inactive here only if the change was made
        // inside the call.
        Assert.Equal(!atOnce, target.activeSelf);
        w.Step(10);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void AConditionThatHoldsAtOnceRunsTheActionInsideTheCallAndOneSeenLaterInTheNextFrame()
    {
        using var w = new TestWorld();
        var host = NewHost();
        int done = 0, timedOut = 0;
        host.SafeExecute(() => done++, () => true, () => timedOut++, 1f);
        Assert.Equal(1, done);

        bool ready = false;
        // The time-out of 0 means no limit, so the frames spent waiting here cannot call the
        // time-out action.
        host.SafeExecute(() => done++, () => ready, () => timedOut++, 0f);
        w.Step(3);
        ready = true;
        w.Step();
        Assert.Equal(1, done); // seen true in this frame's pass ...
        w.Step();
        Assert.Equal(2, done); // ... acted on in the next
        Assert.Equal(0, timedOut);
    }

    /// <summary>
    /// The time passed must exceed the limit, not just reach it. At 0.25 seconds a frame, four
    /// frames give exactly 1.0 and nothing happens; the fifth gives 1.25 and the time-out action
    /// runs.
    /// </summary>
    [Fact]
    public void ATimeOutOfZeroNeverExpiresAndOneSecondExpiresOnceAfterMoreThanASecond()
    {
        using var w = new TestWorld(dt: 0.25f); // frame times that add up exactly
        var host = NewHost();
        int done = 0, forever = 0, timedOut = 0;
        host.SafeExecute(() => done++, () => false, () => forever++, 0f);
        host.SafeExecute(() => done++, () => false, () => timedOut++, 1f);
        // Scaled time stops here, so the expiry below has to come from unscaled time.
        Time.timeScale = 0f; // unscaled time counts
        w.Step(4);
        Assert.Equal(0, timedOut); // one second exactly has not run out
        w.Step(1);
        Assert.Equal(1, timedOut);
        // Another 25 seconds: the expired wait does not report a second time, and the one with
        // limit 0 is still waiting.
        w.Step(100);
        Assert.Equal((0, 0, 1), (done, forever, timedOut));
    }

    [Fact]
    public void WaitsAreCachedPerDurationAndClock()
    {
        Assert.Same(TimeExtensions.WaitSeconds(0.5f), TimeExtensions.WaitSeconds(0.5f));
        // Durations are told apart by their float value without rounding, so a difference of
        // 0.00001 gives another wait object.
        Assert.NotSame(TimeExtensions.WaitSeconds(0.5f), TimeExtensions.WaitSeconds(0.50001f));
        // The two methods return different types; the cast lets the references be compared as
        // plain objects.
        Assert.NotSame((object)TimeExtensions.WaitSeconds(0.5f), TimeExtensions.WaitSecondsRealtime(0.5f));
        // NaN is not equal to itself with ==, but float.Equals treats two NaN values as equal. The
        // cache has to look its keys up in the second way, or a new wait would be made on each
        // call.
        Assert.Same(TimeExtensions.WaitSecondsRealtime(float.NaN), TimeExtensions.WaitSecondsRealtime(float.NaN));
        Assert.Equal(0.5f, TimeExtensions.WaitSecondsRealtime(0.5f).seconds);
        Assert.Same(WaitEndOfFrame.Instance, TimeExtensions.WaitEndOfFrame);
        Assert.Same(WaitPhysicsStep.Instance, TimeExtensions.WaitPhysicsStep);
    }

    [Fact]
    public void SetLayerWithChildrenReachesInactiveDescendants()
    {
        using var w = new TestWorld();
        var root = new SceneObject("root");
        var child = SceneObject.CreateChild(root, "child");
        var grandchild = SceneObject.CreateChild(child, "grandchild");
        // Switched off before the layers are set, so a walk that visited active objects alone
        // would miss both the child and the grandchild below it.
        child.SetActive(false);
        root.SetLayer(5, includeChildren: false);
        Assert.Equal((5, 0), (root.layer, child.layer));
        root.SetLayer(8, includeChildren: true);
        Assert.Equal((8, 8, 8), (root.layer, child.layer, grandchild.layer));
    }

    /// <summary>
    /// The parent's size of 400 by 200 is the basis of the sizes expected in the tests below.
    /// </summary>
    static RectTransform NewRect(TestWorld w)
    {
        var parent = SceneObject.CreateUi("parent");
        parent.rectTransform!.sizeDelta = new Vector2(400, 200);
        return SceneObject.CreateChild(parent, "rect", true).rectTransform!;
    }

    [Fact]
    public void EdgeEditsAreDistancesInwardAndChain()
    {
        using var w = new TestWorld();
        var r = NewRect(w);
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // Distances count inward from the parent's edges, so right and top turn negative in
        // offsetMax: -20 and -30. The size left is 400 - 10 - 20 = 370 by 200 - 30 - 40 = 130.
        r.Left(10).Right(20).Top(30).Bottom(40);
        Assert.Equal(new Vector2(10, 40), r.offsetMin);
        Assert.Equal(new Vector2(-20, -30), r.offsetMax);
        Assert.Equal(new Vector2(370, 130), r.rect.size);

        r.SetAnchoredPositionX(7);
        r.SetAnchoredPositionY(9);
        // Width and height are written to sizeDelta. With the anchors still stretched that is not
        // the resulting size of the rectangle, so the check reads sizeDelta.
        r.SetWidth(11);
        r.SetHeight(13);
        r.SetPosZ(3);
        Assert.Equal((new Vector2(7, 9), new Vector2(11, 13), 3f), (r.anchoredPosition, r.sizeDelta, r.localPosition.Z));
    }

    [Fact]
    public void FullScreenAndStretchedAnchorsFillTheParent()
    {
        using var w = new TestWorld();
        var r = NewRect(w);
        // Position, size, scale and rotation are all moved off their defaults first, so that the
        // checks show SetFullScreen resetting them.
        r.anchoredPosition = new Vector2(5, 5);
        r.sizeDelta = new Vector2(50, 50);
        r.localScale = new Vector3(2, 2, 2);
        r.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        r.SetFullScreen();
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (r.anchorMin, r.anchorMax, r.offsetMin, r.offsetMax));
        Assert.Equal((Vector3.One, Quaternion.Identity), (r.localScale, r.localRotation));
        Assert.Equal(new Vector2(400, 200), r.rect.size);

        var s = NewRect(w);
        s.sizeDelta = new Vector2(50, 60);
        // The last argument moves the pivot along with the anchors; a stretched axis puts it in
        // the middle, at 0.5. Stretching also clears the offsets, so the earlier size of 50 by 60
        // does not remain as an overhang.
        s.SetAnchor(HorizontalAnchor.Stretch, VerticalAnchor.Stretch, true);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)), (s.anchorMin, s.anchorMax, s.pivot));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (s.offsetMin, s.offsetMax));

        var t = NewRect(w);
        t.sizeDelta = new Vector2(50, 60);
        // Right and bottom are x 1 and y 0 for both anchors and the pivot. Since neither axis is
        // stretched, the size of 50 by 60 is kept.
        t.SetAnchor(HorizontalAnchor.Right, VerticalAnchor.Bottom, true);
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(50, 60)), (t.anchorMin, t.anchorMax, t.pivot, t.sizeDelta));
        // A number outside the enumeration gives 0 and does not throw.
        Assert.Equal(0f, RectTransformExtensions.GetAnchorX((HorizontalAnchor)9, false));
    }
}
