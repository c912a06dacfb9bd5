/*
 * Plays one input script twice: headless in a `TestWorld`, where game state and sounds can be read
 * directly, and through the real program, where only its screenshots and log are left to judge.
 * Both runs must show the main screen first and the running stage afterwards. The frame numbers
 * and pixel positions in the assertions belong to the script, so a change to the script's timing
 * or press position needs matching changes here.
 */
using Stillshot;
using Stillshot.App;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>The main screen's play button, driven by the script tests/scripts/main-play.txt, headless and in the window.</summary>
[Collection("Display")]
public class MainScreenTests
{
    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "main-play.txt");

    [Fact]
    public void ThePlayScriptClicksAudiblyAndStartsTheStageHeadless()
    {
        var script = InputScript.Parse(File.ReadAllText(ScriptPath), Path.GetDirectoryName(ScriptPath)!);
        using var w = new TestWorld(StillshotContent.Create());
        w.host.platform.Enqueue(script.events);
        w.host.StartAt(0);
        // Stops at frame 30, two frames before the expected click, to prove that nothing has
        // started the stage by itself.
        w.Step(30);
        Assert.False(StageBehaviour.Instance!.IsPlay());
        Assert.True(InterfaceEventListener.Instance!.m_main_screen!.activeSelf);
        // Runs only the rest of the script, since 30 of its frames are already done.
        w.Step(script.lastFrame - 30);

        var audio = (NullAudioBackend)AudioModule.current.backend;
        var click = Assert.Single(audio.plays);
        // Pins both the sound and its frame; `Assert.Single` above also rejects a second click
        // sound.
        Assert.Equal(("button_click", 32), (click.clip, click.frame));
        Assert.True(StageBehaviour.Instance.IsPlay());
        Assert.False(InterfaceEventListener.Instance.m_main_screen.activeSelf);
        Assert.False(InterfaceEventListener.Instance.m_level!.sceneObject.activeSelf);
        Assert.Empty(w.log.errors);
    }

    static bool IsButtonColour(Color32 c)
    {
        var e = (Color32)StillshotContent.PlayButtonColor;
        // Each channel may be off by 6 and alpha is ignored: a red of 100 accepts 94 to 106.
        return Math.Abs(c.r - e.r) <= 6 && Math.Abs(c.g - e.g) <= 6 && Math.Abs(c.b - e.b) <= 6;
    }

    [DisplayFact]
    public void InTheWindowThePlayButtonShowsOnTheMainScreenAndGoesWithIt()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-run");
        try
        {
            File.Copy(ScriptPath, Path.Combine(dir.FullName, "main-play.txt"));
            // The script and data folder are given as relative names, resolved in the scratch
            // folder the program runs in.
            var (code, output) = ProgramRunTests.RunProgram(dir.FullName, "--script", "main-play.txt", "--data-dir", "data");
            Assert.True(code == 0, output);
            var main = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir.FullName, "out", "main.png")))!;
            var playing = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir.FullName, "out", "playing.png")))!;
            // the button's face beside its caption, where the script presses it
            foreach (var (x, y) in new[] { (150, 160), (390, 210), (270, 145) })
            {
                Assert.True(IsButtonColour(main.GetPixel(x, y)), $"button at {x},{y}: {main.GetPixel(x, y)}");
                // The same points must lose the colour once the stage plays, which shows that the
                // first check did not merely match the background.
                Assert.False(IsButtonColour(playing.GetPixel(x, y)), $"still there at {x},{y}: {playing.GetPixel(x, y)}");
            }
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
        }
        finally { dir.Delete(true); }
    }
}
