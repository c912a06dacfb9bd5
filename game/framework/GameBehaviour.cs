using Kestrel;
using Quillworks;

namespace Stillshot;

/// <summary>The scenes of the build by build index.</summary>
public enum eScene
{
    Startup = 0,
    MainUI = 1,
    Main = 2,
    Stage = 3,
    End = 4,
    Challenge = 5,
    ChallengeEnd = 6,
}

/// <summary>Pre-stage and play modes.</summary>
public enum ePreMode
{
    NOTHING = 0,
    CHALLENGE = 1,
    END = 2,
}

/// <summary>
/// The game-wide state in class-wide fields (stage, challenge, loaded stage scene, modes) and the
/// stage scene's life: it unloads the current stage scene and loads the next one behind a captured
/// scene change, and when a stage scene has loaded it activates it and starts the stage.
/// <para>
/// The build is "Startup", "MainUI", "Main", then one scene per stage. Stage indices grow without
/// bound and are mapped onto the stage scenes cyclically. Remainders keep the sign of the index.
/// </para>
/// </summary>
public class GameBehaviour : FrameworkBehaviour
{
    public const string StageIndexKey = "StageIndex";
    public const string ChallengeIndexKey = "ChallengeIndex";
    public const string EndStageKey = "EndStage";
    public const string EndChallengeKey = "EndChallenge";

    /// <summary>Zero-based index of the current stage; -1 until the loader restores it.</summary>
    public static int stageIndex = -1;
    /// <summary>Zero-based index of the current challenge; -1 until the loader restores it.</summary>
    public static int challengeIndex = -1;
    /// <summary>The loaded stage scene (an empty handle before the first one).</summary>
    public static Scene currentStageScene;

    /// <summary>True once a stage scene has loaded and is the play's stage: the start-up road is done (the program's start-up timing asks it).</summary>
    public static bool IsStageLoaded() => currentStageScene.isLoaded;
    public static ePreMode nPreMode = ePreMode.NOTHING;
    public static ePreMode nMode = ePreMode.NOTHING;

    // ---------------- stage and challenge changes ----------------

    /// <summary>Loads the current stage's scene behind a captured scene change.</summary>
    public void StageLoad()
        => CSceneChange.ON(funcStageLoad_Uncurrentstage, (eScene)((int)eScene.Stage + GetStageSceneIndex(true)), null);

    /// <summary>
    /// Moves on to the next stage and stores it. The stage is loaded (with input off until it has
    /// loaded) unless <paramref name="deferred"/> is set and the new stage number is above 2: then
    /// only the index is stored and input stays on.
    /// </summary>
    public void NextStage(bool deferred)
    {
        stageIndex++;
        StoredSettings.SetInt(StageIndexKey, stageIndex);
        if (deferred && GetStageNumber(false) > 2) return;
        CPointer.bEnable = false;
        StageLoad();
    }

    /// <summary>Goes back one stage (not below the first) and loads it; the lowered index is not stored.</summary>
    public void PreStage()
    {
        CPointer.bEnable = false;
        stageIndex = Math.Max(stageIndex - 1, 0);
        StageLoad();
    }

    /// <summary>Reloads the current stage scene behind a captured scene change.</summary>
    public void StageRestart(bool flag) => CSceneChange.ON(funcStageRestart_Uncurrentstage, null, null);

    public void funcStageRestart_Uncurrentstage(object? wParam, object? lParam)
    {
        var scene = currentStageScene;
        currentStageScene = default;
        CUtility.UnloadScene(scene, funcStageRestart_UncurrentstageEnd, wParam, lParam);
    }

    public void funcStageRestart_UncurrentstageEnd(object? wParam, object? lParam)
        => LoadStageScene((int)eScene.Stage + GetStageSceneIndex(true), lParam);

    /// <summary>Loads the challenge scene behind a captured scene change.</summary>
    public void ChallengeLoad(int n)
    {
        var scene = n < 0 ? (eScene)((int)eScene.Challenge + GetChallengeSceneIndex(true)) : eScene.Challenge;
        CSceneChange.ON(funcStageLoad_Uncurrentstage, scene, null);
    }

    /// <summary>Moves on to the next challenge, stores it and loads the regular stage.</summary>
    public void ChallengeNextStage()
    {
        challengeIndex++;
        StoredSettings.SetInt(ChallengeIndexKey, challengeIndex);
        StageLoad();
    }

    /// <summary>Unloads the loaded stage scene, if any, without a callback.</summary>
    public void CurrentStageUnload()
    {
        if (currentStageScene.isLoaded) CUtility.UnloadScene(currentStageScene, null, null, null);
    }

    public void funcNextStage(object? wParam, object? lParam) => NextStage(wParam is bool deferred && deferred);
    public void funcChallengeNextStage(object? wParam, object? lParam) => ChallengeNextStage();
    public void funcSuccess(object? wParam, object? lParam) { }

    // ---------------- the scene change, step by step ----------------

    /// <summary>The screen is captured: unloads the current stage scene (or goes straight on when none is loaded).</summary>
    public virtual void funcStageLoad_Uncurrentstage(object? wParam, object? lParam)
        => CUtility.UnloadScene(currentStageScene, funcStageLoad_UncurrentstageEnd, wParam, lParam);

