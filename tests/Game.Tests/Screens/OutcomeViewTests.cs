using System.Numerics;
using Kestrel.UI;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Screens;

/// <summary>The cleared, failed and finish views, their buttons and the tap-to-start view, on the game's templates.</summary>
public class OutcomeViewTests
{
    /// <summary>The game's application and content with a play canvas (the views' parent); the stage index is 0.</summary>
    static TestWorld NewWorld()
    {
        var (w, _) = ComponentWorld.WithApplication();
        ComponentWorld.Play();
        GameBehaviour.stageIndex = 0;
        w.Step();
        return w;
    }

    static bool Clear(bool pending = false) => ViewClear.Is(pending);
    static bool Failed() => ViewFailed.Get() != null;

    /// <summary>
    /// Openings and closings of the cleared (C) and failed (F) views, one call a step with the frames
    /// stepped after it, and which view is up at the end (C, F or -).
    /// </summary>
    public static readonly TheoryData<string, string> Sequences = new()
    {
        { "C1.5:0 C1.5:95", "C" },            // two delayed openings queue one
        { "F0:1 C0:1", "F" },                 // the cleared view does not open over a failed one
        { "C1:0 F0:1", "-" },                 // ... nor the failed view while a cleared opening waits
        { "C1:65", "C" },
        { "C1:0 F2:65", "-" },                // the cleared opening finds the failed one waiting and is dropped
        { "C1:0 F2:125", "F" },
        { "C1:0 X:70", "-" },                 // closing drops a waiting opening
        { "F1:0 Y:70", "-" },
        { "C0:1 C2:0 X:130", "-" },           // a cleared view closed for good drops its waiting opening
        { "F0:1 F2:0 Y:130", "F" },           // a failed view opens again from its waiting opening
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheClearedAndFailedViewsExcludeEachOther(string steps, string up)
    {
        using var w = NewWorld();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            string call = parts[0];
            float delay = call.Length > 1 ? float.Parse(call[1..], System.Globalization.CultureInfo.InvariantCulture) : 0f;
            switch (call[0])
            {
                case 'C': ViewClear.ON(delay); break;
                case 'F': ViewFailed.ON(delay); break;
                case 'X': ViewClear.OFF(); break;
                case 'Y': ViewFailed.OFF(); break;
            }
            w.Step(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(up == "C", Clear());
        Assert.Equal(up == "F", Failed());
        Assert.True(World.FindAll<ViewClear>().Count + World.FindAll<ViewFailed>().Count <= 1);
    }

    [Fact]
    public void IsReportsWaitingOpeningsAsTheViewsAskAndAClosedViewUntilItIsGone()
    {
        using var w = NewWorld();
        ViewClear.ON(1f);
        Assert.False(Clear());
        Assert.True(Clear(pending: true));
        ViewClear.OFF();
        ViewFailed.ON(1f);
        Assert.True(ViewFailed.Is(false)); // the failed view counts its waiting opening whatever it is asked
        ViewFailed.OFF();
        Assert.False(ViewFailed.Is(true));

        ViewClear.ON(0f);
        var view = ViewClear.Get()!;
        Assert.Same(CTransformUtility.GetCanvas()!.transform, view.transform.parent);
        ViewClear.OFF();
        Assert.True(Clear()); // until its object is destroyed at the end of the frame
        w.Step();
        Assert.False(Clear());
        Assert.Null(ViewClear.Get());
    }

    static ViewFinish OpenFinish(TestWorld w)
    {
        ViewFinish.ON(0f);
        return ViewFinish.Get()!;
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-1, "0")] // no stage: a score of 0
    public void TheFinishViewCountsTheScoreUpAfterHalfASecondAndEndsOnIt(int score, string shown)
    {
        using var w = NewWorld();
        if (score >= 0)
        {
            var stage = new SceneObject("Stage", typeof(GenericStageBehaviour)).GetComponent<GenericStageBehaviour>()!;
            stage.nScore = score;
        }
        var shoot = new SceneObject("Shoot", typeof(ButtonShoot));
        w.Step(); // the stage's start-up closes finish views: open it afterwards
        var finish = OpenFinish(w);
        var label = finish.m_score!;
        w.Step(30);
        Assert.Equal("0", label.text); // the template's text: nothing counted yet
        Assert.False(shoot.activeSelf); // the shoot button goes with the finish view
        w.Step(31);
        if (score > 0) Assert.InRange(int.Parse(label.text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture), 1, score - 1);
        w.Step(32);
        Assert.Equal(shown, label.text);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void FinishOpeningsQueueEveryTimeAndAnImmediateOneDropsThem()
    {
        using var w = NewWorld();
        ViewFinish.ON(1f);
        ViewFinish.ON(1f);
        ViewFinish.ON(1f);
        var queue = ApplicationBehaviourBase.This!.MessageQueue!;
        Assert.Equal(3, queue.Messages.Count);
        ViewFinish.ON(0f);
        Assert.Empty(queue.Messages);
        w.Step(70);
        Assert.Single(World.FindAll<ViewFinish>());
    }

    static Vector2 Point(Component c)
    {
        var rect = c.sceneObject.rectTransform!;
        return RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));
    }

