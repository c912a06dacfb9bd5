using Kestrel;

namespace Stillshot;

/// <summary>
/// A character made of joints that takes part in a stage. Hosts join the class-wide list
/// <see cref="GetHosts"/> when they start and leave it when they are destroyed; the stage tells
/// each of them when it ends.
/// </summary>
public class HostBehaviour : CharacterBehaviour
{
    static readonly List<HostBehaviour> m_hosts = new();

    /// <summary>The started hosts that still exist, in order of starting (the list itself).</summary>
    public static List<HostBehaviour> GetHosts() => m_hosts;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!m_hosts.Contains(this)) m_hosts.Add(this);
    }

    public override void OnDestruct()
    {
        m_hosts.Remove(this);
        base.OnDestruct();
    }

    /// <summary>The stage has ended: the character's inverse kinematics is switched off.</summary>
    public override void OnClear()
    {
        var ik = IK();
        if (ik != null) ik.enabled = false;
    }
}

/// <summary>The player's character; the live one is the class-wide <see cref="Instance"/>.</summary>
public class PlayerBehaviour : HostBehaviour
{
    static readonly CurrentInstance<PlayerBehaviour> current = new();

    public static PlayerBehaviour? Instance => current.Value;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }
}
