using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The human-like figure at the root of every character: a target of the stage that gathers, once
/// at creation, its inverse-kinematics component, its hips, its joint helpers and its rigid bodies,
/// and offers the switches the rest of the game uses: physics off and on, ragdoll on and off, the
/// upright test and the hooks of a figure being held.
/// </summary>
public class HumanoidBehaviour : TargetBehaviour
{
    /// <summary>The first IK component on the figure or its active descendants; empty when none.</summary>
    [NotCopied] public BodyIK? m_ik;
    /// <summary>The first hips joint on the figure or its active descendants; empty when none.</summary>
    [NotCopied] public HipsBehaviour? m_hips;
    /// <summary>Every joint helper of the figure (active descendants), in hierarchy order.</summary>
    [NotCopied] public readonly List<JointHelperBehaviour> m_helpers = new();
    /// <summary>Every rigid body of the figure (active descendants), each once.</summary>
    [NotCopied] public readonly List<Rigidbody> m_rigidbodies = new();

    readonly List<Rigidbody> found = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var ik = GetComponentInChildren<BodyIK>();
        m_ik = EngineObject.IsAlive(ik) ? ik : null;
        var hips = GetComponentInChildren<HipsBehaviour>();
        m_hips = EngineObject.IsAlive(hips) ? hips : null;
        GetComponentsInChildren(false, m_helpers);
        found.Clear();
        GetComponentsInChildren(false, found);
        foreach (var body in found) Register(body);
        found.Clear();
    }

    /// <summary>Whether the figure is being held; never in the plain figure.</summary>
    public virtual bool IsPush() => false;

    /// <summary>A touch went down on one of the figure's joints; nothing here.</summary>
    public virtual void OnPush(Kestrel.UI.PointerEventData? eventData) { }

    /// <summary>The hold ended; nothing here.</summary>
    public virtual void OnRelease(Kestrel.UI.PointerEventData? eventData) { }

    public HipsBehaviour? Hips() => EngineObject.IsAlive(m_hips) ? m_hips : null;

    public BodyIK? IK() => EngineObject.IsAlive(m_ik) ? m_ik : null;

    /// <summary>Lists a live body once.</summary>
    public void Register(Rigidbody? body)
    {
        if (!EngineObject.IsAlive(body) || m_rigidbodies.Contains(body)) return;
        m_rigidbodies.Add(body);
    }

    /// <summary>Gravity off and at rest, centres of mass and inertia recomputed; kinematic settings stay.</summary>
    public void Unphysics()
    {
        foreach (var body in m_rigidbodies)
        {
            if (!EngineObject.IsAlive(body)) continue;
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            body.ResetCenterOfMass();
            body.ResetInertiaTensor();
        }
    }

    /// <summary>Gravity on for every body.</summary>
    public void Onphysics()
    {
        foreach (var body in m_rigidbodies)
            if (EngineObject.IsAlive(body)) body.useGravity = true;
    }

    /// <summary>Makes every other active, enabled helper that allows it limp; nothing for an empty helper.</summary>
    public void Ragdoll(JointHelperBehaviour? helper)
    {
        if (!EngineObject.IsAlive(helper)) return;
        foreach (var h in m_helpers)
        {
            if (!EngineObject.IsAlive(h) || ReferenceEquals(h, helper)) continue;
            if (!h.sceneObject.activeInHierarchy || !h.enabled || !h.allowRagdoll) continue;
            var ragdoll = h.Ragdoll();
            if (ragdoll != null) ragdoll.enabled = true;
            else h.sceneObject.AddComponent<RagdollJointBehaviour>();
        }
    }

    /// <summary>Every helper on again, and its limp state ended when it has one.</summary>
    public void RagdollReset()
    {
        foreach (var h in m_helpers)
        {
            if (!EngineObject.IsAlive(h)) continue;
            h.ON();
            var ragdoll = h.Ragdoll();
            if (ragdoll != null) ragdoll.OFF();
        }
    }

    /// <summary>
    /// Upright unless the local pitch lies strictly between 30° and 180° or between 180° and 330°
    /// (read to a thousandth of a degree, so a pitch set to 30° is not lost to rounding).
    /// </summary>
    public bool IsSelfStand()
    {
        float x = MathF.Round(Transform().localEulerAngles.X, 3);
        return !((x > 30f && x < 180f) || (x > 180f && x < 330f));
    }
}

/// <summary>Marks a spine bone; nothing looks it up.</summary>
public class SpineFixed : TransformBehaviour
{
}
