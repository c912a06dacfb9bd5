/*
 * Steps a simulated world to check two behaviours driven by game time: a countdown that writes its
 * label and clears the playing stage at zero, and a component that hides its object and shows it
 * again after a delay. Both get their settings on a template, before the copy under test is
 * created. At normal time scale a step is a sixtieth of a second, so frame counts stand for
 * seconds.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The stage timer and the delayed activation.</summary>
public class TimerAndDelayTests
{
    /// <summary>
    /// Records each call and still passes it to the base, so the stage really becomes cleared. The
    /// delay starts at -1 so that a recorded 0 can only come from a call.
    /// </summary>
    public class CountingStage : StageBehaviour
    {
        public int clears;
        public float lastDelay = -1f;
        public override bool Clear(float delay) { clears++; lastDelay = delay; return base.Clear(delay); }
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.999 stays at 00:59. Minutes do not roll over into hours
    /// and may take three digits: 6000 / 60 = 100.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(9.99f, "00:09")]
    [InlineData(0f, "00:00")]
    [InlineData(59.999f, "00:59")]
    [InlineData(6000f, "100:00")]
    public void TheTimeLeftShowsAsMinutesAndSeconds(float seconds, string shown) => Assert.Equal(shown, TimerBehaviour.Format(seconds));

    static TimerBehaviour MakeTimer(string name = "Timer", bool enabled = true)
    {
        var t = SceneObject.CreateUiTemplate(name, typeof(Label), typeof(TimerBehaviour));
        t.GetComponent<TimerBehaviour>()!.enabled = enabled;
        return EngineObject.Instantiate(t, OverlayCanvas().transform).GetComponent<TimerBehaviour>()!;
    }

    [Fact]
    public void TheTimerCountsDownToZeroAndThenClearsThePlayingStageOnce()
    {
        var (w, _) = WithApplication();
        using var __ = w;
        var stage = new SceneObject("Stage").AddComponent<CountingStage>();
        var timer = MakeTimer(enabled: false);
        var label = timer.GetComponent<Label>()!;
        w.Step();
        stage.OnStart();

        timer.ON(75.4f);
        Assert.True(timer.enabled);
        var shown = new List<string>();
        // 75.4 s take about 4524 frames; the bound of 5000 ends the loop if the timer never
        // switches off. The check inside allows the clear only in the frame that switches the
        // timer off.
        for (int i = 0; i < 5000 && timer.enabled; i++)
        {
            w.Step();
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
            if (timer.enabled) Assert.Equal(0, stage.clears);
        }
        // every second from 01:15 down to 00:00, each shown once, in order
        var expected = Enumerable.Range(0, 76).Reverse().Select(s => $"{s / 60:00}:{s % 60:00}").ToArray();
        Assert.Equal(expected, shown);
        Assert.Equal((1, 0f), (stage.clears, stage.lastDelay));
        Assert.True(stage.IsClear());
        Assert.Equal(0f, timer.fTime);
        w.Step(10);
        Assert.Equal(1, stage.clears);

        timer.ON(-3f); // only stores the time
        Assert.Equal(-3f, timer.fTime);
        Assert.False(timer.enabled);
    }

    [Fact]
    public void WithoutAStageTheTimerStillRunsOutAndAStoppedClockHoldsIt()
    {
        using var w = new TestWorld();
        var timer = MakeTimer(enabled: false);
        timer.ON(2f);
        Time.timeScale = 0f;
        w.Step(30);
        Assert.Equal(2f, timer.fTime);
        Assert.Equal("00:02", timer.GetComponent<Label>()!.text);
        Time.timeScale = 1f;
        // 130 frames are about 2.17 s, enough for the full 2 s that the stopped clock left.
        w.Step(130);
        Assert.False(timer.enabled);
        Assert.Equal("00:00", timer.GetComponent<Label>()!.text);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ATimerPlacedSwitchedOnButNeverStartedStaysOffAndLeavesTheStage()
    {
        var (w, _) = WithApplication();
        using var __ = w;
        var stage = new SceneObject("Stage").AddComponent<CountingStage>();
        w.Step();
        stage.OnStart();
        // Never given a time through ON, it must not pass for a timer that has run out and clear
        // the stage.
        var timer = MakeTimer(enabled: true);
        w.Step(5);
        Assert.False(timer.enabled);
        Assert.Equal(0, stage.clears);
        Assert.True(stage.IsPlay());
    }

    [Fact]
    public void DestroyingAnOlderTimerLeavesTheLiveOne()
    {
        using var w = new TestWorld();
        var older = MakeTimer("Older");
        var newer = MakeTimer("Newer");
        Assert.Same(newer, TimerBehaviour.Get());
        // Removing the older timer must not empty the shared reference, which the newer one took
        // over on creation; removing the newer one does.
        EngineObject.Destroy(older.sceneObject);
        w.Step();
        Assert.Same(newer, TimerBehaviour.Instance);
        newer.Inactive();
        Assert.False(newer.sceneObject.activeSelf);
        newer.Active();
        EngineObject.Destroy(newer.sceneObject);
        w.Step();
        Assert.Null(TimerBehaviour.Instance);
    }

    static SceneObject MakeDelayed(float delay)
    {
        var t = SceneObject.CreateTemplate("Late", typeof(DelayActiveBehaviour));
        t.GetComponent<DelayActiveBehaviour>()!.delay = delay;
        return EngineObject.Instantiate(t);
    }

    [Fact]
    public void ADelayedObjectHidesAtItsFirstFrameAndShowsAfterTheDelayInGameTime()
    {
        var (w, _) = WithApplication();
        using var __ = w;
        var late = MakeDelayed(0.5f);
        var now = MakeDelayed(0f);
        w.Step();
        Assert.False(late.activeSelf);
        Assert.True(now.activeSelf);
        w.Step();
        Assert.Null(now.GetComponent<DelayActiveBehaviour>()); // removed itself either way
        Assert.Null(late.GetComponent<DelayActiveBehaviour>());

        Time.timeScale = 0f; // the clock stands: the object stays hidden
        w.Step(60);
        Assert.False(late.activeSelf);
        Time.timeScale = 1f;
        // With the frame stepped before the pause, 29 frames or about 0.483 s have passed since
        // the object hid; four more make 0.55 s and pass the 0.5 s delay. The component is gone by
        // then, so the pending activation does not depend on it.
        w.Step(28);
        Assert.False(late.activeSelf);
        w.Step(4);
        Assert.True(late.activeSelf);
    }

    [Fact]
    public void BeforeTheApplicationStartsADelayedObjectStaysHidden()
    {
        using var w = new TestWorld();
        var late = MakeDelayed(0.1f);
        // 30 frames are 0.5 s, five times the delay, so the object is not merely waiting for its
        // time.
        w.Step(30);
        Assert.False(late.activeSelf);
    }
}
