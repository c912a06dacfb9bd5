using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrel;
using Kestrel.Raylib;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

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
            var peer = RunBare(perRound);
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

    /// <summary>Runs the bare peer in its own process (a second window in this one would share GL state).</summary>
    static (List<double> samples, double drawCalls)? RunBare(int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("render-bare");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--samples");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var samples = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare samples:", StringComparison.Ordinal));
        var callsLine = output.Split('\n').FirstOrDefault(l => l.StartsWith("bare draw calls per frame:", StringComparison.Ordinal));
        if (p.ExitCode != 0 || samples == null || callsLine == null)
        {
            Console.WriteLine("render: the bare peer failed:\n" + output);
            return null;
        }
        var list = samples["bare samples:".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToList();
        return (list, double.Parse(callsLine["bare draw calls per frame:".Length..], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The bare peer of "render": the same meshes, transforms, colours and GLSL program drawn by a
/// plain raylib loop with no engine (the scene is built once by a headless engine to read them).
/// </summary>
sealed unsafe class BareRenderBenchmark : IBenchmark
{
    public string Name => "render-bare";
    public string Description => "bare raylib peer of 'render' (run by it)";

    record struct Item(Rl.Mesh mesh, Matrix4x4 model, Rl.Color color);

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int frames = RenderBench.Frames(args);

        // read the scene: meshes, world matrices, colours, camera and light
        var shapes = new List<(Kestrel.Mesh mesh, Matrix4x4 model, Color color)>();
        Matrix4x4 view; Camera cam;
        Vector3 lightDir, lightColor, ambient;
        float fov, near, far; Color32 sky;
        using (var host = new HeadlessHost(new EngineOptions { content = DemoScene.CreateCatalog(RenderBench.Shapes) }))
        {
            host.StartAt(0);
            foreach (var r in RenderModule.Of(host.engine).renderers)
                shapes.Add((r.GetComponent<MeshFilter>()!.sharedMesh!, r.transform.localToWorldMatrix, r.sharedMaterial!.color));
            cam = Camera.main!;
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
        RL.InitWindow(540, 960, "render bench (bare)");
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
            if (!uploaded.TryGetValue(mesh, out var rm)) uploaded[mesh] = rm = Upload(mesh);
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
        if (args.Contains("--samples"))
            Console.WriteLine("bare samples: " + string.Join(",", times.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture))));
    }

    internal static Rl.Mesh Upload(Kestrel.Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var t = mesh.triangles;
        var rm = new Rl.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)v.Length * 3, sizeof(float));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)v.Length * 3, sizeof(float));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)v.Length * 2, sizeof(float));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)v.Length * 4, 1);
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)t.Length, sizeof(ushort));
        for (int i = 0; i < v.Length; i++)
        {
            rm.Vertices[i * 3] = v[i].X; rm.Vertices[i * 3 + 1] = v[i].Y; rm.Vertices[i * 3 + 2] = v[i].Z;
            rm.Normals[i * 3] = n[i].X; rm.Normals[i * 3 + 1] = n[i].Y; rm.Normals[i * 3 + 2] = n[i].Z;
            rm.TexCoords[i * 2] = uv[i].X; rm.TexCoords[i * 2 + 1] = uv[i].Y;
            for (int k = 0; k < 4; k++) rm.Colors[i * 4 + k] = 255;
        }
        for (int i = 0; i < t.Length; i++) rm.Indices[i] = (ushort)t[i];
        RL.UploadMesh(ref rm, false);
        return rm;
    }
}
