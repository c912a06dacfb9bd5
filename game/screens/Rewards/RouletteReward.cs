using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The prize roulette (template "RouletteReward"): a wheel of prize sections turning under a fixed
/// pin. A spin puts the wheel at a random angle, turns it at full speed and slows it to rest over
/// two seconds of game time with a ticking coin sound, then takes the section under the pin: gold
/// flies to the wallet, a section without gold sends the player to the challenge stage. The roll
/// button spins for free once every five minutes ("Roulette.Time" is stored when the free spin
/// starts); once it is used the second button spins again at once, as often as the player likes.
/// The component's enabled flag is its spinning state.
/// </summary>
public class RouletteReward : ViewBehaviour
{
    public const string TemplatePath = "RouletteReward";
    public const string TimeKey = "Roulette.Time";
    /// <summary>Seconds between free spins.</summary>
    public const int needsTime = 300;
    /// <summary>Seconds from the challenge prize to the challenge's loading, and from there to the view's closing.</summary>
    public const float ChallengeDelay = 1f;
    public const float ReleaseDelay = 0.5f;

    const float Pi = 3.1415927f;

    /// <summary>Full turning speed of the wheel, degrees per second about its local axes.</summary>
    public Vector3 vRotation;
    /// <summary>The wheel.</summary>
    public Transform? roulette;
    /// <summary>Share of the spin still to run: 1 at its start, falling by 0.5 per second.</summary>
    public float fRemain = 1f;
    /// <summary>Exponent of the slow-down.</summary>
    public float fPower = 2f;
    /// <summary>The fixed pin: the section under its point wins.</summary>
    public RectTransform? m_pin;
    /// <summary>True once a spin has been taken.</summary>
    [NotCopied] public bool isComplete;
    /// <summary>The free-spin button.</summary>
    public ButtonBehaviour? m_roll;
    /// <summary>The spin-again button.</summary>
    public ButtonBehaviour? m_ad;
    /// <summary>Seconds until the next tick of the coin sound.</summary>
    [NotCopied] public float fTick;

    /// <summary>Opens a roulette view on the play canvas (each call another one).</summary>
    public static void ON()
    {
        var copy = CTransformUtility.Instantiate(TemplatePath);
        if (!EngineObject.IsAlive(copy)) Log.Warning($"Roulette: the view \"{TemplatePath}\" could not be opened (no template or no play canvas)");
    }

    /// <summary>
    /// When the last free spin was taken: the stored time, or five minutes ago when none is stored
    /// or it cannot be read (so the free spin is ready).
    /// </summary>
    public static DateTime LastFreeSpin()
        => RewardDates.TryRead(TimeKey, out var when) ? when : RewardDates.Now().AddSeconds(-needsTime);

    /// <summary>Whole seconds since the last free spin (negative when the clock was set back).</summary>
    public static long Elapsed()
    {
        double seconds = (RewardDates.Now() - LastFreeSpin()).TotalSeconds;
        return seconds >= long.MaxValue ? long.MaxValue : seconds <= long.MinValue ? long.MinValue : (long)seconds;
    }

    /// <summary>True when the free spin is ready: five minutes or more since the last one.</summary>
    public static bool IsAllowRoulette() => Elapsed() >= needsTime;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        bool free = IsAllowRoulette();
        ShowButton(m_roll, free);
        ShowButton(m_ad, !free);
        SetSpinning(false);
    }

    static void ShowButton(ButtonBehaviour? button, bool show)
    {
        if (!EngineObject.IsAlive(button)) return;
        if (show) CUtility.Active(button.sceneObject);
        else CUtility.Inactive(button.sceneObject);
    }

    /// <summary>True while the wheel turns.</summary>
    public bool IsSpinning() => enabled;

    /// <summary>
    /// Starts a spin unless input is off, a spin runs or the last one was taken and not cleared. The
    /// free spin (when ready) stores its time, restarts the roulette button's count-down and swaps
    /// the roll button for the second one; a spin from the second button costs nothing.
    /// </summary>
    public void Roll()
    {
        if (!CPointer.bEnable || enabled || isComplete) return;
        if (IsAllowRoulette())
        {
            RewardDates.Write(TimeKey, RewardDates.Now());
            var button = World.FindFirst<ButtonRoulette>();
            if (EngineObject.IsAlive(button)) button.Restart();
            ShowButton(m_roll, false);
            ShowButton(m_ad, true);
        }
        if (EngineObject.IsAlive(roulette))
        {
            var euler = roulette.localEulerAngles;
            roulette.localEulerAngles = new Vector3(euler.X, euler.Y, CUtility.Random(0f, 360f));
        }
        fRemain = 1f;
        SetSpinning(true);
    }

    /// <summary>Lets <see cref="Roll"/> start another spin.</summary>
    public void Uncomplete() => isComplete = false;

    void SetSpinning(bool spinning)
    {
        if (enabled != spinning) enabled = spinning;
    }

    public override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (fRemain > 0f)
        {
            float f = MathF.Sin(MathF.Pow(fRemain, fPower) * Pi * 0.5f);
            if (EngineObject.IsAlive(roulette)) roulette.localEulerAngles += vRotation * (dt * f);
            fRemain -= dt * 0.5f;
            if (fTick > 0f) fTick -= dt;
            else
            {
                fTick = (1f - fRemain) * 0.15f;
                var coin = SoundControllerBase.Coin;
                if (EngineObject.IsAlive(coin)) coin.ON(0f);
            }
            return;
        }
        Resolve();
    }

    /// <summary>The wheel has come to rest: the section under the pin's point pays or sends to the challenge.</summary>
    void Resolve()
    {
        var section = SectionUnderPin();
        if (section != null)
        {
            if (section.nGold > 0) section.Take();
            else CMessage.ON(funcChallenge, ChallengeDelay, 0);
            section.Effect();
        }
        isComplete = true;
        SetSpinning(false);
    }

    /// <summary>The section whose own element is the top-most UI element under the pin's point; empty over a gap.</summary>
    public RouletteRewardSection? SectionUnderPin()
    {
        if (!EngineObject.IsAlive(m_pin)) return null;
        var point = CUtility.WorldToScreen(CTransformUtility.GetCanvas(), m_pin.position);
        var hit = CanvasBehaviour.Pick(point);
        if (!EngineObject.IsAlive(hit)) return null;
        var section = hit.GetComponent<RouletteRewardSection>();
        return EngineObject.IsAlive(section) ? section : null;
    }

    /// <summary>The challenge prize: the challenge stage loads, and the view closes half a second later.</summary>
    public void funcChallenge(object? wParam, object? lParam)
    {
        var game = OutcomeGame.Get();
        if (game != null) game.ChallengeLoad(-1);
        CMessage.ON(funcRelease, ReleaseDelay, 0);
    }

    public void funcRelease(object? wParam, object? lParam) => Release();
}

