using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Pulls a joint helper back toward its rest place beside the figure every frame while enabled,
/// so the posed limb returns to its rest pose and follows the figure about. It sits on the
/// helper's object; the helper switches it on and off with itself and calls <see cref="OnMove"/>
/// each time it is dragged.
/// </summary>
public class JointAction : TransformBehaviour
{
    /// <summary>No handle falls below this height.</summary>
    public const float MinHeight = 0.25f;

    /// <summary>The figure: found on this object or its ancestors at creation.</summary>
    [NotCopied] public HumanoidBehaviour? m_humanoid;
    /// <summary>The helper on this object, found at creation.</summary>
    [NotCopied] public JointHelperBehaviour? m_helper;
    /// <summary>The rest place relative to the figure's position, taken at the start.</summary>
    [NotCopied] public Vector3 vOffset;
    /// <summary>Each frame the handle covers frame time × this of the remaining way home.</summary>
    public float fRestoreWeight = 1f;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var humanoid = GetComponentInParent<HumanoidBehaviour>();
        m_humanoid = EngineObject.IsAlive(humanoid) ? humanoid : null;
        var helper = GetComponent<JointHelperBehaviour>();
        m_helper = EngineObject.IsAlive(helper) ? helper : null;
    }

    public HumanoidBehaviour? Humanoid() => EngineObject.IsAlive(m_humanoid) ? m_humanoid : null;
    public JointHelperBehaviour? Helper() => EngineObject.IsAlive(m_helper) ? m_helper : null;

    public Vector3 GetPosition() => Transform().position;

    /// <summary>Where the figure stands; this object's own place when there is no figure.</summary>
    protected Vector3 FigurePosition()
    {
        var humanoid = Humanoid();
        return humanoid != null ? humanoid.GetPosition() : GetPosition();
    }

    /// <summary>The start step: the rest place is taken.</summary>
    public override void OnFirstFrame() => vOffset = GetPosition() - FigurePosition();

    /// <summary>Home by frame time × <see cref="fRestoreWeight"/> of the way.</summary>
    public override void OnFrame() => Restore();

    protected void Restore()
    {
        var t = Transform();
        var p = t.position;
        t.position = p + (FigurePosition() + vOffset - p) * Math.Clamp(Time.deltaTime * fRestoreWeight, 0f, 1f);
    }

    /// <summary>The drag hook: whether the action runs.</summary>
    public virtual bool OnMove() => isActiveAndEnabled;

    /// <summary>At the rest place at once.</summary>
    public void Reset() => Transform().position = FigurePosition() + vOffset;

    /// <summary>Falls at the constant speed of gravity, not below 0.25.</summary>
    protected void Fall()
    {
        var t = Transform();
        var p = t.position;
        if (p.Y <= MinHeight) return;
        p += Physics.gravity * Time.deltaTime;
        if (p.Y < MinHeight) p.Y = MinHeight;
        t.position = p;
    }
}

/// <summary>
/// The head's action: like the plain one while the figure stands; while it lies fallen the head
/// handle drops to the ground and moves away from the figure until it is 3 from it, and dragging
/// the fallen figure by the head while the handle is above the head turns the figure toward a fixed
/// heading (90° about the vertical).
/// </summary>
public class HeadJointAction : JointAction
{
    /// <summary>A fallen figure's head handle moves out to this distance from the figure.</summary>
    public const float FallenReach = 3f;
    /// <summary>The speed of that move, units per second.</summary>
    public const float FallenSpeed = 10f;
    /// <summary>The heading a fallen figure turns toward while dragged by the head.</summary>
    public static readonly Quaternion FallenHeading = MathEx.Euler(0f, 90f, 0f);

    public override void OnFrame()
    {
        var humanoid = Humanoid();
        bool upright = humanoid != null && humanoid.IsSelfStand();
        if (upright) Restore();
        else Fall();
        if (!upright && humanoid != null)
        {
            var o = GetPosition() - humanoid.GetPosition();
            if (o.Length() < FallenReach) Transform().position += MathEx.Normalize(o) * (Time.deltaTime * FallenSpeed);
        }
    }

    public override bool OnMove()
    {
        if (!isActiveAndEnabled) return false;
        var humanoid = Humanoid();
        if (humanoid == null || humanoid.IsSelfStand()) return true;
        var helper = Helper();
        var joint = helper != null ? helper.Target() : null;
        if (joint != null && joint.GetPosition().Y < GetPosition().Y)
        {
            var t = humanoid.Transform();
            t.localRotation = MathEx.Lerp(t.localRotation, FallenHeading, Time.deltaTime * 5f);
        }
        return true;
    }
}

/// <summary>
/// A leg's action: home like the plain one, and sinking to the ground as well; dragging the figure
/// by a leg tips it over about its local x axis at 40° a second.
/// </summary>
public class LegJointAction : JointAction
{
    /// <summary>Degrees per second a dragged leg tips the figure.</summary>
    public const float TipSpeed = 40f;

    public override void OnFrame()
    {
        Restore();
        Fall();
    }

    public override bool OnMove()
    {
        if (!isActiveAndEnabled) return false;
        var humanoid = Humanoid();
        if (humanoid == null) return true;
        var t = humanoid.Transform();
        var e = t.localEulerAngles;
        e.X += -TipSpeed * Time.deltaTime;
        t.localEulerAngles = e;
        return true;
    }
}
