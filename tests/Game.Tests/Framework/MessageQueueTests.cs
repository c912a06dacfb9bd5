namespace Stillshot.Tests.Framework;

public class MessageQueueTests
{
    /// <summary>Remembers in which frame each callback ran.</summary>
    sealed class Journal
    {
        public readonly List<string> runs = new();
        public Action<object?, object?> Make(string id) => (_, _) => runs.Add($"{id}@{Time.frameCount}");
        public void Hit(object? wParam, object? lParam) => runs.Add($"hit:{wParam}@{Time.frameCount}");
    }

    /// <summary>An application whose queue already runs its after-frame step; the next frame is frame 2.</summary>
    static (TestWorld w, CMessageQueue q) Setup(float dt = 0.02f)
    {
        var w = new TestWorld(dt: dt);
        var app = w.CreateApplication();
        w.Step(); // frame 1: the queue's first frame
        return (w, app.MessageQueue!);
    }

    public static IEnumerable<object[]> Timings() => new[]
    {
        // delay, skip, unscaled, time scale, frames until it runs (1 = the next frame; 0 = never within 10)
        new object[] { 0f, 0, false, 1f, 1 },
        new object[] { 0f, 1, false, 1f, 2 },
        new object[] { 0f, 3, false, 1f, 4 },
        // 0.055 s at 0.02 s frames runs out in the third count-down
        new object[] { 0.055f, 0, false, 1f, 4 },
        new object[] { 0.055f, 1, false, 1f, 4 },
        new object[] { 0.055f, 2, false, 1f, 5 },
        new object[] { 0.055f, 3, false, 1f, 6 },
        // half speed: 0.01 s of game time per frame, six count-downs
        new object[] { 0.055f, 0, false, 0.5f, 7 },
        new object[] { 0.055f, 0, true, 0.5f, 4 },
        // stopped time: delays stand still, frames still count, unscaled delays still run out
        new object[] { 0.055f, 0, false, 0f, 0 },
        new object[] { 0f, 2, false, 0f, 3 },
        new object[] { 0.055f, 0, true, 0f, 4 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void MessageRunsAtTheFrameItsDelayAndSkipGive(float delay, int skip, bool unscaled, float scale, int expected)
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        Time.timeScale = scale;
        var posted = w.Frame + 1;
        q.ON(j.Make("m"), null, null, delay, skip).unscaledDeltaTime = unscaled;
        w.Step(10);
        Assert.Equal(expected == 0 ? Array.Empty<string>() : new[] { $"m@{posted + expected - 1}" }, j.runs);
    }

    [Fact]
    public void UnscaledDelayIsCountedWithFramesCappedAtOneThirtiethOfASecond()
    {
        var (w, q) = Setup(dt: 0.1f);
        using var _ = w;
        var j = new Journal();
        int first = w.Frame + 1;
        // 0.09 s of delay at 1/30 s per frame (not 0.1 s): runs out in the third count-down
        q.ON(j.Make("u"), null, null, 0.09f, 0).unscaledDeltaTime = true;
        w.Step(6);
        Assert.Equal(new[] { $"u@{first + 3}" }, j.runs);
    }

    [Fact]
    public void ImmediateMessagesRunInPostingOrderAndNeverWaitBehindADelayedOne()
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        int frame = w.Frame + 1;
        q.ON(j.Make("a"), 0f, 0);
        q.ON(j.Make("late"), 0.055f, 0);
        q.ON(j.Make("b"), 0f, 0);
        q.ON(j.Make("next"), 0f, 1);
        q.ON(j.Make("c"), 0f, 0);
        w.Step(5);
        Assert.Equal(new[] { $"a@{frame}", $"b@{frame}", $"c@{frame}", $"next@{frame + 1}", $"late@{frame + 3}" }, j.runs);
    }

    [Fact]
    public void UnscaledAndScaledMessagesRunInTheOrderTheirDelaysRunOut()
    {
        // 0.05 s frames: the unscaled delay loses only 1/30 s per frame and falls behind the scaled one
        var (w, q) = Setup(dt: 0.05f);
        using var _ = w;
        var j = new Journal();
        int frame = w.Frame + 1;
        q.ON(j.Make("unscaled"), null, null, 0.09f, 0).unscaledDeltaTime = true;
        q.ON(j.Make("scaled"), 0.095f, 0);
        w.Step(5);
        Assert.Equal(new[] { $"scaled@{frame + 2}", $"unscaled@{frame + 3}" }, j.runs);
    }

