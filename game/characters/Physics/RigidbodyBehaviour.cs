using Kestrel;

namespace Stillshot;

/// <summary>
/// For objects that physics throws about and that must be put back later: it records the
/// object's world pose when it is created, hands out its rigid body (making a gravity-free one
/// when there is none) and <see cref="Restore"/>s the object to the recorded pose without a body,
/// so that it stands still where it started. Entry points for scene events.
/// </summary>
public class RigidbodyBehaviour : TransformBehaviour
{
    /// <summary>The first body on the object or its active descendants at creation, or the one made later.</summary>
    [NotCopied] public Kestrel.Rigidbody? m_rigidbody;

    /// <summary>The world pose at creation; empty until the creation step ran.</summary>
    [NotCopied] public tagPose? m_pose;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var body = GetComponentInChildren<Kestrel.Rigidbody>();
        m_rigidbody = EngineObject.IsAlive(body) ? body : null;
        m_pose = new tagPose(Transform());
    }

    /// <summary>The body, made on the object without gravity when the recorded one is gone.</summary>
    public Kestrel.Rigidbody Rigidbody()
    {
        if (!IsSetUp) OnCreate();
        if (EngineObject.IsAlive(m_rigidbody)) return m_rigidbody;
        var body = _GameObject().AddComponent<Kestrel.Rigidbody>();
        m_rigidbody = body;
        if (EngineObject.IsAlive(body)) body.useGravity = false;
        return body;
    }

    /// <summary>
    /// Back to the recorded pose, and the body removed. The engine removes it at the end of the
    /// frame, so it is held still first: a physics step that comes before that (a restore from a
    /// UI event runs before the frame's physics) cannot carry the object off its pose again.
    /// </summary>
    public void Restore()
    {
        if (m_pose != null)
        {
            var t = Transform();
            t.position = m_pose.vPosition;
            t.rotation = m_pose.qRotation;
        }
        var body = Rigidbody();
        if (EngineObject.IsAlive(body))
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
            body.isKinematic = true;
        }
        CUtility.Remove(body);
    }
}
