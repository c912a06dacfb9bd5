using System.Globalization;
using Kestrel;
using Kestrel.Raylib;
using Stillshot;
using Stillshot.Content;

namespace Bench;

/// <summary>
/// A stage change as the player sees it: from <see cref="GameBehaviour.NextStage"/> (called between
/// frames, as a button's click is) to the end of the first drawn frame of the new stage scene,
/// through the screen capture, the unload of the old stage scene and the load of the new one. The
/// 1/3 s fade that follows is not counted. The game runs in the window under Xvfb, once at 60
/// frames a second as the program paces it and once unpaced (the work alone).
/// </summary>
sealed class StageChangeBenchmark : IBenchmark
{
    public string Name => "stage-change";
    public string Description => "NextStage to the new stage's first drawn frame, fade excluded (Xvfb; 60 fps and unpaced)";

    const int DefaultChanges = 12;
    const int WarmupChanges = 2;
    const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int i = Array.IndexOf(args, "--changes");
        int changes = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultChanges;

        var data = Directory.CreateTempSubdirectory("stillshot-stage-bench");
        var platform = new RaylibPlatform(new WindowOptions { title = "stage-change bench", resizable = false });
        var engine = Engine.Create(new EngineOptions
        {
            content = StillshotContent.Create(),
            platform = platform,
            settings = new SqliteSettingsStore(SettingsPaths.DatabasePath(data.FullName)),
            productName = "Stillshot",
            dataPath = data.FullName,
            streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            temporaryCachePath = Path.Combine(data.FullName, "cache"),
        });
        try
        {
            engine.StartAt(0);
            platform.SetTargetFrameRate(60);
            if (!RunUntil(engine, () => GameBehaviour.currentStageScene.isLoaded && !ChangerAlive(), 600))
            {
                Console.WriteLine("stage-change: the game never reached its first stage");
                return;
            }
            var paced = Measure(engine, WarmupChanges + changes, out var pacedFrames);
            platform.SetTargetFrameRate(0);
            var unpaced = Measure(engine, changes, out _);
            if (paced == null || unpaced == null) return;

            Program.Figure("changes measured each", changes);
            Program.Figure("frames per change", pacedFrames.Skip(WarmupChanges).Average());
            Program.Figure("first change ms (60 fps)", paced[0]);
            var steady = paced.Skip(WarmupChanges).OrderBy(x => x).ToList();
            var work = unpaced.OrderBy(x => x).ToList();
            Program.Figure("unpaced median ms", Program.Percentile(work, 0.5));
            Program.Figure("unpaced max ms", work[^1]);
            Program.Figure("60 fps median ms", Program.Percentile(steady, 0.5));
            Program.Figure("60 fps p95 ms", Program.Percentile(steady, 0.95));
            Program.Figure("60 fps max ms", steady[^1]);
            Program.Figure("stage change mean ms (60 fps)", steady.Average());
        }
        finally
        {
            engine.Dispose();
            data.Delete(true);
        }
    }

    static bool ChangerAlive() => World.FindAll<SceneChangerBehaviour>(includeInactive: true).Count > 0;

    static bool RunUntil(Engine engine, Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++) engine.RunFrame(Dt);
        return done();
    }

    /// <summary>Milliseconds of each of <paramref name="count"/> stage changes, each started once the last one's fade is over.</summary>
    static List<double>? Measure(Engine engine, int count, out List<int> frames)
    {
        var times = new List<double>();
        frames = new List<int>();
        for (int c = 0; c < count; c++)
        {
            if (!RunUntil(engine, () => !ChangerAlive(), 600)) { Console.WriteLine("stage-change: a fade never ended"); return null; }
            var game = ApplicationBehaviourBase.This!.Game!;
            var before = GameBehaviour.currentStageScene;
            long t0 = Program.Now();
            game.NextStage(false);
            int ran = 0;
            while (GameBehaviour.currentStageScene == before && ran < 600)
            {
                engine.RunFrame(Dt);
                ran++;
            }
            long t1 = Program.Now();
            if (GameBehaviour.currentStageScene == before) { Console.WriteLine("stage-change: the next stage never came"); return null; }
            times.Add(Program.Ms(t0, t1));
            frames.Add(ran);
        }
        return times;
    }
}
