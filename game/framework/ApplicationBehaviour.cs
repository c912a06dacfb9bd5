using System.Collections;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The root of the running game on the persistent application object: finds the framework services
/// among its children, publishes itself as the class-wide <see cref="This"/>, runs the framework's
/// timed waits (scene loads and unloads) and starts the first play exactly once.
/// </summary>
public class ApplicationBehaviourBase : Behaviour
{
    /// <summary>The live application behaviour; empty before the application object exists.</summary>
    public static ApplicationBehaviour? This => current.Value;

    static readonly CurrentInstance<ApplicationBehaviour> current = new();

    /// <summary>Set once the first play load has been started.</summary>
    [NotCopied] public bool bStartup;

    [NotCopied] public CGame? Game;
    [NotCopied] public CMessageQueue? MessageQueue;
    [NotCopied] public CSound? Sound;
    [NotCopied] public CPhase? Phase;
    [NotCopied] public CTime? Time;

    public static bool IsStartup() => This;

    public static ApplicationBehaviour? Get() => This;

    public override void OnCreate()
    {
        // a plain base (not the game's application behaviour) empties it
        current.Claim(this as ApplicationBehaviour);
        Game = GetComponentInChildren<CGame>();
        MessageQueue = GetComponentInChildren<CMessageQueue>();
        Sound = GetComponentInChildren<CSound>();
        Phase = GetComponentInChildren<CPhase>();
        Time = GetComponentInChildren<CTime>();
    }

    /// <summary>
    /// Waits on this behaviour for <paramref name="instruction"/> (a scene operation, for one) and
    /// then calls <paramref name="callback"/> with the two arguments. With no instruction nothing
    /// happens and the callback is never called.
    /// </summary>
    public void Coroutine(Wait? instruction, Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        if (instruction == null) return;
        StartRoutine(Coroutine_(instruction, callback, wParam, lParam));
    }

    /// <summary>The application object is gone (quit, or a new engine): nothing is reached through <see cref="This"/> any more.</summary>
    public override void OnDestruct() => current.Release(this as ApplicationBehaviour);

    static IEnumerator Coroutine_(Wait instruction, Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        yield return instruction;
        callback?.Invoke(wParam, lParam);
    }

    /// <summary>Loads the first play (the challenge in challenge mode, else the stage) and starts the game; runs once.</summary>
    public virtual void funcStartup(object? wParam, object? lParam)
    {
        if (bStartup) return;
        bStartup = true;
        var game = Game;
        if (!EngineObject.IsAlive(game))
        {
            Log.Error("The application object has no game behaviour: no play is started", this);
            return;
        }
        if (GameBehaviour.nMode == ePreMode.CHALLENGE) game.ChallengeLoad(-1);
        else game.StageLoad();
        game.Startup();
    }
}

/// <summary>The game's application behaviour: adds the asset catalogue.</summary>
public class ApplicationBehaviour : ApplicationBehaviourBase
{
    [NotCopied] public CAssets? Assets;

    public override void OnCreate()
    {
        base.OnCreate();
        Assets = GetComponentInChildren<CAssets>();
    }
}
