using Kestrel;

namespace Stillshot;

/// <summary>A character made of joints.</summary>
public class HostBehaviour : TransformBehaviour
{
    /// <summary>The stage was cleared: the character's inverse kinematics is switched off.</summary>
    public virtual void OnClear()
    {
        var ik = GetComponentInChildren<BodyIK>();
        if (EngineObject.IsAlive(ik)) ik.enabled = false;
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

    public override void OnDestruct() => current.Release(this);
}
