using System.Globalization;
using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The finish view's roulette: a horizontal bar of multiplier sections along which a pin swings.
/// Each frame the section under the pin becomes current and the payout label shows the stage's
/// score times its multiplier; <see cref="Take"/> pays that amount as a coin shower and stops pin
/// and bar. The result is chosen by the moment of the take, not by chance.
/// </summary>
public class FinishRoulette : ButtonBehaviour
{
    static readonly CurrentInstance<FinishRoulette> current = new();

    /// <summary>The active sections on the roulette and below it at creation, in child order (depth first).</summary>
    [NotCopied] public List<FinishRouletteSection> m_sections = new();
    /// <summary>The section last found under the pin; empty until the first match.</summary>
    [NotCopied] public FinishRouletteSection? m_current;
    /// <summary>The first pin on the roulette or below it.</summary>
    [NotCopied] public FinishRoulettePin? m_finishPin;
    /// <summary>Shows the payout; set in the template.</summary>
    public Label? m_value;
    /// <summary>The stage's score, set by the finish view at its creation.</summary>
    public int nScore;

    int shownPayout = int.MinValue;
    bool warnedNoPin;

    public static FinishRoulette? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var pin = GetComponentInChildren<FinishRoulettePin>();
        m_finishPin = EngineObject.IsAlive(pin) ? pin : null;
        m_sections.Clear();
        GetComponentsInChildren(false, m_sections);
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    public void Score(int score) => nScore = score;

    /// <summary>The width of the roulette's rectangle, in canvas units.</summary>
    public float Width()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.rect.width : 0f;
    }

    /// <summary>The payout under the pin: the current section's multiplier times the score, truncated; 0 with no current section.</summary>
    public int Payout()
    {
        var section = EngineObject.IsAlive(m_current) ? m_current : null;
        if (section == null) return 0;
        float value = section.fValue * nScore;
        if (float.IsNaN(value)) return 0;
        return (int)Math.Clamp(value, int.MinValue, int.MaxValue);
    }

    public override void OnFrame()
    {
        Find();
        Show(Payout());
    }

    /// <summary>The first section (in child order) whose half-open span [x, x + width) holds the pin's x; none found keeps the last one.</summary>
    void Find()
    {
        if (!EngineObject.IsAlive(m_finishPin))
        {
            if (!warnedNoPin) Log.Warning("FinishRoulette: no pin below the roulette; the payout stays as it is", this);
            warnedNoPin = true;
            return;
        }
        float x = m_finishPin.GetPosition().X;
        foreach (var section in m_sections)
        {
            if (!EngineObject.IsAlive(section)) continue;
            var rect = section.Transform();
            if (!EngineObject.IsAlive(rect)) continue;
            float left = rect.anchoredPosition.X;
            if (x >= left && x < left + rect.rect.width)
            {
                m_current = section;
                return;
            }
        }
    }

    void Show(int payout)
    {
        if (payout == shownPayout || !EngineObject.IsAlive(m_value)) return;
        shownPayout = payout;
        m_value.text = CUtility.Comma(payout);
    }

    /// <summary>
    /// Pays the amount under the pin as coins from the world position (nothing flies for 0 or
    /// less), then stops the pin and the roulette, so the label keeps the paid amount.
    /// </summary>
    public void Take(Vector3 from)
    {
        int amount = Payout();
        Show(amount);
        GoldStore.FlyCoins(from, amount);
        if (EngineObject.IsAlive(m_finishPin)) m_finishPin.enabled = false;
        else Log.Warning("FinishRoulette: no pin below the roulette to stop", this);
        enabled = false;
    }
}

/// <summary>
/// The roulette's pin: its anchored x swings as sin(game time × <see cref="fSpeed"/>) × half the
/// roulette's width, whatever moment the view opened at; its y stays. Without a roulette above it
/// it stands still.
/// </summary>
public class FinishRoulettePin : RectTransformBehaviour
{
    /// <summary>The nearest roulette on the pin's object or above it.</summary>
    [NotCopied] public FinishRoulette? m_roulette;
    /// <summary>Angular speed of the swing, radians per second of game time.</summary>
    public float fSpeed = 1f;

    bool warnedNoRoulette;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var roulette = GetComponentInParent<FinishRoulette>();
        m_roulette = EngineObject.IsAlive(roulette) ? roulette : null;
    }

    public override void OnFrame()
    {
        var rect = Transform();
        if (!EngineObject.IsAlive(m_roulette) || !EngineObject.IsAlive(rect))
        {
            if (!warnedNoRoulette) Log.Warning("FinishRoulettePin: no roulette above the pin; it does not move", this);
            warnedNoRoulette = true;
            return;
        }
        float x = MathF.Sin(Time.time * fSpeed) * (m_roulette.Width() * 0.5f);
        rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
    }

    /// <summary>The pin's anchored position.</summary>
    public Vector2 GetPosition()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.anchoredPosition : Vector2.Zero;
    }
}

/// <summary>One multiplier section of the roulette; its span is [anchored x, anchored x + width).</summary>
public class FinishRouletteSection : RectTransformBehaviour
{
    /// <summary>The first text label on the section or below it.</summary>
    [NotCopied] public Label? m_text;
    /// <summary>The multiplier.</summary>
    public float fValue = 1f;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var label = GetComponentInChildren<Label>();
        m_text = EngineObject.IsAlive(label) ? label : null;
    }

    /// <summary>The label reads "x" and the multiplier in the culture's general number form (x2, x1.5).</summary>
    public override void OnFirstFrame()
    {
        if (EngineObject.IsAlive(m_text)) m_text.text = Caption(fValue);
    }

    public static string Caption(float value) => "x" + value.ToString(CultureInfo.CurrentCulture);
}

/// <summary>
/// The finish roulette's take button: pays the amount under the pin from the button's position,
/// moves on to the next stage 2 seconds later and stops the finish view; it acts once.
/// </summary>
public class FinishRouletteButton : ButtonBehaviour
{
    public const float NextStageDelay = 2f;

    public override bool Click()
    {
        if (!enabled) return false;
        var view = ViewFinish.Get();
        if (view == null || !view.enabled) return false;
        var roulette = FinishRoulette.Get();
        if (roulette == null)
        {
            Log.Warning("FinishRouletteButton: there is no finish roulette to take from", this);
            return false;
        }
        var rect = Transform();
        roulette.Take(EngineObject.IsAlive(rect) ? rect.position : roulette.Transform()!.position);
        CMessage.ON(view.funcNextStage, NextStageDelay, 0);
        view.enabled = false;
        enabled = false;
        return true;
    }
}
