namespace Kestrel.Tests.Core;

/// <summary>The run contract every host shares: frames, scripts, screenshots and the stop condition.</summary>
public class HostTests
{
    sealed class PressWatcher : Behaviour
    {
        public readonly List<int> pressedIn = new();
        public override void OnFrame() { if (Input.GetMouseButtonDown(0)) pressedIn.Add(Time.frameCount); }
    }

    static InputScript Script(string text) => InputScript.Parse(text, Path.GetTempPath());

    [Fact]
    public void ARunReplaysItsScriptAtAFixedFrameTimeAndEndsAfterTheLastFrame()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        var watcher = new SceneObject("w").AddComponent<PressWatcher>();
        int ran = host.Run(new RunOptions { script = Script("3 down 10 20\n4 up 10 20\n6 exit\n"), fixedDt = 0.02f });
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
        int ran = host.Run(new RunOptions { frames = 50, stopWhen = () => Time.frameCount >= 4, stopped = stoppedAt.Add });
        Assert.Equal(4, ran);
        Assert.Equal(new[] { 4 }, stoppedAt);
        Assert.Equal(7, host.Run(new RunOptions { defaultFrames = 7 }));
    }

    [Fact]
    public void AHostThatDrawsNothingSkipsTheScreenshotsWithAWarningAndKeepsItsFrameHook()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var seen = new List<int>();
        host.beforeFrame = seen.Add;
        int ran = host.Run(new RunOptions { screenshot = Path.Combine(Path.GetTempPath(), "never.png") });
        Assert.Equal(RunOptions.DefaultScreenshotFrames, ran);
        Assert.True(log.Contains("screenshots are skipped"));
        Assert.Equal(new[] { 1, 2, 3 }, seen);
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
}
