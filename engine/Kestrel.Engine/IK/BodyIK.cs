using System.Numerics;

namespace Kestrel;

/// <summary>One limb of a <see cref="BodyIK"/>: three bones, the target the end reaches for and an optional pole hint.</summary>
[Copied]
public sealed class IKLimb
{
    public string name = "";
    /// <summary>The bone at the limb's root (upper arm, thigh).</summary>
    public Transform? upper;
    /// <summary>The middle bone (forearm, shin); the joint bends here.</summary>
    public Transform? lower;
    /// <summary>The end bone (hand, foot) whose position reaches for the target.</summary>
    public Transform? end;
    public Transform? target;
    /// <summary>A point the middle joint bends toward (elbow or knee hint); none keeps the current bend plane.</summary>
    public Transform? pole;
    /// <summary>0 leaves the animated pose, 1 reaches fully.</summary>
    public float weight = 1f;
    /// <summary>Also turn the end bone to the target's rotation.</summary>
    public bool matchTargetRotation;
}

/// <summary>
/// The figure's inverse kinematics. While enabled it runs every frame after animation and before
/// the after-frame steps: it eases the hips toward their target (when one is set and
/// <see cref="hipsSpeed"/> is above 0), poses each limb (upper → lower → end) toward its target
/// with analytic two-bone IK and its pole hint, then turns the head toward its target. A target
/// out of reach straightens the limb toward it. Disabled, it does nothing. Targets are scene
/// objects set by content; a limb without its bones or target is skipped.
/// </summary>
public sealed class BodyIK : Behaviour
{
    public List<IKLimb> limbs = new();

    public Transform? head;
    public Transform? headTarget;
    public float headWeight = 1f;
    /// <summary>The head bone's local axis that should point at the head target.</summary>
    public Vector3 headForward = Vector3.UnitZ;
    /// <summary>Largest turn of the head away from its animated direction, in degrees.</summary>
    public float headMaxAngle = 80f;

    public Transform? hips;
    public Transform? hipsTarget;
    /// <summary>Rate (per second) at which the hips ease toward their target; 0 leaves the hips alone.</summary>
    public float hipsSpeed;
    /// <summary>Also ease the hips' rotation toward the target's rotation.</summary>
    public bool hipsFollowRotation;

    public IKLimb AddLimb(string name, Transform upper, Transform lower, Transform end, Transform? target, Transform? pole = null)
    {
        var l = new IKLimb { name = name, upper = upper, lower = lower, end = end, target = target, pole = pole };
        limbs.Add(l);
        return l;
    }

    public IKLimb? FindLimb(string name)
    {
        foreach (var l in limbs)
            if (l.name == name) return l;
        return null;
    }

    internal override void EngineEnable() => Engine.Current.GetModule<IKModule>().Add(this);
    internal override void EngineDisable() => Engine.Current.GetModule<IKModule>().Remove(this);

    /// <summary>One pass over hips, limbs and head (the IK module calls it each frame while enabled).</summary>
    public void Solve(float dt)
    {
        if (hipsSpeed > 0f && hips != null && hipsTarget != null)
        {
            float k = 1f - MathF.Exp(-hipsSpeed * MathF.Max(0f, dt));
            hips.position = Vector3.Lerp(hips.position, hipsTarget.position, k);
            if (hipsFollowRotation) hips.rotation = MathEx.Lerp(hips.rotation, hipsTarget.rotation, k);
        }
        for (int i = 0; i < limbs.Count; i++)
        {
            var l = limbs[i];
            if (l == null || l.upper == null || l.lower == null || l.end == null || l.target == null || l.weight <= 0f) continue;
            Vector3? pole = l.pole != null ? l.pole.position : null;
            SolveTwoBone(l.upper, l.lower, l.end, l.target.position, pole, l.weight);
            if (l.matchTargetRotation) l.end.rotation = MathEx.Lerp(l.end.rotation, l.target.rotation, l.weight);
        }
        if (head != null && headTarget != null && headWeight > 0f) AimHead();
    }

