using System.Numerics;
using Kestrel.UI;
using Stillshot;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// The gold display in the window: a coin shower in the middle of its flight to the wallet, and the
/// finish roulette with its bar, its pin and its take button.
/// </summary>
[Collection("Display")]
public class GoldDisplayTests
{
    readonly WindowFixture window;
    public GoldDisplayTests(WindowFixture window) { this.window = window; }

    const float Dt = 1f / 60f;

    /// <summary>The game in the window, up to its first stage with the wallet.</summary>
    Engine StartGame()
    {
        var e = window.NewEngine(StillshotContent.Create());
        e.StartAt(0);
        for (int i = 0; i < 300 && !(Wallet.Get() != null && StageBehaviour.Get() != null && CPointer.bEnable
                                     && World.FindAll<SceneChangerBehaviour>(true).Count == 0); i++)
            e.RunFrame(Dt);
        Assert.True(Wallet.Get() != null, "the game never showed its wallet");
        // the scene change's picture fades out over 1/3 s
        for (int i = 0; i < 30; i++) e.RunFrame(Dt);
        return e;
    }

    static RectTransform Rect(Component c) => (RectTransform)c.transform;

    static Vector2 Screen(RectTransform anyOnCanvas, Vector3 world) => RectTransformUtility.WorldToScreenPoint(anyOnCanvas, world);

    static bool IsGold(Color32 c) => c.r >= 190 && c.g >= 120 && c.g <= 235 && c.b <= 130 && c.r - c.b >= 110;

    /// <summary>Gold pixels in a square of the given half size around a point.</summary>
    static int GoldAround(Texture2D shot, Vector2 at, int half)
    {
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
                if (x >= 0 && y >= 0 && x < shot.width && y < shot.height && IsGold(shot.GetPixel(x, y))) n++;
        return n;
    }

    static void Save(Texture2D shot, string name) => File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, name), shot.EncodeToPNG());

    [DisplayFact]
    public void AShowerMidFlightShowsCoinsBetweenItsStartAndTheWallet()
    {
        using var e = StartGame();
        var canvas = CTransformUtility.GetCanvas()!.Transform()!;
        var wallet = Wallet.Get()!;
        var walletAt = Screen(canvas, wallet.GetPosition());
        // the wallet's coin icon and its panel with the amount in the top right corner
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        e.RunFrame(Dt);
        Assert.True(GoldAround(grab.shot!, walletAt, 20) > 600, "no coin icon on the wallet");
        Assert.Equal("0", WalletBehaviour.Get()!.m_text!.text);

        // a shower of 2,600 from low in the middle of the screen
        var from = canvas.TransformPoint(new Vector3(0f, -500f, 0f));
        var start = Screen(canvas, from);
        GoldStore.FlyCoins(from, 2_600);
        for (int i = 0; i < 50; i++) e.RunFrame(Dt);
        var shot = grab.shot!;
        Save(shot, "coin-shower.png");

        var coins = World.FindAll<TakeItem>();
        Assert.InRange(coins.Count, 40, 50);
        var flying = coins.Where(c => c.fLerp > 1.3f && c.fLerp < 1.95f).ToList();
        Assert.True(flying.Count >= 5, $"only {flying.Count} coins in flight");
        int seen = 0;
        foreach (var coin in flying)
        {
            var at = Screen(canvas, coin.transform.position);
            // on the way: between where its flight began and the wallet
            var began = Screen(canvas, new Vector3(coin.vStart, coin.transform.position.Z));
            Assert.InRange(at.Y, began.Y + 10f, walletAt.Y - 5f);
            if (GoldAround(shot, at, 4) >= 40) seen++;
        }
        Assert.True(seen >= flying.Count - 1, $"{seen} of {flying.Count} flying coins drawn");
        // the coins still hopping near the start are drawn too
        Assert.True(GoldAround(shot, start, 160) > 800, "no coins around the start");
        // nothing has arrived yet at this moment, or only the first few
        Assert.InRange(GoldStore.Get(), 0, 500);

        for (int i = 0; i < 60; i++) e.RunFrame(Dt);
        Assert.Empty(World.FindAll<TakeItem>());
        Assert.Equal("2,600", WalletBehaviour.Get()!.m_text!.text);
        Save(grab.shot!, "coin-shower-after.png");
    }

    [DisplayFact]
    public void TheFinishRouletteShowsItsSectionsThePinAndTheTakeButton()
    {
        using var e = StartGame();
        var canvas = CTransformUtility.GetCanvas()!;
        // the game's finish view over the stage, with a stage score of 1,234 (its count-up takes 1.5 s)
        StageBehaviour.Get()!.nScore = 1_234;
        ViewFinish.ON(0f);
        var roulette = FinishRoulette.Get()!;
        Assert.Equal(1_234, roulette.nScore);
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        for (int i = 0; i < 100; i++) e.RunFrame(Dt);
        var shot = grab.shot!;
        Save(shot, "finish-roulette.png");
        Assert.Equal("1,234", ViewFinish.Get()!.m_score!.text);

        var pin = roulette.m_finishPin!;
        var pinAt = Screen(canvas.Transform()!, pin.transform.position);
        // the white needle stands where the swing puts it
        var needle = shot.GetPixel((int)pinAt.X, (int)pinAt.Y + 5);
        Assert.True(needle.r > 230 && needle.g > 230 && needle.b > 230, $"needle {needle} at {pinAt}");
        // each section shows its colour beside the pin's place; the x5 section is gold
        foreach (var section in roulette.m_sections)
        {
            var r = Rect(section);
            var centre = Screen(canvas.Transform()!, r.TransformPoint(new Vector3(r.rect.center, 0f)));
            if (MathF.Abs(centre.X - pinAt.X) < 20f) continue;
            // below the caption
            var face = shot.GetPixel((int)centre.X, (int)centre.Y - 24);
            var expected = (Color32)StillshotContent.RouletteSections[roulette.m_sections.IndexOf(section)].color;
            Assert.True(Math.Abs(face.r - expected.r) <= 8 && Math.Abs(face.g - expected.g) <= 8 && Math.Abs(face.b - expected.b) <= 8,
                $"section x{section.fValue}: {face}, expected {expected}");
        }
        Assert.Equal(CUtility.Comma(roulette.Payout()), roulette.m_value!.text);
        Assert.True(roulette.Payout() >= 1_234);
        var take = World.FindFirst<FinishRouletteButton>()!;
        var takeAt = Screen(canvas.Transform()!, Rect(take).TransformPoint(new Vector3(-150f, 0f, 0f)));
        var green = shot.GetPixel((int)takeAt.X, (int)takeAt.Y);
        var g = (Color32)StillshotContent.TakeButtonColor;
        Assert.True(Math.Abs(green.r - g.r) <= 8 && Math.Abs(green.g - g.g) <= 8 && Math.Abs(green.b - g.b) <= 8, $"take button {green}");
    }
}
