using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Follows a target transform after every frame: its world position plus <see cref="vAdd"/>,
/// optionally keeping the object's own height, snapped or smoothed by <see cref="transit"/>. It
/// switches itself off once the target is gone.
/// </summary>
public class TrackingBehaviour : TransformBehaviour
{
    /// <summary>The transform to follow.</summary>
    public Transform? m_target;
    /// <summary>Offset added to the target's world position.</summary>
    public Vector3 vAdd;
    /// <summary>Keeps the object's own world height.</summary>
    public bool ConstraintsY;
    /// <summary>Smoothing rate per second; 0 or below snaps every frame.</summary>
    public float transit;

    /// <summary>Follows <paramref name="target"/>; an empty target switches the component off.</summary>
    public void ON(Transform? target)
    {
        bool alive = EngineObject.IsAlive(target);
        m_target = alive ? target : null;
        if (enabled != alive) enabled = alive;
    }

    public bool Is() => enabled && EngineObject.IsAlive(m_target);
    public Transform? Target() => m_target;

    public override void OnAfterFrame()
    {
        if (!EngineObject.IsAlive(m_target))
        {
            enabled = false;
            return;
        }
        var t = Transform();
        var p = t.position;
        var goal = m_target.position + vAdd;
        if (ConstraintsY) goal.Y = p.Y;
        if (transit > 0f)
        {
            float k = Math.Clamp(Time.deltaTime * transit, 0f, 1f);
            t.position = p + (goal - p) * k;
        }
        else t.position = goal;
    }
}

/// <summary>Puts its object back where it stood at its first frame once it has strayed <see cref="distanceToReset"/> or more.</summary>
public class ResetPosition : Behaviour
{
    /// <summary>World units.</summary>
    public float distanceToReset = 5f;
    /// <summary>World position at the first frame.</summary>
    public Vector3 vStart;

    public override void OnFirstFrame() => vStart = transform.position;

    public override void OnFrame()
    {
        if (Vector3.Distance(transform.position, vStart) >= distanceToReset) transform.position = vStart;
    }
}

/// <summary>Shows and hides its own object, also as a queued call, so a trail can be hidden after a delay.</summary>
public class TrailBehaviour : TransformBehaviour
{
    /// <summary>Shows the object (firing a pending <see cref="EnableBehaviour"/> first).</summary>
    public void Active() => CUtility.Active(_GameObject());

    /// <summary>Hides the object when it is active by its own flag.</summary>
    public void Inactive()
    {
        var o = _GameObject();
        if (o.activeSelf) CUtility.Inactive(o);
    }

    /// <summary>Callback form of <see cref="Inactive"/>; both arguments are ignored.</summary>
    public void funcInactive(object? wParam, object? lParam) => Inactive();
}

/// <summary>
/// Keeps its object at the offset from a target that it found at its first frame, without being
/// its child. The offset is measured between world positions and applied to local positions (they
/// agree at the top level, or under one parent that neither turns nor scales).
/// </summary>
public class AttachBehaviour : TransformBehaviour
{
    /// <summary>The transform to follow.</summary>
    public Transform? target;
    /// <summary>Offset from the target, recorded at the first frame.</summary>
    public Vector3 vOffset;

    public override void OnFirstFrame()
    {
        if (EngineObject.IsAlive(target)) vOffset = Transform().position - target.position;
    }

    public override void OnAfterFrame()
    {
        if (EngineObject.IsAlive(target)) Transform().localPosition = target.localPosition + vOffset;
    }
}
