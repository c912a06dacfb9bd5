using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Drives a computer-run racer of the running stages the way a player drives their own figure, by
/// pushes: now and then a racer that stands low (below height 0.5) pushes itself, is carried
/// forward along world x and three times as fast upward for a random half to whole second at a
/// random speed, is let go, and waits another half to whole second before it may push again. The
/// chance of a push is 15 % on every frame the racer is ready. Outside play nothing changes: a
/// pushed racer stays pushed and the timer stands still.
/// <para>
/// The push state is the figure's own (a host's); a plain figure never reports a push, so its
/// runner draws push times and waits them out but never moves. A runner without a figure does
/// nothing (logged once).
/// </para>
/// </summary>
public class ComController : TransformBehaviour
{
    /// <summary>Percent chance of a push on each frame the racer is ready.</summary>
    public const int PushChance = 15;
    /// <summary>A racer this high or higher never starts a push.</summary>
    public const float MaxPushHeight = 0.5f;
    /// <summary>Bounds of a push's duration and of the wait after it, in seconds.</summary>
    public const float MinTime = 0.5f, MaxTime = 1f;
    /// <summary>Bounds of a push's forward speed, world units per second (upward: three times it).</summary>
    public const float MinSpeed = 0.5f, MaxSpeed = 3f;
    /// <summary>The carry's upward speed over its forward speed.</summary>
    public const float Lift = 3f;

    /// <summary>The figure the runner drives: the first on its object or its active children, found at creation.</summary>
    [NotCopied] public HumanoidBehaviour? m_humanoid;
    /// <summary>While pushed, the push time left; otherwise the wait left before a push may start.</summary>
    [NotCopied] public float fTimer;
    /// <summary>The carry's forward speed, drawn at each push the runner starts.</summary>
    [NotCopied] public float fPushSpeed = 1f;

    bool warnedNoHumanoid;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var humanoid = GetComponentInChildren<HumanoidBehaviour>();
        m_humanoid = EngineObject.IsAlive(humanoid) ? humanoid : null;
    }

    public override void OnFrame()
    {
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay()) return;
        var humanoid = EngineObject.IsAlive(m_humanoid) ? m_humanoid : null;
        if (humanoid == null)
        {
            if (!warnedNoHumanoid) Log.Warning($"Racer '{name}' has no figure to drive", this);
            warnedNoHumanoid = true;
            return;
        }
        float dt = Time.deltaTime;
        bool pushed = humanoid.IsPush();
        if (!pushed && fTimer <= 0f)
        {
            if (!CUtility.Random(PushChance)) return;
            if (humanoid.GetPosition().Y >= MaxPushHeight) return;
            fTimer = CUtility.Random(MinTime, MaxTime);
            fPushSpeed = CUtility.Random(MinSpeed, MaxSpeed);
            humanoid.OnPush(null);
            return;
        }
        if (pushed)
        {
            var t = humanoid.Transform();
            t.position += new Vector3(fPushSpeed * dt, Lift * fPushSpeed * dt, 0f);
            fTimer -= dt;
            if (fTimer <= 0f)
            {
                humanoid.OnRelease(null);
                fTimer = CUtility.Random(MinTime, MaxTime);
            }
            return;
        }
        fTimer -= dt;
    }
}
