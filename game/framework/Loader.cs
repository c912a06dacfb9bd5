using Kestrel;
using Quillworks;

namespace Stillshot;

/// <summary>
/// Brings the game up from the first scene: restores the stored progress, keeps the logo up,
/// creates the application object, loads the UI scene and the main scene and hands over to the
/// application behaviour. A loader met after start-up removes itself; one in any other scene of
/// the build sends the game to the "Startup" scene first. It lives for one frame.
/// </summary>
public class LoaderBase : Behaviour
{
    public override void OnCreate()
    {
        if (GameBehaviour.stageIndex < 0 || GameBehaviour.challengeIndex < 0)
        {
            if (GameBehaviour.stageIndex < 0) GameBehaviour.stageIndex = StoredSettings.GetInt(GameBehaviour.StageIndexKey);
            if (GameBehaviour.challengeIndex < 0) GameBehaviour.challengeIndex = StoredSettings.GetInt(GameBehaviour.ChallengeIndexKey);
            StoredSettings.SetInt(GameBehaviour.EndStageKey, SceneManager.sceneCountInBuildSettings - 3);
            StoredSettings.SetInt(GameBehaviour.EndChallengeKey, 1);
        }
        CGame.fieldIndex = StoredSettings.GetInt(CGame.FieldIndexKey);
        // gold still on its way when the game last ended is credited before anything shows the amount
        GoldStore.Settle();

        if (ApplicationBehaviourBase.IsStartup())
        {
            EngineObject.Destroy(sceneObject);
            enabled = false;
            return;
        }
        var active = SceneManager.GetActiveScene();
        if (active.buildIndex != (int)eScene.Startup && active.buildIndex != -1 && active.name != "Startup")
        {
            SceneManager.LoadScene((int)eScene.Startup);
            enabled = false;
            return;
        }
        Screen.sleepTimeout = Screen.NeverSleep;
        var logo = World.FindFirst<LogoScreen>(includeInactive: true);
        if (EngineObject.IsAlive(logo)) logo.showTime = 9999f;
    }

    public override void OnAfterFrame()
    {
        Load();
        EngineObject.Destroy(sceneObject);
        enabled = false;
    }

    /// <summary>Creates the application object and the scene layer, then requests the UI scene.</summary>
    public virtual void Load()
    {
        var application = Instantiate("Application");
        if (EngineObject.IsAlive(application)) SceneObject.Persist(application.sceneObject);
        else Log.Error("The resource template \"Application\" is missing", this);

        var layer = Instantiate("Scene");
        var play = PlayBehaviourBase.This;
        if (EngineObject.IsAlive(play)) play.layerScene = layer;
        else Log.Error("The application object has no play behaviour: the scene layer is not recorded", this);

        CUtility.LoadScene(eScene.MainUI, funcLoadEnd, null, null);
    }

    /// <summary>The UI scene has loaded: takes its canvas for the play, requests the main scene and starts the first play.</summary>
    public virtual void funcLoadEnd(object? wParam, object? lParam)
    {
        if (wParam is not Scene scene) return;
        if (scene.isLoaded)
        {
            CanvasBehaviour? canvas = null;
            foreach (var root in scene.GetRootObjects())
            {
                if (!root.activeSelf) continue;
                canvas = root.GetComponentInChildren<CanvasBehaviour>();
                if (EngineObject.IsAlive(canvas)) break;
            }
            var play = PlayBehaviourBase.This;
            if (EngineObject.IsAlive(play)) play.uiCanvas = canvas;
        }
        CUtility.LoadScene(eScene.Main, null, null, null);
        DeviceManager.UseVibrate = SoundSettings.IsVibration();
        var app = ApplicationBehaviourBase.This;
        if (EngineObject.IsAlive(app)) app.funcStartup(null, null);
        OnLoad();
    }

    /// <summary>Called last when the UI scene has loaded; empty here.</summary>
    public virtual void OnLoad() { }

    /// <summary>A copy of the named resource template at the top level; empty for an empty name or a missing template.</summary>
    public static Transform? Instantiate(string? name)
    {
        if (!CUtility.IsText(name)) return null;
        return Instantiate(null, Resources.Load(name) as SceneObject);
    }

    /// <summary>A copy of the template under <paramref name="parent"/> (top level when empty) with the template's local pose.</summary>
    public static Transform? Instantiate(Transform? parent, SceneObject? template)
    {
        if (!EngineObject.IsAlive(template)) return null;
        var copy = EngineObject.Instantiate(template, EngineObject.IsAlive(parent) ? parent : null);
        var t = copy.transform;
        var source = template.transform;
        t.localPosition = source.localPosition;
        t.localRotation = source.localRotation;
        t.localScale = source.localScale;
        return t;
    }
}

/// <summary>The game's loader; the first scene holds one.</summary>
public class Loader : LoaderBase
{
}
