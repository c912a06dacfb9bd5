using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>Any helper handle: switched on and off, and where it is.</summary>
public class HelperBehaviourBase : TransformBehaviour
{
    /// <summary>Switches the helper on.</summary>
    public virtual void ON()
    {
        if (!enabled) enabled = true;
    }

    /// <summary>Switches the helper off.</summary>
    public virtual void OFF()
    {
        if (enabled) enabled = false;
    }

    /// <summary>The helper's world position.</summary>
    public Vector3 GetPosition() => Transform().position;
}

/// <summary>The plain helper.</summary>
public class HelperBehaviour : HelperBehaviourBase
{
}

/// <summary>What a joint helper stands for; set in the scene, read by nothing.</summary>
public enum HelperKind
{
    NOTHING = 0,
    HEAD = 1,
    END = 2,
}

/// <summary>
/// The handle by which one joint of a figure is grabbed and dragged. It sits on its joint when
/// the figure is made and lives free at the scene's root from its start on. A push takes the
/// figure out of physics and makes every other helper of the figure limp; each move step then
/// pulls the figure's root a share of the way toward the handle, with a strength that fades the
/// faster the farther the handle lies sideways; when it has faded out, or the handle is 3 units or
/// more to the side, the handle lets go: physics back on, the limp helpers back to their own work.
/// <para>A helper outside any figure skips its push, moves and release (logged once).</para>
/// </summary>
public abstract class JointHelperBehaviourBase : HelperBehaviour
{
    /// <summary>The handle lets go this far to the side of the figure (world x).</summary>
    public const float ReleaseDistance = 3f;
    /// <summary>The pull never uses a shorter step than this.</summary>
    public const float MinStep = 0.035f;
    /// <summary>A flat figure still follows with this share of uprightness.</summary>
    public const float MinUpright = 0.15f;
    /// <summary>The strength fades by frame time × sideways distance × this.</summary>
    public const float FadeRate = 0.35f;

    /// <summary>The figure: found on this object or its parents at creation.</summary>
    [NotCopied] public HumanoidBehaviour? m_humanoid;
    /// <summary>The joint this helper belongs to (set in the scene).</summary>
    public JointBehaviour? m_target;
    /// <summary>The joint action on this object or its parents, found at creation.</summary>
    [NotCopied] public JointAction? m_action;
    /// <summary>Push strength: 1 when pushed, fading while the figure is dragged, 0 when let go.</summary>
    [NotCopied] public float fPush;
    /// <summary>Scale of the pull (set in the scene).</summary>
    public float fWeight = 1f;

