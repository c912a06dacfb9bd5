using System.Numerics;
using Kestrel;
using Stillshot;
using Stillshot.Content;

namespace Bench;

/// <summary>
/// The first sniper stage with ten figures (its three and seven more), played with the scope up
/// and one shot a second: two seconds of shots into the ground to warm up, then eight seconds in
/// which every shot kills a figure (two stay standing, so the stage never clears). Each second the
/// controller turns onto the next figure, fires 0.2 s later, and raises the scope again after the
/// reload, as a player holding the shoot button does.
/// </summary>
static class StageBench
{
    public const int WarmupSeconds = 2;
    public const int MeasuredSeconds = 8;
    const float Dt = 1f / 60f;

    /// <summary>Where the seven added figures stand (their feet) on the first stage.</summary>
    static readonly Vector3[] Extra =
    {
        new(-1.5f, 0f, 11f), new(2.3f, 0f, 12f), new(-6f, 0f, 18f), new(6.5f, 0f, 19f),
        new(-2.5f, 0f, 22f), new(3f, 0f, 24f), new(0f, 0f, 27f),
    };

    public static bool StageUp()
        => GameBehaviour.currentStageScene.isLoaded && World.FindAll<SceneChangerBehaviour>(true).Count == 0 && EngineObject.IsAlive(SnipeController.Get());

    /// <summary>Brings the game to its first stage, adds the seven figures, starts play and raises the scope.</summary>
    public static bool Prepare(Func<bool> step)
    {
        for (int f = 0; f < 600 && !StageUp(); f++) step();
        if (!StageUp()) return false;
        for (int i = 0; i < Extra.Length; i++)
        {
            var scheme = StillshotContent.FigureSchemes[(i + 3) % StillshotContent.FigureSchemes.Count];
            var figure = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.FigurePath(scheme))!);
            figure.transform.position = Extra[i];
            figure.transform.rotation = MathEx.Euler(0f, 180f, 0f);
        }
        step();
        StageBehaviour.Get()!.OnStart();
        Raise();
        for (int f = 0; f < 30; f++) step();
        return TargetBehaviourBase.GetLifes() == 10;
    }

    static void Raise()
    {
        SniperScopeBehaviour.Get()!.ON();
        GameCamera.Get()!.FieldOfView().ON(SnipeController.Get()!.GetZoomMin(), 1f);
    }

    /// <summary>The frame's part in the shot cycle: turn at frame 0 of a second, fire at 12, raise the scope again at 40.</summary>
    public static void Drive(int frame, bool kill)
    {
        var controller = SnipeController.Get()!;
        switch (frame % 60)
        {
            case 0:
                var target = kill ? TargetBehaviourBase.GetTargets().FirstOrDefault(t => EngineObject.IsAlive(t) && t.isAlive) : null;
                var aim = target != null ? target.GetPosition() + new Vector3(0f, 1.35f, 0f) : new Vector3(frame % 120 == 0 ? -2f : 2f, 0f, 8f);
                var d = aim - controller.transform.position;
                controller.transform.localEulerAngles = new Vector3(
                    -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathEx.Rad2Deg, MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg, 0f);
                break;
            case 12:
                controller.Shoot();
                break;
            case 40:
                Raise();
                break;
        }
    }

    public static float Step => Dt;
}

sealed class StageBenchmark : IBenchmark
{
    public string Name => "stage";
    public string Description => "sniper stage, 10 figures, scope up, a shot a second: headless frame times and bytes; Xvfb 540x960 vs bare raylib";

    public void Run(string[] args)
    {
        Headless();
        Window();
    }

