using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The on-screen indicator of a drag: a circle at the pointer, turned so that its x axis points back
/// to the anchor, and a line stretched over the distance between them. Shown by <see cref="ON"/>, it
/// follows the pointer while the primary button is held (re-anchored at the player's hips when the
/// player's figure has them) and hides itself when the button is released. The live one is
/// <see cref="Instance"/>.
/// </summary>
public class DragCircleBehaviour : RectTransformBehaviour
{
    /// <summary>The live indicator; empty when none.</summary>
    public static DragCircleBehaviour? Instance => current.Value;

    static readonly CurrentInstance<DragCircleBehaviour> current = new();

    public GraphicBehaviour? m_circle;
    public GraphicBehaviour? m_line;
    /// <summary>The anchor point in screen pixels.</summary>
    public Vector2 vAnchor;


    public static DragCircleBehaviour? Get() => Instance;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        CUtility.Inactive(_GameObject());
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>Shows the indicator from the anchor (screen pixels) to the pointer.</summary>
    public void ON(Vector2 anchor)
    {
        vAnchor = anchor;
        Refresh();
        CUtility.Active(_GameObject());
    }

    public void OFF() => CUtility.Inactive(_GameObject());

    /// <summary>Places the circle under the pointer, turns it and stretches the line to the anchor.</summary>
    public void Refresh()
    {
        var pointer = Input.mousePosition;
        var circle = EngineObject.IsAlive(m_circle) ? m_circle.Transform() : null;
        if (EngineObject.IsAlive(circle))
        {
            circle.position = CUtility.ScreenToCanvas(pointer);
            var euler = circle.localEulerAngles;
            euler.Z = CUtility.Angle(vAnchor.X, -vAnchor.Y, pointer.X, -pointer.Y) * 57.29578f;
            circle.localEulerAngles = euler;
        }
        var line = EngineObject.IsAlive(m_line) ? m_line.Transform() : null;
        if (EngineObject.IsAlive(line))
            line.sizeDelta = new Vector2(Vector2.Distance(pointer, vAnchor) * CScreenUtility.Scale(), line.sizeDelta.Y);
    }

    public override void OnFrame()
    {
        if (!Input.GetMouseButton(0))
        {
            CUtility.Inactive(_GameObject());
            return;
        }
        // menus have no player: the anchor given to ON stays
        if (TryHipsPoint(out var hips)) vAnchor = hips;
        Refresh();
    }

    /// <summary>The screen point of the player's hips through the play camera, when the player's figure has hips.</summary>
    static bool TryHipsPoint(out Vector2 point)
    {
        point = default;
        var player = PlayerBehaviour.Get();
        if (!EngineObject.IsAlive(player)) return false;
        var hips = player.GetComponentInChildren<HipsBehaviour>();
        if (!EngineObject.IsAlive(hips)) return false;
        point = CUtility.WorldToScreen(hips.GetPosition());
        return true;
    }
}
