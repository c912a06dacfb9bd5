/*
 * Plays the game in a real window and judges its reward and settings views by the pixels read
 * back. Each test calls StartGame, which fixes the clock and runs frames until the first stage is
 * ready, then brings up its view, adds a Grabber and runs one more frame before reading the
 * grabbed picture. Sample points come from the views' own transforms through Screen, so they
 * follow layout changes, apart from a few fixed pixel offsets. Colours are compared with a
 * tolerance, singly by Near or as a number of matching pixels by Count.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// The reward and menu views in the window: the offline reward with its amount, the prize roulette
/// in the middle of a spin, and the settings view with its switches.
/// </summary>
[Collection("Display")]
public class RewardDisplayTests
{
    /// <summary>
    /// xUnit passes in the fixture shared by the "Display" collection and does not run tests of one
    /// collection in parallel, so two tests never drive the window at once.
    /// </summary>
    readonly WindowFixture window;
    public RewardDisplayTests(WindowFixture window) { this.window = window; }

    /// <summary>
    /// A fixed step turns frame counts into game time: 30 frames are half a second, 40 are two
    /// thirds.
    /// </summary>
    const float Dt = 1f / 60f;
    static readonly DateTime Now = new(2026, 3, 4, 15, 30, 0);

    /// <summary>The game in the window up to its first stage, the clock at <see cref="Now"/>; <paramref name="before"/> writes stored settings first.</summary>
    Engine StartGame(Action? before = null)
    {
        // The order matters: the clock and the stored settings must be in place before StartAt,
        // since the game may read them from its first frame on. The wait stops after 300 frames, 5
        // s of game time, so a stalled start cannot hang the test.
        var e = window.NewEngine(StillshotContent.Create());
        RewardDates.clock = () => Now;
        before?.Invoke();
        e.StartAt(0);
        for (int i = 0; i < 300 && !(Wallet.Get() != null && StageBehaviour.Get() != null && CPointer.bEnable
                                     && World.FindAll<SceneChangerBehaviour>(true).Count == 0); i++)
            e.RunFrame(Dt);
        Assert.True(StageBehaviour.Get() != null, "the game never reached its first stage");
        // the scene change's picture fades out over 1/3 s
        Run(e, 30);
        return e;
    }

    static void Run(Engine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(Dt);
    }

    /// <summary>
    /// Takes the middle of the component's rectangle rather than its pivot, so the result does not
    /// depend on where the pivot sits.
    /// </summary>
    static Vector2 Screen(Component c)
    {
        var rect = (RectTransform)c.transform;
        return RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));
    }

    /// <summary>
    /// For a world point without a rectangle of its own; any transform on the same canvas will do
    /// as the first argument.
    /// </summary>
    static Vector2 Screen(RectTransform anyOnCanvas, Vector3 world) => RectTransformUtility.WorldToScreenPoint(anyOnCanvas, world);

    /// <summary>
    /// Looks at a square of 2 * half + 1 pixels a side, so half = 30 covers 61 * 61 = 3721 pixels.
    /// Points off the picture are skipped, not counted as misses.
    /// </summary>
    static int Count(Texture2D shot, Vector2 at, int half, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
                if (x >= 0 && y >= 0 && x < shot.width && y < shot.height && test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The gap between red and blue rejects dull tones that pass the single limits: (190, 120, 100)
    /// has a gap of 90 and fails, (190, 120, 80) has 110 and passes. White fails on green and blue.
    /// </summary>
    static bool IsGold(Color32 c) => c.r >= 190 && c.g >= 120 && c.g <= 235 && c.b <= 130 && c.r - c.b >= 110;

    /// <summary>
    /// Callers save before their pixel checks, so the picture is there to look at when one fails.
    /// The next run overwrites it.
    /// </summary>
    static void Save(Texture2D shot, string name) => File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, name), shot.EncodeToPNG());

    [DisplayFact]
    public void TheOfflineRewardShowsItsAmountOnItsPanelOverTheDimmedStage()
    {
        // The stored time is one hour before the fixed clock, so the amount is the same on every
        // run: 180 for that hour.
        using var e = StartGame(() => StoredSettings.SetString(OfflineReward.OfflineTimeKey, RewardDates.Format(Now.AddHours(-1))));
        var view = OfflineReward.Get()!;
        Assert.NotNull(view);
        Assert.Equal("180", view.m_value!.text);
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        e.RunFrame(Dt);
        var shot = grab.shot!;
        Save(shot, "offline-reward.png");

        // the amount in gold figures, the coin above it, the green collect button below, the panel around
        var amount = Screen(view.m_value);
        // The upper bound matters too: a solid gold patch would fill all 3721 pixels, while
        // figures leave gaps.
        Assert.InRange(Count(shot, amount, 30, IsGold), 250, 3000);
        var coin = Screen(view.transform.FindPath("Panel/Coin")!.GetComponent<Image>()!);
        Assert.True(Count(shot, coin, 20, IsGold) > 700, "no coin above the amount");
        var collect = Screen(view.m_buttonPick!.GetComponent<Image>()!) + new Vector2(-110f, 0f);
        Assert.True(Near(shot.GetPixel((int)collect.X, (int)collect.Y), (Color32)StillshotContent.NextButtonColor, 10), $"collect button {shot.GetPixel((int)collect.X, (int)collect.Y)}");
        var panel = Screen(view.transform.Find("Panel")!.GetComponent<Image>()!) + new Vector2(-200f, -60f);
        Assert.True(Near(shot.GetPixel((int)panel.X, (int)panel.Y), (Color32)StillshotContent.MenuPanelColor, 6), $"panel {shot.GetPixel((int)panel.X, (int)panel.Y)}");
        // the stage behind it, dimmed by the veil
        var sky = (Color32)StillshotContent.StageSettings[0].sky;
        var dimmed = shot.GetPixel(270, 940);
        // The blue must fall below 60 % of the sky's own but stay above 20, so neither an undimmed
        // stage nor a black screen passes.
        Assert.True(dimmed.b < sky.b * 0.6f && dimmed.b > 20, $"dimmed sky {dimmed}");
    }

    [DisplayFact]
    public void TheRouletteInTheMiddleOfASpinShowsItsTurningWheelUnderThePin()
    {
        using var e = StartGame();
        RouletteReward.ON();
        e.RunFrame(Dt);
        var view = World.FindFirst<RouletteReward>(includeInactive: true)!;
        view.Roll();
        // Runs two thirds of a second into the spin, so that the wheel is still turning for both
        // pictures.
        Run(e, 40);
        Assert.True(view.IsSpinning());
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        e.RunFrame(Dt);
        var first = grab.shot!;
        float angle = view.roulette!.localEulerAngles.Z;
        // Two more frames give the wheel time to turn visibly. The first picture is kept in its
        // own variable, because grab.shot is read again for the second.
        e.RunFrame(Dt);
        e.RunFrame(Dt);
        var second = grab.shot!;
        Save(first, "roulette-spin.png");
        Assert.NotEqual(angle, view.roulette.localEulerAngles.Z);

        // around the ring, the wedges' colours (at least six of the eight), and they moved between the two frames
        var canvas = CTransformUtility.GetCanvas()!.Transform()!;
        var centre = Screen(canvas, view.roulette.position);
        // The pin's distance from the wheel's centre, in screen pixels, serves as the radius;
        // sampling at 0.92 of it stays just inside the pin.
        float radius = Vector2.Distance(centre, Screen(canvas, view.m_pin!.position));
        var wedges = new[] { "Section1", "Section2", "Section3", "Section4", "Section5", "Section6", "Section7", "Section8" }
            .Select(n => (Color32)view.roulette.FindPath(n + "/Wedge")!.GetComponent<Image>()!.color).ToArray();
        var seen = new HashSet<int>();
        int moved = 0;
        // The 48 points lie 7.5 degrees apart, six for each of eight equal wedges. The set holds
        // wedge indices, so wedges of like colour are both counted by one matching pixel.
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.PI * 2f / 48f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.92f;
            var c = first.GetPixel((int)p.X, (int)p.Y);
            for (int k = 0; k < wedges.Length; k++)
                if (Near(c, wedges[k], 14)) seen.Add(k);
            if (!Near(c, second.GetPixel((int)p.X, (int)p.Y), 6)) moved++;
        }
        Assert.True(seen.Count >= 6, $"only {seen.Count} wedge colours on the ring");
        Assert.True(moved >= 6, $"the wheel looks still ({moved} points changed)");
        // the red pin above the pin's point
        var pin = Screen(canvas, view.m_pin.position) + new Vector2(0f, 40f);
        Assert.True(Count(first, pin, 8, c => c.r > 180 && c.g < 90 && c.b < 90) > 60, "no red pin");
    }

    [DisplayFact]
    public void TheSettingsViewShowsItsThreeSwitchesAndAClickTurnsOneOff()
    {
        using var e = StartGame();
        CTransformUtility.Instantiate(ViewConfig.TemplatePath);
        e.RunFrame(Dt);
        var view = World.FindFirst<ViewConfig>()!;
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        e.RunFrame(Dt);
        var shot = grab.shot!;
        Save(shot, "settings-view.png");

        // Reads the switch's colour to one side of its middle: 52 pixels left for the "On" image,
        // 52 right for "Off".
        Color32 Track(Texture2D s, ConfigOption option, string name)
        {
            var at = Screen(option.transform.Find(name)!.GetComponent<Image>()!) + new Vector2(name == "On" ? -52f : 52f, 0f);
            return s.GetPixel((int)at.X, (int)at.Y);
        }
        Assert.Equal(3, view.options.Count);
        foreach (var option in view.options)
            Assert.True(Near(Track(shot, option, "On"), (Color32)StillshotContent.SwitchOnColor, 10), $"{option.id} {Track(shot, option, "On")}");
        var sound = view.options.Single(o => o.id == "NotSound");
        // Click is called on the option directly, without pointer input, and a frame must run
        // before the grabbed picture shows the change. The stored value is inverted: NotSound
        // becomes 1 when sound is off.
        sound.Click();
        e.RunFrame(Dt);
        var after = grab.shot!;
        Assert.True(Near(Track(after, sound, "Off"), (Color32)StillshotContent.SwitchOffColor, 10), $"sound switched off {Track(after, sound, "Off")}");
        Assert.Equal(1, StoredSettings.GetInt("NotSound"));
        // the captions are there: white pixels in each row's left part
        foreach (var option in view.options)
        {
            var caption = Screen(option.transform.Find("Caption")!.GetComponent<Label>()!);
            Assert.True(Count(after, caption, 25, c => c.r > 220 && c.g > 220 && c.b > 220) > 80, $"no caption on {option.id}");
        }
    }
}
