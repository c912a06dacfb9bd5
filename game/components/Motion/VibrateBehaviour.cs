using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Shakes its object (not the device): the local position jitters randomly around where it stood
/// while the amplitude dies away frame by frame at the same pace at any frame rate; then the
/// object is put back and the callback runs once.
/// </summary>
public class VibrateBehaviour : TransformBehaviour
{
    /// <summary>Local position at the start of the shake; the jitter is centred on it.</summary>
    public Vector3 vOrigin;
    /// <summary>Current amplitude in local units.</summary>
    public float fAmplitude;
    /// <summary>Called once when a shake ends.</summary>
    [NotCopied] public tagCallback m_callback = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (enabled) enabled = false;
    }

    /// <summary>
    /// Starts a shake (or restarts the decay of a running one around the same origin); an amplitude
    /// of 0 or less does nothing.
    /// </summary>
    public void ON(float amplitude)
    {
        if (amplitude <= 0f) return;
        var t = Transform();
        if (!enabled) vOrigin = t.localPosition;
        fAmplitude = amplitude;
        enabled = true;
    }

    /// <summary>Ends the shake: puts a running one back at its origin, runs and forgets the callback.</summary>
    public void OFF()
    {
        if (isActiveAndEnabled) Transform().localPosition = vOrigin;
        m_callback.Invoke(true);
        if (enabled) enabled = false;
    }

    public bool IsAction() => isActiveAndEnabled;

    /// <summary>Stores the callback of the next end; an empty action keeps the stored one.</summary>
    public void CallBack(Action<object?, object?>? action, object? wParam, object? lParam) => m_callback.Set(action, wParam, lParam);

    public override void OnFrame()
    {
        float a = fAmplitude;
        var offset = new Vector3(CUtility.Random(-a, a), CUtility.Random(-a, a), CUtility.Random(-a, a));
        Transform().localPosition = vOrigin + offset;
        float f = CUtility.FrameFactor(false);
        fAmplitude = a + a * (MathF.Min(f, 0.98f) * -0.15f);
        if (fAmplitude <= 0.001f) OFF();
    }
}
