using Kestrel;

namespace Stillshot;

/// <summary>Base of the player controllers: a touch receiver that keeps the stage's score.</summary>
public class PlayerControllerBase : TouchBehaviour
{
    /// <summary>The controller's score.</summary>
    [NotCopied] public int nScore;

    protected override void OnSetUp()
    {
        PlayerController.current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        PlayerController.current.Release(this);
        base.OnDestruct();
    }

    /// <summary>Sets the score to 0, shows it and resets the current stage.</summary>
    public virtual void Reset()
    {
        nScore = 0;
        InterfaceEventListener.Score(0);
        var stage = StageBehaviour.Instance;
        if (EngineObject.IsAlive(stage)) stage.Reset();
    }

    /// <summary>Starts the controller's play; the game's controllers override it.</summary>
    public virtual void OnStart() { }
}

/// <summary>The player controller; the live one is the class-wide <see cref="Instance"/>.</summary>
public class PlayerController : PlayerControllerBase
{
    internal static readonly CurrentInstance<PlayerControllerBase> current = new();

    public static PlayerControllerBase? Instance => current.Value;
}
