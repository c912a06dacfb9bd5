using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Anything in a stage that the player can shoot down. Every target joins the class-wide census
/// <see cref="GetTargets"/> when it is created and leaves it when it is destroyed; the stage starts
/// every listed target when play begins. A hit kills a living target: its "Death" animation is
/// triggered, its colliders stop taking rays, it stops counting as alive and its object goes 5
/// seconds later. The humanoid figures derive from <see cref="TargetBehaviour"/>.
/// </summary>
public class TargetBehaviourBase : TransformBehaviour
{
    /// <summary>The animator trigger that plays a target's death.</summary>
    public const string DeathTrigger = "Death";
    /// <summary>Seconds from the kill until the target's object is destroyed.</summary>
    public const float RemoveDelay = 5f;

    static readonly List<TargetBehaviour> m_targets = new();

    /// <summary>The target's animation component, found or added at creation; empty without an animator.</summary>
    [NotCopied] public AnimatorBehaviour? m_animatorBehaviour;
    /// <summary>True until the target is killed; never set back.</summary>
    [NotCopied] public bool isAlive = true;
    /// <summary>The colliders of the object and its active children at creation: switched off by the kill.</summary>
    [NotCopied] public readonly List<Collider> m_colliders = new();

    /// <summary>The census itself (not a copy), in order of creation.</summary>
    public static List<TargetBehaviour> GetTargets() => m_targets;

    /// <summary>The number of listed targets that still exist and are alive (life points counted).</summary>
    public static int GetLifes()
    {
        int n = 0;
        for (int i = 0; i < m_targets.Count; i++)
        {
            var t = m_targets[i];
            if (EngineObject.IsAlive(t) && t.IsLife(true)) n++;
        }
        return n;
    }

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var animator = GetComponentInChildren<AnimatorBehaviour>(true);
        if (!EngineObject.IsAlive(animator))
        {
            animator = null;
            var engineAnimator = GetComponentInChildren<Kestrel.Animator>(true);
            if (EngineObject.IsAlive(engineAnimator)) animator = engineAnimator.sceneObject.AddComponent<AnimatorBehaviour>();
        }
        m_animatorBehaviour = animator;
        if (this is TargetBehaviour self) m_targets.Add(self);
        GetComponentsInChildren(false, m_colliders);
    }

    /// <summary>The target leaves the census.</summary>
    public override void OnDestruct()
    {
        if (this is TargetBehaviour self) m_targets.Remove(self);
    }

    /// <summary>The stage has ended; nothing here.</summary>
    public virtual void OnClear() { }

    /// <summary>Alive: the object's own active flag is on and the target was not killed. Life points are the characters' business.</summary>
    public virtual bool IsLife(bool checkLife) => CUtility.IsActive(_GameObject(), true) && isAlive;

    /// <summary>
    /// Kills a living target: the death animation, the removal in 5 seconds, its colliders off, and
    /// only then the alive flag off. A dead or inactive target is left alone.
    /// </summary>
    public virtual void Kill()
    {
        if (!IsLife(false)) return;
        PlayDeath();
        CMessage.ON(CUtility.funcRemove, _GameObject(), null, RemoveDelay, 0);
        Save();
        foreach (var c in m_colliders)
            if (EngineObject.IsAlive(c)) c.enabled = false;
        isAlive = false;
        OnDead();
    }

    /// <summary>Play has begun; nothing here.</summary>
    public virtual void OnStart() { }

    /// <summary>Runs last in a kill; nothing here.</summary>
    public virtual void OnDead() { }

    /// <summary>Sets the animator's "Death" trigger; nothing without an animator.</summary>
    public virtual void PlayDeath()
    {
        var animator = Animator();
        if (EngineObject.IsAlive(animator)) animator.Trigger(DeathTrigger);
    }

    /// <summary>A shot reached the target: a living one is killed, anything else ignores it.</summary>
    public virtual void Hit()
    {
        if (IsLife(false)) Kill();
    }

    /// <summary>Runs during a kill; nothing here.</summary>
    public virtual void Save() { }

    /// <summary>Nothing calls it.</summary>
    public virtual void OnStartup() { }

    /// <summary>The animation component, creating the target first when needed.</summary>
    public AnimatorBehaviour? Animator()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(m_animatorBehaviour) ? m_animatorBehaviour : null;
    }

    /// <summary>The target's world position.</summary>
    public Vector3 GetPosition() => Transform().position;
}

/// <summary>The concrete target: the census holds these, and a shot looks for one on what it hit.</summary>
public class TargetBehaviour : TargetBehaviourBase
{
}
