using Kestrel;

namespace Stillshot;

/// <summary>
/// What both stage bases share: the ready, play, time and score fields, the waiting state of the
/// screens at the first frame, the play clock and the empty hooks. The two bases differ only in
/// their outcome rules (<see cref="StageBehaviour"/> and <see cref="StageBehaviourBase"/>).
/// </summary>
public abstract class StageBehaviourCore : FrameworkBehaviour
{
    [NotCopied] public bool bReady;
    [NotCopied] public bool bPlay;
    [NotCopied] public float fStartTime;
    [NotCopied] public float fPlayTime;
    [NotCopied] public int nScore;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        fStartTime = Time.time;
    }

    /// <summary>The waiting state: tap-to-start up, outcome views down, main group and level shown, score 0.</summary>
    public override void OnFirstFrame()
    {
        var controller = PlayerController.Instance;
        if (EngineObject.IsAlive(controller)) controller.Reset();
        ViewTabToStart.ON();
        ViewClear.OFF();
        ViewFailed.OFF();
        ViewFinish.OFF();
        InterfaceEventListener.Play(false);
        InterfaceEventListener.Main(true);
        InterfaceEventListener.Level(true);
        InterfaceEventListener.Score(0);
        var joypad = JoypadBehaviour.current;
        if (EngineObject.IsAlive(joypad)) joypad.Reset();
        foreach (var level in StageLevel.Levels.ToArray())
            if (EngineObject.IsAlive(level)) level.Refresh();
        CEffectUtility.Clear();
    }

    /// <summary>Play: tap-to-start, main group and level hidden, play group shown, wallet hidden; play starts.</summary>
    protected void StartPlay()
    {
        ViewTabToStart.OFF();
        InterfaceEventListener.Main(false);
        InterfaceEventListener.Level(false);
        InterfaceEventListener.Play(true);
        Wallet.OFF();
        bPlay = true;
    }

    public abstract bool IsPlay();

    public override void OnFrame()
    {
        if (IsPlay()) fPlayTime += Time.deltaTime;
    }

    public virtual bool IsReady() => bReady;
    public virtual void Ready() => bReady = true;

    public float GetTime() => fPlayTime;
    public virtual float GetDefaultTime() => 30f;
    public float Since() => Time.time - fStartTime;

    public virtual void Score(int points) => nScore += points;
    public virtual int GetScore() => nScore;

    public virtual tagBulletStatic? GetBulletBallance() => null;

    public virtual void NoteComplete() { }
    public virtual void Reset() { }
    /// <summary>Called by the game state once the stage scene has loaded.</summary>
    public virtual void Startup() { }
}

/// <summary>
/// The one component of a stage scene that knows whether the stage waits, plays, was cleared or
/// failed. At its first frame it puts the screens into their waiting state; when play starts it
/// hides them; when gameplay reports the outcome it shows the cleared or failed view after a delay
/// and stops counting play time. The outcome flags are never cleared: a finished stage stays
/// finished until its scene is replaced.
/// </summary>
public class StageBehaviour : StageBehaviourCore
{
    static readonly CurrentInstance<StageBehaviour> current = new();

    /// <summary>The live stage; empty when none.</summary>
    public static StageBehaviour? Instance => current.Value;

    [NotCopied] public bool bClear;
    [NotCopied] public bool bFailed;

    public static StageBehaviour? Get() => Instance;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct() => current.Release(this);

    /// <summary>
    /// Starts play: hides the waiting screens and shows the play group. False (and nothing changes)
    /// while playing or once the stage is cleared or failed.
    /// </summary>
    public virtual bool OnStart()
    {
        if (IsPlay() || IsComplete()) return false;
        StartPlay();
        return true;
    }

    public void Play() => OnStart();

    /// <summary>Clears the stage while it is played: the cleared view opens after the delay.</summary>
    public virtual bool Clear(float delay)
    {
        if (!IsPlay()) return false;
        ViewClear.ON(delay);
        bClear = true;
        bPlay = false;
        return true;
    }

    /// <summary>Fails the stage while it is played: the failed view opens after the delay.</summary>
    public virtual bool Failed(float delay)
    {
        if (!IsPlay()) return false;
        ViewFailed.ON(delay);
        bFailed = true;
        bPlay = false;
        return true;
    }

    public override bool IsPlay() => bPlay && !bClear && !bFailed;
    public virtual bool IsClear() => bClear;
    public virtual bool IsFailed() => bFailed;
    public virtual bool IsComplete() => bClear || bFailed;

    public virtual void OnClear() => OnComplete();
    public virtual void OnFailed() => OnComplete();
    public virtual void OnComplete() { }
}

/// <summary>
/// A simpler stage base: no class-wide instance and no outcome flags; its outcome calls only show
/// the view and stop play, and its start also starts the player controller.
/// </summary>
public class StageBehaviourBase : StageBehaviourCore
{
    public virtual bool OnStart()
    {
        if (IsPlay()) return false;
        StartPlay();
        var controller = PlayerController.Instance;
        if (EngineObject.IsAlive(controller)) controller.OnStart();
        return true;
    }

    public void Play() => OnStart();

    public virtual void Clear(float delay)
    {
        ViewClear.ON(delay);
        bPlay = false;
    }

    public virtual void Failed(float delay)
    {
        ViewFailed.ON(delay);
        bPlay = false;
    }

    public override bool IsPlay() => bPlay;
    public virtual bool IsClear() => false;

    public virtual void OnClear()
    {
        OnComplete();
        var player = PlayerBehaviour.Get();
        if (EngineObject.IsAlive(player)) player.OnClear();
    }

    public virtual void OnFailed() => OnComplete();

    /// <summary>Switches the on-screen joypad off.</summary>
    public virtual void OnComplete()
    {
        var joypad = JoypadBehaviour.current;
        if (EngineObject.IsAlive(joypad)) joypad.Inactive();
    }
}
