using Kestrel;

namespace Stillshot;

/// <summary>
/// The layer of a humanoid target that gives it a body of its own: life points and the rigid body on
/// its root object. Hits do not lower the life points; a character with none counts as dead for the
/// census of living targets but can still be killed while its alive flag is set.
/// </summary>
public class CharacterBehaviourBase : HumanoidBehaviour
{
    /// <summary>The rigid body on the character's own object, looked up on first use.</summary>
    [NotCopied] public Rigidbody? m_rigidbody;
    /// <summary>Life points (set in the scene).</summary>
    public int nLife = 100;
    /// <summary>The life points the character started with; 0 until it starts.</summary>
    public int nStartLife;

    /// <summary>The start step: the starting life points are taken from the life points unless set.</summary>
    public override void OnFirstFrame()
    {
        if (nStartLife <= 0) nStartLife = nLife;
    }

    /// <summary>The target's own test and, when asked, life points above 0.</summary>
    public override bool IsLife(bool checkLife) => base.IsLife(checkLife) && (!checkLife || nLife > 0);

    /// <summary>The body on the character's own object (not its children); looked up again while the stored one is gone.</summary>
    public Rigidbody? GetRigidbody()
    {
        if (EngineObject.IsAlive(m_rigidbody)) return m_rigidbody;
        var body = GetComponent<Rigidbody>();
        m_rigidbody = EngineObject.IsAlive(body) ? body : null;
        return m_rigidbody;
    }

    /// <summary>Brings the body to rest: velocity zero, then inertia and centre of mass recomputed; nothing without a body.</summary>
    public void StopBody()
    {
        var body = GetRigidbody();
        if (body == null) return;
        body.velocity = System.Numerics.Vector3.Zero;
        body.ResetInertiaTensor();
        body.ResetCenterOfMass();
    }
}

/// <summary>The concrete character; the figures of the stages carry it.</summary>
public class CharacterBehaviour : CharacterBehaviourBase
{
}
