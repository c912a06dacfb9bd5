/*
 * Runs one script through the settings, roulette and chest menus, first headless and then in the
 * program's window. The headless test walks the script's timeline with `RunTo`, stopping at chosen
 * frames to read stored settings, live menu objects and finally the gold balance. The window test
 * reads single pixels from the screenshots the same script leaves behind. Frame numbers,
 * screenshot names and pixel positions are tied to menus.txt and must change together with it.
 */
using Stillshot;
using Stillshot.App;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// Every menu of the main screen opened and closed by the script tests/scripts/menus.txt: headless
/// (the state after each step) and in the window (its screenshots).
/// </summary>
[Collection("Display")]
public class MenuScriptTests
{
    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "menus.txt");

    /// <summary>
    /// Steps until the engine's frame count reaches the given frame. It does nothing when that
    /// frame has passed, so calls must come in rising order.
    /// </summary>
    static void RunTo(TestWorld w, int frame)
    {
        while (w.engine.Time.frameCount < frame) w.Step();
    }

    [Fact]
    public void TheScriptOpensAndClosesEveryMenuFromTheMainScreenHeadless()
    {
        var script = InputScript.Parse(File.ReadAllText(ScriptPath), Path.GetDirectoryName(ScriptPath)!);
        using var w = new TestWorld(StillshotContent.Create());
        w.host.platform.Enqueue(script.events);
        w.host.StartAt(0);

        RunTo(w, 116);
        var settings = World.FindFirst<ViewConfig>();
        Assert.NotNull(settings);
        // Read before the script presses the sound switch, so the 1 found at frame 136 must come
        // from that press.
        Assert.Equal(0, StoredSettings.GetInt("NotSound"));
        RunTo(w, 136);
        Assert.Equal(1, StoredSettings.GetInt("NotSound"));
        RunTo(w, 145);
        // The variable still holds a reference; the object's conversion to bool is what turns
        // false once the menu is destroyed.
        Assert.False(settings); // Escape
        RunTo(w, 165);
        Assert.Equal(0, StoredSettings.GetInt("NotSound"));
        // Opening the menu again makes a new object, so it has to be looked up again; the old
        // reference stays false.
        settings = World.FindFirst<ViewConfig>();
        Assert.NotNull(settings);
        RunTo(w, 175);
        Assert.False(settings); // the right mouse button

        RunTo(w, 195);
        var roulette = World.FindFirst<RouletteReward>(includeInactive: true)!;
        Assert.True(roulette.IsSpinning());
        Assert.True(StoredSettings.HasKey(RouletteReward.TimeKey));
        // The countdown starts with the spin and still shows its full five minutes at this frame.
        Assert.Equal("05:00", World.FindFirst<ButtonRoulette>()!.m_text!.text);
        RunTo(w, 325);
        Assert.True(roulette.isComplete);
        // Read while the wheel still exists: by frame 335 it is destroyed, and the prize is needed
        // for the gold sum at the end.
        int prize = roulette.SectionUnderPin()!.nGold;
        RunTo(w, 335);
        Assert.False(roulette);

        RunTo(w, 485);
        var chest = World.FindFirst<ChestReward>()!;
        Assert.NotNull(chest);
        RunTo(w, 505);
        // Exactly one opened item may carry reward 0; its payout is counted into the final
        // balance.
        Assert.Single(World.FindAll<ChestRewardItem>(), i => i.reward == 0);
        RunTo(w, 525);
        // One of the five keys is spent by opening that chest, and it is the last in the list that
        // goes.
        Assert.Equal(new[] { true, true, true, true, false }, chest.keys.Select(k => k.available));
        RunTo(w, 565);
        Assert.False(chest);
        var bar = World.FindFirst<TabController>()!;
        Assert.Equal("TabHome", bar.m_current!.name);

        RunTo(w, 585);
        Assert.Equal("TabSpin", bar.m_current!.name);
        roulette = World.FindFirst<RouletteReward>(includeInactive: true)!;
        Assert.True(roulette.m_ad!.sceneObject.activeSelf); // the free spin is taken
        // Runs precisely what is left of the script, counted from the current frame.
        w.Step(script.lastFrame - w.engine.Time.frameCount);
        Assert.False(roulette);
        Assert.Equal("TabHome", bar.m_current!.name);

        // what the spin and the chest paid, once every coin has arrived
        Assert.True(w.host.RunUntil(() => World.FindAll<TakeItem>().Count == 0, 300));
        // Each coin of the chest counts as 10 gold, so a reward of 5 coins would add 50 to the
        // prize from the wheel.
        int chestGold = 10 * ChestRewardItem.Coins(StillshotContent.ChestRewards[0]);
        Assert.Equal(prize + chestGold, GoldStore.Get());
        Assert.True(StageBehaviour.Get()!.enabled && !StageBehaviour.Get()!.IsPlay(), "the stage still waits");
        Assert.Empty(w.log.errors);
    }

    static Texture2D Shot(string dir, string name) => Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir, "out", name)))!;

    [DisplayFact]
    public void InTheWindowTheScriptShowsEachMenuOverTheMainScreenAndTheMainScreenAfter()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-menus");
        try
        {
            File.Copy(ScriptPath, Path.Combine(dir.FullName, "menus.txt"));
            var (code, output) = ProgramRunTests.RunProgram(dir.FullName, "--script", "menus.txt", "--data-dir", "data");
            Assert.True(code == 0, output);
            // The expected sky comes from the first stage's settings, so recolouring that stage
            // does not break the test.
            var sky = (Color32)StillshotContent.StageSettings[0].sky;

            // the main screen: sky at the top, the gear, the roulette button, the tab bar along the bottom
            var main = Shot(dir.FullName, "main.png");
            Assert.True(Near(main.GetPixel(270, 800), sky, 4), $"sky {main.GetPixel(270, 800)}");
            Assert.True(main.GetPixel(185, 20).b < 60, $"tab bar {main.GetPixel(185, 20)}");
            // each menu veils the stage and shows its panel
            foreach (var name in new[] { "settings.png", "roulette-spin.png", "chest.png", "spin-tab.png" })
            {
                var shot = Shot(dir.FullName, name);
                var corner = shot.GetPixel(20, 880);
                // Judged relative to the sky: with a sky blue of 200 the corner must be below 120.
                Assert.True(corner.b < sky.b * 0.6f, $"{name}: no veil over the stage {corner}");
                // A veil alone would pass the corner check, so the middle of the screen must
                // differ from the main screen too.
                Assert.False(Near(shot.GetPixel(270, 480), main.GetPixel(270, 480), 10), $"{name}: nothing in the middle");
            }
            // the sound switch turned off shows grey where it showed green
            var on = Shot(dir.FullName, "settings.png").GetPixel(449, 638);
            // Both shots are read at the same pixel on the switch, so only its state can account
            // for a difference in colour.
            var off = Shot(dir.FullName, "settings-sound-off.png").GetPixel(449, 638);
            Assert.False(Near(on, off, 20), $"the sound switch did not change ({on} / {off})");
            // and the main screen is back at the end
            var home = Shot(dir.FullName, "home.png");
            Assert.True(Near(home.GetPixel(270, 800), sky, 4), $"sky at the end {home.GetPixel(270, 800)}");
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
        }
        finally { dir.Delete(true); }
    }
}
