using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A pop-up text that floats up and fades out: it rises fastest at first (<see cref="fLength"/> world
/// units a second) and slows to rest as its progress reaches 1 after 1 / <see cref="fSpeed"/> seconds;
/// its label's alpha follows cos(progress · π), gone half-way. It starts at its first frame and never
/// hides or removes its object (the template gives it a timed removal where wanted).
/// </summary>
public class ComeUp : TransformBehaviour
{
    const float Pi = 3.1415927f;

    /// <summary>The label on the object or its active descendants, found at creation.</summary>
    [NotCopied] public Label? m_text;
    /// <summary>How far the rise has gone, 0 to 1.</summary>
    [NotCopied] public float fProgress;
    /// <summary>Progress per second.</summary>
    public float fSpeed = 1f;
    /// <summary>Rising speed at the start, world units per second.</summary>
    public float fLength = 1f;
    /// <summary>Exponent of the easing.</summary>
    public float fPow = 2f;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var label = GetComponentInChildren<Label>();
        m_text = EngineObject.IsAlive(label) ? label : null;
    }

    public override void OnFrame()
    {
        float dt = Time.deltaTime;
        fProgress = MathF.Min(fProgress + dt * fSpeed, 1f);
        float k = MathF.Pow(MathF.Cos(fProgress * Pi * 0.5f), fPow);
        var t = Transform();
        var p = t.position;
        t.position = new Vector3(p.X, p.Y + dt * fLength * k, p.Z);
        if (EngineObject.IsAlive(m_text))
        {
            var c = m_text.color;
            m_text.color = new Color(c.r, c.g, c.b, MathF.Cos(fProgress * Pi));
        }
    }
}
