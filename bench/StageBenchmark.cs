using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrel;
using Kestrel.Raylib;
using Stillshot;
using Stillshot.Content;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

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

    static void Window()
    {
        if (!RenderBench.CheckDisplay()) return;
        var platform = new RaylibPlatform(new WindowOptions { title = "stage bench", width = 540, height = 960, resizable = false });
        platform.SetTargetFrameRate(0);
        var engine = Engine.Create(new EngineOptions
        {
            content = StillshotContent.Create(),
            platform = platform,
            productName = "Stillshot",
            streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        });
        List<double> ours;
        double calls = 0;
        try
        {
            engine.StartAt(0);
            if (!StageBench.Prepare(() => { engine.RunFrame(StageBench.Step); return true; }))
            {
                Console.WriteLine("stage: the first stage could not be prepared in the window");
                return;
            }
            int frame = 0;
            for (; frame < StageBench.WarmupSeconds * 60; frame++)
            {
                StageBench.Drive(frame, kill: false);
                engine.RunFrame(StageBench.Step);
            }
            ours = new List<double>();
            long last = Program.Now();
            for (int i = 0; i < StageBench.MeasuredSeconds * 60; i++, frame++)
            {
                StageBench.Drive(frame, kill: true);
                engine.RunFrame(StageBench.Step);
                long now = Program.Now();
                ours.Add(Program.Ms(last, now));
                last = now;
                calls += RenderModule.Of(engine).lastFrame.drawCalls;
            }
        }
        finally { engine.Dispose(); }

        var bare = RunBare(ours.Count);
        if (bare == null) return;
        RenderBench.Print("window kestrel", ours, calls / ours.Count);
        RenderBench.Print("window bare", bare.Value.samples, bare.Value.drawCalls);
        Program.Figure("ratio kestrel/bare mean drawn frame time", ours.Average() / bare.Value.samples.Average());
    }

    /// <summary>Runs the bare peer in its own process (a second window in this one would share GL state).</summary>
    static (List<double> samples, double drawCalls)? RunBare(int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("stage-bare");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var samples = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare samples:", StringComparison.Ordinal));
        var callsLine = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare draw calls per frame:", StringComparison.Ordinal));
        if (p.ExitCode != 0 || samples == null || callsLine == null)
        {
            Console.WriteLine("stage: the bare peer failed:\n" + output);
            return null;
        }
        var list = samples["bare samples:".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToList();
        return (list, double.Parse(callsLine["bare draw calls per frame:".Length..], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The bare peer of "stage": the meshes of the prepared stage (ten figures standing, the scope's
/// zoom) read once from a headless engine and drawn by a plain raylib loop with the same GLSL
/// program, camera, light and colours.
/// </summary>
sealed unsafe class StageBareBenchmark : IBenchmark
{
    public string Name => "stage-bare";
    public string Description => "bare raylib peer of 'stage' (run by it)";

    record struct Item(Rl.Mesh mesh, Matrix4x4 model, Rl.Color color);

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int frames = RenderBench.Frames(args);

        var shapes = new List<(Kestrel.Mesh mesh, Matrix4x4 model, Color color)>();
        Matrix4x4 view;
        Vector3 lightDir, lightColor, ambient;
        float fov, near, far; Color32 sky;
        using (var host = new HeadlessHost(new EngineOptions { content = StillshotContent.Create() }, StageBench.Step, 540, 960))
        {
            host.StartAt(0);
            if (!StageBench.Prepare(() => { host.Step(); return true; })) { Console.WriteLine("stage-bare: no stage"); return; }
            foreach (var r in RenderModule.Of(host.engine).renderers)
            {
                if (!EngineObject.IsAlive(r) || !r.enabled || !r.sceneObject.activeInHierarchy || r is not MeshRenderer) continue;
                var filter = r.GetComponent<MeshFilter>();
                if (filter == null || filter.sharedMesh == null) continue;
                shapes.Add((filter.sharedMesh, r.transform.localToWorldMatrix, r.sharedMaterial!.color));
            }
            var cam = GameCamera.Get()!.Camera()!;
            view = cam.worldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
            fov = cam.fieldOfView; near = cam.nearClipPlane; far = cam.farClipPlane; sky = cam.backgroundColor;
            var sun = RenderSettings.sun!;
            lightDir = Vector3.Normalize(sun.direction);
            lightColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
            var a = RenderSettings.ambientLight;
            ambient = new Vector3(a.r, a.g, a.b);
        }

        RL.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RL.SetConfigFlags(Rl.ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(540, 960, "stage bench (bare)");
        RL.SetTargetFPS(0);
        var shader = RL.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDir"), lightDir, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightColor"), lightColor, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambient"), ambient, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "texTransform"), new Vector4(0, 0, 1, 1), Rl.ShaderUniformDataType.Vec4);

        var uploaded = new Dictionary<Kestrel.Mesh, Rl.Mesh>();
        var items = new List<Item>();
        foreach (var (mesh, model, color) in shapes)
        {
            if (!uploaded.TryGetValue(mesh, out var rm)) uploaded[mesh] = rm = BareRenderBenchmark.Upload(mesh);
            var c = (Color32)color;
            items.Add(new Item(rm, Matrix4x4.Transpose(model), new Rl.Color(c.r, c.g, c.b, c.a)));
        }
        var itemArray = items.ToArray();
        var proj = Rl.Raymath.MatrixPerspective(fov * MathEx.Deg2Rad, 540f / 960f, near, far);
        var viewRl = Matrix4x4.Transpose(view);

        var times = new List<double>(frames);
        long last = 0;
        for (int f = 0; f < RenderBench.WarmupFrames + frames; f++)
        {
            RL.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, 540, 960);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 540, 960);
            Rlgl.ClearColor(sky.r, sky.g, sky.b, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(proj);
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(viewRl);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            foreach (var it in itemArray)
            {
                material.Maps[0].Color = it.color;
                RL.DrawMesh(it.mesh, material, it.model);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.DisableScissorTest();
            RL.EndDrawing();
            long now = Program.Now();
            if (f >= RenderBench.WarmupFrames) times.Add(Program.Ms(last, now));
            last = now;
        }
        RL.CloseWindow();
        RenderBench.Print("bare", times, items.Count);
        Console.WriteLine("bare samples: " + string.Join(",", times.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture))));
    }
}
