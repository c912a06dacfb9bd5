/*
 * Runs the finish roulette inside a stepped test world and checks what the pin selects, what the
 * label shows and what a take pays. Tests that need the game's own finish view go through `Open`,
 * which sets the stage score and opens the view, then usually `PutPin`, which freezes the pin and
 * steps one frame so the roulette picks a section. The payout, the label and the take all depend
 * on that last picked section. A world is created per test and disposed with it, so gold, coins,
 * warnings and the stage index are read only while it lives.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Components;
using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>The finish roulette: the pin's swing, the section under it, the payout and the take.</summary>
public class FinishRouletteTests
{
    /// <summary>The game's finish view opened over the stage, whose score it hands its roulette at its creation.</summary>
    static FinishRoulette Open(int score)
    {
        // The score has to be in place before the view opens, because the roulette receives it
        // only at that moment; no frame is stepped here, so the roulette has not yet looked at the
        // pin on return.
        StageBehaviour.Get()!.nScore = score;
        ViewFinish.ON(0f);
        var roulette = FinishRoulette.Get()!;
        Assert.True(roulette.transform.IsChildOf(ViewFinish.Get()!.transform));
        Assert.Equal(score, roulette.nScore);
        return roulette;
    }

    static FinishRoulettePin Pin(FinishRoulette roulette) => roulette.m_finishPin!;

    /// <summary>Stops the pin and puts it at <paramref name="x"/>; the roulette looks at it in the next frame.</summary>
    static void PutPin(TestWorld w, FinishRoulette roulette, float x)
    {
        // A pin left enabled would swing away from x in the very step that makes the roulette
        // look. It stays disabled afterwards, so x also holds through later steps.
        var pin = Pin(roulette);
        pin.enabled = false;
        pin.Transform()!.anchoredPosition = new Vector2(x, pin.GetPosition().Y);
        w.Step();
    }

    /// <summary>
    /// Usable only once some section has been found; before that `m_current` is null and this
    /// throws.
    /// </summary>
    static float Multiplier(FinishRoulette r) => r.m_current!.fValue;

    [Fact]
    public void ThePinSwingsAcrossTheWholeBarWithTheGameClockAndTheLabelFollowsIt()
    {
        using var w = Start();
        var roulette = Open(100);
        Assert.Equal(StillshotContent.RouletteWidth, roulette.Width());
        Assert.Equal(StillshotContent.RouletteSections.Count, roulette.m_sections.Count);
        Assert.Same(roulette, Pin(roulette).m_roulette);
        float y = Pin(roulette).GetPosition().Y;
        var xs = new List<float>();
        for (int i = 0; i < 160; i++)
        {
            w.Step();
            float x = Pin(roulette).GetPosition().X;
            // The swing is a sine of the game clock times half the bar, so a sine of 1 puts the
            // pin at 400. Time is read after the step, giving the value the pin used in that
            // frame.
            Assert.Equal(MathF.Sin(Time.time * StillshotContent.RoulettePinSpeed) * StillshotContent.RouletteWidth * 0.5f, x, 3);
            Assert.Equal(y, Pin(roulette).GetPosition().Y);
            xs.Add(x);
            // the label shows the payout of the section the pin was over when the roulette looked
            Assert.Equal(CUtility.Comma(roulette.Payout()), roulette.m_value!.text);
        }
        // Frames sample the sine and may miss its exact peak, so coming within 10 of each end is
        // enough; 160 frames must therefore cover both extremes.
        Assert.InRange(xs.Min(), -400f, -390f);
        Assert.InRange(xs.Max(), 390f, 400f);
    }

    [Fact]
    public void TheSectionUnderThePinIsTheFirstWhoseHalfOpenSpanHoldsItAndAGapKeepsTheLastOne()
    {
        using var w = Start();
        var roulette = Open(10);
        // the sections tile -400 .. 400: x1.5 | x2 | x3 | x5 | x3 | x2 | x1.5, their left edges at
        // -400, -270, -154, -54, 54, 154 and 270
        (float x, float multiplier, int index)[] cases =
        [
            (-400f, 1.5f, 0), (-270.01f, 1.5f, 0), (-270f, 2f, 1), (-54f, 5f, 3), (53.99f, 5f, 3),
            (54f, 3f, 4), (399.99f, 1.5f, 6),
        ];
        foreach (var (x, multiplier, index) in cases)
        {
            PutPin(w, roulette, x);
            Assert.Same(roulette.m_sections[index], roulette.m_current);
            Assert.Equal(multiplier, Multiplier(roulette));
        }
        // the right end of the last section, and outside the bar: the section found before stays
        PutPin(w, roulette, 0f);
        // The stop at 0 comes first because the loop ended on x1.5, the last section's own
        // multiplier: only a kept x5 shows that 400 matched nothing.
        PutPin(w, roulette, 400f);
        Assert.Equal(5f, Multiplier(roulette));
        PutPin(w, roulette, -2000f);
        Assert.Equal((5f, "50"), (Multiplier(roulette), roulette.m_value!.text));

        // overlapping sections: the first in child order wins
        roulette.m_sections[1].Transform()!.anchoredPosition = new Vector2(-350f, 0f);
        // Section 0 spans -400 to -270 and the moved section now covers -300 too, so both hold the
        // pin.
        PutPin(w, roulette, -300f);
        Assert.Same(roulette.m_sections[0], roulette.m_current);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 333 × 1.5 = 499.5 pays 499. A product beyond the int
    /// range stops at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(333, 1.5f, 499, "499")]
    [InlineData(12345, 1f, 12345, "12,345")]
    [InlineData(1234567, 2f, 2469134, "2,469,134")]
    [InlineData(0, 5f, 0, "0")]
    [InlineData(-10, 1.5f, -15, "-15")]
    [InlineData(int.MaxValue, 5f, int.MaxValue, "2,147,483,647")]
    public void ThePayoutIsTheScoreTimesTheMultiplierTruncatedAndGrouped(int score, float multiplier, int payout, string shown)
    {
        using var w = Start();
        var roulette = Open(score);
        // Section 3 spans -54 to 54, so it is the one picked when the pin is put at 0.
        roulette.m_sections[3].fValue = multiplier;
        PutPin(w, roulette, 0f);
        Assert.Equal((payout, shown), (roulette.Payout(), roulette.m_value!.text));
    }

    [Fact]
    public void TakingPaysTheAmountUnderThePinFromTheButtonAndMovesOnTwoSecondsLater()
    {
        using var w = Start();
        var roulette = Open(333);
        var view = ViewFinish.Get()!;
        var button = World.FindFirst<FinishRouletteButton>()!;
        PutPin(w, roulette, -380f);
        int stage = GameBehaviour.stageIndex;

        ComponentWorld.Click(w, ScreenPoint(button.Transform()!));
        // 333 × 1.5 flies from the button; pin, roulette, view and button stop; the label keeps the amount
        var coins = Coins();
        Assert.Equal(20, coins.Count);
        // The whole amount is pending as soon as the coins start, before any has landed.
        Assert.Equal(499, GoldStore.Pending());
        Assert.False(roulette.enabled || Pin(roulette).enabled || view.enabled || button.enabled);
        Assert.Equal("499", roulette.m_value!.text);

        // a second press does nothing
        Assert.False(button.Click());
        // With the button switched on again, the refusal can't come from its own disabled state;
        // the take has to be barred elsewhere, as by the disabled view.
        button.enabled = true;
        Assert.False(button.Click());
        button.enabled = false;

        // Long enough for the coins to land and turn pending gold into owned gold, yet too short
        // for the stage to change.
        w.Step(100);
        Assert.Equal(499, GoldStore.Get());
        Assert.Equal("499", roulette.m_value.text);
        Assert.Equal(stage, GameBehaviour.stageIndex);
        Assert.True(w.host.RunUntil(() => GameBehaviour.stageIndex == stage + 1, 30));
    }

    [Fact]
    public void TheCoinsOfATakeStartFromTheTakeButton()
    {
        using var w = Start();
        var roulette = Open(40);
        var button = World.FindFirst<FinishRouletteButton>()!;
        PutPin(w, roulette, 0f);
        Assert.True(button.Click());
        var from = button.transform.position;
        // Checked before any further step, while the coins are still at their starting point. The
        // pin at 0 gives 40 × 5 = 200.
        Assert.All(Coins(), c => Assert.True(Vector3.Distance(from, c.transform.position) < 1e-3f));
        Assert.Equal(200, GoldStore.Pending());
    }

    [Fact]
    public void WithNoSectionEverUnderThePinATakePaysNothingAndTheGameStillMovesOn()
    {
        using var w = Start();
        var roulette = Open(500);
        // This must be the first frame after opening: had the roulette once seen the pin over a
        // section, it would keep that one and pay.
        PutPin(w, roulette, 2000f);
        Assert.Null(roulette.m_current);
        Assert.Equal((0, "0"), (roulette.Payout(), roulette.m_value!.text));
        int stage = GameBehaviour.stageIndex;
        Assert.True(World.FindFirst<FinishRouletteButton>()!.Click());
        Assert.Empty(Coins());
        // The limit is 130 here because no frames have passed since the click; the paying take
        // above uses 100 and then up to 30.
        Assert.True(w.host.RunUntil(() => GameBehaviour.stageIndex == stage + 1, 130));
        Assert.Equal(0, GoldStore.Get());
    }

    [Fact]
    public void TheTakeButtonDoesNothingWithoutAnOpenFinishViewOrARoulette()
    {
        using var w = Start();
        var roulette = Open(100);
        var button = World.FindFirst<FinishRouletteButton>()!;
        var view = ViewFinish.Get()!;
        view.enabled = false;
        Assert.False(button.Click());
        view.enabled = true;
        EngineObject.Destroy(roulette.sceneObject);
        w.Step();
        Assert.False(button.Click());
        Assert.Contains(Warnings(w), e => e.message.Contains("no finish roulette"));
        // A refused click switches nothing off, so the button can be pressed again.
        Assert.True(button.enabled && view.enabled);
        EngineObject.Destroy(view.sceneObject);
        w.Step();
        // An engine object converts to false once destroyed; the button goes down with the view.
        Assert.False(button);
    }

    [Fact]
    public void APinWithoutARouletteStandsStillAndARouletteWithoutAPinKeepsItsPayout()
    {
        using var w = Start();
        // Both objects hang directly under the canvas as siblings, so neither finds its partner
        // above or below itself.
        var lone = SceneObject.CreateChild(PlayCanvas.sceneObject, "Pin", true, typeof(FinishRoulettePin)).GetComponent<FinishRoulettePin>()!;
        var bar = SceneObject.CreateChild(PlayCanvas.sceneObject, "Bar", true, typeof(FinishRoulette)).GetComponent<FinishRoulette>()!;
        w.Step(5);
        Assert.Equal(Vector2.Zero, lone.GetPosition());
        Assert.Equal(0, bar.Payout());
        bar.Take(Centre);
        Assert.False(bar.enabled);
        // One warning after five frames: the pin reports the missing roulette once, not per frame.
        Assert.Single(Warnings(w), e => e.message.Contains("no roulette above the pin"));
        Assert.Contains(Warnings(w), e => e.message.Contains("no pin below the roulette"));
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData("en-US", 1.5f, "x1.5")]
    [InlineData("de-DE", 1.5f, "x1,5")]
    [InlineData("", 2f, "x2")]
    [InlineData("fr-FR", 12.25f, "x12,25")]
    public void ASectionIsLabelledXAndItsMultiplierInTheCulturesNumberForm(string culture, float multiplier, string caption)
    {
        // The culture outlives the test on its thread, so it is put back even when an assertion
        // fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var w = Start();
            var roulette = Open(1);
            roulette.m_sections[0].fValue = multiplier;
            // The multiplier changed after the view opened, so the caption needs a frame to catch
            // up.
            w.Step();
            Assert.Equal(caption, roulette.m_sections[0].m_text!.text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
