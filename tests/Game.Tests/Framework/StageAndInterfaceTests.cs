/*
 * Runs the stage life cycle together with the screens it controls. A stage goes from waiting to
 * playing to finished, and its first frame and OnStart switch the groups and views built by
 * MakeScreens. InterfaceEventListener works through static methods on its current Instance, so
 * calls must also work when there is no listener or when a group is not assigned. Steps matter: a
 * stage sets up the waiting screens only in its first frame, and destroyed objects leave at the
 * end of a step.
 */
namespace Stillshot.Tests.Framework;

public class StageAndInterfaceTests
{
    static StageBehaviour NewStage() => new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;

    [Fact]
    public void AFinishedStageCannotBeStartedOrFinishedAgain()
    {
        using var w = new TestWorld(dt: 0.1f);
        w.CreateApplication();
        var stage = NewStage();
        // Frames before OnStart must not count towards the stage time.
        w.Step(2);
        Assert.Equal(0f, stage.GetTime());

        Assert.True(stage.OnStart());
        Assert.False(stage.OnStart());
        w.Step(2);
        // The first outcome wins: after Clear, a second Clear, a Failed and an OnStart are all
        // refused and leave the state as it is.
        Assert.True(stage.Clear(0f));
        Assert.False(stage.Clear(0f));
        Assert.False(stage.Failed(0f));
        Assert.False(stage.OnStart()); // cleared: nothing changes
        Assert.False(stage.bPlay);
        Assert.False(stage.IsPlay());
        Assert.True(stage.IsComplete() && stage.IsClear() && !stage.IsFailed());
        w.Step(2);
        // Six frames have run, but only the two between OnStart and Clear count: 2 × 0.1 s = 0.2
        // s.
        Assert.Equal(0.2f, stage.GetTime(), 4); // counted only while playing
    }

    /// <summary>A listener with a main group, a play group and a level label, a tap-to-start view and a wallet.</summary>
    static (SceneObject main, SceneObject play, SceneObject level, SceneObject tap, SceneObject wallet) MakeScreens()
    {
        var template = SceneObject.CreateUiTemplate("UI", typeof(InterfaceEventListener));
        var t = template.GetComponent<InterfaceEventListener>()!;
        t.m_main_screen = SceneObject.CreateChild(template, "Main", true);
        t.m_play_screen = SceneObject.CreateChild(template, "Play", true);
        t.m_level = SceneObject.CreateChild(template, "Level", true, typeof(TextLabel), typeof(StageLevel)).GetComponent<StageLevel>();
        // The groups are returned from this instantiated listener, not from the template, since
        // the copy is what the stage switches.
        var listener = EngineObject.Instantiate(template).GetComponent<InterfaceEventListener>()!;
        // The tap view and the wallet stand outside the listener's hierarchy, so hiding its groups
        // does not cover them; they have to react to the start themselves.
        var tap = SceneObject.CreateUi("TabToStart", typeof(ViewTabToStart));
        var wallet = SceneObject.CreateUi("Wallet", typeof(Wallet));
        return (listener.m_main_screen!, listener.m_play_screen!, listener.m_level!.sceneObject, tap, wallet);
    }

    /// <summary>
    /// Counts OnStart calls, which tells apart the stage type that starts the controller from the
    /// one that does not.
    /// </summary>
    public class StartCounter : PlayerController
    {
        public int starts;
        public override void OnStart() => starts++;
    }