    /// <summary>
    /// Two rounds on fresh engines: the first only warms the code up (kills included), the second
    /// is measured.
    /// </summary>
    static void Headless()
    {
        for (int round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost(new EngineOptions { content = StillshotContent.Create() }, StageBench.Step, 540, 960);
            host.StartAt(0);
            if (!StageBench.Prepare(() => { host.Step(); return true; }))
            {
                Console.WriteLine("stage: the first stage with ten figures could not be prepared");
                return;
            }
            int frame = 0;
            for (; frame < StageBench.WarmupSeconds * 60; frame++)
            {
                StageBench.Drive(frame, kill: false);
                host.Step();
            }
            var times = new List<double>(StageBench.MeasuredSeconds * 60);
            int shots = 0, kills = TargetBehaviourBase.GetLifes();
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < StageBench.MeasuredSeconds * 60; i++, frame++)
            {
                long t0 = Program.Now();
                StageBench.Drive(frame, kill: true);
                host.Step();
                times.Add(Program.Ms(t0, Program.Now()));
                if (frame % 60 == 12) shots++;
            }
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            if (round == 0) continue;
            kills -= TargetBehaviourBase.GetLifes();
            var sorted = times.OrderBy(x => x).ToList();
            Program.Figure("figures", 10);
            Program.Figure("measured frames", times.Count);
            Program.Figure("shots in the measured frames", shots);
            Program.Figure("figures killed", kills);
            Program.Figure("headless p50 frame ms", Program.Percentile(sorted, 0.5));
            Program.Figure("headless p99 frame ms", Program.Percentile(sorted, 0.99));
            Program.Figure("headless max frame ms", sorted[^1]);
            Program.Figure("bytes allocated per steady frame", (bytes1 - bytes0) / (double)times.Count);
        }
    }

    /// <summary>Rounds of the window comparison: each plays the stage in a fresh window and then runs the bare peer.</summary>
    const int WindowRounds = 3;

    /// <summary>
    /// The drawn frame next to the bare peer, in <see cref="WindowRounds"/> rounds that each take
    /// both sides one after the other, so that a busy spell on the machine falls on one round, not
    /// on one side; the figures are the median round's, the ratio the median of the rounds' ratios.
    /// </summary>
    static void Window()
    {
        if (!RenderBench.CheckDisplay()) return;
        var rounds = new List<(double ratio, List<double> ours, double calls, List<double> bare, double bareCalls)>();
        for (int round = 0; round < WindowRounds; round++)
        {
            var engine = GameWindow.Open("stage bench", out _);
            List<double> ours;
            double calls;
            try
            {
                engine.StartAt(0);
                if (!StageBench.Prepare(() => { engine.RunFrame(StageBench.Step); return true; }))
                {
                    Console.WriteLine("stage: the first stage could not be prepared in the window");
                    return;
                }
                (ours, calls) = GameWindow.Measure(engine, StageBench.Step, StageBench.WarmupSeconds * 60, StageBench.MeasuredSeconds * 60,
                    (frame, measured) => StageBench.Drive(frame, kill: measured));
            }
            finally { engine.Dispose(); }

            var bare = BarePeer.Run("stage-bare", "stage", ours.Count);
            if (bare == null) return;
            double ratio = ours.Average() / bare.Value.samples.Average();
            Program.Figure($"window round {round + 1} ratio", ratio);
            rounds.Add((ratio, ours, calls, bare.Value.samples, bare.Value.drawCalls));
        }
        rounds.Sort((a, b) => a.ratio.CompareTo(b.ratio));
        var median = rounds[rounds.Count / 2];
        RenderBench.Print("window kestrel", median.ours, median.calls);
        RenderBench.Print("window bare", median.bare, median.bareCalls);
        Program.Figure($"ratio kestrel/bare mean drawn frame time (median of {WindowRounds} rounds)", median.ratio);
    }
}

/// <summary>
/// The bare peer of "stage": the meshes of the prepared stage (ten figures standing, the scope's
/// zoom) read once from a headless engine and drawn by a plain raylib loop with the same GLSL
/// program, camera, light and colours.
/// </summary>
sealed class StageBareBenchmark : IBenchmark
{
    public string Name => "stage-bare";
    public string Description => "bare raylib peer of 'stage' (run by it)";

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int frames = RenderBench.Frames(args);

        var scene = new BareScene();
        using (var host = new HeadlessHost(new EngineOptions { content = StillshotContent.Create() }, StageBench.Step, BareScene.Width, BareScene.Height))
        {
            host.StartAt(0);
            if (!StageBench.Prepare(() => { host.Step(); return true; })) { Console.WriteLine("stage-bare: no stage"); return; }
            foreach (var r in RenderModule.Of(host.engine).renderers)
            {
                if (!EngineObject.IsAlive(r) || !r.enabled || !r.sceneObject.activeInHierarchy || r is not MeshRenderer) continue;
                var filter = r.GetComponent<MeshFilter>();
                if (filter == null || filter.sharedMesh == null) continue;
                scene.Add(filter.sharedMesh, r.transform.localToWorldMatrix, r.sharedMaterial!.color);
            }
            scene.ReadView(GameCamera.Get()!.Camera()!);
        }

        var times = scene.Draw("stage bench (bare)", frames);
        RenderBench.Print("bare", times, scene.Count);
        BarePeer.PrintSamples(times);
    }
}