    [Fact]
    public void IsAndCancelMatchTheOperationOnItsObjectAndTheVeryArgumentsGiven()
    {
        var (w, q) = Setup();
        using var _ = w;
        var a = new Journal();
        var b = new Journal();
        var arg = new List<int>();
        var equalArg = new List<int>();
        var other = new object();
        q.ON(a.Hit, arg, other, 0.5f, 0);
        q.ON(a.Hit, null, null, 0.5f, 0);

        Assert.True(q.Is(a.Hit));                 // a fresh delegate of the same operation and object
        Assert.True(q.Is(a.Hit, arg));
        Assert.True(q.Is(a.Hit, null, other));
        Assert.False(q.Is(a.Hit, equalArg));      // equal is not the same
        Assert.False(q.Is(b.Hit));                // same operation, other object
        Assert.False(q.Is((Action<object?, object?>?)null));
        Assert.True(q.Is(arg, other));            // by arguments alone, whatever the callback
        Assert.True(q.Is((object?)null, null));
        Assert.False(q.Is(arg, null));

        q.Cancel(b.Hit);                          // not pending: nothing changes
        Assert.Equal(2, q.Messages.Count);
        q.Cancel(a.Hit, arg);
        Assert.Single(q.Messages);
        Assert.False(q.Is(arg, other));
        q.Cancel(a.Hit);
        Assert.Empty(q.Messages);
    }

    [Fact]
    public void CallbacksMayPostCancelAndClearWhileTheQueueDispatches()
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        int frame = w.Frame + 1;
        var cancelled = j.Make("cancelled");
        tagMessageQueue? putOff = null;
        var cleared = j.Make("cleared");
        q.ON((_, _) =>
        {
            j.runs.Add($"first@{Time.frameCount}");
            q.ON(j.Make("posted"), 0f, 0);       // waits for the next step
            q.Cancel(cancelled);                 // due in this step, but gone
            putOff!.skip = 1;                    // due in this step, but put off by its poster
        }, 0f, 0);
        q.ON(cancelled, 0f, 0);
        putOff = q.ON(j.Make("putOff"), null, null, 0f, 0);
        q.ON(j.Make("second"), 0f, 0);
        w.Step();
        Assert.Equal(new[] { $"first@{frame}", $"second@{frame}" }, j.runs);

        j.runs.Clear();
        q.ON((_, _) => { j.runs.Add($"clear@{Time.frameCount}"); q.Clear(); }, 0f, 0);
        q.ON(cleared, 0f, 0);
        w.Step(2);
        Assert.Equal(new[] { $"putOff@{frame + 1}", $"posted@{frame + 1}", $"clear@{frame + 1}" }, j.runs);
        Assert.True(w.log.Contains("Clear"));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndGoneAndTheRestRunAFrameLater()
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        int frame = w.Frame + 1;
        q.ON(j.Make("before"), 0f, 0);
        q.ON((_, _) => throw new InvalidOperationException("the callback broke"), 0f, 0);
        q.ON(j.Make("after"), 0f, 0);
        q.ON(j.Make("delayed"), 0.03f, 0); // 0.02 s frames: its count-down waits for the frame after the failure
        w.Step();
        Assert.Equal(new[] { $"before@{frame}" }, j.runs);
        Assert.True(w.log.Contains("the callback broke", LogLevel.Error));
        Assert.Equal(2, q.Messages.Count);  // the failed message is gone; the rest wait

        w.Step(3);
        Assert.Equal(new[] { $"before@{frame}", $"after@{frame + 1}", $"delayed@{frame + 3}" }, j.runs);
        Assert.Single(w.log.errors);         // logged once, never run again
        Assert.Empty(q.Messages);
    }

    [Fact]
    public void ADelayedMessagePostedAfterALongerOneRunsFirst()
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        int frame = w.Frame + 1;
        q.ON(j.Make("long"), 0.05f, 0);
        q.ON(j.Make("short"), 0.01f, 0);
        Assert.Equal(new[] { 0.01f, 0.05f }, q.Messages.Select(m => m.delay)); // sorted as it was posted
        w.Step(4);
        Assert.Equal(new[] { $"short@{frame + 1}", $"long@{frame + 3}" }, j.runs);
    }

    [Fact]
    public void FacadeDoesNothingWithoutCallbackOrApplication()
    {
        using var w = new TestWorld();
        var j = new Journal();
        Assert.Null(CMessage.ON(j.Hit, 0f, 0));
        Assert.False(CMessage.Is(j.Hit));
        CMessage.Clear();

        var app = w.CreateApplication();
        Assert.Null(CMessage.ON(null, 0f, 0));
        Assert.Null(CMessage.Skip(null, 0f));
        var m = CMessage.Skip(j.Hit, "w", "l", 0f, 1);
        Assert.NotNull(m);
        Assert.Same(m, app.MessageQueue!.Messages.Single());
        Assert.True(CMessage.Is(j.Hit));
        CMessage.Cancel(j.Hit);
        Assert.False(CMessage.Is(j.Hit));
    }

    [Fact]
    public void CallbackRecordIsPostedWithItsArguments()
    {
        var (w, q) = Setup();
        using var _ = w;
        var j = new Journal();
        q.ON(new tagCallback(j.Hit, "x", null), 0f);
        q.ON((tagCallback?)null, 0f);
        Assert.Equal(0, q.Skip(null, 0f) == null ? 0 : 1);
        w.Step();
        Assert.Equal(new[] { $"hit:x@{w.Frame}" }, j.runs);
    }
}
