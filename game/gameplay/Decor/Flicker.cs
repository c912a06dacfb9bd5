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