/// <summary>One prize section of the roulette wheel: its gold (0 or less: the challenge stage) and its winning effect.</summary>
public class RouletteRewardSection : TransformBehaviour
{
    public int nGold;
    /// <summary>Played when the section wins.</summary>
    public ParticleSystem? m_particle;

    /// <summary>Pays the section's gold as coins from the section.</summary>
    public void Take() => RewardPayout.Pay(Transform().position, nGold, null);

    /// <summary>Shows and plays the winning effect.</summary>
    public void Effect()
    {
        if (!EngineObject.IsAlive(m_particle)) return;
        CUtility.Active(m_particle.sceneObject);
        m_particle.Play();
    }
}

/// <summary>
/// The roulette button on the main screen: counts the five minutes to the next free spin down as
/// "mm:ss" and then shows "SPIN!" with its pulse playing; a click opens the roulette view whatever
/// it shows. Once ready it stops counting until a free spin restarts it.
/// </summary>
public class ButtonRoulette : ButtonBehaviour
{
    public const string ReadyText = "SPIN!";

    /// <summary>The count-down's label: the first plain UI text on the button or below it.</summary>
    [NotCopied] public Text? m_text;
    /// <summary>The pulse: the first clip player on the button or below it.</summary>
    [NotCopied] public Animation? m_animation;
    /// <summary>True once "SPIN!" shows: the count-down rests.</summary>
    [NotCopied] public bool bReady;
    /// <summary>The seconds the label shows (it is rewritten only when they change).</summary>
    long shown = long.MinValue;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var text = GetComponentInChildren<Text>();
        m_text = EngineObject.IsAlive(text) ? text : null;
        var animation = GetComponentInChildren<Animation>();
        m_animation = EngineObject.IsAlive(animation) ? animation : null;
    }

    public override void OnEnable() => StopPulse();

    /// <summary>A first run (no time stored, or one that cannot be read) or the editor: the free spin is ready at once.</summary>
    public override void OnFirstFrame()
    {
        if (!RewardDates.TryRead(RouletteReward.TimeKey, out _) || CPlatform.IsEditor())
            RewardDates.Write(RouletteReward.TimeKey, RewardDates.Now().AddSeconds(-RouletteReward.needsTime));
        Tick();
    }

    public override void OnFrame() => Tick();

    void Tick()
    {
        if (bReady) return;
        long remaining = RouletteReward.needsTime - RouletteReward.Elapsed();
        if (remaining <= 0)
        {
            SetText(ReadyText);
            if (EngineObject.IsAlive(m_animation)) m_animation.Play();
            bReady = true;
            shown = long.MinValue;
            return;
        }
        if (remaining == shown) return;
        shown = remaining;
        SetText(CountDown(remaining));
    }

    /// <summary>Minutes and seconds, each at least two digits ("04:59"; a clock set back can give "123:05").</summary>
    public static string CountDown(long remaining)
        => CUtility.PadZero((remaining / 60).ToString(System.Globalization.CultureInfo.InvariantCulture), 2) + ":"
           + CUtility.PadZero((int)(remaining % 60), 2);

    void SetText(string text)
    {
        if (EngineObject.IsAlive(m_text) && m_text.text != text) m_text.text = text;
    }

    /// <summary>Counts down again from now (a free spin was taken): the pulse stops.</summary>
    public void Restart()
    {
        StopPulse();
        bReady = false;
        Tick();
    }

    void StopPulse()
    {
        if (EngineObject.IsAlive(m_animation)) m_animation.Stop();
    }

    public override bool Click()
    {
        RouletteReward.ON();
        return true;
    }
}

/// <summary>A spin button of the roulette view: spins the wheel again at once while it stands still.</summary>
public class ButtonRouletteRewardAd : ButtonBehaviour
{
    public override bool Click()
    {
        var view = GetComponentInParent<RouletteReward>();
        if (EngineObject.IsAlive(view) && !view.enabled)
        {
            view.isComplete = false;
            view.Roll();
        }
        return true;
    }
}
