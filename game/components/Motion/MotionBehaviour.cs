using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>What a finished motion destroys.</summary>
public enum eMotionEnd
{
    /// <summary>Nothing is destroyed.</summary>
    NOTHING = 0,
    /// <summary>The motion component itself.</summary>
    COMPONENT_DESTROY = 1,
    /// <summary>The component's scene object.</summary>
    DESTROY = 2,
    /// <summary>The end of the list; destroys nothing.</summary>
    END = 3,
}

/// <summary>A component that waits <see cref="delay"/> seconds before it acts.</summary>
public class DelayBehaviour : TransformBehaviour
{
    /// <summary>Seconds still to wait.</summary>
    public float delay;
}

/// <summary>
/// Base of the one-shot eased motions: dormant until a derived start calls <see cref="ON"/>, then
/// it waits out <see cref="delay"/>, drives its property through <see cref="Animate"/> with the
/// progress from 0 to 1 (the last frame passes exactly 1), performs its end action, fires its
/// callback once and switches itself off.
/// </summary>
public class MotionBehaviour : DelayBehaviour
{
    /// <summary>Progress of the running motion: 0 at the start, 1 or more at the end.</summary>
    public float fElapsed;
    /// <summary>Progress per second (the reciprocal of the duration).</summary>
    public float fSpeed = 1f;
    /// <summary>Easing power.</summary>
    public float fPower = 2f;
    /// <summary>Counts the delay and the progress in unscaled time.</summary>
    public bool unscaleDeltaTime;
    /// <summary>What the running motion destroys when it ends.</summary>
    public eMotionEnd nEnd = eMotionEnd.NOTHING;
    /// <summary>Fired once when a motion ends.</summary>
    [NotCopied] public tagCallback? callback;

    /// <summary>The easing curve: sin(π/2 · p^power), kept within 0..1.</summary>
    public static float Ease(float progress, float power) => CUtility.Ease(progress, power);

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (enabled) enabled = false;
    }

    /// <summary>
    /// Starts the motion once the derived class has stored its start and target values. A duration
    /// of 0 or less jumps to the target through <c>Animate(1)</c> and changes nothing else; a power
    /// or delay of 0 or less keeps the previous one.
    /// </summary>
    protected void ON(float duration, float power, float delay, eMotionEnd end)
    {
        if (!cachedTransform) OnCreate();
        if (duration <= 0f)
        {
            Animate(1f);
            return;
        }
        fElapsed = 0f;
        fSpeed = CUtility.Divide(1f, duration);
        if (power > 0f) fPower = power;
        if (delay > 0f) this.delay = delay;
        nEnd = end;
        Enable();
    }

    /// <summary>Applies the progress (0 to 1) to the driven property; empty here.</summary>
    protected virtual void Animate(float progress) { }

    /// <summary>Switches the component on (the flag is written only when it differs).</summary>
    protected void Enable()
    {
        if (!enabled) enabled = true;
    }

    /// <summary>Stops the motion where it is: no end action, no callback.</summary>
    public void Cencel()
    {
        if (enabled) enabled = false;
    }

    /// <summary>True while a motion runs or waits out its delay.</summary>
    public bool IsAction() => isActiveAndEnabled;

    /// <summary>Arms the callback fired by the next end; an empty action changes nothing.</summary>
    public void SetCallback(Action<object?, object?>? action, object? wParam, object? lParam)
    {
        if (action == null) return;
        if (callback != null) callback.Set(action, wParam, lParam);
        else callback = new tagCallback(action, wParam, lParam);
    }

    public override void OnFrame()
    {
        float dt = unscaleDeltaTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delay > 0f)
        {
            delay -= dt;
            return;
        }
        fElapsed += dt * fSpeed;
        Animate(MathF.Min(fElapsed, 1f));
        if (fElapsed < 1f) return;
        // destructions are carried out after the frame, so the callback still runs
        if (nEnd == eMotionEnd.COMPONENT_DESTROY) EngineObject.Destroy(this);
        else if (nEnd == eMotionEnd.DESTROY) EngineObject.Destroy(sceneObject);
        callback?.Invoke(true);
        if (enabled) enabled = false;
    }
}

/// <summary>The eased motion of the object's local scale.</summary>
public class ScaleBehaviour : MotionBehaviour
{
    /// <summary>Local scale at the start.</summary>
    public Vector3 vFrom;
    /// <summary>Target local scale.</summary>
    public Vector3 vTo;

    /// <summary>Scales from the current local scale to <paramref name="target"/>; a duration of 0 or less sets it at once.</summary>
    public void ON(Vector3 target, float duration, float power = 0f, float delay = 0f, eMotionEnd end = eMotionEnd.NOTHING)
    {
        vFrom = Transform().localScale;
        vTo = target;
        ON(duration, power, delay, end);
    }

    protected override void Animate(float progress)
        => Transform().localScale = vFrom + (vTo - vFrom) * Ease(progress, fPower);
}
