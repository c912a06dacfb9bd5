using System.Numerics;
using Kestrel;
using Stillshot;
using Stillshot.Content;

namespace Bench;

/// <summary>
/// The third race (the player and five racers) played as a player does: the runner runs, and
/// every 2.5 seconds it is grabbed by the hips and pulled 170 pixels ahead for three quarters of a
/// second, while the racers hop on their own. Two seconds to warm up, then eight measured.
/// </summary>
static class RaceBench
{
    public const int WarmupSeconds = 2;
    public const int MeasuredSeconds = 8;
    public const float Dt = 1f / 60f;
    const int PullEvery = 150;
    static readonly Vector2 Pull = new(170f, 0f);

    /// <summary>The race with five racers.</summary>
    public static int Layout => StillshotContent.RunSettings.Select((s, i) => (s, i)).First(x => x.s.racers == 5).i;

    static bool Up() => GameBehaviour.currentStageScene.isLoaded && World.FindAll<SceneChangerBehaviour>(true).Count == 0
                        && EngineObject.IsAlive(PlayerBehaviour.Get()) && EngineObject.IsAlive(TrackMapBehaviour.Get());

    /// <summary>Stores the race's index for the engine that is about to start.</summary>
    public static void Choose() => StoredSettings.SetInt(GameBehaviour.StageIndexKey, StillshotContent.StageIndexOf(true, Layout));

    /// <summary>Brings the game to the race and starts it.</summary>
    public static bool Prepare(Action step)
    {
        for (int f = 0; f < 600 && !Up(); f++) step();
        if (!Up()) return false;
        for (int f = 0; f < 10; f++) step();
        StageBehaviour.Get()!.OnStart();
        step();
        return StageBehaviour.Get()!.IsPlay() && HostBehaviour.GetHosts().Count == 6;
    }

    /// <summary>The frame's part in the pulls: press on the runner's hips, move ahead, let go.</summary>
    public static void Drive(int frame, int engineFrame, Action<InputEvent> enqueue)
    {
        int at = frame % PullEvery;
        if (at == 0)
        {
            var camera = GameCamera.Get()!.Camera()!;
            var p = camera.WorldToScreenPoint(PlayerBehaviour.Get()!.Hips()!.GetPosition());
            press = new Vector2(p.X, p.Y);
            enqueue(new InputEvent(engineFrame + 1, InputEventKind.PointerDown, press));
            enqueue(new InputEvent(engineFrame + 6, InputEventKind.PointerMove, press + Pull * 0.5f));
            enqueue(new InputEvent(engineFrame + 12, InputEventKind.PointerMove, press + Pull));
            enqueue(new InputEvent(engineFrame + 45, InputEventKind.PointerUp, press + Pull));
        }
    }

    static Vector2 press;
}

sealed class RaceBenchmark : IBenchmark
{
    public string Name => "race";
    public string Description => "a race with the player and 5 racers, pulled now and then: headless frame p99 and bytes; Xvfb 540x960 drawn frame mean";

    public void Run(string[] args)
    {
        var window = Window();
        Headless(window);
    }

    /// <summary>Two rounds on fresh engines: the first only warms the code up, the second is measured; the p99 is the last line.</summary>
    static void Headless(bool windowDone)
    {
        for (int round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost(new EngineOptions { content = StillshotContent.Create() }, RaceBench.Dt, 540, 960);
            RaceBench.Choose();
            host.StartAt(0);
            if (!RaceBench.Prepare(() => host.Step()))
            {
                Console.WriteLine("race: the race could not be prepared");
                return;
            }
            int frame = 0;
            for (; frame < RaceBench.WarmupSeconds * 60; frame++)
            {
                RaceBench.Drive(frame, host.engine.Time.frameCount, host.platform.Enqueue);
                host.Step();
            }
            var times = new List<double>(RaceBench.MeasuredSeconds * 60);
            float startX = PlayerBehaviour.Get()!.GetPosition().X;
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < RaceBench.MeasuredSeconds * 60; i++, frame++)
            {
                RaceBench.Drive(frame, host.engine.Time.frameCount, host.platform.Enqueue);
                long t0 = Program.Now();
                host.Step();
                times.Add(Program.Ms(t0, Program.Now()));
            }
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            if (round == 0) continue;
            var sorted = times.OrderBy(x => x).ToList();
            Program.Figure("runners", HostBehaviour.GetHosts().Count);
            Program.Figure("measured frames", times.Count);
            Program.Figure("player's run in the measured frames", PlayerBehaviour.Get()!.GetPosition().X - startX, "units");
            Program.Figure("still racing at the end", StageBehaviour.Get()!.IsPlay() ? 1 : 0);
            Program.Figure("headless p50 frame ms", Program.Percentile(sorted, 0.5));
            Program.Figure("headless max frame ms", sorted[^1]);
            Program.Figure("bytes allocated per steady frame", (bytes1 - bytes0) / (double)times.Count);
            Program.Figure("headless p99 frame ms", Program.Percentile(sorted, 0.99));
        }
    }

    /// <summary>The same race drawn in a 540 × 960 window at a fixed frame time, paced by nothing: the drawn frame's mean and p95.</summary>
    static bool Window()
    {
        if (!RenderBench.CheckDisplay()) return false;
        var engine = GameWindow.Open("race bench", out var platform);
        List<double> times;
        double calls;
        try
        {
            RaceBench.Choose();
            engine.StartAt(0);
            if (!RaceBench.Prepare(() => engine.RunFrame(RaceBench.Dt)))
            {
                Console.WriteLine("race: the race could not be prepared in the window");
                return false;
            }
            (times, calls) = GameWindow.Measure(engine, RaceBench.Dt, RaceBench.WarmupSeconds * 60, RaceBench.MeasuredSeconds * 60,
                (frame, _) => RaceBench.Drive(frame, engine.Time.frameCount, platform.Enqueue));
        }
        finally { engine.Dispose(); }
        RenderBench.Print("window", times, calls);
        return true;
    }
}