    [Theory]
    [InlineData(typeof(StageBehaviour))]
    [InlineData(typeof(StageBehaviourBase))]
    public void TapToStartSwapsTheWaitingScreensForThePlayScreen(Type stageType)
    {
        using var w = new TestWorld();
        w.CreateApplication();
        var (main, play, level, tap, wallet) = MakeScreens();
        var controller = new SceneObject("Controller").AddComponent<StartCounter>();
        // Both stage types share this base, which is enough for IsPlay; OnStart is called below
        // through the concrete type.
        var stage = (StageBehaviourCore)new SceneObject("Stage", stageType).GetComponent(stageType)!;
        w.Step(2); // the stage's first frame puts the screens into the waiting state
        // Waiting state: everything is visible except the play group. Starting the stage inverts
        // all five.
        Assert.Equal((true, false, true, true, true), (main.activeSelf, play.activeSelf, level.activeSelf, tap.activeSelf, wallet.activeSelf));
        Assert.Equal("LEVEL 0", level.GetComponent<TextLabel>()!.text);

        Assert.True(stage is StageBehaviour s ? s.OnStart() : ((StageBehaviourBase)stage).OnStart());

        Assert.Equal((false, true, false, false, false), (main.activeSelf, play.activeSelf, level.activeSelf, tap.activeSelf, wallet.activeSelf));
        Assert.True(stage.IsPlay());
        Assert.Equal(stageType == typeof(StageBehaviourBase) ? 1 : 0, controller.starts); // only the simpler base starts the controller
    }

    [Fact]
    public void AnOlderStageOrListenerGoingAwayLeavesTheNewerOne()
    {
        using var w = new TestWorld();
        // The later object takes over as Instance. When the older one is destroyed it must not
        // clear the reference, which no longer points to it.
        var older = NewStage();
        var newer = NewStage();
        var oldListener = new SceneObject("L1", typeof(InterfaceEventListener)).GetComponent<InterfaceEventListener>()!;
        var newListener = new SceneObject("L2", typeof(InterfaceEventListener)).GetComponent<InterfaceEventListener>()!;
        EngineObject.Destroy(older.sceneObject);
        EngineObject.Destroy(oldListener.sceneObject);
        w.Step();
        Assert.Same(newer, StageBehaviour.Instance);
        Assert.Same(newListener, InterfaceEventListener.Instance);
    }

    [Fact]
    public void TheListenerSwitchesItsGroupsAndLabels()
    {
        using var w = new TestWorld();
        InterfaceEventListener.Play(true); // no listener: nothing happens
        InterfaceEventListener.Score(3);
        Assert.Null(InterfaceEventListener.GetPlayScreen());
        Assert.Null(InterfaceEventListener.Canvas());

        var template = SceneObject.CreateUiTemplate("UI", typeof(InterfaceEventListener));
        SceneObject.CreateChild(template, "Canvas", true, typeof(CanvasBehaviour));
        var t = template.GetComponent<InterfaceEventListener>()!;
        t.m_play_screen = SceneObject.CreateChild(template, "Play", true);
        // Hidden beforehand, as is the level label below, so that the later checks prove the calls
        // made them visible.
        t.m_play_screen.SetActive(false);
        var levelTemplate = SceneObject.CreateChild(template, "Level", true, typeof(TextLabel), typeof(StageLevel));
        levelTemplate.SetActive(false);
        t.m_level = levelTemplate.GetComponent<StageLevel>();
        t.m_score = SceneObject.CreateChild(template, "Score", true, typeof(TextLabel)).GetComponent<TextLabel>();
        var root = EngineObject.Instantiate(template);
        var listener = root.GetComponent<InterfaceEventListener>()!;
        var canvas = root.transform.Find("Canvas")!.sceneObject;
        var play = listener.m_play_screen!;
        var level = listener.m_level!.sceneObject;

        Assert.Same(canvas.GetComponent<CanvasBehaviour>(), InterfaceEventListener.Canvas());
        InterfaceEventListener.Play(true);
        Assert.True(play.activeSelf);
        // Shows the label's object and writes its text in one call.
        InterfaceEventListener.Level("LEVEL 7");
        Assert.True(level.activeSelf);
        Assert.Equal("LEVEL 7", level.GetComponent<TextLabel>()!.text);
        // The score is written as given, with negative values not clamped to zero.
        InterfaceEventListener.Score(-5);
        Assert.Equal("SCORE -5", listener.m_score!.text);
        InterfaceEventListener.Main(true); // no main group: nothing happens
        // The template assigns no gold label, so the getter gives null even though a listener
        // exists.
        Assert.Null(InterfaceEventListener.Gold());
    }
}
