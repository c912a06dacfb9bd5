using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Sizes two rectangles, once at creation, to the screen's unsafe margins (in pixels) so that
/// backgrounds can cover them: in portrait the navigation rectangle gets the right and top margins
/// and the status rectangle the left and bottom ones; otherwise both get the larger margin of each axis.
/// </summary>
public class OutareaBehaviour : Behaviour
{
    public RectTransform? m_navigation;
    public RectTransform? m_status;

    public override void OnCreate()
    {
        var safe = Screen.safeArea;
        float left = safe.x, bottom = safe.y;
        float right = Screen.width - safe.width - safe.x, top = Screen.height - safe.height - safe.y;
        Vector2 navigation, status;
        if (Screen.isPortrait)
        {
            navigation = new Vector2(right, top);
            status = new Vector2(left, bottom);
        }
        else
        {
            navigation = status = new Vector2(MathF.Max(left, right), MathF.Max(bottom, top));
        }
        if (EngineObject.IsAlive(m_navigation)) m_navigation.sizeDelta = navigation;
        if (EngineObject.IsAlive(m_status)) m_status.sizeDelta = status;
    }
}
