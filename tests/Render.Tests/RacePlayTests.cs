using System.Numerics;
using Stillshot;
using Stillshot.App;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// The first race (the third stage) played from its tap-to-start to the fourth stage by the script
/// tests/scripts/play-running-stage.txt: headless (the race cleared by the runner's own run through
/// the finish, the stored stage index afterwards) and in the window (its screenshots: waiting, a
/// pull, the finish, the cleared view, the fourth stage).
/// </summary>
[Collection("Display")]
public class RacePlayTests
{
    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "play-running-stage.txt");

    /// <summary>The first race's stage index: the stored index the script starts from.</summary>
    static int RaceIndex => StillshotContent.StageIndexOf(true, 0);

    [Fact]
    public void TheScriptWinsTheFirstRaceAndGoesOnToTheNextStageHeadless()
    {
        var script = InputScript.Parse(File.ReadAllText(ScriptPath), Path.GetDirectoryName(ScriptPath)!);
        using var w = new TestWorld(StillshotContent.Create());
        StoredSettings.SetInt(GameBehaviour.StageIndexKey, RaceIndex);
        w.host.platform.Enqueue(script.events);
        w.host.StartAt(0);
        w.Step(95);
        Assert.True(StageBehaviour.Get()!.IsPlay());
        var player = PlayerBehaviour.Get()!;
        var finish = FinishBehaviour.Get()!;
        float hurdle = StillshotContent.RunSettings[0].hurdles[0].x;

        // every pull grabs a handle of the runner; the runner gets over the hurdles, and its hips
        // (ahead of its feet while it is pulled) are the first of it through the finish
        int grabs = 0;
        bool held = false;
        while (!StageBehaviour.Get()!.IsClear() && w.engine.Time.frameCount < 1000)
        {
            w.Step();
            bool now = player.m_helpers.Any(h => h.IsPush());
            if (now && !held) grabs++;
            held = now;
        }
        Assert.True(StageBehaviour.Get()!.IsClear(), $"cleared by frame {w.engine.Time.frameCount}, the runner at {player.GetPosition()}");
        Assert.Equal(8, grabs);
        Assert.True(player.GetPosition().X > hurdle);
        Assert.True(player.Hips()!.GetPosition().X > finish.GetPosition().X - 0.5f);

        w.Step(script.lastFrame - w.engine.Time.frameCount);
        Assert.Equal(RaceIndex + 1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.Equal((int)eScene.Stage + RaceIndex + 1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(StageBehaviour.Get()!.IsPlay());
        Assert.NotNull(SnipeController.Get()); // a sniper stage again, its shoot button back
        Assert.True(World.FindFirst<ButtonShoot>(includeInactive: true)!.sceneObject.activeSelf);
        Assert.Empty(w.log.errors);
    }

    static Texture2D Shot(string dir, string name) => Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir, "out", name)))!;

    /// <summary>How many pixels of a box look like the colour (hue kept under light and shade).</summary>
    static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color32, bool> like)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (like(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>The track map's fill as drawn at 540 × 960 (1024 reference units across): its left and right ends and its middle row.</summary>
    static (int left, int right, int row) MapFill()
    {
        float k = 540f / 1024f;
        float middle = 270f + StillshotContent.TrackMapRight * k;
        float half = (StillshotContent.TrackMapSize.X * 0.5f - 6f) * k;
        return ((int)(middle - half) + 2, (int)(middle + half) - 2, (int)(960f - StillshotContent.TrackMapTop * k));
    }

    /// <summary>How many pixels of the map's fill row show the fill's green.</summary>
    static int Filled(Texture2D shot)
    {
        var (left, right, row) = MapFill();
        return Count(shot, left, row - 3, right, row + 3, TrackFill);
    }

    static int FillWidth => MapFill().right - MapFill().left + 1;

    static bool Blue(Color32 c) => c.b > c.r + 60 && c.b > c.g + 30;
    static bool Track(Color32 c) => c.r > c.g + 60 && c.r > c.b + 60;
    static bool TrackFill(Color32 c) => c.g > c.r + 80 && c.g > c.b + 80;
    static bool Yellow(Color32 c) => c.r > 190 && c.g > 150 && c.b < 100;

    [DisplayFact]
    public void TheHarbourRaceShowsItsJoypadBelowTheTrackInsteadOfTheShootButton()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-harbour");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
            int index = StillshotContent.StageIndexOf(true, 1);
            Assert.True(StillshotContent.RunSettings[1].joypad);
            using (var store = new SqliteSettingsStore(Path.Combine(data.FullName, "settings.db")))
                Assert.True(store.SetInt(GameBehaviour.StageIndexKey, index));
            var (code, output) = ProgramRunTests.RunProgram(dir.FullName, "--screenshot", "shot.png", "--frames", "90", "--data-dir", "data");
            Assert.True(code == 0, output);
            var shot = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(dir.FullName, "shot.png")))!;
            // the knob in the middle of the pad and the pad's ring around it, both light over the grey quay
            var knob = shot.GetPixel(270, (int)(StillshotContent.JoypadHeight * 540f / 1024f));
            Assert.True(knob.r > 200 && knob.g > 200 && knob.b > 200, $"the joypad's knob {knob}");
            const float k = 540f / 1024f;
            int padBottom = (int)((StillshotContent.JoypadHeight - StillshotContent.JoypadSize / 2f) * k);
            int padTop = (int)((StillshotContent.JoypadHeight + StillshotContent.JoypadSize / 2f) * k);
            Assert.True(Count(shot, 200, padBottom, 340, padTop, c => c.r > 200 && c.g > 200 && c.b > 200) > 1500, "the pad");
            // above the tab bar, whose CHEST tab a waiting race still shows
            Assert.True(padBottom > (int)(StillshotContent.TabBarHeight * k), "the pad clears the tab bar");
            var shoot = shot.GetPixel(284, 188);
            Assert.False(shoot.r > shoot.g + 60, $"no shoot button {shoot}");
            // the track's lanes in the harbour's blue
            Assert.True(Count(shot, 0, 150, 539, 400, c => c.b > c.r + 60) > 40000, "the track");
        }
        finally { dir.Delete(true); }
    }

    [DisplayFact]
    public void InTheWindowTheScriptShowsTheRaceThePullTheFinishAndTheClearedView()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-race");
        try
        {
            File.Copy(ScriptPath, Path.Combine(dir.FullName, "play-running-stage.txt"));
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
            using (var store = new SqliteSettingsStore(Path.Combine(data.FullName, "settings.db")))
                Assert.True(store.SetInt(GameBehaviour.StageIndexKey, RaceIndex));
            var (code, output) = ProgramRunTests.RunProgram(dir.FullName, "--script", "play-running-stage.txt", "--data-dir", "data");
            Assert.True(code == 0, output);
            var race = StillshotContent.RunSettings[0];

            // waiting: the sky, the track across the lower half, the runners at the start, the map empty
            var waiting = Shot(dir.FullName, "race-waiting.png");
            Assert.True(Count(waiting, 0, 900, 539, 959, c => Near(c, (Color32)race.sky, 3)) > 1000, "the sky at the top");
            Assert.True(Count(waiting, 0, 150, 539, 400, Track) > 40000, "the track");
            Assert.True(Count(waiting, 20, 180, 200, 400, Blue) > 150, "the player's blue shirt at the start");
            Assert.True(Filled(waiting) < 30, "no progress yet");
            Assert.True(Count(waiting, 0, 250, 270, 450, Yellow) > 150, "the player's panel reads YOU over the runners");

            // mid-race, a pull: the runner is lifted ahead, the map filled part of the way
            var pull = Shot(dir.FullName, "race-pull.png");
            Assert.True(Count(pull, 100, 100, 539, 450, Blue) > 150, "the runner where it was pulled");
            int fill = Filled(pull);
            Assert.InRange(fill, FillWidth * 7 * 0.2f, FillWidth * 7 * 0.8f); // part of the way

            // at the finish: the chequered line and flag, the map full
            var atFinish = Shot(dir.FullName, "race-finish.png");
            Assert.True(Filled(atFinish) > FillWidth * 7 * 0.75f, "the map full (the markers cover some of it)");
            Assert.True(Count(atFinish, 0, 100, 539, 800, c => c.r < 30 && c.g < 30 && c.b < 40) > 2000, "the chequers");

            // the cleared view with its green next button; then the fourth stage, a sniper stage with its shoot button
            var cleared = Shot(dir.FullName, "race-cleared.png");
            var next = cleared.GetPixel(150, 353);
            Assert.True(next.g > next.r + 60 && next.g > next.b + 60, $"next button {next}");
            var fourth = Shot(dir.FullName, "stage4.png");
            var sky = (Color32)StillshotContent.StageSettings[StillshotContent.StageOf(RaceIndex + 2).layout].sky;
            Assert.True(Near(fourth.GetPixel(20, 880), sky, 3), $"the fourth stage's sky {fourth.GetPixel(20, 880)}");
            var shoot = fourth.GetPixel(284, 188);
            Assert.True(shoot.r > shoot.g + 60, $"the shoot button is back {shoot}");
            Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(dir.FullName, "data", "stillshot.log")));
        }
        finally { dir.Delete(true); }
    }
}