    /// <summary>The old stage scene is gone: loads the scene whose build index <paramref name="wParam"/> holds.</summary>
    public virtual void funcStageLoad_UncurrentstageEnd(object? wParam, object? lParam)
    {
        int buildIndex;
        if (wParam is eScene scene) buildIndex = (int)scene;
        else if (wParam is int index) buildIndex = index;
        else return;
        LoadStageScene(buildIndex, lParam);
    }

    /// <summary>The stage scene has loaded: makes it the active scene, turns input on and starts the stage.</summary>
    public virtual void funcStageLoadEnd(object? wParam, object? lParam)
    {
        if (wParam is not Scene scene) return;
        currentStageScene = scene;
        CUtility.SetActiveScene(scene);
        CPointer.bEnable = true;
        Kestrel.Time.timeScale = 1f;
        CSceneChange.OFF();
        var stage = StageBehaviour.Instance;
        if (EngineObject.IsAlive(stage)) stage.Startup();
    }

    /// <summary>
    /// Loads a stage scene additively. A build index the build does not hold is refused: the change
    /// then ends here as a finished load would end it (input on, time scale 1, the picture fading),
    /// instead of waiting for ever.
    /// </summary>
    void LoadStageScene(int buildIndex, object? lParam)
    {
        if (CUtility.LoadScene((eScene)buildIndex, funcStageLoadEnd, null, lParam)) return;
        Log.Error($"Stage scene {buildIndex} cannot be loaded: the scene change ends on the current scene", this);
        CPointer.bEnable = true;
        Kestrel.Time.timeScale = 1f;
        CSceneChange.OFF();
    }

    // ---------------- life cycle ----------------

    /// <summary>Called once after the first play load was requested: creates the rewards' start-up object.</summary>
    public virtual void Startup() => CUtility.Instantiate("RewardInitialize");

    public virtual void ON() { }

    /// <summary>Stores the quit time for the offline reward.</summary>
    public override void OnQuit() => OfflineReward.Refresh();

    // ---------------- queries ----------------

    /// <summary>The number of stage scenes: the scenes of the build minus "Startup", "MainUI" and "Main".</summary>
    public static int GetEndStageIndex() => SceneManager.sceneCountInBuildSettings - 3;
    public static int GetEndLevelIndex() => GetEndStageIndex();
    public static int GetEndStageNumber() => GetEndStageIndex() + 1;
    public static int GetEndLevelNumber() => GetEndStageNumber();
    public static int GetEndChallengeIndex() => 1;

    public static int GetStageIndex(bool wrap) => wrap ? Wrap(stageIndex, GetEndStageIndex()) : stageIndex;
    public static int GetStageNumber(bool wrap) => GetStageIndex(wrap) + 1;
    public static int GetLevelIndex(bool wrap) => GetStageIndex(wrap);
    public static int GetCombineLevelIndex(bool wrap) => GetStageIndex(wrap);
    public static int GetLevelNumber(bool wrap) => GetStageNumber(wrap);
    public static int GetCombineLevelNumber(bool wrap) => GetStageNumber(wrap);
    public static int GetAnalyLevelNumber(bool wrap) => GetCombineLevelNumber(wrap);
    public static int GetChallengeIndex(bool wrap) => wrap ? Wrap(challengeIndex, GetEndLevelIndex()) : challengeIndex;
    public static int GetChallengeNumber(bool wrap) => GetChallengeIndex(wrap) + 1;

    /// <summary>The stage index as a position among the stage scenes (wrapped when asked); never negative.</summary>
    public int GetStageSceneIndex(bool wrap)
    {
        int index = wrap ? Wrap(stageIndex, GetEndStageIndex()) : stageIndex;
        return Math.Max(index, 0);
    }

    public int GetChallengeSceneIndex(bool flag) => flag ? 0 : Math.Max(challengeIndex, 0);

    public Scene GetCurrentStageScene() => currentStageScene;
    public void SetCurrentScene(Scene scene) => currentStageScene = scene;

    public static bool IsTutorial() => false;
    public static bool IsTutorial(Scene scene) => false;
    public static bool IsClearTutorial() => true;

    /// <summary>The editor's cheat key: left Control held while running inside the editor.</summary>
    public static bool IsCheat() => Input.GetKey(Key.LeftControl) && CPlatform.IsEditor();

    public static void SetMode(ePreMode mode)
    {
        nPreMode = mode;
        nMode = mode;
    }

    /// <summary>The remainder of <paramref name="index"/> by <paramref name="count"/> (sign of the index); the index itself for 0.</summary>
    internal static int Wrap(int index, int count)
    {
        if (count == 0) return index;
        if (count == -1) return 0;
        return index % count;
    }
}

/// <summary>The game behaviour on the application object: adds the field index and removes the logo.</summary>
public class CGame : GameBehaviour
{
    public const string FieldIndexKey = "FieldIndex";

    /// <summary>The field the stages are played on; -1 until the loader reads it.</summary>
    public static int fieldIndex = -1;

    public static bool IsPreChallenge() => nPreMode == ePreMode.CHALLENGE;

    public override void OnFirstFrame()
    {
        var logo = World.FindFirst<LogoScreen>(includeInactive: true);
        if (EngineObject.IsAlive(logo)) EngineObject.Destroy(logo.sceneObject);
    }
}
