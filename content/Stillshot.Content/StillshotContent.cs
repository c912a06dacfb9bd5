using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot.Content;

/// <summary>
/// The game's authored content: the build list of scenes, the resource templates built by code and
/// the asset files of content/assets (copied next to this assembly by the build).
/// </summary>
public static partial class StillshotContent
{
    /// <summary>Stage scenes in the build: the stage cycle's eight sniper stages and three races.</summary>
    public const int StageSceneCount = 11;

    /// <summary>
    /// The challenge stage the prize roulette's challenge prize loads: build scene 5, the third
    /// stage scene (the first race, "Meadow Dash"), which doubles as the challenge. A build with
    /// fewer than three stage scenes has no challenge stage.
    /// </summary>
    public const int ChallengeStageScene = (int)eScene.Challenge;

    /// <summary>The folder name of the asset files next to the assembly.</summary>
    public const string AssetsFolder = "assets";

    /// <summary>The game's content.</summary>
    public static ContentCatalog Create() => Create(StageSceneCount);

    /// <summary>The game's content with <paramref name="stageScenes"/> stage scenes after "Main".</summary>
    public static ContentCatalog Create(int stageScenes)
    {
        GameSetup.Register();
        var content = new ContentCatalog();
        // every engine that runs the game starts from the game's class-wide state of a new process
        ClassWideState.ResetAtEngineStart(content);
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
        content.AddTemplate(HouseAdNativeTemplate, BuildHouseAdNative);
        AddFigures(content);
        AddStageUi(content);
        AddEffects(content);
        AddGold(content);
        AddPresentationContent(content);
        AddRewardViews(content);
        AddMenus(content);

        GameSetup.AddMaterials(content);
        content.AddDirectory(Path.Combine(AssemblyFolder(), AssetsFolder));
        return content;
    }

    /// <summary>
    /// The content files the start loads before the first stage frame, in the order it needs them:
    /// the identity service's lists and flag atlas (first scene), the sound manager's clips (first
    /// frame), the pictures of the play canvas and the main screen (second frame) and the stage's
    /// textures. The program starts decoding them while its window opens (<see cref="ContentCatalog.Prefetch"/>).
    /// </summary>
    public static readonly string[] StartupFiles = { "Data/", FlagAtlasPath, FlagAtlasCutsPath, "Sounds/", "UI/", "Textures/" };

    internal static string AssemblyFolder()
    {
        var location = typeof(StillshotContent).Assembly.Location;
        return string.IsNullOrEmpty(location) ? AppContext.BaseDirectory : Path.GetDirectoryName(location)!;
    }

    // ---------------- scenes ----------------

    /// <summary>The logo's background colour.</summary>
    public static readonly Color LogoColor = new(0.07f, 0.08f, 0.11f);

    /// <summary>The first scene: the loader, the input pump, the publisher SDK's bridge and the services library's objects (with the logo).</summary>
    static void BuildStartup(Scene scene)
    {
        new SceneObject("Loader", typeof(Loader));
        new SceneObject("Input", typeof(ProcBehaviour));
        new SceneObject("PublisherSdk", typeof(MarrowEventListener));

        BuildServices();
        BuildPlayerIdentities();
    }

    /// <summary>The product name the logo shows when the engine was given none.</summary>
    public const string ProductName = "Stillshot";

    /// <summary>
    /// The play UI: a canvas scaled from the 1024 × 2048 reference layout, drawn by its own UI camera
    /// (made by its canvas component), with the switchboard, its main and play groups and the two
    /// labels inside the safe area, the play screen of the sniper stages (scope, counter, shoot
    /// button), and the scene's sound controller. The sniper stages keep no score, so the score
    /// label stays hidden.
    /// </summary>
    static void BuildMainUI(Scene scene)
    {
        var root = SceneObject.CreateUi("PlayCanvas", typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster),
            typeof(CanvasBehaviour), typeof(InterfaceEventListener));
        root.layer = LayerOf("UI");
        root.AddComponent<PlayCanvasPlacement>();
        Scaler(root);
        root.GetComponent<CanvasBehaviour>()!.nDepth = CanvasDepth.UI;

        var safe = SceneObject.CreateChild(root, "SafeArea", true, typeof(SafeAreaBehaviour));
        var main = SceneObject.CreateChild(safe, "MainScreen", true);
        var play = SceneObject.CreateChild(safe, "PlayScreen", true);
        play.SetActive(false);
        var level = SceneObject.CreateChild(safe, "Level", true, typeof(Label), typeof(Shadow), typeof(TextBehaviour), typeof(StageLevel));
        var score = SceneObject.CreateChild(safe, "Score", true, typeof(Label), typeof(Shadow), typeof(TextLabel));
        foreach (var o in new[] { safe, main, play, level, score })
        {
            o.layer = root.layer;
            Stretch(o.rectTransform!);
        }
        TopLabel(level, 96f, -120f, "LEVEL 1");
        TopLabel(score, 64f, -250f, "SCORE 0");
        score.SetActive(false);
        BuildMainMenus(main);
        BuildPlayScreen(safe, play);
        BuildRaceControls(safe);
        BuildSoundController();

        var listener = root.GetComponent<InterfaceEventListener>()!;
        listener.m_main_screen = main;
        listener.m_play_screen = play;
        listener.m_level = level.GetComponent<StageLevel>();
        listener.m_score = score.GetComponent<TextLabel>();
    }

    /// <summary>A white label along the top of its parent, <paramref name="top"/> units below the top edge.</summary>
    static void TopLabel(SceneObject o, float size, float top, string text)
    {
        var rect = o.rectTransform!;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, size * 1.4f);
        rect.anchoredPosition = new Vector2(0f, top);
        Caption(o, text, size, Color.white);
        Shade(o, new Color(0f, 0f, 0f, 0.6f), new Vector2(3f, -3f));
    }

    static void Scaler(SceneObject canvas)
    {
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(CScreenUtility.ReferenceWidth, CScreenUtility.ReferenceHeight);
        scaler.matchWidthOrHeight = 0f;
    }

    static Font? DefaultFont() => Resources.Load<Font>("Fonts/DejaVuSans");

    static void BuildMain(Scene scene)
    {
        new SceneObject("Main");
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
        var settings = SceneObject.CreateChild(root, "Settings", false, typeof(GameSettings));
        settings.GetComponent<GameSettings>()!.privacyHost = PrivacyHost;
        return root;
    }

    /// <summary>The picture of a scene change: covers the canvas, no texture until the capture.</summary>
    static SceneObject BuildCaptureSceneChanger()
    {
        var root = SceneObject.CreateUiTemplate(CSceneChange.TemplatePath, typeof(CaptureSceneChanger), typeof(RawImage));
        root.layer = LayerOf("UI");
        Stretch(root.rectTransform!);
        var picture = root.GetComponent<RawImage>()!;
        picture.color = new Color(1f, 1f, 1f, 0f); // nothing shows until the capture
        picture.raycastTarget = false;
        var changer = root.GetComponent<CaptureSceneChanger>()!;
        changer.fFrom = 1f;
        changer.fTo = 0f;
        changer.fRate = 3f;
        changer.fPower = 2f;
        return root;
    }

    static int LayerOf(string name) => Math.Max(CLayer.NameToLayer(name), 0);
}
