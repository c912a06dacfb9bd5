using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Makes the helper on its object limp while another helper of its figure is held. While enabled
/// it takes the helper over: the helper's own logic and joint action are off, the handle trails
/// its joint with some inertia, drifts on along the way the joint moved it, is kept within 1 of
/// the joint, and hangs under a strong pull of gravity (at 60 frames a second about 9.175 below
/// its joint), so the posed limb points down; the bone above the joint wobbles with a swing that
/// grows while the joint moves and dies out within a second. It is added once and reused, with its
/// drift and swing, on every later grab.
/// </summary>
public class RagdollJointBehaviour : TransformBehaviour
{
    /// <summary>The handle trails this share of the way to its joint per second (× frame time, at most all).</summary>
    public const float TrailRate = 3f;
    /// <summary>The handle is kept this close to its joint before it hangs.</summary>
    public const float Leash = 1f;
    /// <summary>The hang: gravity × frame time × this.</summary>
    public const float HangScale = 50f;
    /// <summary>The wobble's largest swing in degrees at full swing.</summary>
    public const float SwingDegrees = 50f;

    /// <summary>The helper on this object, found at creation.</summary>
    [NotCopied] public JointHelperBehaviour? m_helper;
    /// <summary>Where the helper's joint was at the last movement test.</summary>
    [NotCopied] public Vector3 vLastTarget;
    /// <summary>Drift of the handle; changes only while the joint moves.</summary>
    [NotCopied] public Vector3 vVelocity;
    /// <summary>Wobble of the bone above the joint, 0 to 1.</summary>
    [NotCopied] public float fSwing;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var helper = GetComponent<JointHelperBehaviour>();
        m_helper = EngineObject.IsAlive(helper) ? helper : null;
    }

    public JointHelperBehaviour? Helper() => EngineObject.IsAlive(m_helper) ? m_helper : null;

    JointBehaviour? Joint()
    {
        var helper = Helper();
        return helper != null ? helper.Target() : null;
    }

    /// <summary>Ends the limp state.</summary>
    public void OFF()
    {
        if (enabled) enabled = false;
    }

    /// <summary>Limp from now: the handle snaps to its joint and the helper and its action stop.</summary>
    public override void OnEnable()
    {
        if (!IsSetUp) OnCreate();
        var helper = Helper();
        if (helper == null) return;
        var joint = Joint();
        if (joint != null) helper.Transform().position = joint.GetPosition();
        helper.OFF();
        vLastTarget = joint != null ? joint.GetPosition() : helper.GetPosition();
    }

    public override void OnFrame()
    {
        var helper = Helper();
        var joint = Joint();
        if (helper == null || joint == null) return;
        var t = helper.Transform();
        var h = t.position;
        var j = joint.GetPosition();
        float dt = Time.deltaTime;

        // the joint moved: the handle is pushed on along its offset and the bone above swings
        if (Vector3.DistanceSquared(j, vLastTarget) >= 1e-10f)
        {
            float d = Vector3.Distance(h, j);
            if (d >= 0.01f && d <= 1f) vVelocity += h - j;
            vLastTarget = j;
            fSwing = MathF.Min(fSwing + d * dt * 0.15f, 1f);
        }

        var n = h + (j - h) * Math.Clamp(dt * TrailRate, 0f, 1f);
        float speed = vVelocity.Length();
        if (speed >= 0.01f && float.IsFinite(vVelocity.X) && float.IsFinite(vVelocity.Y) && float.IsFinite(vVelocity.Z))
            n += vVelocity * dt;
        else vVelocity = Vector3.Zero;

        var o = n - j;
        if (o.Length() > Leash)
        {
            o = MathEx.Normalize(o);
            o.Z = 0f;
            n = j + MathEx.Normalize(o) * Leash;
        }
        t.position = n + Physics.gravity * (dt * HangScale);
    }

    public override void OnAfterFrame()
    {
        var joint = Joint();
        if (Helper() == null || joint == null || !(fSwing > 0f)) return;
        var bone = joint.Transform().parent;
        if (EngineObject.IsAlive(bone))
        {
            var e = bone.localEulerAngles;
            e.X += fSwing * SwingDegrees * MathF.Sin(5f * (Time.time + vVelocity.X));
            bone.localEulerAngles = e;
        }
        fSwing -= Time.deltaTime;
    }
}

/// <summary>
/// Smooths the local rotation of its bone: every frame the bone turns the frame time's share of
/// the way from last frame's rotation toward the one animation or posing gave it, so it follows
/// with a lag.
/// </summary>
public class RagdollJoint : TransformBehaviour
{
    /// <summary>The connected ragdoll joint: set in the scene, or the nearest other one above (else below) found at creation.</summary>
    public RagdollJoint? m_connect;
    /// <summary>The bone's local rotation as the previous frame left it; all zero until the first frame.</summary>
    [NotCopied] public Quaternion qLastRotation = new(0f, 0f, 0f, 0f);

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (EngineObject.IsAlive(m_connect)) return;
        for (var t = Transform(); EngineObject.IsAlive(t); t = t.parent)
        {
            foreach (var other in t.sceneObject.GetComponents<RagdollJoint>())
                if (!ReferenceEquals(other, this)) { m_connect = other; return; }
        }
        foreach (var other in _GameObject().GetComponentsInChildren<RagdollJoint>())
            if (!ReferenceEquals(other, this)) { m_connect = other; return; }
        m_connect = null;
    }

    public override void OnAfterFrame()
    {
        var t = Transform();
        var q = t.localRotation;
        var last = qLastRotation;
        var blended = last == new Quaternion(0f, 0f, 0f, 0f) ? q : MathEx.Lerp(last, q, Time.deltaTime);
        t.localRotation = blended;
        qLastRotation = blended;
    }
}