    void AimHead()
    {
        var h = head!;
        var current = h.TransformDirection(MathEx.Normalize(headForward));
        var wanted = headTarget!.position - h.position;
        if (current == Vector3.Zero || wanted.LengthSquared() < 1e-10f) return;
        var turn = MathEx.FromToRotation(current, wanted);
        float angle = MathEx.Angle(current, wanted);
        float limit = MathF.Max(0f, headMaxAngle);
        float share = Math.Clamp(headWeight, 0f, 1f);
        if (angle > limit && angle > 0f) share *= limit / angle;
        if (share < 1f) turn = MathEx.Slerp(Quaternion.Identity, turn, share);
        h.rotation = turn * h.rotation;
    }

    /// <summary>
    /// Two-bone IK in world space: bends the middle joint so the end lies at the target's distance
    /// from the upper joint (clamped to what the bone lengths can reach), turns the upper bone so
    /// the end points at the target, then twists the chain about that line so the middle joint
    /// faces the pole. With <paramref name="weight"/> below 1 the result is blended with the pose
    /// it started from. Answers false when the chain is degenerate (a bone of zero length).
    /// </summary>
    public static bool SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3? pole, float weight = 1f)
    {
        var startUpper = upper.rotation;
        var startLower = lower.rotation;
        var a = upper.position;
        var b = lower.position;
        var c = end.position;
        float lab = (b - a).Length(), lbc = (c - b).Length();
        if (lab < 1e-6f || lbc < 1e-6f) return false;

        // 1. bend the middle joint to the wanted interior angle
        float reach = (target - a).Length();
        const float slack = 1e-5f; // keeps a hint of bend so the pole plane survives full reach
        reach = Math.Clamp(reach, MathF.Abs(lab - lbc) + slack, lab + lbc - slack);
        var u = a - b;
        var v = c - b;
        float cosNow = Math.Clamp(Vector3.Dot(u, v) / (lab * lbc), -1f, 1f);
        float cosWanted = Math.Clamp((lab * lab + lbc * lbc - reach * reach) / (2f * lab * lbc), -1f, 1f);
        float delta = MathF.Acos(cosWanted) - MathF.Acos(cosNow);
        if (MathF.Abs(delta) > 1e-6f)
        {
            var n = Vector3.Cross(u, v);
            if (n.LengthSquared() < 1e-12f)
            {
                // straight limb: bend in the plane of the pole (any plane without one)
                var hint = (pole ?? target) - a;
                n = Vector3.Cross(u, hint);
                if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(u, MathF.Abs(u.Y) < 0.9f * u.Length() ? Vector3.UnitY : Vector3.UnitX);
                // bend so the joint moves toward the hint: the end swings away from it
                n = -n;
            }
            lower.rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(n), delta) * lower.rotation;
        }

        // 2. point the end at the target
        c = end.position;
        var toTarget = target - a;
        if (toTarget.LengthSquared() > 1e-12f)
            upper.rotation = MathEx.FromToRotation(c - a, toTarget) * upper.rotation;

        // 3. turn the bend plane toward the pole
        if (pole is Vector3 p && toTarget.LengthSquared() > 1e-12f)
        {
            var axis = Vector3.Normalize(toTarget);
            var pb = lower.position - a;
            var pp = p - a;
            pb -= axis * Vector3.Dot(pb, axis);
            pp -= axis * Vector3.Dot(pp, axis);
            if (pb.LengthSquared() > 1e-12f && pp.LengthSquared() > 1e-12f)
            {
                float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(pb, pp), axis), Vector3.Dot(pb, pp));
                upper.rotation = Quaternion.CreateFromAxisAngle(axis, angle) * upper.rotation;
            }
        }

        if (weight < 1f)
        {
            float w = Math.Clamp(weight, 0f, 1f);
            var solvedLower = lower.rotation;
            upper.rotation = MathEx.Lerp(startUpper, upper.rotation, w);
            lower.rotation = MathEx.Lerp(startLower, solvedLower, w);
        }
        return true;
    }
}
