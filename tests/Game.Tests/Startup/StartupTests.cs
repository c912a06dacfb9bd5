using Quillworks;
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>The game brought up from its scenes on the headless host, frame by frame.</summary>
public class StartupTests
{
    const int Stage1 = (int)eScene.Stage;

    /// <summary>A world with the game's content; <paramref name="before"/> runs before the first scene opens (stored settings).</summary>
    static TestWorld Start(int scene = 0, int stageScenes = StillshotContent.StageSceneCount, Action? before = null)
    {
        var w = new TestWorld(StillshotContent.Create(stageScenes));
        before?.Invoke();
        w.host.StartAt(scene);
        return w;
    }

    static bool ChangerAlive() => World.FindAll<SceneChangerBehaviour>(includeInactive: true).Count > 0;

    /// <summary>The stage scene of that build index is up: active, loaded, the picture gone and input on.</summary>
    static bool StageUp(int buildIndex)
        => SceneManager.GetActiveScene().buildIndex == buildIndex && GameBehaviour.currentStageScene.isLoaded && !ChangerAlive() && CPointer.bEnable;

    static CGame Game => ApplicationBehaviourBase.This!.Game!;

    [Fact]
    public void StartupRunsFromTheFirstSceneToTheFirstStage()
    {
        using var w = Start(before: () => StoredSettings.SetInt("NotVibration", 1));
        Time.timeScale = 0.25f;

        Assert.True(w.host.RunUntil(() => StageUp(Stage1), 120));
        Assert.True(w.Frame < 60, $"took {w.Frame} frames");

        var app = ApplicationBehaviourBase.This;
        Assert.True(app);
        Assert.Single(World.FindAll<ApplicationBehaviour>(true));
        Assert.True(app!.Game && app.MessageQueue && app.Sound && app.Phase && app.Time && app.Assets);
        Assert.Equal(Stage1, GameBehaviour.currentStageScene.buildIndex);
        Assert.True(CUtility.IsSceneLoaded(eScene.Startup) && CUtility.IsSceneLoaded(eScene.MainUI) && CUtility.IsSceneLoaded(eScene.Main));
        Assert.True(StageBehaviour.Instance);
        Assert.Equal(GameBehaviour.currentStageScene, StageBehaviour.Instance!.sceneObject.scene);

        Assert.Equal(1f, Time.timeScale);
        Assert.True(CPointer.bEnable);
        Assert.False(CSceneChange.Current);

        // the loader and the logo are gone, the rewards' start-up object came and went
        Assert.Empty(World.FindAll<LoaderBase>(true));
        Assert.False(World.FindFirst<LogoScreen>(true));
        Assert.True(w.log.Contains("RewardInitialize"));
        Assert.False(World.FindFirst<RewardInitialize>(true));

        // the play knows its scene layer and the UI canvas; the UI shows the waiting state
        var play = PlayBehaviourBase.This!;
        Assert.Equal("Scene(Clone)", play.layerScene!.name);
        Assert.Equal(CUtility.GetScene(eScene.MainUI), play.uiCanvas!.sceneObject.scene);
        var listener = InterfaceEventListener.Instance!;
        Assert.True(listener.m_main_screen!.activeSelf);
        Assert.False(listener.m_play_screen!.activeSelf);
        Assert.Equal("SCORE 0", listener.m_score!.text);
        Assert.Equal("LEVEL 1", listener.m_level!.GetComponent<Kestrel.UI.Label>()!.text);
        // ... on real UI text of a camera canvas
        Assert.IsType<Kestrel.UI.Label>(listener.m_score.graphic);
        Assert.Equal("SCORE 0", listener.m_score.graphic!.text);
        Assert.Equal("LEVEL 1", listener.m_level.GetComponent<Kestrel.UI.Label>()!.text);
        var canvas = play.uiCanvas.m_canvas!;
        Assert.Equal(Kestrel.UI.RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Same(play.uiCanvas.m_uiCamera!.m_camera, canvas.worldCamera);
        Assert.Equal(1024f, CScreenUtility.CanvasWidth(), 2);
        // drawn through its own UI camera: orthographic, the "UI" layer only, clip -10..10, over the stage
        var uiCamera = play.uiCanvas.m_uiCamera.m_camera!;
        Assert.Equal(("Camera", true, 1 << CLayer.UI, -10f, 10f, 10f),
            (uiCamera.name, uiCamera.orthographic, uiCamera.cullingMask, uiCamera.nearClipPlane, uiCamera.farClipPlane, uiCamera.depth));
        Assert.Same(play.uiCanvas.transform, uiCamera.transform.parent);
        Assert.Equal("SafeArea", play.uiCanvas.m_safeArea!.name);
        Assert.Same(play.uiCanvas.transform, play.uiCanvas.m_safeArea.transform.parent);
        Assert.Contains(play.uiCanvas, CanvasBehaviour.GetList());

        // the stage's camera rig tagged "MainCamera" is the play's camera, and its ground lies on "Field"
        var camera = CCameraUtility.GetCamera()!;
        Assert.Same(play.mainCamera, camera);
        Assert.Equal(GameBehaviour.currentStageScene, camera.sceneObject.scene);
        Assert.Equal((StillshotContent.StageCameraRigName, Camera.MainCameraTag), (camera.name, camera.tag));
        Assert.Same(Camera.main, camera.m_camera);
        Assert.Same(camera.transform, camera.m_cameraTransform!.parent);
        Assert.Same(GameCamera.Get(), camera);
        Assert.Equal(StillshotContent.SnipeControllerName, camera.transform.parent!.name);
        Assert.Equal(StillshotContent.StageSettings[0].camera, camera.GetPosition());
        Assert.Equal(StillshotContent.StageSettings[0].zoom.Y, camera.FieldOfView().Get());
        var ground = GameBehaviour.currentStageScene.GetRootObjects().Single(o => o.name == "Ground");
        Assert.Equal(CLayer.NameToLayer("Field"), ground.layer);
        Assert.True(ground.GetComponent<MeshRenderer>());

        Assert.True(MarrowEventListener.IsConnect());
        // the catalogue file is read off the main thread: give it real time
        Assert.True(w.RunUntilInRealTime(() => app.Assets!.Count(eAsset.RIFLE) > 0, 5.0));
        Assert.Equal(4, app.Assets!.Count(eAsset.RIFLE));
        Assert.Equal(StillshotContent.StageSceneCount, StoredSettings.GetInt(GameBehaviour.EndStageKey));
        Assert.Equal(1, StoredSettings.GetInt(GameBehaviour.EndChallengeKey));
        Assert.False(DeviceManager.UseVibrate); // handed over from the settings when the UI scene loaded

        app.funcStartup(null, null); // runs once
        Assert.False(CSceneChange.Current);
        Assert.Empty(w.log.errors);

        // the quit time is kept for the offline reward
        w.engine.Shutdown();
        Assert.True(w.engine.Settings.HasKey(OfflineReward.OfflineTimeKey));
    }

    [Fact]
    public void TheLogoCoversTheScreenUntilTheGameRemovesIt()
    {
        using var w = Start();
        var frames = new List<List<DrawList2D>>();
        w.host.platform.onDraw = e => frames.Add(e.Overlays.lists.Where(l => l.sortOrder == Kestrel.UI.Canvas.OverlayOrderBase + 1000).ToList());
        w.Step();
        // the first frame: the card over the whole screen, then the product's name on it
        var logo = frames[0].Single();
        var card = logo.quads[0];
        Assert.Equal((Color32)StillshotContent.LogoColor, card.c0);
        Assert.Equal((0f, 0f, 540f, 960f), (card.p3.X, card.p3.Y, card.p1.X, card.p1.Y));
        Assert.Equal(1 + Application.productName.Length, logo.quads.Count); // the engine's product name, one glyph a letter
        Assert.True(w.host.RunUntil(() => StageUp(Stage1), 120));
        Assert.All(frames[^1], l => Assert.Empty(l.quads)); // the services' UI root stays over everything, with nothing shown
    }

    [Fact]
    public void StartInAStageSceneOpensTheStartupSceneFirst()
    {
        using var w = Start(scene: Stage1 + 1);
        w.Step(2);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Startup", SceneManager.GetSceneAt(0).name);
        Assert.True(w.host.RunUntil(() => StageUp(Stage1), 120));
        Assert.Equal(0, GameBehaviour.stageIndex);
    }

    [Fact]
    public void ALoaderAfterStartupRemovesItselfAndOnlyRereadsTheFieldIndex()
    {
        using var w = Start();
        Assert.True(w.host.RunUntil(() => StageUp(Stage1), 120));
        var app = ApplicationBehaviourBase.This;
        StoredSettings.SetInt(CGame.FieldIndexKey, 4);
        StoredSettings.SetInt(GameBehaviour.EndStageKey, 99);
        int scenes = SceneManager.sceneCount;

        var loader = new SceneObject("Loader", typeof(Loader));
        w.Step(3);

        Assert.False(loader);
        Assert.Same(app, ApplicationBehaviourBase.This);
        Assert.Single(World.FindAll<ApplicationBehaviour>(true));
        Assert.Equal(4, CGame.fieldIndex);
        Assert.Equal(99, StoredSettings.GetInt(GameBehaviour.EndStageKey));
        Assert.Equal(scenes, SceneManager.sceneCount);
        Assert.Equal(0, GameBehaviour.stageIndex);
    }

    [Theory]
    [InlineData(7, -1, -1, 7, true)]   // both unknown: the stored stage is read, the ends written
    [InlineData(7, 2, -1, 2, true)]    // a stage in memory stays; the unknown challenge still writes the ends
    [InlineData(7, 2, 0, 2, false)]    // nothing unknown: nothing read or written
    public void LoaderRestoresOnlyUnknownIndices(int stored, int stageInMemory, int challengeInMemory, int expected, bool endsWritten)
    {
        using var w = new TestWorld(StillshotContent.Create());
        StoredSettings.SetInt(GameBehaviour.StageIndexKey, stored);
        StoredSettings.SetInt(GameBehaviour.ChallengeIndexKey, 3);
        GameBehaviour.stageIndex = stageInMemory;
        GameBehaviour.challengeIndex = challengeInMemory;

        new SceneObject("Loader", typeof(Loader));

        Assert.Equal(expected, GameBehaviour.stageIndex);
        Assert.Equal(challengeInMemory < 0 ? 3 : challengeInMemory, GameBehaviour.challengeIndex);
        Assert.Equal(endsWritten, StoredSettings.HasKey(GameBehaviour.EndStageKey));
        if (endsWritten) Assert.Equal(StillshotContent.StageSceneCount, StoredSettings.GetInt(GameBehaviour.EndStageKey));
    }

    [Theory]
    [InlineData(0, Stage1)]
    [InlineData(2, Stage1 + 2)]
    [InlineData(StillshotContent.StageSceneCount + 1, Stage1 + 1)] // past the last stage the cycle starts again
    public void StoredStageIndexPicksTheFirstStage(int stored, int buildIndex)
    {
        using var w = Start(before: () => StoredSettings.SetInt(GameBehaviour.StageIndexKey, stored));
        Assert.True(w.host.RunUntil(() => StageUp(buildIndex), 120));
        Assert.Equal(stored, GameBehaviour.stageIndex);
        Assert.Equal("LEVEL " + (stored + 1), InterfaceEventListener.Instance!.m_level!.GetComponent<Kestrel.UI.Label>()!.text);
    }

    [Fact]
    public void NextStageStoresTheIndexAndReplacesTheStageScene()
    {
        using var w = Start();
        Assert.True(w.host.RunUntil(() => StageUp(Stage1), 120));

        Game.NextStage(false);
        Assert.False(CPointer.bEnable); // no input during the change
        Assert.True(CSceneChange.Current);
        Assert.Equal(1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));

        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + 1), 120));
        Assert.False(CUtility.IsSceneLoaded("Stage1"));
        Assert.Equal(GameBehaviour.currentStageScene, CCameraUtility.GetCamera()!.sceneObject.scene);
        Assert.Equal("Stage2", GameBehaviour.currentStageScene.name);
        Assert.Equal(GameBehaviour.currentStageScene, StageBehaviour.Instance!.sceneObject.scene);
        Assert.Empty(World.FindAll<LoaderBase>(true)); // the stage scene's own loader stood down
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(0, true)]  // stage number 1 to 2: stored and loaded
    [InlineData(1, false)] // stage number 2 to 3: stored only
    public void DeferredNextStageLoadsOnlyUpToTheSecondStage(int from, bool loads)
    {
        using var w = Start(before: () => StoredSettings.SetInt(GameBehaviour.StageIndexKey, from));
        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + from), 120));

        Game.NextStage(true);

        Assert.Equal(from + 1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.Equal(from + 1, GameBehaviour.stageIndex);
        Assert.Equal(loads, (bool)CSceneChange.Current);
        Assert.Equal(!loads, CPointer.bEnable);
        w.Step(30);
        Assert.Equal(Stage1 + (loads ? from + 1 : from), SceneManager.GetActiveScene().buildIndex);
        Assert.True(CPointer.bEnable);
        Assert.False(ChangerAlive());
    }

    public static IEnumerable<object[]> StageChanges() => new[]
    {
        // stored stage, the change, build index it lands on, stored "StageIndex" after, input off during the change
        new object[] { 1, "restart", Stage1 + 1, 1, false },
        new object[] { 0, "previous", Stage1, 0, true },      // at the first stage: the first stage again
        new object[] { 2, "previous", Stage1 + 1, 2, true },  // the lowered index is not stored
        new object[] { 1, "challenge -1", (int)eScene.Challenge, 1, false },
        new object[] { 1, "challenge 3", (int)eScene.Challenge, 1, false },
        new object[] { 1, "next challenge", Stage1 + 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(StageChanges))]
    public void EachStageChangeReplacesTheStageSceneBehindACapturedChange(int stored, string change, int buildIndex, int storedAfter, bool inputOff)
    {
        using var w = Start(before: () =>
        {
            StoredSettings.SetInt(GameBehaviour.StageIndexKey, stored);
            StoredSettings.SetInt(GameBehaviour.ChallengeIndexKey, 4);
        });
        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + stored), 120));
        var oldScene = GameBehaviour.currentStageScene;
        var oldStage = StageBehaviour.Instance;

        switch (change)
        {
            case "restart": Game.StageRestart(true); break;
            case "previous": Game.PreStage(); break;
            case "challenge -1": Game.ChallengeLoad(-1); break;
            case "challenge 3": Game.ChallengeLoad(3); break;
            case "next challenge": Game.ChallengeNextStage(); break;
        }
        Assert.True(CSceneChange.Current);
        Assert.Equal(!inputOff, CPointer.bEnable);

        Assert.True(w.host.RunUntil(() => StageUp(buildIndex), 120));
        Assert.False(oldScene.isLoaded);                 // the old stage scene went, even when the same one came back
        Assert.NotSame(oldStage, StageBehaviour.Instance);
        Assert.Equal(GameBehaviour.currentStageScene, StageBehaviour.Instance!.sceneObject.scene);
        Assert.Equal(storedAfter, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.Equal(change == "previous" ? Math.Max(stored - 1, 0) : stored, GameBehaviour.stageIndex);
        Assert.Equal(change == "next challenge" ? 5 : 4, GameBehaviour.challengeIndex);
        Assert.Equal(change == "next challenge" ? 5 : 4, StoredSettings.GetInt(GameBehaviour.ChallengeIndexKey));
        Assert.Single(SceneManager.GetActiveScene().GetRootObjects(), o => o.GetComponent<StageBehaviour>());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AStageSceneMissingFromTheBuildEndsTheChangeInsteadOfHanging()
    {
        using var w = Start(stageScenes: 0);
        Time.timeScale = 0f; // a stopped clock must not hold the picture up
        Assert.True(w.host.RunUntil(() => !ChangerAlive() && w.Frame > 5, 120));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(w.log.Contains("Stage scene 3 cannot be loaded", LogLevel.Error));
        Assert.False(CSceneChange.Current);
        Assert.True(CPointer.bEnable);

        Game.NextStage(false);
        Assert.False(CPointer.bEnable);
        Assert.True(w.host.RunUntil(() => CPointer.bEnable && !ChangerAlive(), 120));
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
    }
}
