using Kestrel;

namespace Stillshot;

/// <summary>
/// The drag handle of one joint of a figure. Only what the humanoid's ragdoll switch needs lives
/// here so far: the joint it drives, whether it may go limp, switching it back on and finding its
/// ragdoll component.
/// </summary>
public class JointHelperBehaviourBase : TransformBehaviour
{
    /// <summary>The joint the helper drives; may be empty.</summary>
    public JointBehaviour? m_target;
    /// <summary>The helper may go limp while another helper of its figure is held.</summary>
    public bool allowRagdoll = true;

    /// <summary>The joint the helper drives, or empty.</summary>
    public JointBehaviour? Target() => EngineObject.IsAlive(m_target) ? m_target : null;

    /// <summary>Switches the helper on.</summary>
    public virtual void ON()
    {
        if (!enabled) enabled = true;
    }

    /// <summary>The ragdoll component on the helper's object, or empty.</summary>
    public RagdollJointBehaviour? Ragdoll()
    {
        var r = GetComponent<RagdollJointBehaviour>();
        return EngineObject.IsAlive(r) ? r : null;
    }
}

/// <summary>The game's joint helper.</summary>
public class JointHelperBehaviour : JointHelperBehaviourBase
{
}

/// <summary>
/// Makes a joint limp while another part of its figure is held. Switching it on switches the
/// helper on its object off; <see cref="OFF"/> ends the limp state.
/// </summary>
public class RagdollJointBehaviour : TransformBehaviour
{
    public override void OnEnable()
    {
        var helper = GetComponent<JointHelperBehaviourBase>();
        if (EngineObject.IsAlive(helper) && helper.enabled) helper.enabled = false;
    }

    /// <summary>Ends the limp state.</summary>
    public void OFF()
    {
        if (enabled) enabled = false;
    }
}
