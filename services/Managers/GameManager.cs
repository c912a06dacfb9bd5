using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The library's root service. It survives scene changes, turns the back key (Escape on the
/// desktop) into a back action, offers a global pause, hands the end of the logo on to the game
/// and runs routines for callers that have no component of their own. The library's UI root
/// (<see cref="CommonUI"/>) sits among its children.
/// </summary>
public class GameManager : Behaviour
{
    static GameManager? instance;
    static bool pause;
    static Engine? startedFor;

    /// <summary>The registered game manager; empty when none.</summary>
    public static GameManager? Instance => Singleton.Live(instance);

    /// <summary>The game-wide pause: writing it sets the time scale to 0 (paused) or 1.</summary>
    public static bool Pause
    {
        get => pause;
        set
        {
            pause = value;
            Time.timeScale = value ? 0f : 1f;
        }
    }

    /// <summary>Cleared when the manager is created; the game reads and writes it.</summary>
    public static bool PlayedTodayGame;

    /// <summary>What the game runs when the logo screen ends (may be empty).</summary>
    public static Action? EndLogoScreenAction;

    /// <summary>What the game runs on the back key when no screen of the UI root takes it (may be empty).</summary>
    public static Action? BackButtonAction;

    /// <summary>The UI root found among the manager's children at creation.</summary>
    public CommonUI? commonUI;

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        if (sceneObject.transform.parent == null) SceneObject.Persist(sceneObject);
        else Log.Warning("The game manager is not at the top level: it cannot outlive its scene", this);
        // the desktop window keeps running while minimised so that focus and pause steps arrive:
        // running in the background is not switched off here
        PlayedTodayGame = false;
        commonUI = GetComponentInChildren<CommonUI>(includeInactive: true);
        if (EngineObject.IsAlive(commonUI) && EngineObject.IsAlive(commonUI.logoScreen))
            commonUI.logoScreen.DeactivateAction += EndLogoScreen;
        RunOnStart();
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) OnClickBackButton();
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>The back key: a shown caution or rate-the-app screen of the UI root takes it first, else the game's back action runs.</summary>
    public static void OnClickBackButton()
    {
        var gm = Instance;
        var ui = gm ? gm!.commonUI : CommonUI.Instance;
        if (EngineObject.IsAlive(ui) && ui.OnClickBackButton()) return;
        BackButtonAction?.Invoke();
    }

    /// <summary>The logo has ended: restores the stored sound state, then runs the game's logo-end action.</summary>
    public static void EndLogoScreen()
    {
        SoundManager.RestoreSoundState();
        EndLogoScreenAction?.Invoke();
    }

    /// <summary>Runs a routine on the registered game manager (for classes with no component of their own); empty when none is registered.</summary>
    public static Routine? StartStaticRoutine(IEnumerator routine)
    {
        var gm = Instance;
        if (!EngineObject.IsAlive(gm))
        {
            Log.Warning("No game manager to run a routine on");
            return null;
        }
        return gm.StartRoutine(routine);
    }

    public static void QuitApplication() => Application.Quit();

    /// <summary>Registers the quit-permission query, once per running engine (the registered manager calls it at its creation).</summary>
    public static void RunOnStart()
    {
        var engine = Engine.Current;
        if (ReferenceEquals(startedFor, engine)) return;
        startedFor = engine;
        Application.wantsToQuit += WantsToQuit;
    }

    /// <summary>Quitting is never held back.</summary>
    public static bool WantsToQuit() => true;
}
