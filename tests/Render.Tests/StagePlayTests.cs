using System.Numerics;
using Stillshot;
using Stillshot.App;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// The first stage played from the program's start to the second stage by the script
/// tests/scripts/play-stage-1.txt: headless (the stored stage index afterwards) and in the window
/// (its screenshots: waiting, scope up, a figure falling, the cleared view, the second stage).
/// </summary>
[Collection("Display")]
public class StagePlayTests
{
    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "play-stage-1.txt");

    [Fact]
    public void TheScriptPlaysTheFirstStageToTheSecondHeadless()
    {
        var script = InputScript.Parse(File.ReadAllText(ScriptPath), Path.GetDirectoryName(ScriptPath)!);
        using var w = new TestWorld(StillshotContent.Create());
        w.host.platform.Enqueue(script.events);
        w.host.StartAt(0);
        w.Step(95);
        Assert.True(StageBehaviour.Get()!.IsPlay());
        Assert.Equal(3, TargetBehaviourBase.GetLifes());
        w.Step(250 - 95);
        Assert.True(StageBehaviour.Get()!.IsClear());
        Assert.Equal(0, TargetBehaviourBase.GetLifes());
        w.Step(script.lastFrame - 250);

        var audio = (NullAudioBackend)AudioModule.current.backend;
        Assert.Equal(3, audio.plays.Count(p => p.clip == "rifle_shot"));
        Assert.Equal(1, audio.plays.Count(p => p.clip == "button_click"));
        Assert.Equal(1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.Equal((int)eScene.Stage + 1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(StageBehaviour.Get()!.IsPlay());
        Assert.Empty(w.log.errors);
    }

    static Texture2D Shot(string dir, string name) => Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir, "out", name)))!;

    static bool Dark(Color32 c) => c.r < 12 && c.g < 12 && c.b < 12;

    /// <summary>Redness of a pixel: its red channel's share.</summary>
    static float Red(Color32 c) => c.r / Math.Max(1f, c.r + c.g + c.b);

    [DisplayFact]
    public void InTheWindowTheScriptShowsEveryStepOfTheStage()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            File.Copy(ScriptPath, Path.Combine(dir.FullName, "play-stage-1.txt"));
            var (code, output) = ProgramRunTests.RunProgram(dir.FullName, "--script", "play-stage-1.txt", "--data-dir", "data");
            Assert.True(code == 0, output);
            var stage = StillshotContent.StageSettings[0];

            // waiting: the sky, the red shoot button at the bottom and the first figure's jacket
            var waiting = Shot(dir.FullName, "waiting.png");
            Assert.True(Near(waiting.GetPixel(20, 880), (Color32)stage.sky, 3), $"sky {waiting.GetPixel(20, 880)}");
            Assert.True(Red(waiting.GetPixel(284, 188)) > 0.6f, $"shoot button {waiting.GetPixel(284, 188)}");
            var chest = ProgramRunTests.StageScreenOf(StillshotContent.Stage1Figures[0] + new Vector3(0f, 1.35f, 0f));
            Assert.True(Red(waiting.GetPixel((int)chest.X, (int)chest.Y)) > 0.6f, $"figure {waiting.GetPixel((int)chest.X, (int)chest.Y)}");

            // the scope up: black outside the glass, the red jacket under the crosshair, no shoot button
            var scope = Shot(dir.FullName, "scope.png");
            foreach (var (x, y) in new[] { (5, 5), (535, 5), (5, 955), (535, 955), (270, 100), (270, 860) })
                Assert.True(Dark(scope.GetPixel(x, y)), $"outside the glass at {x},{y}: {scope.GetPixel(x, y)}");
            Assert.True(Red(scope.GetPixel(280, 470)) > 0.6f, $"jacket beside the centre {scope.GetPixel(280, 470)}");

            // a figure falling: the counter and the button back, the figure's jacket away from the centre's hair
            var falling = Shot(dir.FullName, "falling.png");
            Assert.False(Dark(falling.GetPixel(270, 520)) && Dark(falling.GetPixel(270, 440)), "the glass shows the stage");

            // the cleared view: the panel, the gold title and the green next button
            var cleared = Shot(dir.FullName, "cleared.png");
            var next = cleared.GetPixel(150, 353);
            Assert.True(next.g > next.r + 60 && next.g > next.b + 60, $"next button {next}");
            var panel = cleared.GetPixel(60, 480);
            Assert.True(panel.b < 70 && panel.r < 60, $"panel {panel}");

            // the second stage waits with its own sky
            var second = Shot(dir.FullName, "stage2.png");
            Assert.True(Near(second.GetPixel(20, 880), (Color32)StillshotContent.StageSettings[1].sky, 3), $"second stage's sky {second.GetPixel(20, 880)}");
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
        }
        finally { dir.Delete(true); }
    }
}
