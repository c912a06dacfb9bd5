using Kestrel;

namespace Stillshot;

/// <summary>
/// The one reset of the game's class-wide state: every static field, list and cache of the game
/// goes back to what a new process has. It runs when an engine starts with the game's content
/// (<see cref="ResetAtEngineStart"/>, which the content catalogue calls), so nothing of an earlier
/// engine (a stage index, a touch table, a cached Android object, a destroyed current instance)
/// leaks into the next one; tests get it from their own start-up the same way.
/// <para>
/// A class that adds class-wide state adds its reset here. Current instances made with
/// <see cref="CurrentInstance{T}"/> are emptied without being listed.
/// </para>
/// </summary>
public static class ClassWideState
{
    /// <summary>Makes every engine started with <paramref name="content"/> reset the game's class-wide state first.</summary>
    public static void ResetAtEngineStart(ContentCatalog content) => content.AddStartStep(Reset);

    /// <summary>The game's class-wide state as a new process has it.</summary>
    public static void Reset()
    {
        CurrentInstance.ClearAll();

        GameBehaviour.stageIndex = -1;
        GameBehaviour.challengeIndex = -1;
        GameBehaviour.currentStageScene = default;
        GameBehaviour.nPreMode = ePreMode.NOTHING;
        GameBehaviour.nMode = ePreMode.NOTHING;
        CGame.fieldIndex = -1;

        CPointer.bEnable = true;
        CPlatform.pcOverride = null;
        CTouch.touches = null;
        TouchBehaviour.GetList().Clear();

        CSceneChange.Current = null;
        CSoundUtility.fLastProgress = 0f;
        CEffectUtility.Effects.Clear();
        StageLevel.Levels.Clear();
        GoldStore.Reset();
        CUtility.ResetFrameFactor();

        AndroidVibrator.Reset();
        TargetBehaviourBase.GetTargets().Clear();
        HostBehaviour.GetHosts().Clear();
        CScreen.fDragScale = 0f;
        CShader.Reset();
        CLayer.Load();
        StageLayers.Reload();

        SoundControllerBase.Button = null;
        SoundControllerBase.Coin = null;
        SoundController.Reload = null;
        SoundController.Shoot = null;
        Quillworks.GameManager.EndLogoScreenAction = null;
        Quillworks.GameManager.BackButtonAction = null;
        Quillworks.HouseAdManager.ResetClassState();
        Quillworks.IoGameManager.ResetClassState();
        RewardDates.Reset();
        ModalView.Reset();
    }
}
