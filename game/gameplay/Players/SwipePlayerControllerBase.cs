using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// A player controller that moves the player over the ground like a virtual joystick: where the
/// pointer went down is the stick's centre, the way from there to the finger is the direction of
/// travel (screen x to world x, screen y to world z), and a drive level that builds up while the
/// finger is held gives the speed. The player faces the drag while the finger is held and eases
/// back to its rest orientation otherwise; its animation runs faster as the drive rises. While an
/// outcome view shows (or the failed view is about to open) it takes no input and moves nothing.
/// <para>
/// Moves go through the first rigid body on the object or its active children (a kinematic move),
/// else through the local position. No stage uses this mode; a concrete subclass would.
/// </para>
/// </summary>
public abstract class SwipePlayerControllerBase : PlayerController
{
    /// <summary>Drive gained per second while the touch drives (0 to 1 in 2 seconds).</summary>
    public const float ThrottleRise = 0.5f;
    /// <summary>Drive lost per second otherwise.</summary>
    public const float ThrottleFall = 1f;
    /// <summary>Animation speed = max((2 × drive)^this, 1).</summary>
    public const float AnimationExponent = 1.15f;
    /// <summary>Offsets no longer than this give no direction.</summary>
    public const float DirectionThreshold = 0.00001f;
    /// <summary>Offsets (pixels) longer than this turn the player while the finger is held.</summary>
    public const float FacingThreshold = 0.01f;
    /// <summary>Interpolation per second of physics time back to the rest orientation.</summary>
    public const float ReturnRate = 3f;

    /// <summary>The body moves go through; found at creation, empty when there is none.</summary>
    [NotCopied] public Rigidbody? m_rigidbody;
    /// <summary>Where the current touch went down (screen pixels).</summary>
    [NotCopied] public Vector2 vTouchStart;
    /// <summary>The finger's position in the last frame in which the touch drove.</summary>
    [NotCopied] public Vector2 vTouchCurrent;
    /// <summary>The player's position at the end of the last physics step; nothing reads it.</summary>
    [NotCopied] public Vector3 vLastPosition;
    /// <summary>Drive level, 0 to 1.</summary>
    [NotCopied] public float fThrottle;
    /// <summary>Ground speed in world units per second at full drive.</summary>
    public float fSpeed = 1f;

    Action<object?, object?>? onMessage;

    /// <summary>The controller's message handler as a queued call (made once, so asking the queue allocates nothing).</summary>
    Action<object?, object?> MessageHandler() => onMessage ??= OnMessage;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var body = GetComponentInChildren<Rigidbody>();
        m_rigidbody = EngineObject.IsAlive(body) ? body : null;
    }

    /// <summary>While the cleared view shows, or the failed view shows or is about to open.</summary>
    static bool Frozen() => ViewClear.Is(false) || ViewFailed.Is(false);

    /// <summary>The touch drives while the pointer is held and no message to this controller waits in the queue.</summary>
    bool Drives() => Input.GetMouseButton(0) && !CMessage.Is(MessageHandler());

    public override void OnFrame()
    {
        if (Frozen()) return;
        base.OnFrame();
        if (Input.GetMouseButtonDown(0)) vTouchStart = Input.mousePosition;
        float dt = Time.deltaTime;
        if (Drives())
        {
            fThrottle = MathF.Min(fThrottle + dt * ThrottleRise, 1f);
            vTouchCurrent = Input.mousePosition;
        }
        else if (fThrottle > 0f) fThrottle = MathF.Max(fThrottle - dt * ThrottleFall, 0f);

        if (Drives())
        {
            Animator().Speed(AnimationSpeed(fThrottle));
            return;
        }
        if (!Input.GetMouseButton(0))
        {
            var animator = Animator();
            if (animator.Speed() != 1f) animator.Speed(1f);
        }
    }

    /// <summary>max((2 × drive)^1.15, 1): 1 up to half drive, about 2.219 at full drive.</summary>
    public static float AnimationSpeed(float throttle) => MathF.Max(MathF.Pow(2f * throttle, AnimationExponent), 1f);

    public override void OnPhysicsStep()
    {
        var t = Transform();
        float step = Time.fixedDeltaTime;
        if (Frozen())
        {
            t.localRotation = MathEx.Lerp(t.localRotation, Quaternion.Identity, step);
            return;
        }
        float dx = vTouchCurrent.X - vTouchStart.X;
        float dz = vTouchCurrent.Y - vTouchStart.Y;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        if (fThrottle > 0f && length > 0f)
        {
            var direction = length > DirectionThreshold ? new Vector3(dx / length, 0f, dz / length) : Vector3.Zero;
            float distance = step * fSpeed * fThrottle;
            if (EngineObject.IsAlive(m_rigidbody)) m_rigidbody.MovePosition(t.position + direction * distance);
            else t.localPosition += direction * distance;
        }
        if (Input.GetMouseButton(0) && length > FacingThreshold)
        {
            var p = GetPosition();
            t.LookAt(new Vector3(p.X + dx, p.Y, p.Z + dz), Vector3.UnitY);
        }
        else t.localRotation = MathEx.Lerp(t.localRotation, Quaternion.Identity, step * ReturnRate);
        vLastPosition = GetPosition();
        StopBody();
    }

    /// <summary>The body at rest: velocity zero, centre of mass and inertia computed again; nothing without a body.</summary>
    public void StopBody()
    {
        if (!EngineObject.IsAlive(m_rigidbody)) return;
        m_rigidbody.velocity = Vector3.Zero;
        m_rigidbody.ResetCenterOfMass();
        m_rigidbody.ResetInertiaTensor();
    }

    public Rigidbody? GetRigidbody() => EngineObject.IsAlive(m_rigidbody) ? m_rigidbody : null;
}
