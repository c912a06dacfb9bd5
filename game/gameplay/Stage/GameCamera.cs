using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The stages' camera rig: a <see cref="CameraBehaviour"/> whose last created instance is
/// <see cref="Get"/>. In a running stage it follows the race: after its pose check, while the
/// stage waits or plays and no glide of the rig runs, the rig eases along world x toward the
/// followed runner's x plus <see cref="vFollowOffset"/>.x (keeping its own height and depth), so
/// the runner stays in view; once the stage ends the stage's glide to the finish takes over.
/// </summary>
public class GameCamera : CameraBehaviour
{
    static readonly CurrentInstance<GameCamera> current = new();

    /// <summary>The runner the rig follows; empty in the sniper stages (the rig stands still).</summary>
    public Transform? m_follow;
    /// <summary>Where the rig stands from the runner: only x is used (ahead of the runner, so the way on shows).</summary>
    public Vector3 vFollowOffset;
    /// <summary>The share of the way to its goal the rig covers per second (unscaled time, at most 1/30 s a frame).</summary>
    public float fFollowRate = 4f;

    public static GameCamera? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>The pose check, then the follow.</summary>
    public override void OnAfterFrame()
    {
        base.OnAfterFrame();
        Follow(CUtility.DeltaTime(false));
    }

    /// <summary>One step of the follow over <paramref name="dt"/> seconds; nothing without a runner, outside a stage that waits or plays, or while the rig glides.</summary>
    public void Follow(float dt)
    {
        if (!EngineObject.IsAlive(m_follow)) return;
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || stage.IsComplete() || IsAction()) return;
        var t = Transform();
        var p = t.position;
        float goal = m_follow.position.X + vFollowOffset.X;
        float k = 1f - MathF.Exp(-fFollowRate * MathF.Max(dt, 0f));
        float x = p.X + (goal - p.X) * k;
        if (x != p.X) t.position = new Vector3(x, p.Y, p.Z);
    }
}
