/*
 * Drives HeadlessHost through Run, Step, Pause and Script, and checks the results by frame number.
 * Small watcher components are attached after the host is made and note the frame of each event
 * they see, so one list shows both order and timing. The last two tests cover EngineWarmUp, which
 * must leave no current engine and no warnings behind.
 */
namespace Kestrel.Tests.Core;

/// <summary>The run contract every host shares: frames, scripts, screenshots and the stop condition.</summary>
public class HostTests
{
    /// <summary>
    /// GetMouseButtonDown holds in the frame of the press alone, so a button kept down adds one
    /// entry, not one per frame.
    /// </summary>
    sealed class PressWatcher : Behaviour
    {
        public readonly List<int> pressedIn = new();
        public override void OnFrame() { if (Input.GetMouseButtonDown(0)) pressedIn.Add(Time.frameCount); }
    }

    static InputScript Script(string text) => InputScript.Parse(text, Path.GetTempPath());

    sealed class AppEventWatcher : Behaviour
    {
        public readonly List<string> seen = new();
        public override void OnFocus(bool focused) => seen.Add($"{Time.frameCount} focus {focused}");
        public override void OnPause(bool paused) => seen.Add($"{Time.frameCount} pause {paused}");
    }

    [Fact]
    public void ScriptedPauseAndResumeRunInOrderWithTheFocusSteps()
    {
        using var host = new HeadlessHost();
        var watcher = new SceneObject("w").AddComponent<AppEventWatcher>();
        // to the background and back, twice: the lines of one frame in any order
        host.Run(new RunOptions { script = Script("""
            3 pause
            3 blur
            6 focus
            6 resume
            8 resume    # not paused: nothing
            9 blur
            10 pause
            12 resume
            13 focus
            14 exit
            """) });
        // Within one frame, focus is lost before the pause and returns after the resume, whatever
        // the order of the script lines: frame 3 lists pause first and frame 6 lists focus first.
        // The resume in frame 8 leaves no entry because the game is already running.
        Assert.Equal(new[]
        {
            "3 focus False", "3 pause True",
            "6 pause False", "6 focus True",
            "9 focus False", "10 pause True", "12 pause False", "13 focus True",
        }, watcher.seen);
    }

    [Fact]
    public void TheHeadlessHostPausesAndResumesLikeAMinimisedWindow()
    {
        using var host = new HeadlessHost();
        var watcher = new SceneObject("w").AddComponent<AppEventWatcher>();
        // Uses up frame 1, so an offset of 0 means frame 2 and an offset of 2 means frame 4.
        host.Step();
        host.Pause(true);
        host.Script(0, InputEventKind.Blur);
        host.Pause(false, framesFromNow: 2);
        host.Script(2, InputEventKind.Focus);
        host.Run(4);
        Assert.Equal(new[] { "2 focus False", "2 pause True", "4 pause False", "4 focus True" }, watcher.seen);
    }

    [Fact]
    public void ARunReplaysItsScriptAtAFixedFrameTimeAndEndsAfterTheLastFrame()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        var watcher = new SceneObject("w").AddComponent<PressWatcher>();
        // The run's fixedDt replaces the 0.05 given to the host, and stays in force after the run.
        int ran = host.Run(new RunOptions { script = Script("3 down 10 20\n4 up 10 20\n6 exit\n"), fixedDt = 0.02f });
        // The frame of the exit line is still run and counted.
        Assert.Equal(6, ran);
        Assert.Equal(new[] { 3 }, watcher.pressedIn);
        Assert.Equal(0.02f, host.dt);
        // the run leaves the engine running: more frames may follow until the host shuts it down
        Assert.False(host.engine.isShutDown);
        Assert.Equal(2, host.Run(2));
        host.Shutdown();
        Assert.True(host.engine.isShutDown);
    }

    [Fact]
    public void ARunStopsAfterTheFrameItsConditionFirstHolds()
    {
        using var host = new HeadlessHost();
        var stoppedAt = new List<int>();
        // The condition is checked after each frame, so frame 4 is finished and counted; 50 is
        // just the upper limit. The stopped callback receives the number of that last frame.
        int ran = host.Run(new RunOptions { frames = 50, stopWhen = () => Time.frameCount >= 4, stopped = stoppedAt.Add });
        Assert.Equal(4, ran);
        Assert.Equal(new[] { 4 }, stoppedAt);
        // With no script and no frame count, defaultFrames decides. The result counts the frames
        // of this run, not those since the host started.
        Assert.Equal(7, host.Run(new RunOptions { defaultFrames = 7 }));
    }

    [Fact]
    public void AHostThatDrawsNothingSkipsTheScreenshotsWithAWarningAndKeepsItsFrameHook()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var seen = new List<int>();
        // The hook receives the number of the frame about to run.
        host.beforeFrame = seen.Add;
        // No frame count is given, so the screenshot request sets the length of the run, even
        // though this host can't take the picture.
        int ran = host.Run(new RunOptions { screenshot = Path.Combine(Path.GetTempPath(), "never.png") });
        Assert.Equal(RunOptions.DefaultScreenshotFrames, ran);
        Assert.True(log.Contains("screenshots are skipped"));
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        // The hook outlives the run, so a single step calls it again with 4.
        host.Step();
        Assert.Equal(4, seen.Last());
    }

    [Fact]
    public void TheWarmUpEngineRunsCleanlyAndLeavesNoEngineBehind()
    {
        using var log = new LogCapture();
        var scratch = Directory.CreateTempSubdirectory("kestrel-warmup");
        try
        {
            EngineWarmUp.Run(scratch.FullName);
            Assert.False(Engine.HasCurrent);
            Assert.DoesNotContain(log.entries, e => e.level >= LogLevel.Warning);
        }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void TheStartsOtherWarmUpsMakeNoEngineAndAWarmUpAskedToStopDoesNotStart()
    {
        using var log = new LogCapture();
        var scratch = Directory.CreateTempSubdirectory("kestrel-warmup");
        try
        {
            // The token is cancelled beforehand; the empty scratch folder checked below shows that
            // this warm-up did not begin.
            EngineWarmUp.Run(scratch.FullName, new CancellationToken(canceled: true));
            // the tables of every component type, this assembly's odd ones included (one has no parameterless constructor)
            EngineWarmUp.PrepareComponentTypes(new[] { typeof(Engine).Assembly, typeof(HostTests).Assembly });
            EngineWarmUp.RunLibraries();
            Assert.False(Engine.HasCurrent);
            Assert.Empty(Directory.EnumerateFileSystemEntries(scratch.FullName));
            Assert.DoesNotContain(log.entries, e => e.level >= LogLevel.Warning);
            // components of prepared types are made and stepped as before
            using var w = new TestWorld();
            // The journal is static and may hold entries from other tests.
            Recorder.journal.Clear();
            var r = new SceneObject("r").AddComponent<Recorder>();
            w.Step();
            Assert.Contains("r.frame@1", Recorder.journal);
        }
        finally { scratch.Delete(true); }
    }
}