    [Fact]
    public void TheNextStageButtonActsOnceAndGoesThroughAnOpenFinishView()
    {
        using var w = NewWorld();
        ViewClear.ON(0f);
        w.Step();
        var next = ViewClear.Get()!.GetComponentInChildren<ButtonNextStage>()!;
        Assert.True(next.Click());
        Assert.False(next.enabled);
        Assert.Equal(1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.False(next.Click());
        Assert.Equal(1, GameBehaviour.stageIndex);

        // through the finish view: it stops counting at once and moves on 0.35 s later
        w.Step(120);
        var finish = OpenFinish(w);
        var onFinish = finish.GetComponentInChildren<ButtonNextStage>()!;
        var second = new SceneObject("Other", typeof(ButtonNextStage)).GetComponent<ButtonNextStage>()!;
        Assert.True(onFinish.Click());
        Assert.False(finish.enabled);
        Assert.False(second.Click()); // the finish view is on its way already
        Assert.True(second.enabled);
        w.Step(20);
        Assert.Equal(1, GameBehaviour.stageIndex);
        w.Step(5);
        Assert.Equal(2, GameBehaviour.stageIndex);
        Assert.Equal(2, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
    }

    [Fact]
    public void RetryClosesTheFailedViewRestartAlsoPlaysTheStageAgainAndCloseShutsItsOwnView()
    {
        using var w = NewWorld();
        ViewFailed.ON(0f);
        var failed = ViewFailed.Get()!;
        var retry = failed.GetComponentInChildren<ButtonRetry>()!;
        var restart = failed.GetComponentInChildren<ButtonRestart>()!;
        Assert.True(retry.Click());
        w.Step();
        Assert.False(Failed());
        ViewFailed.ON(1f);
        Assert.True(retry.Click()); // drops the waiting opening, and may be clicked again at once
        Assert.False(ViewFailed.Is(true));
        Assert.True(retry.Click());

        ViewFailed.ON(0f);
        restart = ViewFailed.Get()!.GetComponentInChildren<ButtonRestart>()!;
        Assert.True(restart.Click());
        Assert.False(restart.enabled);
        Assert.True(EngineObject.IsAlive(CSceneChange.Current)); // the stage is being loaded again
        Assert.False(restart.Click());
        w.Step();
        Assert.False(Failed());

        // a close button closes the nearest view around it
        var outer = SceneObject.CreateUi("Outer", typeof(ViewFinish));
        var inner = SceneObject.CreateChild(outer, "Inner", true, typeof(ViewClear));
        var close = SceneObject.CreateChild(inner, "Close", true, typeof(ButtonClose)).GetComponent<ButtonClose>()!;
        Assert.True(close.Click());
        w.Step();
        Assert.False(EngineObject.IsAlive(inner));
        Assert.True(EngineObject.IsAlive(outer));
        Assert.True(new SceneObject("Lone", typeof(ButtonClose)).GetComponent<ButtonClose>()!.Click());
    }

    [Fact]
    public void TheLegacyFailedViewKeepsTheBestScoreAndStopsTheClockWhileOpen()
    {
        using var w = NewWorld();
        StoredSettings.SetInt(ViewFailedLegacy.BestScoreKey, 100);
        var player = new SceneObject("Player", typeof(PlayerController)).GetComponent<PlayerController>()!;
        player.nScore = 120;
        var template = SceneObject.CreateUiTemplate("Legacy", typeof(ViewFailedLegacy));
        var legacy = EngineObject.Instantiate(template).GetComponent<ViewFailedLegacy>()!;
        legacy.m_best_score = SceneObject.CreateChild(legacy.sceneObject, "Best", true, typeof(Label)).GetComponent<Label>();
        legacy.m_score = SceneObject.CreateChild(legacy.sceneObject, "Score", true, typeof(Label)).GetComponent<Label>();
        w.Step(2);
        Assert.Equal((" BEST : 120", " SCORE : 120"), (legacy.m_best_score!.text, legacy.m_score!.text));
        Assert.Equal(120, StoredSettings.GetInt(ViewFailedLegacy.BestScoreKey));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ViewFailedLegacy.Is());
        ViewFailedLegacy.ONAndDelay(1f); // one exists: nothing queued
        Assert.DoesNotContain(ApplicationBehaviourBase.This!.MessageQueue!.Messages, m => m.CallBack == ViewFailedLegacy.funcON);
        ViewFailedLegacy.OFF();
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ViewFailedLegacy.Is());
    }

