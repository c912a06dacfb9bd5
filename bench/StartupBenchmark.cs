using System.Diagnostics;
using System.Globalization;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Process start to the first drawn frame of the first stage scene: the desktop program run as a
/// player runs it (through the start-up road: Startup, MainUI, Main, the captured change, the stage),
/// against two Raylib-cs peers: the bare one opens the same window and draws one cleared frame; the
/// fair one also does what any lit 3D program must before its first picture — it compiles the same
/// lit GPU program and draws one lit mesh with it (software GL compiles a program on its first
/// draw). All run as child processes through the same "dotnet" host, taking turns; the program
/// reports its stage frame with --exit-on-stage, the peers their frame with one line, and the time
/// is taken here from the start of the process to that line. The fair ratio is the headline.
/// </summary>
sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the first stage frame (Xvfb) vs a raylib window's first (lit) frame [--rounds N] [--program DLL]";

    const int DefaultRounds = 7;
    public const string BareLine = "bare: first frame drawn";
    public const string FairLine = "fair: first lit frame drawn";
    const string StageLine = "first stage frame drawn";

    public void Run(string[] args)
    {
        if (!RenderBench.CheckDisplay()) return;
        int rounds = Option(args, "--rounds", DefaultRounds);
        // --program times another build of the program (a published one, say); by default the one built beside this
        int at = Array.IndexOf(args, "--program");
        var game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "Stillshot.dll");
        if (!File.Exists(game)) { Console.WriteLine($"startup: the program is missing ({game})"); return; }
        var data = Directory.CreateTempSubdirectory("stillshot-startup-bench");
        try
        {
            string[] gameArgs = { game, "--exit-on-stage", "--data-dir", data.FullName };
            string[] bareArgs = { typeof(Program).Assembly.Location, "startup-bare" };
            string[] fairArgs = { typeof(Program).Assembly.Location, "startup-fair" };
            // one unmeasured run each: the files are in the disk cache and the saved progress exists, as on any later start
            if (Time(gameArgs, StageLine) == null || Time(bareArgs, BareLine) == null || Time(fairArgs, FairLine) == null) return;
            var ours = new List<double>();
            var bare = new List<double>();
            var fair = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                var a = Time(gameArgs, StageLine);
                var b = Time(bareArgs, BareLine);
                var c = Time(fairArgs, FairLine);
                if (a == null || b == null || c == null) return;
                ours.Add(a.Value);
                bare.Add(b.Value);
                fair.Add(c.Value);
            }
            ours.Sort();
            bare.Sort();
            fair.Sort();
            Program.Figure("rounds", rounds);
            Program.Figure("stillshot median ms", Program.Percentile(ours, 0.5));
            Program.Figure("stillshot min ms", ours[0]);
            Program.Figure("stillshot max ms", ours[^1]);
            Program.Figure("bare median ms", Program.Percentile(bare, 0.5));
            Program.Figure("bare min ms", bare[0]);
            Program.Figure("bare max ms", bare[^1]);
            Program.Figure("fair median ms", Program.Percentile(fair, 0.5));
            Program.Figure("fair min ms", fair[0]);
            Program.Figure("fair max ms", fair[^1]);
            // the old figure against a window that never draws anything lit, then the fair one
            Program.Figure("ratio stillshot/bare median", Program.Percentile(ours, 0.5) / Program.Percentile(bare, 0.5));
            Program.Figure("ratio stillshot/fair median", Program.Percentile(ours, 0.5) / Program.Percentile(fair, 0.5));
        }
        finally { data.Delete(true); }
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    /// <summary>Milliseconds from starting the process to its line containing <paramref name="marker"/>; empty (and the output shown) when it never came.</summary>
    static double? Time(string[] args, string marker)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        double? at = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (at == null && line.Contains(marker, StringComparison.Ordinal)) at = clock.Elapsed.TotalMilliseconds;
            seen.Add(line);
        }
        if (!p.WaitForExit(60_000)) p.Kill(true);
        if (at == null || p.ExitCode != 0)
        {
            Console.WriteLine($"startup: '{string.Join(' ', args)}' did not report '{marker}' (exit {p.ExitCode}):\n{string.Join('\n', seen)}\n{errors.Result}");
            return null;
        }
        return at;
    }
}

/// <summary>The bare peer of "startup": opens the program's window, draws one frame, says so and closes.</summary>
static class BareStartup
{
    public static int Run()
    {
        RL.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RL.SetConfigFlags(Rl.ConfigFlags.AlwaysRunWindow | Rl.ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Stillshot");
        RL.BeginDrawing();
        RL.ClearBackground(new Rl.Color(140, 184, 230, 255));
        RL.EndDrawing();
        Console.WriteLine(StartupBenchmark.BareLine);
        Console.Out.Flush();
        RL.CloseWindow();
        return 0;
    }
}

/// <summary>
/// The fair peer of "startup": opens the program's window as the program does, compiles the
/// program's lit GPU program (the same sources), uploads one mesh, draws it lit through a
/// perspective camera, presents, says so and closes.
/// </summary>
static class FairStartup
{
    public static unsafe int Run()
    {
        RL.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RL.SetConfigFlags(Rl.ConfigFlags.AlwaysRunWindow | Rl.ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Stillshot");
        var shader = RL.LoadShaderFromMemory(Kestrel.Raylib.ShaderSources.MeshVertex, Kestrel.Raylib.ShaderSources.LitFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDir"), new System.Numerics.Vector3(0.3f, -1f, 0.4f), Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightColor"), new System.Numerics.Vector3(1f, 1f, 1f), Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambient"), new System.Numerics.Vector3(0.36f, 0.38f, 0.44f), Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "texTransform"), new System.Numerics.Vector4(0, 0, 1, 1), Rl.ShaderUniformDataType.Vec4);
        var mesh = RL.GenMeshCube(1f, 1f, 1f);
        var camera = new Rl.Camera3D(new System.Numerics.Vector3(0, 2.5f, -6f), new System.Numerics.Vector3(0, 0.5f, 0), System.Numerics.Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
        RL.BeginDrawing();
        RL.ClearBackground(new Rl.Color(140, 184, 230, 255));
        RL.BeginMode3D(camera);
        RL.DrawMesh(mesh, material, System.Numerics.Matrix4x4.Identity);
        RL.EndMode3D();
        RL.EndDrawing();
        Console.WriteLine(StartupBenchmark.FairLine);
        Console.Out.Flush();
        RL.UnloadMesh(mesh);
        RL.UnloadShader(shader);
        RL.CloseWindow();
        return 0;
    }
}
