using Kestrel;

namespace Stillshot;

/// <summary>What a fader is doing.</summary>
public enum FadeAction
{
    NOTHING = 0,
    IN = 1,
    OUT = 2,
    END = 3,
}

/// <summary>
/// Fades its graphic in or out over time along e = sin(t^power × π/2), optionally after a start
/// delay that is used up once; runs a one-shot callback at the end of a fade and can destroy its
/// object when a fade-out ends. By default it fades its graphic in from transparent at the start.
/// </summary>
public class FadeBehaviour : GraphicBehaviour
{
    /// <summary>Fade in at the start.</summary>
    public bool AutoStart = true;
    /// <summary>The graphic's alpha at set-up: the opacity of a fully faded-in graphic.</summary>
    [NotCopied] public float fullAlpha;
    [NotCopied] public bool hasFullAlpha;
    [NotCopied] public tagAi? state = new();
    /// <summary>Start and end of the running fade, as fractions of <see cref="fullAlpha"/>.</summary>
    [NotCopied] public float from, to;
    /// <summary>0 at the start of a fade, 1 or more at its end.</summary>
    [NotCopied] public float progress;
    /// <summary>Progress per second (1 / duration).</summary>
    public float fSpeed = 1f;
    /// <summary>The easing exponent.</summary>
    public float power = 2f;
    /// <summary>Seconds to wait before the first fade advances.</summary>
    public float delay;
    [NotCopied] public tagCallback? callback;
    [NotCopied] public bool destroyOnOut;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        fullAlpha = Alpha();
        hasFullAlpha = true;
        if (!AutoStart) enabled = false;
    }

    public override void OnFirstFrame()
    {
        if (IsAction() || !AutoStart) return;
        Alpha(0f);
        In(-1f);
    }

    /// <summary>Fades from the current opacity to full: 0 s sets it at once, a negative duration keeps <see cref="fSpeed"/>.</summary>
    public void In(float duration) => Begin(FadeAction.IN, duration, -1f, destroyOnOut);

    /// <summary>Fades to transparent; <paramref name="destroy"/> destroys the object when it ends.</summary>
    public void Out(float duration, bool destroy) => Out(duration, -1f, destroy);

    /// <summary>As <see cref="Out(float, bool)"/>; a power above 0 replaces the easing exponent.</summary>
    public void Out(float duration, float power, bool destroy) => Begin(FadeAction.OUT, duration, power, destroy);

    void Begin(FadeAction action, float duration, float newPower, bool destroy)
    {
        if (!hasFullAlpha)
        {
            fullAlpha = Alpha();
            hasFullAlpha = true;
        }
        bool fadeIn = action == FadeAction.IN;
        if (duration == 0f)
        {
            Alpha(fadeIn ? fullAlpha : 0f);
            return;
        }
        from = CUtility.Divide(Alpha(), fullAlpha);
        to = fadeIn ? 1f : 0f;
        progress = 0f;
        if (duration > 0f) fSpeed = 1f / duration;
        if (!fadeIn)
        {
            if (newPower > 0f) power = newPower;
            destroyOnOut = destroy;
        }
        State().SetAction(action);
        if (!enabled) enabled = true;
    }

    tagAi State() => state ??= new tagAi();

    /// <summary>Runs the action with the two objects once, when the next fade ends; an empty action is ignored.</summary>
    public void SetCallback(Action<object?, object?>? action, object? first, object? second)
    {
        if (action == null) return;
        if (callback == null) callback = new tagCallback(action, first, second);
        else callback.Set(action, first, second);
    }

    public bool IsAction() => state != null && state.Action != (int)FadeAction.NOTHING;

    public tagAi GetState() => State();
    public FadeAction GetAction() => (FadeAction)State().Action;

    public override void OnFrame()
    {
        if (delay > 0f)
        {
            delay -= Time.deltaTime;
            return;
        }
        progress += Time.deltaTime * fSpeed;
        float e = CUtility.Ease(progress, power);
        Alpha(fullAlpha * (from + (to - from) * e));
        if (progress < 1f) return;

        if (callback != null && callback.IsSet()) callback.Invoke(true);
        if (GetAction() == FadeAction.OUT && destroyOnOut) EngineObject.Destroy(_GameObject());
        Alpha(to * fullAlpha);
        State().SetAction(FadeAction.NOTHING);
        enabled = false;
    }
}