    // ---------------- tap to start ----------------

    static (TestWorld w, StageBehaviour stage) WaitingStage()
    {
        var w = NewWorld();
        var stage = new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;
        w.Step(); // the stage's first frame opens the tap-to-start view
        return (w, stage);
    }

    static SceneObject TapView() => World.FindFirst<ViewTabToStart>(true)!.sceneObject;

    [Fact]
    public void ATapStartsTheStageOnlyOnceTheStageIs015SOld()
    {
        var (w, stage) = WaitingStage();
        using (w)
        {
            Assert.True(ViewTabToStart.Is());
            ComponentWorld.Click(w, new Vector2(270f, 700f)); // 3 frames after the stage's set-up
            Assert.False(stage.IsPlay());
            Assert.True(TapView().activeSelf);
            w.Step(8);
            ComponentWorld.Click(w, new Vector2(270f, 700f));
            Assert.True(stage.IsPlay());
            Assert.False(TapView().activeSelf);
            Assert.True(ViewTabToStart.Is()); // hidden, not gone
        }
    }

    [Fact]
    public void SpaceStartsTheStageOnItsReleaseEvenOverTheUiAndAPressOnAButtonDoesNot()
    {
        var (w, stage) = WaitingStage();
        using (w)
        {
            var canvas = ComponentWorld.OverlayCanvas("Buttons");
            var button = ComponentWorld.Ui(canvas.sceneObject, "Button", Vector2.Zero, new Vector2(200f, 200f), typeof(Image), typeof(Button));
            w.Step(20);
            var centre = ComponentWorld.Screen(Vector2.Zero);
            ComponentWorld.Click(w, centre);
            Assert.False(stage.IsPlay());
            Assert.True(TabToStartBehaviour.Is());
            w.host.Script(0, InputEventKind.PointerMove, centre);
            w.host.Script(0, InputEventKind.KeyDown, key: Key.Space);
            w.Step(5);
            Assert.False(stage.IsPlay());
            w.host.Script(0, InputEventKind.KeyUp, key: Key.Space);
            w.Step();
            Assert.True(stage.IsPlay());
            Assert.True(EngineObject.IsAlive(button));
        }
    }

    [Fact]
    public void TheViewIsSwitchedRatherThanSpawnedAgainAndItsPromptBlinksInStepWithTheClock()
    {
        var (w, stage) = WaitingStage();
        using (w)
        {
            ViewTabToStart.ON();
            Assert.Single(World.FindAll<ViewTabToStart>(true));
            ViewTabToStart.OFF();
            Assert.True(ViewTabToStart.Is());
            ViewTabToStart.ON();
            Assert.Single(World.FindAll<ViewTabToStart>(true));
            Assert.True(TapView().activeSelf);

            var prompt = World.FindFirst<TabToStartBehaviour>()!;
            bool Drawn() => prompt.m_graphics.All(g => g.enabled);
            bool Hidden() => prompt.m_graphics.All(g => !g.enabled);
            Assert.NotEmpty(prompt.m_graphics);
            w.host.RunUntil(() => Time.time >= 0.5f, 100);
            Assert.True(Hidden());
            w.host.RunUntil(() => Time.time >= 1.5f, 100);
            Assert.True(Drawn());
            w.host.RunUntil(() => Time.time >= 2.5f, 100);
            Assert.True(Hidden());

            // a prompt on its own switches itself off at a tap and blinks no more
            var lone = SceneObject.CreateChild(CTransformUtility.GetCanvas()!.sceneObject, "Lone", true, typeof(Label), typeof(TabToStartBehaviour));
            w.Step();
            Assert.True(TabToStartBehaviour.Is());
            ComponentWorld.Click(w, new Vector2(270f, 700f));
            Assert.True(stage.IsPlay());
            Assert.False(TabToStartBehaviour.Is());
            Assert.False(lone.activeSelf);
            TabToStartBehaviour.Active();
            Assert.True(lone.activeSelf);
            // the view's own prompt goes with the view and comes back with it
            ViewTabToStart.ON();
            Assert.True(prompt.sceneObject.activeInHierarchy);
            // a tap while the stage plays hides the view and changes nothing else
            w.Step(2);
            ComponentWorld.Click(w, new Vector2(270f, 700f));
            Assert.False(TapView().activeSelf);
            Assert.True(stage.IsPlay());
        }
    }
}
