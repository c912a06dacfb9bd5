using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Base of every player controller: a touch receiver that keeps the stage's running score (shown on
/// the score label), tells the player's position and finds or adds the player's animation component.
/// </summary>
public class PlayerControllerBase : TouchBehaviour
{
    /// <summary>The player's animation component: found at creation, added on first use when there is none.</summary>
    [NotCopied] public AnimatorBehaviour? m_animatorBehaviour;
    /// <summary>The stage's running score.</summary>
    [NotCopied] public int nScore;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var found = GetComponentInChildren<AnimatorBehaviour>();
        m_animatorBehaviour = EngineObject.IsAlive(found) ? found : null;
    }

    /// <summary>Sets the score to 0, shows it and resets the current stage.</summary>
    public virtual void Reset()
    {
        nScore = 0;
        InterfaceEventListener.Score(0);
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage)) stage.Reset();
    }

    public int Score() => nScore;

    /// <summary>Adds to the score (a negative amount subtracts) and shows the new total.</summary>
    public void Score(int amount)
    {
        nScore += amount;
        InterfaceEventListener.Score(nScore);
    }

    public int GetScore() => nScore;

    /// <summary>The controller's world position.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>The player's animation component: the found one while it lives, else a new one on this object.</summary>
    public AnimatorBehaviour Animator()
    {
        if (!IsSetUp) OnCreate();
        if (EngineObject.IsAlive(m_animatorBehaviour)) return m_animatorBehaviour;
        m_animatorBehaviour = _GameObject().AddComponent<AnimatorBehaviour>();
        return m_animatorBehaviour;
    }

    /// <summary>Play has begun; nothing here.</summary>
    public virtual void OnStart() { }

    /// <summary>The controller's message handler; nothing here.</summary>
    public virtual void OnMessage(object? wParam, object? lParam) { }
}

/// <summary>The player controller; the live one is the class-wide <see cref="Instance"/>.</summary>
public class PlayerController : PlayerControllerBase
{
    internal static readonly CurrentInstance<PlayerControllerBase> current = new();

    public static PlayerControllerBase? Instance => current.Value;

    public static PlayerControllerBase? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        current.Release(this);
    }
}
