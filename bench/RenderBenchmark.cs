using System.Globalization;
using Kestrel;
using Kestrel.Raylib;

namespace Bench;

/// <summary>Settings shared by the engine run and its bare peer.</summary>
static class RenderBench
{
    public const int Shapes = 200;
    public const int WarmupFrames = 300;
    public const int DefaultFrames = 600;

    public static int Frames(string[] args)
    {
        int i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultFrames;
    }

    public static bool CheckDisplay()
    {
        if (DisplayCheck.IsUsable(out var reason)) return true;
        Console.WriteLine($"render: needs an X display ({reason}); run under Xvfb, e.g. Xvfb :99 & DISPLAY=:99");
        return false;
    }

    public static void Print(string who, List<double> frameMs, double drawCalls)
    {
        var sorted = frameMs.OrderBy(x => x).ToList();
        Program.Figure($"{who} mean frame ms", sorted.Average());
        Program.Figure($"{who} p95 frame ms", Program.Percentile(sorted, 0.95));
        Program.Figure($"{who} draw calls per frame", drawCalls);
    }
}

/// <summary>The demo scene with 200 extra lit shapes drawn by the engine's window backend at 540x960.</summary>
sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "demo scene + 200 lit shapes at 540x960 (Xvfb) vs a bare raylib program";

    public const int Rounds = 3;

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int frames = RenderBench.Frames(args);
        int perRound = Math.Max(1, frames / Rounds);
        // the two loops take turns, so that a change of machine load falls on both alike
        var platform = new RaylibPlatform(new WindowOptions { title = "render bench", resizable = false });
        platform.SetTargetFrameRate(0);
        var engine = Engine.Create(new EngineOptions { content = DemoScene.CreateCatalog(RenderBench.Shapes), platform = platform, randomSeed = 1 });
        engine.StartAt(0);
        // meshes only, like the bare peer: the title label goes
        foreach (var label in engine.FindAll<ScreenLabel>()) EngineObject.Destroy(label.sceneObject);
        const float dt = 1f / 60f;
        for (int i = 0; i < RenderBench.WarmupFrames; i++) engine.RunFrame(dt);

        var ours = new List<double>();
        var bare = new List<double>();
        long calls = 0;
        double bareCalls = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long last = Program.Now();
            for (int i = 0; i < perRound; i++)
            {
                engine.RunFrame(dt);
                long now = Program.Now();
                ours.Add(Program.Ms(last, now));
                last = now;
                calls += RenderModule.Of(engine).lastFrame.drawCalls;
            }
            var peer = BarePeer.Run("render-bare", "render", perRound, "--samples");
            if (peer == null) { engine.Dispose(); return; }
            bare.AddRange(peer.Value.samples);
            bareCalls = peer.Value.drawCalls;
        }
        int shapes = RenderModule.Of(engine).lastFrame.meshesDrawn;
        engine.Dispose();

        Program.Figure("shapes drawn", shapes);
        Program.Figure("frames measured each", ours.Count);
        RenderBench.Print("kestrel", ours, calls / (double)ours.Count);
        RenderBench.Print("bare", bare, bareCalls);
        Program.Figure("ratio kestrel/bare mean frame time", ours.Average() / bare.Average());
    }
}

/// <summary>
/// The bare peer of "render": the same meshes, transforms, colours and GLSL program drawn by a
/// plain raylib loop with no engine (the scene is built once by a headless engine to read them).
/// </summary>
sealed class BareRenderBenchmark : IBenchmark
{
    public string Name => "render-bare";
    public string Description => "bare raylib peer of 'render' (run by it)";

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int frames = RenderBench.Frames(args);

        // read the scene: meshes, world matrices, colours, camera and light
        var scene = new BareScene();
        using (var host = new HeadlessHost(new EngineOptions { content = DemoScene.CreateCatalog(RenderBench.Shapes) }))
        {
            host.StartAt(0);
            foreach (var r in RenderModule.Of(host.engine).renderers)
                scene.Add(r.GetComponent<MeshFilter>()!.sharedMesh!, r.transform.localToWorldMatrix, r.sharedMaterial!.color);
            scene.ReadView(Camera.main!);
        }

        var times = scene.Draw("render bench (bare)", frames);
        RenderBench.Print("bare", times, scene.Count);
        if (args.Contains("--samples")) BarePeer.PrintSamples(times);
    }
}
