using System.Numerics;

namespace Kestrel;

/// <summary>
/// Walks its object toward a destination. There is no walkable mesh: the ground is the flat
/// plane at <see cref="groundHeight"/> (the object's height when the agent was created), the way
/// is a straight line over it, and a destination is put onto that plane when it is set. While
/// enabled the agent moves at <see cref="speed"/> units per second of game time in the animation
/// phase (before animators and IK) and lands exactly on the destination. A disabled agent stands.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Travel speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turn to face the way the agent moves (about the vertical axis).</summary>
    public bool updateRotation = true;
    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 360f;
    /// <summary>Holds the agent where it is without dropping its destination.</summary>
    public bool isStopped;

    Vector3 _destination;
    bool hasDestination;
    bool groundSet;
    float _groundHeight;

    /// <summary>Height of the ground the agent walks on.</summary>
    public float groundHeight
    {
        get => groundSet ? _groundHeight : transform.position.Y;
        set { _groundHeight = value; groundSet = true; }
    }

    /// <summary>Where the agent is going (on the ground); its own ground position when it has none.</summary>
    public Vector3 destination
    {
        get
        {
            if (hasDestination) return _destination;
            var p = transform.position;
            return new Vector3(p.X, groundHeight, p.Z);
        }
        set => SetDestination(value);
    }

    public bool hasPath => hasDestination && remainingDistance > 0f;

    /// <summary>Distance left over the ground to the destination (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            var p = transform.position;
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_destination.X, _destination.Z));
        }
    }

    /// <summary>Velocity of the last step.</summary>
    public Vector3 velocity { get; private set; }

    internal override void EngineCreate()
    {
        if (!groundSet) groundHeight = transform.position.Y;
    }

    internal override void EngineEnable() => Engine.Current.GetModule<NavigationModule>().Add(this);
    internal override void EngineDisable()
    {
        velocity = Vector3.Zero;
        Engine.Current.GetModule<NavigationModule>().Remove(this);
    }

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = new Vector3(target.X, groundHeight, target.Z);
        hasDestination = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent stands where it is.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a position at once; that height becomes its ground and the destination is dropped.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        groundHeight = position.Y;
        ResetPath();
    }

    internal void Step(float dt)
    {
        if (!hasDestination || isStopped || dt <= 0f) { velocity = Vector3.Zero; return; }
        var t = transform;
        var p = t.position;
        var ground = new Vector3(p.X, groundHeight, p.Z);
        var to = _destination - ground;
        float dist = to.Length();
        float step = MathF.Max(0f, speed) * dt;
        if (dist <= step)
        {
            if (p != _destination) t.position = _destination;
            velocity = dist > 0f ? to / dt : Vector3.Zero;
            return;
        }
        var dir = to / dist;
        t.position = ground + dir * step;
        velocity = dir * MathF.Max(0f, speed);
        if (updateRotation && (dir.X != 0f || dir.Z != 0f))
        {
            var want = MathEx.LookRotation(new Vector3(dir.X, 0f, dir.Z));
            float angle = MathEx.Angle(t.rotation, want);
            float maxTurn = angularSpeed * dt;
            t.rotation = angle <= maxTurn || angle < 1e-4f ? want : MathEx.Slerp(t.rotation, want, maxTurn / angle);
        }
    }
}
