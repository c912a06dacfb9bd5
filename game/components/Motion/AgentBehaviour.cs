using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Wraps the navigation agent on its object: the object leaves its parent when it starts and comes
/// back to the parent's place whenever the component is switched on; agent and watcher go on and
/// off together; and <see cref="OnArrive"/> is called once the agent stands within 0.01 of its
/// destination, after which the component switches itself off (so once per arrival). The
/// component's own enabled flag means "watching for the arrival"; the agent's means "moving".
/// Destinations are set through <see cref="Agent"/>.
/// </summary>
public class AgentBehaviour : TransformBehaviour
{
    /// <summary>Closer than this to the destination counts as arrived.</summary>
    public const float ArriveDistance = 0.01f;

    /// <summary>The object's parent when the component started; empty before, or when it had none.</summary>
    [NotCopied] public Transform? m_parent;
    /// <summary>The navigation agent on the same object, found at creation.</summary>
    [NotCopied] public NavAgent? m_agent;
    /// <summary>Called on arrival; may be empty.</summary>
    public Action? OnArrive;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var agent = GetComponent<NavAgent>();
        m_agent = EngineObject.IsAlive(agent) ? agent : null;
    }

    /// <summary>The start: the parent is remembered and left, the object keeping its world position.</summary>
    public override void OnFirstFrame()
    {
        var t = Transform();
        var parent = t.parent;
        m_parent = EngineObject.IsAlive(parent) ? parent : null;
        if (m_parent != null) t.SetParent(null, true);
    }

    /// <summary>Each time the component is switched on the object goes to its former parent's place.</summary>
    public override void OnEnable()
    {
        if (EngineObject.IsAlive(m_parent)) Transform().position = m_parent.position;
    }

    /// <summary>Watching: within 0.01 of the destination the arrival is called and the watch ends.</summary>
    public override void OnFrame()
    {
        if (!EngineObject.IsAlive(m_agent)) return;
        if (Vector3.Distance(m_agent.destination, Transform().position) < ArriveDistance)
        {
            OnArrive?.Invoke();
            enabled = false;
        }
    }

    /// <summary>The agent and the watch on.</summary>
    public void Active()
    {
        if (EngineObject.IsAlive(m_agent)) m_agent.enabled = true;
        if (!enabled) enabled = true;
    }

    /// <summary>The agent and the watch off; nothing at all without an agent.</summary>
    public void Inactive()
    {
        if (!EngineObject.IsAlive(m_agent)) return;
        m_agent.enabled = false;
        if (enabled) enabled = false;
    }

    /// <summary>Queued-call form of <see cref="Active"/>; the arguments are ignored.</summary>
    public void funcActive(object? wParam, object? lParam)
    {
        if (EngineObject.IsAlive(this)) Active();
    }

    /// <summary>Whether the agent is on (the object is moving).</summary>
    public bool Is() => EngineObject.IsAlive(m_agent) && m_agent.enabled;

    /// <summary>The agent's travel speed.</summary>
    public void Speed(float value)
    {
        if (EngineObject.IsAlive(m_agent)) m_agent.speed = value;
    }

    public Vector3 GetPosition() => Transform().position;

    /// <summary>The navigation agent, through which destinations are set; empty without one.</summary>
    public NavAgent? Agent() => EngineObject.IsAlive(m_agent) ? m_agent : null;
}
