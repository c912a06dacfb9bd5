using Kestrel;
using System.Numerics;

namespace Stillshot;

/// <summary>
/// The scope's recoil: each shot tips the object 1° up in pitch and back over 0.35 s of game time,
/// quickly to the peak and slowly down, and leaves it exactly where the shot found it. The component
/// is switched off whenever no kick runs; the last one created is <see cref="Get"/>.
/// </summary>
public class ScopeShootingAction : TransformBehaviour
{
    /// <summary>Seconds of one kick.</summary>
    public const float Duration = 0.35f;
    /// <summary>Degrees of pitch at the kick's peak.</summary>
    public const float KickDegrees = 1f;

    static readonly CurrentInstance<ScopeShootingAction> current = new();

    /// <summary>The local rotation when the kick started.</summary>
    [NotCopied] public Quaternion qStart;
    /// <summary>The local rotation at the kick's peak.</summary>
    [NotCopied] public Quaternion qKick;
    /// <summary>How far the kick has run, 0 to 1.</summary>
    [NotCopied] public float fProgress;

    public static ScopeShootingAction? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        SetEnabled(false);
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>Starts a kick from the rotation the object has now.</summary>
    public void ON()
    {
        var t = Transform();
        qStart = t.localRotation;
        var e = t.localEulerAngles;
        qKick = MathEx.Euler(e.X - KickDegrees, e.Y, e.Z);
        fProgress = 0f;
        SetEnabled(true);
    }

    public void SetEnabled(bool on)
    {
        if (enabled != on) enabled = on;
    }

    public override void OnFrame()
    {
        fProgress = MathF.Min(fProgress + Time.deltaTime * CUtility.Divide(1f, Duration), 1f);
        float s = MathF.Sin(3.1415927f * MathF.Pow(fProgress, 0.5f));
        var t = Transform();
        t.localRotation = MathEx.Lerp(qStart, qKick, s);
        if (fProgress < 1f) return;
        t.localRotation = qStart;
        SetEnabled(false);
    }
}