    bool warnedNoHumanoid;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var humanoid = GetComponentInParent<HumanoidBehaviour>();
        m_humanoid = EngineObject.IsAlive(humanoid) ? humanoid : null;
        var action = GetComponentInParent<JointAction>();
        m_action = EngineObject.IsAlive(action) ? action : null;
        if (EngineObject.IsAlive(m_target))
        {
            Transform().position = m_target.GetPosition();
            m_target.Register(this as JointHelperBehaviour);
        }
    }

    /// <summary>The helper and its joint action on.</summary>
    public override void ON()
    {
        base.ON();
        if (EngineObject.IsAlive(m_action) && !m_action.enabled) m_action.enabled = true;
    }

    /// <summary>The helper and its joint action off.</summary>
    public override void OFF()
    {
        base.OFF();
        if (EngineObject.IsAlive(m_action) && m_action.enabled) m_action.enabled = false;
    }

    /// <summary>The start step: the helper leaves its figure and lives at the scene's root, where it stands.</summary>
    public override void OnFirstFrame()
    {
        var t = Transform();
        if (EngineObject.IsAlive(t.parent)) t.SetParent(null, true);
    }

    public JointBehaviour? Target() => EngineObject.IsAlive(m_target) ? m_target : null;

    public HumanoidBehaviour? Humanoid() => EngineObject.IsAlive(m_humanoid) ? m_humanoid : null;

    /// <summary>Puts the joint action back at its rest place.</summary>
    public void Reset()
    {
        if (EngineObject.IsAlive(m_action)) m_action.Reset();
    }

    HumanoidBehaviour? HumanoidOrWarn()
    {
        var humanoid = Humanoid();
        if (humanoid == null && !warnedNoHumanoid)
        {
            warnedNoHumanoid = true;
            Log.Warning($"Joint helper '{name}' belongs to no figure: it cannot be grabbed", this);
        }
        return humanoid;
    }

    /// <summary>Grab: the figure out of physics, the other helpers limp, full strength. The touch is not used here.</summary>
    public virtual void OnPush(tagTouch? touch)
    {
        var humanoid = HumanoidOrWarn();
        if (humanoid == null) return;
        humanoid.Unphysics();
        humanoid.Ragdoll(this as JointHelperBehaviour);
        fPush = 1f;
    }

    /// <summary>One drag step; a step time of 0 or less means the fixed step.</summary>
    public virtual void OnMove(float deltaTime)
    {
        var humanoid = HumanoidOrWarn();
        if (humanoid == null) return;
        var h = GetPosition();
        var m = humanoid.GetPosition();
        if (!(MathF.Abs(h.X - m.X) < ReleaseDistance) || !(fPush > 0f))
        {
            OnRelease();
            return;
        }
        if (!(deltaTime > 0f)) deltaTime = Time.fixedDeltaTime;
        var offset = h - m;
        float len = offset.Length();
        var dir = len > 0.00001f ? offset / len : Vector3.Zero;
        float upright = Vector3.Dot(humanoid.Transform().up, Vector3.UnitY);
        float t = Math.Clamp(fWeight * MathF.Max(upright, MinUpright) * MathF.Max(deltaTime, MinStep) * fPush, 0f, 1f);
        humanoid.Transform().position = m + (m + dir * len - m) * t;
        h = GetPosition();
        m = humanoid.GetPosition();
        fPush -= Time.deltaTime * MathF.Abs(h.X - m.X) * FadeRate;
        if (EngineObject.IsAlive(m_action)) m_action.OnMove();
    }

    /// <summary>Let go: physics back on, strength 0, every helper back to its own work.</summary>
    public virtual void OnRelease()
    {
        var humanoid = HumanoidOrWarn();
        if (humanoid == null) return;
        humanoid.Onphysics();
        fPush = 0f;
        humanoid.RagdollReset();
    }

    /// <summary>Held while the strength lasts.</summary>
    public virtual bool IsPush() => fPush > 0f;
}

/// <summary>
/// The game's joint helper: never below the ground while it runs, limp through the
/// <see cref="RagdollJointBehaviour"/> on its object while another helper of its figure is held
/// (unless <see cref="allowRagdoll"/> is off).
/// </summary>
public class JointHelperBehaviour : JointHelperBehaviourBase
{
    /// <summary>The limp component on this object, looked up on first use.</summary>
    [NotCopied] public RagdollJointBehaviour? m_ragdoll;
    /// <summary>What the helper stands for (set in the scene; read by nothing).</summary>
    public HelperKind nHelper;
    /// <summary>The helper goes limp while another helper of its figure is held.</summary>
    public bool allowRagdoll = true;

    public override void OnFrame()
    {
        var t = Transform();
        var p = t.position;
        if (p.Y < 0f) t.position = new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>The limp component of this object (cached), or empty.</summary>
    public RagdollJointBehaviour? Ragdoll()
    {
        if (EngineObject.IsAlive(m_ragdoll)) return m_ragdoll;
        var found = GetComponent<RagdollJointBehaviour>();
        m_ragdoll = EngineObject.IsAlive(found) ? found : null;
        return m_ragdoll;
    }

    public HelperKind Type() => nHelper;
}
