using System.Numerics;
using Kestrel;
using Quillworks;

namespace Stillshot.Content;

/// <summary>
/// The game's authored content: the build list of scenes, the resource templates built by code and
/// the asset files of content/assets (copied next to this assembly by the build).
/// </summary>
public static class StillshotContent
{
    /// <summary>Stage scenes in the build.</summary>
    public const int StageSceneCount = 3;

    /// <summary>The folder name of the asset files next to the assembly.</summary>
    public const string AssetsFolder = "assets";

    /// <summary>The game's content.</summary>
    public static ContentCatalog Create() => Create(StageSceneCount);

    /// <summary>The game's content with <paramref name="stageScenes"/> stage scenes after "Main".</summary>
    public static ContentCatalog Create(int stageScenes)
    {
        var content = new ContentCatalog();
        content.AddScene("Startup", BuildStartup);
        content.AddScene("MainUI", BuildMainUI);
        content.AddScene("Main", BuildMain);
        for (int i = 0; i < stageScenes; i++)
        {
            int number = i + 1;
            content.AddScene("Stage" + number, scene => BuildStage(number));
        }

        content.AddTemplate("Application", BuildApplication);
        content.AddTemplate("Scene", () => SceneObject.CreateTemplate("Scene"));
        content.AddTemplate(CSceneChange.TemplatePath, BuildCaptureSceneChanger);
        content.AddTemplate("RewardInitialize", () => SceneObject.CreateTemplate("RewardInitialize", typeof(RewardInitialize)));

        content.AddDirectory(Path.Combine(AssemblyFolder(), AssetsFolder));
        return content;
    }

    static string AssemblyFolder()
    {
        var location = typeof(StillshotContent).Assembly.Location;
        return string.IsNullOrEmpty(location) ? AppContext.BaseDirectory : Path.GetDirectoryName(location)!;
    }

    // ---------------- scenes ----------------

    /// <summary>The first scene: the loader, the input pump, the publisher SDK's bridge and the logo.</summary>
    static void BuildStartup(Scene scene)
    {
        new SceneObject("Loader", typeof(Loader));
        new SceneObject("Input", typeof(ProcBehaviour));
        new SceneObject("PublisherSdk", typeof(MarrowEventListener));
        var logo = SceneObject.CreateUi("Logo", typeof(LogoScreen));
        Stretch(logo.rectTransform!);
    }

    /// <summary>The play UI: the canvas with the switchboard, its main and play groups and the two labels.</summary>
    static void BuildMainUI(Scene scene)
    {
        var root = SceneObject.CreateUi("PlayCanvas", typeof(CanvasBehaviour), typeof(InterfaceEventListener));
        root.layer = LayerOf("UI");
        root.rectTransform!.sizeDelta = new Vector2(Screen.width, Screen.height);

        var main = SceneObject.CreateChild(root, "MainScreen", true);
        var play = SceneObject.CreateChild(root, "PlayScreen", true);
        play.SetActive(false);
        var level = SceneObject.CreateChild(root, "Level", true, typeof(TextLabel), typeof(StageLevel));
        var score = SceneObject.CreateChild(root, "Score", true, typeof(TextLabel));
        foreach (var o in new[] { main, play, level, score })
        {
            o.layer = root.layer;
            Stretch(o.rectTransform!);
        }

        var listener = root.GetComponent<InterfaceEventListener>()!;
        listener.m_main_screen = main;
        listener.m_play_screen = play;
        listener.m_level = level.GetComponent<StageLevel>();
        listener.m_score = score.GetComponent<TextLabel>();
    }

    static void BuildMain(Scene scene)
    {
        new SceneObject("Main");
    }

    /// <summary>A stage: a ground on "Field", the main camera and the stage component (and a loader, so the game can start here).</summary>
    static void BuildStage(int number)
    {
        var ground = new SceneObject("Ground") { layer = LayerOf("Field") };
        ground.transform.localScale = new Vector3(40f + 10f * number, 1f, 80f);
        var camera = new SceneObject("Main Camera", typeof(CameraBehaviour)) { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 1.6f, -10f);
        new SceneObject("Stage", typeof(StageBehaviour));
        new SceneObject("Loader", typeof(Loader));
    }

    // ---------------- templates ----------------

    /// <summary>The persistent application object with the framework's services and the play behaviour.</summary>
    static SceneObject BuildApplication()
    {
        var root = SceneObject.CreateTemplate("Application", typeof(ApplicationBehaviour));
        SceneObject.CreateChild(root, "Game", false, typeof(CGame));
        SceneObject.CreateChild(root, "MessageQueue", false, typeof(CMessageQueue));
        SceneObject.CreateChild(root, "Sound", false, typeof(CSound), typeof(AudioSource));
        SceneObject.CreateChild(root, "Phase", false, typeof(CPhase));
        SceneObject.CreateChild(root, "Time", false, typeof(CTime));
        SceneObject.CreateChild(root, "Assets", false, typeof(CAssets));
        SceneObject.CreateChild(root, "Effects", false, typeof(CEffect));
        SceneObject.CreateChild(root, "Play", false, typeof(PlayBehaviour));
        return root;
    }

    /// <summary>The picture of a scene change: covers the canvas, no texture until the capture.</summary>
    static SceneObject BuildCaptureSceneChanger()
    {
        var root = SceneObject.CreateUiTemplate(CSceneChange.TemplatePath, typeof(CaptureSceneChanger), typeof(CapturePicture));
        root.layer = LayerOf("UI");
        Stretch(root.rectTransform!);
        var changer = root.GetComponent<CaptureSceneChanger>()!;
        changer.fFrom = 1f;
        changer.fTo = 0f;
        changer.fRate = 3f;
        changer.fPower = 2f;
        return root;
    }

    static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }

    static int LayerOf(string name) => Math.Max(CLayer.NameToLayer(name), 0);
}
