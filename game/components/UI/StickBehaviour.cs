using Kestrel;

namespace Stillshot;

/// <summary>
/// Pins a UI element to a 3D object: after every frame the element moves to the point of the play
/// canvas where the play camera sees the object. Without a target it switches itself off.
/// </summary>
public class StickBehaviour : RectTransformBehaviour
{
    /// <summary>The object to follow.</summary>
    public Transform? m_target;

    public override void OnAfterFrame()
    {
        var target = m_target;
        if (!EngineObject.IsAlive(target))
        {
            Enable(false);
            return;
        }
        var rect = Transform();
        if (!EngineObject.IsAlive(rect)) return;
        rect.position = CUtility.WorldToCanvas(CTransformUtility.GetCanvas(), target.position);
    }

    /// <summary>Follows the transform from now on (an empty one switches the component off after the next frame).</summary>
    public void Set(Transform? target)
    {
        m_target = target;
        Enable(true);
    }

    /// <summary>The object's own active flag.</summary>
    public bool IsActive() => _GameObject().activeSelf;

    public void Enable(bool on)
    {
        if (enabled != on) enabled = on;
    }
}
