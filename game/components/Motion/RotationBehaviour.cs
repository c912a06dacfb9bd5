using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Turns the object's local rotation once to a target over a duration, eased, after an optional
/// delay; it can also set a rotation at once. Placed enabled and never started, it switches itself
/// off at its first frame.
/// </summary>
public class RotationBehaviour : TransformBehaviour
{
    /// <summary>Local rotation at the start.</summary>
    public Quaternion qFrom = new(0f, 0f, 0f, 0f);
    /// <summary>Target local rotation; all zero until a rotation is started.</summary>
    public Quaternion qTo = new(0f, 0f, 0f, 0f);
    /// <summary>Progress: 0 at the start, 1 or more at the end.</summary>
    public float fElapsed;
    /// <summary>Progress per second.</summary>
    public float fSpeed = 1f;
    /// <summary>Easing power.</summary>
    public float fPower = 2f;
    /// <summary>Seconds still to wait before the rotation advances.</summary>
    public float fDelay;

    static bool IsZero(Quaternion q) => q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f;

    public override void OnFirstFrame()
    {
        if (IsZero(qTo) && enabled) enabled = false;
    }

    /// <summary>
    /// Turns to <paramref name="target"/>. With no duration and no delay the rotation is set at once
    /// (a running rotation goes on); otherwise it turns after the delay, at 1/duration per second
    /// (a duration of 0 or less keeps the speed).
    /// </summary>
    public void ON(Quaternion target, float duration, float delay)
    {
        if (!cachedTransform) OnCreate();
        var t = Transform();
        if (duration <= 0f && delay <= 0f)
        {
            t.localRotation = target;
            return;
        }
        qFrom = t.localRotation;
        qTo = target;
        fElapsed = 0f;
        fDelay = delay;
        if (duration > 0f) fSpeed = CUtility.Divide(1f, duration);
        if (!enabled) enabled = true;
    }

    /// <summary>Turns to the Euler angles in degrees, without delay.</summary>
    public void ON(Vector3 euler, float duration) => ON(MathEx.Euler(euler), duration, 0f);

    /// <summary>Stops where the rotation is.</summary>
    public void OFF()
    {
        if (enabled) enabled = false;
    }

    public override void OnFrame()
    {
        if (fDelay > 0f)
        {
            fDelay -= Time.deltaTime;
            return;
        }
        fElapsed += Time.deltaTime * fSpeed;
        var t = Transform();
        t.localRotation = MathEx.Lerp(qFrom, qTo, MathF.Sin(MathF.PI * 0.5f * MathF.Pow(fElapsed, fPower)));
        if (fElapsed < 1f) return;
        t.localRotation = qTo;
        enabled = false;
    }
}

/// <summary>The plain eased rotation: no delay, no immediate form, dormant until started.</summary>
public class QuaternionBehaviour : TransformBehaviour
{
    public Quaternion qFrom = new(0f, 0f, 0f, 0f);
    public Quaternion qTo = new(0f, 0f, 0f, 0f);
    public float fElapsed;
    /// <summary>Progress per second.</summary>
    public float fRate = 1f;
    public float fPower = 2f;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (enabled) enabled = false;
    }

    /// <summary>Turns to <paramref name="target"/>; a duration of 0 or less still turns, at the kept rate.</summary>
    public void ON(Quaternion target, float duration)
    {
        qFrom = Transform().localRotation;
        qTo = target;
        fElapsed = 0f;
        if (duration > 0f) fRate = CUtility.Divide(1f, duration);
        if (!enabled) enabled = true;
    }

    public override void OnFrame()
    {
        fElapsed += Time.deltaTime * fRate;
        var t = Transform();
        t.localRotation = MathEx.Lerp(qFrom, qTo, MathF.Sin(MathF.PI * 0.5f * MathF.Pow(fElapsed, fPower)));
        if (fElapsed < 1f) return;
        t.localRotation = qTo;
        enabled = false;
    }
}
