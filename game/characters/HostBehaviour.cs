using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot;

/// <summary>
/// What a host shows of its identity: whether it is the player's own figure, the name above it
/// and its country's flag. Every host but the player's figure draws a new random name and country
/// from the identity service at each call (a panel asks once and keeps its answer).
/// </summary>
public class HostBehaviourBase : CharacterBehaviour
{
    /// <summary>True exactly when this host is the current player's figure.</summary>
    public bool IsPlayer()
    {
        var player = PlayerBehaviour.Get();
        return player != null && ReferenceEquals(player, this);
    }

    /// <summary>The flag of a randomly drawn country; empty when that country has no flag.</summary>
    public virtual Sprite? GetCountryName() => IoGameManager.GetCountryFlag(IoGameManager.GetRandomCountryName());

    /// <summary>A randomly drawn display name.</summary>
    public virtual string GetName() => IoGameManager.GetRandomName();
}

/// <summary>
/// A figure made of joints that takes part in a stage. Its joints report presses, releases and
/// landings to it, and it keeps the pushed state they consult. While the stage waits it stands
/// frozen where it was (inverse kinematics off, its bodies without gravity and at rest, the
/// animator still running); when play starts it switches inverse kinematics and gravity on, the
/// animator off, and registers on the track map; once the stage is cleared or failed it drops at
/// the constant speed of gravity to the ground (y = 0) and stays there.
/// <para>
/// Hosts join the class-wide list <see cref="GetHosts"/> when they start and leave it when they
/// are destroyed; <see cref="GetTrackPosition"/> tells how far along the track (world x from 0
/// to the finish) the host has come, unclamped.
/// </para>
/// </summary>
public class HostBehaviour : HostBehaviourBase
{
    static readonly List<HostBehaviour> m_hosts = new();

    /// <summary>World z when play started, world x when the host started; nothing reads them.</summary>
    [NotCopied] public float fStartZ;
    [NotCopied] public float fStartX;
    /// <summary>One of the host's joints is held under a pointer.</summary>
    [NotCopied] public bool isPushed;
    /// <summary>The host's world position at the end of its last frame step.</summary>
    [NotCopied] public Vector3 vLastPosition;

    /// <summary>The started hosts that still exist, in order of starting (the list itself).</summary>
    public static List<HostBehaviour> GetHosts() => m_hosts;

    /// <summary>The start step: frozen and listed.</summary>
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var ik = IK();
        if (ik != null) ik.enabled = false;
        Unphysics();
        fStartX = GetPosition().X;
        if (!m_hosts.Contains(this)) m_hosts.Add(this);
        vLastPosition = GetPosition();
    }

    /// <summary>Play has begun: inverse kinematics on, animator off, gravity on, a marker on the track map.</summary>
    public override void OnStart()
    {
        base.OnStart();
        var ik = IK();
        if (ik != null) ik.enabled = true;
        var animator = Animator();
        if (animator != null) animator.Inactive();
        Onphysics();
        var map = TrackMapBehaviour.Get();
        if (map != null) map.Register(this);
        fStartZ = GetPosition().Z;
    }

    /// <summary>The stage was cleared or failed: inverse kinematics off.</summary>
    public override void OnClear()
    {
        var ik = IK();
        if (ik != null) ik.enabled = false;
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        m_hosts.Remove(this);
    }

    public override bool IsPush() => isPushed;

    public override void OnPush(PointerEventData? eventData) => isPushed = true;

    /// <summary>The hold ended (a lifted touch, or a landing with no event): the own body comes to rest.</summary>
    public override void OnRelease(PointerEventData? eventData)
    {
        isPushed = false;
        StopBody();
    }

    /// <summary>The world x over the finish's world x (0 without a finish or with a finish at x = 0); not clamped.</summary>
    public float GetTrackPosition()
    {
        var finish = FinishBehaviour.Get();
        if (finish == null) return 0f;
        return CUtility.Divide(GetPosition().X, finish.GetPosition().X);
    }

    public override void OnFrame()
    {
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage))
        {
            var t = Transform();
            if (stage.IsClear() || stage.IsFailed())
            {
                var p = t.position;
                if (p.Y > 0f)
                {
                    // a constant speed, one step per frame: the drop does not accelerate
                    t.position = p + Physics.gravity * Time.deltaTime;
                }
                else if (p.Y < 0f)
                {
                    t.position = new Vector3(p.X, 0f, p.Z);
                    var body = GetRigidbody();
                    if (body != null) body.useGravity = false;
                }
            }
            else if (!stage.IsPlay())
            {
                t.position = vLastPosition;
            }
        }
        vLastPosition = GetPosition();
    }
}
