/*
 * Checks when routines resume, what stops them and what they cost per frame. Host supplies a
 * routine that logs its start and resume around one wait, next to the host's own frame and after
 * entries. Setup returns a world with 0.1 s frames and a host that has been through frame 1, so a
 * routine started next logs start@1 and can resume from frame 2 on. Tests then step the world and
 * look for the expected frame numbers in the host's log.
 */
using System.Collections;

namespace Kestrel.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The code before the yield runs inside StartRoutine, and the code after it runs when the
        /// engine finds the wait over.
        /// </summary>
        public IEnumerator Waits(object? wait, string tag)
        {
            log.Add($"{tag}.start@{Time.frameCount}");
            yield return wait;
            log.Add($"{tag}.resume@{Time.frameCount}");
        }
        public override void OnFrame() => log.Add($"frame@{Time.frameCount}");
        public override void OnAfterFrame() => log.Add($"after@{Time.frameCount}");
    }

    /// <summary>
    /// The caller owns the world and has to dispose it, which the tests do with a using declaration
    /// on the returned value.
    /// </summary>
    static (TestWorld w, Host h) Setup()
    {
        var w = new TestWorld(dt: 0.1f);
        var h = new SceneObject("h").AddComponent<Host>();
        w.Step(); // frame 1
        // Drops the entries of frame 1, so a test can compare the log from the start of its own
        // routine.
        h.log.Clear();
        return (w, h);
    }

    public static IEnumerable<object?[]> Cases() => new[]
    {
        // wait, frame in which it resumes when started between frame 1 and 2
        new object?[] { "null", null, 2 },
        new object?[] { "next", WaitNextFrame.Instance, 2 },
        new object?[] { "zero", new WaitSeconds(0f), 2 },
        new object?[] { "negative", new WaitSeconds(-1f), 2 },
        new object?[] { "scaled 0.25", new WaitSeconds(0.25f), 4 },   // 0.1 s frames: 0.3 ≥ 0.25 at frame 4
        new object?[] { "real 0.25", new WaitSecondsRealtime(0.25f), 4 },
        new object?[] { "end of frame", WaitEndOfFrame.Instance, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WaitsResumeAtTheirPointNeverInsideTheStartCall(string tag, object? wait, int frame)
    {
        var (w, h) = Setup();
        using var _ = w;
        h.StartRoutine(h.Waits(wait, tag));
        Assert.Equal(new[] { $"{tag}.start@1" }, h.log); // ran synchronously to its first wait
        // Four steps reach frame 5, one past the latest expected resume, so a late resume would be
        // logged with its wrong number and not match.
        w.Step(4);
        Assert.Contains($"{tag}.resume@{frame}", h.log);
    }

    [Fact]
    public void TimedWaitsStandStillAtTimeScaleZeroExceptRealTimeAndZeroSpans()
    {
        var (w, h) = Setup();
        using var _ = w;
        Time.timeScale = 0f;
        h.StartRoutine(h.Waits(new WaitSeconds(0.05f), "scaled"));
        h.StartRoutine(h.Waits(new WaitSeconds(0f), "zero"));
        h.StartRoutine(h.Waits(new WaitSecondsRealtime(0.05f), "real"));
        w.Step(20);
        // No scaled time passes in the 20 frames, so the 0.05 s wait stays pending. The zero span
        // has nothing to wait for, and the real-time wait is over after one 0.1 s frame.
        Assert.DoesNotContain(h.log, s => s.StartsWith("scaled.resume"));
        Assert.Contains("zero.resume@2", h.log);
        Assert.Contains("real.resume@2", h.log);
        Time.timeScale = 1f;
        w.Step();
        // Frame 1 from Setup plus 20 makes 21, so this step is frame 22. At scale 1 its 0.1 s
        // covers the whole 0.05 s.
        Assert.Contains("scaled.resume@22", h.log);
    }

    [Fact]
    public void RoutinesResumeBetweenFrameAndAfterFrameSteps()
    {
        var (w, h) = Setup();
        using var _ = w;
        h.StartRoutine(h.Waits(null, "r"));
        // Removes r.start@1, leaving just the order within frame 2.
        h.log.Clear();
        w.Step();
        Assert.Equal(new[] { "frame@2", "r.resume@2", "after@2" }, h.log);
    }

    [Fact]
    public void SharedWaitObjectsAndNestedRoutines()
    {
        var (w, h) = Setup();
        using var _ = w;
        // Both routines yield this one object, so the elapsed time has to be kept per routine. a
        // starts after frame 1 and has 0.1 s at frame 2 and 0.2 s at frame 3; b starts a frame
        // later and resumes at 4.
        var shared = new WaitSeconds(0.15f);
        h.StartRoutine(h.Waits(shared, "a"));
        w.Step();
        h.StartRoutine(h.Waits(shared, "b"));
        var inner = h.StartRoutine(h.Waits(WaitNextFrame.Instance, "inner"))!;
        h.StartRoutine(WaitFor(inner, h));
        w.Step(4);
        Assert.Contains("a.resume@3", h.log);
        Assert.Contains("b.resume@4", h.log);
        Assert.Contains("inner.resume@3", h.log);
        // The outer routine goes on in the same frame in which the inner one ends, not a frame
        // later.
        Assert.Contains("outer.resume@3", h.log);
        Assert.True(inner.isFinished);
    }

    static IEnumerator WaitFor(Routine r, Host h)
    {
        // Yielding a routine waits until that routine has finished.
        yield return r;
        h.log.Add($"outer.resume@{Time.frameCount}");
    }

    [Fact]
    public void StopsDeactivationAndRefusal()
    {
        var (w, h) = Setup();
        using var _ = w;
        var r1 = h.StartRoutine(h.Waits(null, "stopped"));
        h.StopRoutine(r1);
        var other = new SceneObject("o").AddComponent<Host>();
        var r2 = h.StartRoutine(h.Waits(null, "foreign"));
        other.StopRoutine(r2); // only the starting component can stop it
        h.StartRoutine(h.Waits(null, "disabled"));
        h.enabled = false; // does not stop routines
        w.Step();
        Assert.DoesNotContain("stopped.resume@2", h.log);
        Assert.Contains("foreign.resume@2", h.log);
        Assert.Contains("disabled.resume@2", h.log);
        h.enabled = true;
        h.StartRoutine(h.Waits(null, "deactivated"));
        // Deactivation ends the routine at once, so switching the object back on before the next
        // frame does not revive it. This differs from clearing enabled above.
        h.sceneObject.SetActive(false);
        h.sceneObject.SetActive(true);
        w.Step();
        Assert.DoesNotContain(h.log, s => s.StartsWith("deactivated.resume"));
        h.sceneObject.SetActive(false);
        // An inactive host gets null and a logged warning instead of an exception.
        Assert.Null(h.StartRoutine(h.Waits(null, "refused")));
        Assert.True(w.log.Contains("not active", LogLevel.Warning));
    }

    [Fact]
    public void PhysicsStepWaitResumesAfterTheNextStep()
    {
        using var w = new TestWorld(dt: 0.05f); // 0.02 s physics steps
        var h = new SceneObject("h").AddComponent<Host>();
        w.Step();
        int steps = 0;
        h.StartRoutine(CountSteps(() => steps++));
        w.Step();
        Assert.Equal(3, steps); // 0.01 carried + 0.05 → 3 steps
        w.Step();
        // The previous frame used its 0.06 s up in three steps, so nothing is carried over. 0.05 s
        // then gives two steps, 3 + 2 = 5.
        Assert.Equal(5, steps);
    }

    static IEnumerator CountSteps(Action tick)
    {
        while (true)
        {
            // The wait comes before the tick, so starting the routine counts nothing and each
            // count stands for one physics step.
            yield return WaitPhysicsStep.Instance;
            tick();
        }
    }

    /// <summary>
    /// Yields the same object again and again, so the routine itself creates nothing while it runs.
    /// </summary>
    static IEnumerator Forever(object? wait)
    {
        while (true) yield return wait;
    }

    [Fact]
    public void RunningRoutinesAllocateNothingFrameAfterFrame()
    {
        using var w = new TestWorld(dt: 0.05f);
        var h = new SceneObject("h").AddComponent<Host>();
        h.enabled = false; // its log would allocate
        var pause = new WaitSeconds(0.12f);
        for (int i = 0; i < 20; i++)
        {
            h.StartRoutine(Forever(null));
            h.StartRoutine(Forever(pause));
            h.StartRoutine(Forever(WaitEndOfFrame.Instance));
            h.StartRoutine(Forever(WaitPhysicsStep.Instance));
        }
        // Warm-up: first-time costs, such as compiling methods and growing lists, should fall
        // before the measurement begins.
        w.Step(30);
        // Counts this thread's allocations, so work on other threads does not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnExceptionInARoutineEndsItAndIsLogged()
    {
        var (w, h) = Setup();
        using var _ = w;
        var r = h.StartRoutine(Throws())!;
        w.Step();
        Assert.True(r.isFinished);
        Assert.True(w.log.Contains("routine failure", LogLevel.Error));
    }

    static IEnumerator Throws()
    {
        // Without this first wait the throw would happen inside StartRoutine, which runs a routine
        // up to its first yield, and not in a later frame.
        yield return null;
        throw new InvalidOperationException("routine failure");
    }
}
