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
        w.Step(2);
        Assert.Equal(0f, stage.GetTime());

        Assert.True(stage.OnStart());
        Assert.False(stage.OnStart());
        w.Step(2);
        Assert.True(stage.Clear(0f));
        Assert.False(stage.Clear(0f));
        Assert.False(stage.Failed(0f));
        Assert.False(stage.OnStart()); // cleared: nothing changes
        Assert.False(stage.bPlay);
        Assert.False(stage.IsPlay());
        Assert.True(stage.IsComplete() && stage.IsClear() && !stage.IsFailed());
        w.Step(2);
        Assert.Equal(0.2f, stage.GetTime(), 4); // counted only while playing
    }

    [Fact]
    public void AnOlderStageOrListenerGoingAwayLeavesTheNewerOne()
    {
        using var w = new TestWorld();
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
        InterfaceEventListener.Level("LEVEL 7");
        Assert.True(level.activeSelf);
        Assert.Equal("LEVEL 7", level.GetComponent<TextLabel>()!.text);
        InterfaceEventListener.Score(-5);
        Assert.Equal("SCORE -5", listener.m_score!.text);
        InterfaceEventListener.Main(true); // no main group: nothing happens
        Assert.Null(InterfaceEventListener.Gold());
    }
}
