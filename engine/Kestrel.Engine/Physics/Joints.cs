using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kestrel;

/// <summary>
/// Base of the physics joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties
/// it to <see cref="connectedBody"/> (or to the world when that is left empty). The joint takes
/// the bodies' poses at the moment it is made as its rest pose. A joint whose connected body is
/// destroyed comes apart and stays apart until it is given another body.
/// </summary>
public abstract class Joint : Component
{
    [Field] internal Rigidbody? _connectedBody;
    [Field] internal bool _connectedSet;
    [Field] internal Vector3 _anchor;
    [Field] internal Vector3 _axis = Vector3.UnitX;
    [Field] internal bool _enableCollision;

    internal PhysicsModule? world;
    internal bool registered;
    internal BodyRecord? own, other;
    internal readonly List<Constraint> constraints = new(3);
    internal bool built;
    internal bool warnedNoBody;

    /// <summary>The body at the other end; empty ties the joint to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _connectedSet = EngineObject.IsAlive(value);
            Changed();
        }
    }

    /// <summary>The joint's point in the local space of this object.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    /// <summary>The joint's main axis in the local space of this object (hinge axis, twist axis).</summary>
    public Vector3 axis
    {
        get => _axis;
        set { _axis = value; Changed(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (false by default).</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    /// <summary>True while the joint holds its two bodies together.</summary>
    public bool isConnected
    {
        get
        {
            if (!built && registered && world != null) world.FlushPending();
            return built;
        }
    }

    internal void Changed()
    {
        if (registered && world != null) world.JointChanged(this);
    }

    /// <summary>Makes the Jitter2 constraints between the two bodies at the current pose.</summary>
    internal abstract void Create(JWorld w, JRigidBody body1, JRigidBody body2, JVector anchorWorld, JVector axisWorld, List<Constraint> into);

    internal override void EngineEnable() => Engine.Current.GetModule<PhysicsModule>().AddJoint(this);

    internal override void EngineDisable()
    {
        if (registered && world != null) world.RemoveJoint(this);
    }

    internal static float ClampAngle(float deg, float min, float max) => float.IsFinite(deg) ? Math.Clamp(deg, min, max) : max;
}

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range about <see cref="Joint.axis"/>
/// (the kind a ragdoll's shoulders, hips and spine use).
/// </summary>
public sealed class BallSocketJoint : Joint
{
    [Field] internal bool _limitSwing = true;
    [Field] internal float _swingLimit = 45f;
    [Field] internal bool _limitTwist = true;
    [Field] internal float _twistMin = -30f;
    [Field] internal float _twistMax = 30f;

    /// <summary>Whether the swing of the axis is held inside a cone.</summary>
    public bool limitSwing { get => _limitSwing; set { _limitSwing = value; Changed(); } }

    /// <summary>Half-angle of the swing cone in degrees (kept within 0.5..179.5).</summary>
    public float swingLimit { get => _swingLimit; set { _swingLimit = value; Changed(); } }

    /// <summary>Whether the twist about the axis is held within <see cref="twistMin"/>..<see cref="twistMax"/>.</summary>
    public bool limitTwist { get => _limitTwist; set { _limitTwist = value; Changed(); } }

    /// <summary>Lowest twist in degrees, relative to the rest pose.</summary>
    public float twistMin { get => _twistMin; set { _twistMin = value; Changed(); } }

    /// <summary>Highest twist in degrees, relative to the rest pose.</summary>
    public float twistMax { get => _twistMax; set { _twistMax = value; Changed(); } }

    internal override void Create(JWorld w, JRigidBody body1, JRigidBody body2, JVector anchorWorld, JVector axisWorld, List<Constraint> into)
    {
        var bs = w.CreateConstraint<BallSocket>(body1, body2);
        bs.Initialize(anchorWorld);
        into.Add(bs);
        if (_limitSwing)
        {
            var cone = w.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(axisWorld, AngularLimit.FromDegree(0f, ClampAngle(_swingLimit, 0.5f, 179.5f)));
            into.Add(cone);
        }
        if (_limitTwist)
        {
            float lo = ClampAngle(_twistMin, -179.5f, 179.5f), hi = ClampAngle(_twistMax, -179.5f, 179.5f);
            if (lo > hi) (lo, hi) = (hi, lo);
            var twist = w.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(axisWorld, axisWorld, AngularLimit.FromDegree(lo, hi));
            into.Add(twist);
        }
    }
}

/// <summary>A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, with an optional angle range.</summary>
public sealed class HingeJoint : Joint
{
    [Field] internal bool _useLimits;
    [Field] internal float _minAngle = -90f;
    [Field] internal float _maxAngle = 90f;

    /// <summary>Whether the hinge angle is held within <see cref="minAngle"/>..<see cref="maxAngle"/>.</summary>
    public bool useLimits { get => _useLimits; set { _useLimits = value; Changed(); } }

    /// <summary>Lowest angle in degrees, relative to the rest pose.</summary>
    public float minAngle { get => _minAngle; set { _minAngle = value; Changed(); } }

    /// <summary>Highest angle in degrees, relative to the rest pose.</summary>
    public float maxAngle { get => _maxAngle; set { _maxAngle = value; Changed(); } }

    internal override void Create(JWorld w, JRigidBody body1, JRigidBody body2, JVector anchorWorld, JVector axisWorld, List<Constraint> into)
    {
        AngularLimit limit = AngularLimit.Full;
        if (_useLimits)
        {
            float lo = ClampAngle(_minAngle, -179.5f, 179.5f), hi = ClampAngle(_maxAngle, -179.5f, 179.5f);
            if (lo > hi) (lo, hi) = (hi, lo);
            limit = AngularLimit.FromDegree(lo, hi);
        }
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w, body1, body2, anchorWorld, axisWorld, limit);
        foreach (var c in hinge.Constraints) into.Add(c);
    }
}

/// <summary>Holds two bodies in their relative pose, as if welded.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Create(JWorld w, JRigidBody body1, JRigidBody body2, JVector anchorWorld, JVector axisWorld, List<Constraint> into)
    {
        var weld = new WeldJoint(w, body1, body2, anchorWorld);
        foreach (var c in weld.Constraints) into.Add(c);
    }
}
