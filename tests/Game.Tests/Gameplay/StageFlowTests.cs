/*
 * Plays sniper stages through the game's own scene flow and checks the stage, its views, the
 * interface and the stored index at each turn. A test gets its world from Game, which stores a
 * stage index, starts the host at scene 0 and runs until StageUp holds, so that static lookups
 * such as StageBehaviour.Get find the new stage. From there a test either plays by input, with
 * ShootAt and ScreenPoint aiming the shots and clicks, or calls OnStart, Clear and Failed on the
 * stage directly. Waits are counted in steps, 60 to the second. The lookups go through static
 * state, so one world is disposed before the next is made.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Gameplay;

/// <summary>A sniper stage of the game from waiting to the next stage, on the headless host with the game's content.</summary>
public class StageFlowTests
{
    /// <summary>
    /// Stage scenes follow one another in the build order, so the stage with index n, counted from
    /// 0, is awaited as Stage1 + n.
    /// </summary>
    const int Stage1 = (int)eScene.Stage;

    /// <summary>
    /// Inactive changers count as well, so a scene change whose object is merely switched off does
    /// not pass for a finished one.
    /// </summary>
    static bool ChangerAlive() => World.FindAll<SceneChangerBehaviour>(includeInactive: true).Count > 0;

    /// <summary>
    /// The build index alone would hold too early: the stage scene must also be loaded, the changer
    /// gone, the pointer enabled and a living stage found, or a click made right after the wait
    /// could go nowhere.
    /// </summary>
    static bool StageUp(int buildIndex)
        => SceneManager.GetActiveScene().buildIndex == buildIndex && GameBehaviour.currentStageScene.isLoaded && !ChangerAlive() && CPointer.bEnable
           && EngineObject.IsAlive(StageBehaviour.Get());

    /// <summary>
    /// Returns a running world that the caller must dispose. The index may lie past the last stage
    /// scene, since the expected scene is taken modulo StageSceneCount: with 10 scenes, index 12
    /// would wait for Stage1 + 2.
    /// </summary>
    static TestWorld Game(int storedIndex = 0)
    {
        var w = new TestWorld(StillshotContent.Create());
        // Stored before the host starts, so that the starting game finds the index and opens that
        // stage.
        StoredSettings.SetInt(GameBehaviour.StageIndexKey, storedIndex);
        w.host.StartAt(0);
        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + storedIndex % StillshotContent.StageSceneCount), 120));
        return w;
    }

    static Vector2 ScreenPoint(SceneObject o)
    {
        // Takes the middle of the rectangle and not the transform's position, which is the pivot
        // and may lie on an edge, where a click could miss.
        var rect = o.rectTransform!;
        return RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));
    }

    /// <summary>Turns the shot controller onto the figure's chest, raises the scope, holds and fires.</summary>
    static void ShootAt(TestWorld w, SceneObject figure)
    {
        var controller = SnipeController.Get()!;
        // Aims 1.35 above the figure's feet, one of the heights that Hittable also tries.
        var d = figure.transform.position + new Vector3(0f, 1.35f, 0f) - controller.transform.position;
        // Yaw is measured from +Z towards +X: an offset of (10, 0, 10) gives 45 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        // The sign is turned because a positive pitch looks down: a chest 1 below and 10 ahead
        // gives about +5.7 degrees.
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathEx.Rad2Deg;
        // The angles come from a world direction but are set as local ones, so the aim is right as
        // long as the controller has no turned parent.
        controller.transform.localEulerAngles = new Vector3(pitch, yaw, 0f);
        SniperScopeBehaviour.Get()!.ON();
        // 12 steps are 0.2 s of holding the scope open before the shot; the 30 after it leave half
        // a second for the hit to take effect.
        w.Step(12);
        controller.Shoot();
        w.Step(30);
    }

    /// <summary>
    /// The list is a snapshot, so an index into it keeps meaning the same figure while others are
    /// killed.
    /// </summary>
    static List<SceneObject> Figures() => TargetBehaviourBase.GetTargets().Where(EngineObject.IsAlive).Select(t => t.sceneObject).ToList();

    /// <summary>
    /// Follows one world from the waiting stage through three kills and the clear view into the
    /// second stage. The order matters, as each block starts from the state the one before it left.
    /// </summary>
    [Fact]
    public void AStageWaitsStartsOnATapClearsWithItsLastFigureAndGoesOnToTheNextStage()
    {
        using var w = Game();
        var stage = StageBehaviour.Get()!;
        var listener = InterfaceEventListener.Instance!;
        // waiting: the tap-to-start view, the level label, the main group; the play screen hidden
        Assert.IsType<GenericStageBehaviour>(stage);
        Assert.True(ViewTabToStart.Is());
        Assert.True(World.FindFirst<ViewTabToStart>()!.sceneObject.activeSelf);
        Assert.True(listener.m_level!.sceneObject.activeSelf);
        Assert.False(listener.m_play_screen!.activeSelf);
        Assert.Equal("LEVEL 1", listener.m_level.GetComponent<Label>()!.text);
        Assert.Equal(3, TargetBehaviourBase.GetLifes());
        Assert.True(ButtonShoot.Get()!.sceneObject.activeInHierarchy);
        Assert.False(SniperScopeBehaviour.Get()!.Is());

        w.Step(10);
        ComponentWorld.Click(w, new Vector2(270f, 700f)); // the field, away from the UI
        Assert.True(stage.IsPlay());
        Assert.False(World.FindFirst<ViewTabToStart>(true)!.sceneObject.activeSelf);
        Assert.True(listener.m_play_screen.activeSelf);
        Assert.False(listener.m_level.sceneObject.activeSelf);
        // The counter shows the three living figures as soon as play begins, before any shot.
        Assert.Equal("X3", TargetCounterBehaviour.Get()!.m_text!.text);

        // Collected once up front; asking again after a kill could shift the indices.
        var figures = Figures();
        ShootAt(w, figures[0]);
        Assert.Equal("X2", TargetCounterBehaviour.Get()!.m_text!.text);
        ShootAt(w, figures[1]);
        ShootAt(w, figures[2]); // 0.7 s of the clear's second have gone meanwhile
        Assert.Equal("X0", TargetCounterBehaviour.Get()!.m_text!.text);
        Assert.True(stage.IsClear());
        // The stage is already clear here, but its view comes after a delay, so there are two
        // checks: not yet there now, there after the next 35 steps.
        Assert.False(ViewClear.Is(false));
        // With the 30 steps that followed the last shot this makes 65, just over the second the
        // view waits.
        w.Step(35);
        var clear = ViewClear.Get();
        Assert.NotNull(clear);
        Assert.Same(CTransformUtility.GetCanvas()!.sceneObject, clear!.transform.parent!.sceneObject);
        Assert.Equal("LEVEL 1", clear.GetComponentInChildren<StageLevel>()!.m_text!.text);

        // the next-stage button: clicked once, the next index is stored and its stage waits at its tap-to-start
        var next = clear.GetComponentInChildren<ButtonNextStage>()!;
        var audio = (NullAudioBackend)AudioModule.current.backend;
        // Counted before the click, so that sounds played earlier do not matter and the difference
        // of one belongs to this click.
        int clicks = audio.plays.Count(p => p.clip == "button_click");
        ComponentWorld.Click(w, ScreenPoint(next.sceneObject));
        Assert.Equal(clicks + 1, audio.plays.Count(p => p.clip == "button_click"));
        // The button switches itself off when clicked, so a second click cannot skip a stage.
        Assert.False(next.enabled);
        // The stored index counts from 0 while the label counts from 1: index 1 is shown as "LEVEL
        // 2" below.
        Assert.Equal(1, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + 1), 60));
        Assert.False(ViewClear.Is(true));
        Assert.False(StageBehaviour.Get()!.IsPlay());
        Assert.True(World.FindFirst<ViewTabToStart>(true)!.sceneObject.activeSelf);
        Assert.True(TabToStartBehaviour.Is()); // the prompt is back for the new stage
        // The listener was fetched during the first stage and is still used here, so the interface
        // has to outlive the scene change.
        Assert.Equal("LEVEL 2", listener.m_level.GetComponent<Label>()!.text);
        Assert.Equal(3, TargetBehaviourBase.GetLifes());
        Assert.Empty(w.log.errors);

        // Space (on its release) starts the second stage
        w.host.Script(0, InputEventKind.KeyDown, key: Key.Space);
        // Three steps with the key held down show that the press by itself does not start play.
        w.Step(3);
        Assert.False(StageBehaviour.Get()!.IsPlay());
        w.host.Script(0, InputEventKind.KeyUp, key: Key.Space);
        w.Step();
        Assert.True(StageBehaviour.Get()!.IsPlay());
    }

    /// <summary>
    /// Uses stage index 2 and not 0, so that a restart that fell back to the first stage would be
    /// noticed.
    /// </summary>
    [Fact]
    public void TheRestartButtonOfTheFailedViewPlaysTheSameStageAgain()
    {
        using var w = Game(storedIndex: 2);
        var stage = StageBehaviour.Get()!;
        stage.OnStart();
        // A delay of 0 lets the failed view appear within the next step.
        Assert.True(stage.Failed(0f));
        w.Step();
        var failed = ViewFailed.Get()!;
        var restart = failed.GetComponentInChildren<ButtonRestart>()!;
        Assert.NotNull(failed.GetComponentInChildren<ButtonRetry>());
        ComponentWorld.Click(w, ScreenPoint(restart.sceneObject));
        Assert.False(restart.enabled);
        // The restarted stage has the same build index, so StageUp could still be true for the old
        // one before the change begins. Waiting for a different stage object rules that out.
        Assert.True(w.host.RunUntil(() => StageUp(Stage1 + 2) && !ReferenceEquals(StageBehaviour.Get(), stage), 60));
        Assert.False(ViewFailed.Is(true));
        Assert.False(StageBehaviour.Get()!.IsPlay());
        Assert.Equal(2, StoredSettings.GetInt(GameBehaviour.StageIndexKey));
        Assert.Equal(2, GameBehaviour.stageIndex);
    }

    /// <summary>
    /// Two witnesses tell whether a start really ran: the track map, which a start empties, and the
    /// counter, which a start raises.
    /// </summary>
    [Fact]
    public void StartIsRefusedWhilePlayingAndOnceClearedOrFailed()
    {
        using var w = Game();
        var stage = (GenericStageBehaviour)StageBehaviour.Get()!;
        var map = new SceneObject("Map").AddComponent<TrackMapBehaviour>();
        var marker = new SceneObject("Marker", typeof(TrackMapHostBehaviour));
        map.m_markers.Add(marker.GetComponent<TrackMapHostBehaviour>()!);
        var counted = new SceneObject("Counted", typeof(StartCounter)).GetComponent<StartCounter>()!;

        Assert.True(stage.OnStart());
        Assert.Equal(1, counted.starts);
        w.Step();
        Assert.False(EngineObject.IsAlive(marker)); // the map was emptied when play began

        // This marker is added after the accepted start. A refused start that still did its work
        // would remove it and raise the counter to 2.
        var kept = new SceneObject("Kept", typeof(TrackMapHostBehaviour));
        map.m_markers.Add(kept.GetComponent<TrackMapHostBehaviour>()!);
        Assert.False(stage.OnStart()); // already playing
        // The first outcome is final: once Clear has returned true, OnStart, Failed and a further
        // Clear are all refused.
        Assert.True(stage.Clear(0f));
        Assert.False(stage.OnStart()); // cleared
        Assert.False(stage.Failed(0f));
        Assert.False(stage.Clear(0f));
        w.Step();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.Single(map.m_markers);
        Assert.Equal(1, counted.starts);
        Assert.True(stage.IsClear() && !stage.IsPlay() && !stage.IsFailed());
        Assert.True(ViewClear.Is(false));
        Assert.False(ViewFailed.Is(true));
    }

    /// <summary>
    /// The same rule for the other outcome: after Failed, neither a start nor a clear is accepted.
    /// </summary>
    [Fact]
    public void StartIsRefusedOnceFailedAndLeavesTheTrackMapAndTheFiguresAlone()
    {
        using var w = Game();
        var stage = (GenericStageBehaviour)StageBehaviour.Get()!;
        var counted = new SceneObject("Counted", typeof(StartCounter)).GetComponent<StartCounter>()!;
        Assert.True(stage.OnStart());
        Assert.True(stage.Failed(0f));
        // Built after the accepted start, which would otherwise have emptied it before the refused
        // one could be tried.
        var map = new SceneObject("Map").AddComponent<TrackMapBehaviour>();
        var kept = new SceneObject("Kept", typeof(TrackMapHostBehaviour));
        map.m_markers.Add(kept.GetComponent<TrackMapHostBehaviour>()!);
        Assert.False(stage.OnStart());
        Assert.False(stage.Clear(0f));
        w.Step();
        Assert.True(EngineObject.IsAlive(kept)); // the refused start left the track map alone
        Assert.Single(map.m_markers);
        Assert.Equal(1, counted.starts);
        Assert.True(stage.IsFailed() && !stage.IsPlay() && !stage.IsClear());
        Assert.Empty(w.log.errors);
    }

    /// <summary>A target that counts how often play started it.</summary>
    sealed class StartCounter : TargetBehaviour
    {
        public int starts;
        /// <summary>
        /// Counts and leaves out the base call, so nothing but the number of starts changes here.
        /// </summary>
        public override void OnStart() => starts++;
    }

    /// <summary>
    /// Clear is given one second, and the 65 steps after it reach past that. By then the camera
    /// must stand 2 units along X from the finish and the host's BodyIK must be off.
    /// </summary>
    [Fact]
    public void AtTheEndOfAStageWithAFinishTheCameraGlidesBesideItAndTheHostsHearOfIt()
    {
        using var w = Game(storedIndex: Sniper(3)); // the harbour has a finish
        var stage = StageBehaviour.Get()!;
        var finish = FinishBehaviour.Get()!;
        var host = new SceneObject("Host", typeof(BodyIK), typeof(HostBehaviour));
        // Gives the new host time to enter the list of hosts, which the clear later goes through.
        w.Step(2);
        Assert.Contains(host.GetComponent<HostBehaviour>()!, HostBehaviour.GetHosts());
        stage.OnStart();
        Assert.True(stage.Clear(1f));
        w.Step(65);
        ComponentWorld.Near(finish.GetPosition() + new Vector3(2f, 0f, 0f), GameCamera.Get()!.GetPosition());
        Assert.False(host.GetComponent<BodyIK>()!.enabled);
        Assert.True(ViewClear.Is(false));
    }

    /// <summary>
    /// Walks through the stages in one world by NextStage, so it also shows that one stage after
    /// another can be loaded without a logged error.
    /// </summary>
    [Fact]
    public void EveryStageSceneHoldsItsFiguresItsRigAndTheStageAndEachShowsSomethingDifferent()
    {
        using var w = Game();
        var game = ApplicationBehaviourBase.This!.Game!;
        var names = new HashSet<string>();
        // Carried over races, which skip the figure checks: counts of 3, a race, then 3 or more
        // pass, while 4, a race, then 3 fail.
        int previousFigures = 0;
        for (int i = 0; i < StillshotContent.StageSceneCount; i++)
        {
            if (i > 0)
            {
                game.NextStage(false);
                Assert.True(w.host.RunUntil(() => StageUp(Stage1 + i), 60));
            }
            var scene = GameBehaviour.currentStageScene;
            // StageOf takes the stage number counted from 1, the loop index counts from 0.
            if (StillshotContent.StageOf(i + 1).race)
            {
                // a race: no rifle, its runners instead (checked in RaceTests)
                Assert.Null(SnipeController.Get());
                Assert.IsType<RunPlayerControllerBase>(PlayerController.Get());
                // The sorted, distinct names of the root objects serve as the scene's fingerprint.
                // Add returns false for one already seen, which fails the test.
                Assert.True(names.Add(string.Join(",", scene.GetRootObjects().Select(o => o.name).Distinct().OrderBy(n => n))), $"stage {i + 1} repeats another");
                continue;
            }
            var figures = TargetBehaviourBase.GetTargets().Where(EngineObject.IsAlive).ToList();
            Assert.InRange(figures.Count, 3, 6);
            Assert.True(figures.Count >= previousFigures, $"stage {i + 1} has fewer figures than the sniper stage before");
            previousFigures = figures.Count;
            Assert.All(figures, f => Assert.Equal(scene, f.sceneObject.scene));
            Assert.IsType<GenericStageBehaviour>(StageBehaviour.Get());
            var controller = SnipeController.Get()!;
            Assert.Equal(scene, controller.sceneObject.scene);
            // The camera in use must be the one on the rifle's rig, or aiming the controller would
            // not turn the view.
            Assert.Same(GameCamera.Get(), controller.GetComponentInChildren<GameCamera>());
            Assert.Same(CCameraUtility.GetCamera(), GameCamera.Get());
            Assert.Contains(scene.GetRootObjects(), o => o.name == "Ground" && o.layer == StageLayers.Field);
            Assert.True(names.Add(string.Join(",", scene.GetRootObjects().Select(o => o.name).Distinct().OrderBy(n => n))), $"stage {i + 1} repeats another");
            // The game's count of the living must agree with the figures found, since the counter
            // and the clear depend on it.
            Assert.Equal(figures.Count, TargetBehaviourBase.GetLifes());
            // every figure can be hit from where the player stands: some part of it is in the open
            foreach (var f in figures)
                Assert.True(Hittable(controller.transform.position, f), $"stage {i + 1}: {f.name} is hidden from the rifle");
        }
        Assert.Empty(w.log.errors);
    }

    /// <summary>Whether a ray from the eye at the head, chest or belly of the figure meets the figure first.</summary>
    static bool Hittable(Vector3 eye, TargetBehaviour figure)
    {
        // Scenery and ground are in the mask so that they can block the ray; with the target layer
        // alone a figure behind a wall would seem open.
        int mask = CUtility.ToMask(CLayer.Default) | CUtility.ToMask(StageLayers.Field) | CUtility.ToMask(StageLayers.Target);
        foreach (var h in new[] { 1.62f, 1.35f, 1.1f })
        {
            var point = figure.GetPosition() + new Vector3(0f, h, 0f);
            // The collider met belongs to a part of the figure, so the owner is looked up through
            // its parents. It must be this very figure: another one standing in front does not
            // count. Figures beyond 300 units fail.
            if (Physics.Raycast(new Ray(eye, Vector3.Normalize(point - eye)), out var hit, 300f, mask)
                && ReferenceEquals(hit.transform!.sceneObject.GetComponentInParent<TargetBehaviour>(), figure)) return true;
        }
        return false;
    }

    /// <summary>The stage index of a sniper layout in the stage cycle.</summary>
    static int Sniper(int layout) => StillshotContent.StageIndexOf(false, layout);

    /// <summary>
    /// The numbers are sniper layouts, which Sniper turns into stage indices, so races placed
    /// between them do not disturb the test.
    /// </summary>
    [Theory]
    [InlineData(2, typeof(BoundaryBehaviour))]
    [InlineData(3, typeof(FinishBehaviour))]
    [InlineData(4, typeof(StartCountBehaviour))]
    [InlineData(5, typeof(TimerBehaviour))]
    public void SomeStagesAddABoundaryAFinishACountDownOrATimer(int layout, Type part)
    {
        using var w = Game(storedIndex: Sniper(layout));
        // the stage's own objects, and its labels that moved onto the play canvas
        var roots = GameBehaviour.currentStageScene.GetRootObjects().ToList();
        // These labels no longer hang under the scene's roots, so a search of the roots alone
        // would miss a count-down or timer shown on the play canvas.
        var labels = roots.SelectMany(o => o.GetComponentsInChildren<StageLabelsOnPlayCanvas>(true)).SelectMany(l => l.labels);
        // Compares the exact type; a class derived from the part would not be accepted.
        Assert.NotNull(roots.Concat(labels).SelectMany(o => o.GetComponentsInChildren<Component>(true)).FirstOrDefault(c => c.GetType() == part));
    }

    /// <summary>
    /// Each half has a world of its own, and the first is disposed before the second starts.
    /// </summary>
    [Fact]
    public void TheCountDownStartsTheVillageByItselfAndTheForestTimerRunsOnlyInPlay()
    {
        using (var w = Game(storedIndex: Sniper(4)))
        {
            Assert.False(StageBehaviour.Get()!.IsPlay());
            // 200 steps are about 3.3 s without any input, enough for the count-down to run out
            // and start play.
            w.Step(200);
            Assert.True(StageBehaviour.Get()!.IsPlay());
            Assert.False(ViewTabToStart.Is() && World.FindFirst<ViewTabToStart>(true)!.sceneObject.activeSelf);
        }
        using (var w = Game(storedIndex: Sniper(5)))
        {
            var timer = TimerBehaviour.Get()!;
            // A full second of waiting must cost the timer nothing, hence "01:00" after it.
            w.Step(60);
            Assert.False(timer.enabled);
            Assert.Equal("01:00", timer.TextMesh()!.text);
            StageBehaviour.Get()!.OnStart();
            // 70 steps are about 1.17 s, leaving some 58.8 s, which the label rounds down to
            // "00:58".
            w.Step(70);
            Assert.True(timer.enabled);
            Assert.Equal("00:58", timer.TextMesh()!.text);
        }
    }
}
