using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// One joint of a figure: a bone that knows its host, its own rigid body, the joint above it and
/// the helper that drags or poses it. It turns touches on its colliders into push and release
/// calls on the host (how the player grabs a figure), lets itself sink slowly toward the ground
/// (down to height 0.25) while the figure is not held, turns the per-step force of the player's
/// own figure into a displacement one step late (so limbs lag behind a dragged body), and reports
/// two contacts: landing on top of a hurdle releases the figure, and any trigger entered by a
/// joint of the player's figure clears the stage after 2 seconds.
/// <para>
/// A joint outside any host counts as not held (it sinks) and ignores touches (logged once).
/// </para>
/// </summary>
public class JointBehaviour : TransformBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>No joint sinks below this height.</summary>
    public const float MinHeight = 0.25f;
    /// <summary>The sink's share of gravity: 0.035 × |gravity| units per second.</summary>
    public const float SinkRate = 0.035f;
    /// <summary>A stored force moves the joint by force × fixed step × this.</summary>
    public const float ForceScale = 10f;
    /// <summary>A hurdle whose up axis has more than this in common with world up is landed on.</summary>
    public const float HurdleUp = 0.65f;
    /// <summary>The cleared view follows a trigger entered by the player's figure after this many seconds.</summary>
    public const float TriggerClearDelay = 2f;
    /// <summary>Radius of the collider a joint adds for itself.</summary>
    public const float ColliderRadius = 0.25f;

    /// <summary>The nearest host on this object or its ancestors, found at creation.</summary>
    [NotCopied] public HostBehaviour? m_host;
    /// <summary>The rigid body on this object, found at creation; a joint without one never sinks.</summary>
    [NotCopied] public Kestrel.Rigidbody? m_rigidbody;
    /// <summary>The helper that registered with this joint.</summary>
    [NotCopied] public JointHelperBehaviour? m_helper;
    /// <summary>The nearest joint above this one, found at creation.</summary>
    [NotCopied] public JointBehaviour? m_parent;
    /// <summary>Adds a sphere collider at creation when the object has no collider.</summary>
    public bool allowCollider;
    /// <summary>The force of the last <see cref="Force"/> call, applied at the next one.</summary>
    [NotCopied] public Vector3 vForce;
    /// <summary>The player's figure passes its force to this joint.</summary>
    public bool allowForce = true;

    bool warnedNoHost;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var host = GetComponentInParent<HostBehaviour>();
        m_host = EngineObject.IsAlive(host) ? host : null;
        var body = GetComponent<Kestrel.Rigidbody>();
        m_rigidbody = EngineObject.IsAlive(body) ? body : null;
        var parent = Transform().parent;
        if (EngineObject.IsAlive(parent))
        {
            var above = parent.sceneObject.GetComponentInParent<JointBehaviour>();
            m_parent = EngineObject.IsAlive(above) ? above : null;
        }
        if (allowCollider && !EngineObject.IsAlive(GetComponent<Collider>()))
            _GameObject().AddComponent<SphereCollider>().radius = ColliderRadius;
    }

    public HostBehaviour? Host() => EngineObject.IsAlive(m_host) ? m_host : null;
    public Kestrel.Rigidbody? Rigidbody() => EngineObject.IsAlive(m_rigidbody) ? m_rigidbody : null;
    public JointHelperBehaviour? Helper() => EngineObject.IsAlive(m_helper) ? m_helper : null;
    public JointBehaviour? Parent() => EngineObject.IsAlive(m_parent) ? m_parent : null;

    /// <summary>The joint's world position: where helpers snap to and ragdoll handles trail.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>Keeps the helper that drives this joint; an empty or destroyed one changes nothing.</summary>
    public void Register(JointHelperBehaviour? helper)
    {
        if (EngineObject.IsAlive(helper)) m_helper = helper;
    }

    /// <summary>Moves the joint by the force of the previous call × fixed step × 10 and keeps this one for the next.</summary>
    public void Force(Vector3 force)
    {
        var t = Transform();
        t.position += vForce * (Time.fixedDeltaTime * ForceScale);
        vForce = force;
    }

    /// <summary>Whether the figure is held; a joint without a host counts as not held.</summary>
    bool IsHeld()
    {
        var host = Host();
        return host != null && host.IsPush();
    }

    public override void OnPhysicsStep()
    {
        if (!EngineObject.IsAlive(m_rigidbody)) return;
        var t = Transform();
        var p = t.position;
        if (p.Y <= MinHeight || IsHeld()) return;
        p += Physics.gravity * (Time.fixedDeltaTime * SinkRate);
        if (p.Y < MinHeight) p.Y = MinHeight;
        t.position = p;
    }

    /// <summary>A touch went down on the joint: the host is pushed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData == null) return;
        var host = HostOrWarn();
        if (host != null) host.OnPush(eventData);
    }

    /// <summary>The touch on the joint was lifted: the host is released.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        var host = HostOrWarn();
        if (host != null) host.OnRelease(eventData);
    }

    HostBehaviour? HostOrWarn()
    {
        var host = Host();
        if (host == null && !warnedNoHost)
        {
            warnedNoHost = true;
            Log.Warning($"Joint '{name}' belongs to no host: its touches are ignored", this);
        }
        return host;
    }

    /// <summary>Landing on the top of a hurdle during play releases the figure.</summary>
    public override void OnCollisionBegin(Collision collision)
    {
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay()) return;
        if (collision.sceneObject.layer != StageLayers.Hurdle) return;
        if (Vector3.Dot(collision.transform.up, Vector3.UnitY) <= HurdleUp) return;
        var host = Host();
        if (host != null) host.OnRelease(null);
    }

    /// <summary>A joint of the player's figure entering any trigger during play clears the stage after 2 seconds.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay()) return;
        var host = Host();
        if (host != null && host.IsPlayer()) stage.Clear(TriggerClearDelay);
    }
}

/// <summary>Marks the hips joint of a figure.</summary>
public class HipsBehaviour : JointBehaviour
{
}
