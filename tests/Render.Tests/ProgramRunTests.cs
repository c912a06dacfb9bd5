using System.Diagnostics;
using System.Numerics;

namespace Kestrel.Render.Tests;

/// <summary>The desktop program run as a person runs it, in a child process.</summary>
[Collection("Display")]
public class ProgramRunTests
{
    static (int code, string output) RunProgram(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stillshot.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the program did not exit"); }
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>Where the demo scene's objects appear, by the same camera in a headless engine.</summary>
    static Vector3 ScreenOf(Vector3 world)
    {
        using var w = new TestWorld(DemoScene.CreateCatalog());
        w.engine.StartAt(0);
        return Camera.main!.WorldToScreenPoint(world);
    }

    [DisplayFact]
    public void TheScreenshotOptionWritesTheDemoSceneAsPng()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            var (code, output) = RunProgram(dir.FullName, "--screenshot", "shot.png", "--frames", "3", "--data-dir", "data");
            Assert.True(code == 0, output);
            var shot = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir.FullName, "shot.png")))!;
            Assert.Equal((540, 960), (shot.width, shot.height));
            var sky = (Color32)DemoScene.SkyColor;
            var top = shot.GetPixel(20, 800);
            Assert.True(Math.Abs(top.r - sky.r) <= 3 && Math.Abs(top.b - sky.b) <= 3, $"sky {top}");
            var cube = ScreenOf(DemoScene.CubePosition);
            var c = shot.GetPixel((int)cube.X, (int)cube.Y);
            Assert.True(c.r > 110 && c.r > 2 * c.g, $"cube {c}");
            Assert.True(File.Exists(Path.Combine(dir.FullName, "data", "stillshot.log")));
        }
        finally { dir.Delete(true); }
    }

    [DisplayFact]
    public void AScriptDrivesTheWindowTakesScreenshotsAndCloses()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "run.txt"), """
                2 down 100 100
                3 up 100 100
                3 screenshot out/a.png
                5 close
                50 screenshot out/never.png
                """);
            var (code, output) = RunProgram(dir.FullName, "--script", "run.txt", "--data-dir", "data");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "out", "a.png")));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "out", "never.png")), "closing the window ends the run");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void HeadlessRunsAFixedNumberOfFramesWithNoDisplay()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            var (code, output) = RunProgram(dir.FullName, "--headless", "--frames", "7", "--data-dir", "data");
            Assert.True(code == 0, output);
            Assert.Contains("7 frames run headless", output);
            var (bad, message) = RunProgram(dir.FullName, "--headless", "--scene", "4", "--data-dir", "data");
            Assert.Equal(2, bad);
            Assert.Contains("no scene 4", message);
        }
        finally { dir.Delete(true); }
    }
}
