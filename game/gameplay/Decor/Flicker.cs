using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// Blinks a UI graphic: shown for the first second of every two of the game clock, hidden for the
/// second, counted from the clock's start, so every blinking graphic of a scene blinks in step.
/// The clock standing still (time scale 0) holds the graphic as it is. Without a graphic on its
/// object or below it the component does nothing.
/// </summary>
public class Flicker : Behaviour
{
    /// <summary>The first UI graphic on the object or its descendants, found at creation.</summary>
    [NotCopied] public Graphic? m_graphic;

    public override void OnCreate()
    {
        var graphic = GetComponentInChildren<Graphic>();
        m_graphic = EngineObject.IsAlive(graphic) ? graphic : null;
    }

    public override void OnFrame()
    {
        if (!EngineObject.IsAlive(m_graphic)) return;
        bool show = (int)(Time.time % 2f) == 0;
        if (m_graphic.enabled != show) m_graphic.enabled = show;
    }
}

/// <summary>Turns its object about its own axes at <see cref="vRotation"/> degrees per second of game time.</summary>
public class Rotation : TransformBehaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 vRotation;

    public override void OnFrame()
    {
        if (vRotation == Vector3.Zero) return;
        var r = vRotation * Time.deltaTime;
        var t = Transform();
        t.localRotation = t.localRotation * MathEx.Euler(r);
    }
}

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
