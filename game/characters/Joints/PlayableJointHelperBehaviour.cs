using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The joint helper the player drives with a finger: once pressed (by the player controller) it
/// follows the finger every frame at its own depth in front of the main camera, never below the
/// ground, and pulls its figure after it; lifting the finger lets go.
/// </summary>
public abstract class PlayableJointHelperBehaviourBase : JointHelperBehaviour
{
    /// <summary>The touch record of the finger that pressed the helper, or empty.</summary>
    [NotCopied] public tagTouch? m_touch;

    bool warnedNoCamera;

    /// <summary>A push without a touch record is ignored.</summary>
    public override void OnPush(tagTouch? touch)
    {
        if (touch == null) return;
        base.OnPush(touch);
        m_touch = touch;
    }

    public override void OnRelease()
    {
        base.OnRelease();
        m_touch = null;
    }

    /// <summary>Held while the pressing finger's button is down.</summary>
    public override bool IsPush() => m_touch != null && Input.GetMouseButton(m_touch.id);

    public override void OnFrame()
    {
        base.OnFrame();
        if (IsPush() && Input.GetMouseButton(0))
        {
            var camera = CCameraUtility.GetCamera();
            if (!EngineObject.IsAlive(camera))
            {
                if (!warnedNoCamera) Log.Warning($"Joint helper '{name}' cannot follow the finger: there is no main camera", this);
                warnedNoCamera = true;
                return;
            }
            var t = Transform();
            var p = t.position;
            float depth = Vector3.Distance(camera.GetRawCameraPosition(), p);
            var pointer = Input.mousePosition;
            var w = CUtility.ScreenToWorld(new Vector3(pointer.X, pointer.Y, depth));
            t.position = new Vector3(w.X, MathF.Max(w.Y, 0f), p.Z);
            OnMove(Time.deltaTime);
            return;
        }
        if (m_touch != null && !IsPush()) OnRelease();
    }
}

/// <summary>The playable helper with the UI's drag circle: anchored at the grabbed joint while dragged, hidden on release.</summary>
public class PlayableJointHelperBehaviour : PlayableJointHelperBehaviourBase
{
    /// <summary>A pull at the fixed step (the frame time given is not used), then the drag circle at the joint.</summary>
    public override void OnMove(float deltaTime)
    {
        base.OnMove(0f);
        var circle = DragCircleBehaviour.Get();
        var joint = Target();
        if (EngineObject.IsAlive(circle) && joint != null) circle.ON(CUtility.WorldToScreen(joint.GetPosition()));
    }

    public override void OnRelease()
    {
        base.OnRelease();
        var circle = DragCircleBehaviour.Get();
        if (EngineObject.IsAlive(circle)) circle.OFF();
    }
}
