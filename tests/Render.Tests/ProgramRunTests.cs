using System.Diagnostics;
using System.Numerics;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>The desktop program run as a person runs it, in a child process.</summary>
[Collection("Display")]
public class ProgramRunTests
{
    internal static (int code, string output) RunProgram(string workDir, params string[] args) => ProgramProcess.Run(workDir, args);

    /// <summary>Where a world point of the first stage appears: its camera on a headless screen of the window's size.</summary>
    internal static Vector3 StageScreenOf(Vector3 world)
    {
        using var w = new TestWorld();
        var stage = StillshotContent.StageSettings[0];
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = stage.zoom.Y;
        camera.transform.position = stage.camera;
        camera.transform.LookAt(stage.lookAt);
        return camera.WorldToScreenPoint(world);
    }

    /// <summary>The hue of a colour: its channels over their sum (lighting by white light keeps it).</summary>
    static Vector3 Hue(Color32 c) => new Vector3(c.r, c.g, c.b) / Math.Max(1f, c.r + c.g + c.b);

    static void SameHue(Color expected, Color32 actual, string what)
    {
        var e = Hue((Color32)expected);
        Assert.True(Vector3.Distance(e, Hue(actual)) < 0.04f, $"{what}: {actual}, expected the hue of {(Color32)expected}");
    }

    [DisplayFact]
    public void TheScreenshotOptionShowsTheFirstStageAfterTheStartUpRoadAndItsFade()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            // no frame count: the picture is taken once the start-up road and the change's fade are over
            var (code, output) = RunProgram(dir.FullName, "--screenshot", "shot.png", "--data-dir", "data");
            Assert.True(code == 0, output);
            Assert.Contains("Stillshot: wrote " + Path.Combine(dir.FullName, "shot.png"), output);
            var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")), @"Quit after (\d+) frames").Groups[1].Value);
            Assert.InRange(frames, 5, 120);
            var shot = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir.FullName, "shot.png")))!;
            Assert.Equal((540, 960), (shot.width, shot.height));
            var stage = StillshotContent.StageSettings[0];

            // the stage's sky above the horizon (not the logo's card, not a blank frame)
            var sky = shot.GetPixel(20, 880);
            var expected = (Color32)stage.sky;
            Assert.True(Math.Abs(sky.r - expected.r) <= 3 && Math.Abs(sky.g - expected.g) <= 3 && Math.Abs(sky.b - expected.b) <= 3, $"sky {sky}");
            // its lit ground across the bottom
            foreach (var x in new[] { 60, 480 }) SameHue(stage.ground, shot.GetPixel(x, 120), "ground"); // the shoot button sits between
            // and the first figure's jacket where the camera sees its chest
            var chest = StageScreenOf(StillshotContent.Stage1Figures[0] + new Vector3(0f, 1.35f, 0f));
            SameHue(StillshotContent.FigureSchemes[0].shirt, shot.GetPixel((int)chest.X, (int)chest.Y), "figure");
            Assert.True(File.Exists(Path.Combine(dir.FullName, "data", "stillshot.log")));
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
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

    [DisplayFact]
    public void AWindowRunOfAFrameCountQuitsAfterItAndItsLogSaysWhatTheRunWas()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            var (code, output) = RunProgram(dir.FullName, "--frames", "12", "--data-dir", "data");
            Assert.True(code == 0, output);
            var log = File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log"));
            Assert.Contains("Quit after 12 frames", log);
            // what a bug report needs from the start: version, folders, the run, the window and the sound
            Assert.Matches(@"\[Info\] Stillshot \d+\.\d+\.\d+\S* on \.NET \d+", log);
            Assert.Contains("Data folder: " + Path.Combine(dir.FullName, "data") + "; cache folder: ", log);
            Assert.Contains("Run: window, 12 frames", log);
            Assert.Matches(@"Window open on display ':\d+': 540x960 asked, 540x960 pixels drawn", log);
            Assert.True(log.Contains("Sound device ready") || log.Contains("No sound device"), log);
        }
        finally { dir.Delete(true); }
    }

    [DisplayFact]
    public void TheTimingOptionWritesTheStartsStepsInOrderAndTheStartLogsNoError()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            var (code, output) = RunProgram(dir.FullName, "--exit-on-stage", "--timing", "--data-dir", "data");
            Assert.True(code == 0, output);
            var steps = output.Split('\n').Where(l => l.StartsWith("Stillshot timing: ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(" ms  ", StringComparison.Ordinal) + 5)..].Trim()).ToList();
            string[] mainThread = { "options read", "window opening", "window open", "engine made", "first scene built", "frame 1 done", "frame 2 done" };
            Assert.Equal(mainThread, steps.Where(mainThread.Contains).ToArray());
            // what the other cores made ready came before the engine was made
            int engineMade = steps.IndexOf("engine made");
            foreach (var ready in new[] { "content registered, its start-up files decoding", "settings open" })
                Assert.InRange(steps.IndexOf(ready), 0, engineMade);
            Assert.Contains(steps, s => s.StartsWith("throwaway engine", StringComparison.Ordinal));
            Assert.Matches(@"first stage frame drawn after \d+ ms \(frame [1-9]\)", output);
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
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
            // the start-up road lands in the first stage within a few frames, with the catalogue found
            (code, output) = RunProgram(dir.FullName, "--headless", "--exit-on-stage", "--data-dir", "data");
            Assert.True(code == 0, output);
            // nothing is drawn headless, and the line does not say it was
            Assert.Matches(@"first stage frame reached after \d+ ms \(frame [1-9]; headless, nothing drawn\)", output);
            Assert.DoesNotContain("drawn after", output);
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
            var (bad, message) = RunProgram(dir.FullName, "--headless", "--scene", "99", "--data-dir", "data");
            Assert.Equal(2, bad);
            Assert.Contains("no scene 99", message);
        }
        finally { dir.Delete(true); }
    }
}
