using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Gameplay;

/// <summary>The races of the game's stage cycle on the headless host: what each holds, and a race run from its start.</summary>
public class RaceTests
{
    const int Stage1 = (int)eScene.Stage;

    static bool Up(int buildIndex)
        => SceneManager.GetActiveScene().buildIndex == buildIndex && GameBehaviour.currentStageScene.isLoaded && CPointer.bEnable
           && EngineObject.IsAlive(StageBehaviour.Get()) && World.FindAll<SceneChangerBehaviour>(includeInactive: true).Count == 0;

    /// <summary>The game started at the race of that layout, waiting at its tap-to-start.</summary>
    public static TestWorld Race(int layout, int? seed = null)
    {
        var w = new TestWorld(StillshotContent.Create(), seed: seed);
        int index = StillshotContent.StageIndexOf(true, layout);
        StoredSettings.SetInt(GameBehaviour.StageIndexKey, index);
        w.host.StartAt(0);
        Assert.True(w.host.RunUntil(() => Up(Stage1 + index), 150));
        w.Step(3);
        return w;
    }

    static List<HostBehaviour> Racers() => HostBehaviour.GetHosts().Where(h => EngineObject.IsAlive(h) && !h.IsPlayer()).ToList();

    public static IEnumerable<object[]> Layouts() => Enumerable.Range(0, StillshotContent.RunSettings.Count).Select(i => new object[] { i });

    [Fact]
    public void AWaitingRaceWithItsJoypadStillOpensTheChestFromTheTabBar()
    {
        // the harbour race shows its joypad while it waits; the CHEST tab below it must stay reachable
        int layout = StillshotContent.RunSettings.ToList().FindIndex(s => s.joypad);
        using var w = Race(layout);
        var chestTab = new Vector2(270f, 40f); // the middle of the bar, as the menus script presses it
        w.host.Script(0, InputEventKind.PointerDown, chestTab);
        w.host.Script(1, InputEventKind.PointerUp, chestTab);
        w.Step(10);
        Assert.NotNull(World.FindFirst<ChestReward>());
        Assert.False(StageBehaviour.Get()!.IsPlay(), "the race still waits");
    }

    [Fact]
    public void EveryThirdStageOfTheCycleIsARaceAndEachRaceComesOnce()
    {
        Assert.Equal(StillshotContent.StageSceneCount, StillshotContent.StageCycle.Count);
        var races = StillshotContent.StageCycle.Select((s, i) => (s, i)).Where(x => x.s.race).ToList();
        Assert.Equal(new[] { 2, 5, 8 }, races.Select(x => x.i));
        Assert.Equal(Enumerable.Range(0, StillshotContent.RunSettings.Count), races.Select(x => x.s.layout));
        Assert.Equal(Enumerable.Range(0, StillshotContent.StageSettings.Count), StillshotContent.StageCycle.Where(s => !s.race).Select(s => s.layout));
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryRaceHasItsTrackHurdlesFinishRunnersMapAndPanels(int layout)
    {
        using var w = Race(layout);
        var setting = StillshotContent.RunSettings[layout];
        var scene = GameBehaviour.currentStageScene;
        Assert.IsType<GenericStageBehaviour>(StageBehaviour.Get());

        // the player's figure under its run controller, its handles collected, at the start line
        var player = PlayerBehaviour.Get()!;
        var controller = Assert.IsType<RunPlayerControllerBase>(PlayerController.Get());
        Assert.Same(controller, player.GetComponentInParent<RunPlayerControllerBase>());
        Assert.Equal(player.m_helpers.Count, controller.m_jointHelpers.Count);
        Assert.True(controller.m_jointHelpers.Count >= 5);
        Assert.Equal(StillshotContent.TrackBreadth, controller.fBreadth);
        Assert.Equal(0f, player.GetPosition().X, 3);
        FigureNear(Vector3.UnitX, controller.Transform().forward);

        // the racers: hosts with their runner, standing low at the start line in the lanes behind
        var racers = Racers();
        Assert.Equal(setting.racers, racers.Count);
        Assert.InRange(racers.Count, 3, 5);
        foreach (var r in racers)
        {
            Assert.NotNull(r.GetComponent<ComController>());
            Assert.True(r.GetPosition().Y < 0.5f);
            Assert.Equal(0f, r.GetPosition().X, 3);
            Assert.True(r.GetPosition().Z > player.GetPosition().Z);
            Assert.Equal(scene, r.sceneObject.scene);
        }

        // hurdles across the track with flat tops, and the finish's trigger across the track
        var hurdles = scene.GetRootObjects().Where(o => o.name == StillshotContent.HurdleName).ToList();
        Assert.Equal(setting.hurdles.Length, hurdles.Count);
        foreach (var h in hurdles)
        {
            Assert.Equal(StageLayers.Hurdle, h.layer);
            var box = h.GetComponent<BoxCollider>()!;
            Assert.False(box.isTrigger);
            Assert.True(Vector3.Dot(h.transform.up, Vector3.UnitY) > 0.65f);
            Assert.InRange(h.transform.position.X, 1f, setting.length - 1f);
            Assert.True(h.transform.lossyScale.Z > StillshotContent.TrackBreadth * 2f);
        }
        var finish = FinishBehaviour.Get()!;
        Assert.Equal(setting.length, finish.GetPosition().X);
        Assert.Equal(StageLayers.Finish, finish.sceneObject.layer);
        var trigger = finish.GetComponent<BoxCollider>()!;
        Assert.True(trigger.isTrigger);
        Assert.True(trigger.size.Z > StillshotContent.TrackBreadth * 2f);

        // the track map with its fill and its hidden template; the joypad where the race uses it
        var map = TrackMapBehaviour.Get()!;
        Assert.NotNull(map.m_fill);
        Assert.False(map.m_sample!.sceneObject.activeSelf);
        Assert.NotNull(map.GetComponentInChildren<TrackMapPlayerBehaviour>());
        // the map sits on the play canvas, before the views opened there (cleared, rewards) and
        // after the scope; it goes with the stage
        var play = CTransformUtility.GetCanvas()!;
        Assert.Same(play.m_safeArea!.transform, map.transform.parent);
        var joypad = World.FindFirst<JoypadBehaviour>(includeInactive: true)!;
        Assert.Equal(setting.joypad, joypad.sceneObject.activeInHierarchy);
        Assert.False(World.FindFirst<ButtonShoot>(includeInactive: true)!.sceneObject.activeSelf);

        // a panel over every figure: "YOU" for the player, a name for each racer
        var panels = World.FindAll<HostInfoBehaviourBase>();
        Assert.Equal(racers.Count + 1, panels.Count);
        Assert.Equal("YOU", panels.Single(p => ReferenceEquals(p.m_host, player)).Name());
        Assert.IsType<PlayerInfoBehaviour>(panels.Single(p => ReferenceEquals(p.m_host, player)));
        Assert.All(panels.Where(p => !ReferenceEquals(p.m_host, player)), p => Assert.False(string.IsNullOrEmpty(p.Name())));
        Assert.All(panels, p => Assert.Null(p.transform.parent)); // standing free, following their figures
        Assert.Empty(w.log.errors);
    }

    static void FigureNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheRaceStartsOnATapTheRunnersGoTheMapFillsAndTheCameraKeepsThePlayerInView()
    {
        using var w = Race(0, seed: 7);
        var player = PlayerBehaviour.Get()!;
        var map = TrackMapBehaviour.Get()!;
        var finishX = FinishBehaviour.Get()!.GetPosition().X;
        w.Step(30);
        Assert.Equal(0f, player.GetPosition().X, 3); // waiting: nobody moves
        Assert.True(Racers().All(r => r.GetPosition().X == 0f));

        // a tap off the UI starts the race
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(270f, 760f));
        w.Step();
        w.host.Script(0, InputEventKind.PointerUp, new Vector2(270f, 760f));
        w.Step();
        Assert.True(StageBehaviour.Get()!.IsPlay());
        var racers = Racers();
        Assert.Equal(racers.Count, map.m_markers.Count); // one marker per racer, none for the player
        Assert.All(map.m_markers, m => Assert.Contains(m.GetHost()!, racers));

        var camera = GameCamera.Get()!.Camera()!;
        for (int second = 1; second <= 6; second++)
        {
            w.Step(60);
            var view = camera.WorldToViewportPoint(player.GetPosition() + new Vector3(0f, 1f, 0f));
            Assert.InRange(view.X, 0.05f, 0.95f);
            Assert.InRange(view.Y, 0.05f, 0.95f);
        }
        Assert.InRange(player.GetPosition().X, 5.5f, 6.5f); // a unit a second on its own
        Assert.Equal(player.GetPosition().X / finishX, map.m_fill!.GetImage()!.fillAmount, 3);
        Assert.True(racers.Any(r => r.GetPosition().X > 1f), "the racers push on");
        foreach (var m in map.m_markers)
            Assert.Equal(Math.Clamp(m.GetHost()!.GetTrackPosition(), 0f, 1f) * m.fWidth, m.Transform()!.anchoredPosition.X, 2);

        // a second start is refused and keeps the markers
        Assert.False(StageBehaviour.Get()!.OnStart());
        w.Step();
        Assert.Equal(racers.Count, map.m_markers.Count);
        Assert.All(map.m_markers, m => Assert.True(EngineObject.IsAlive(m)));

        // the first hurdle holds the runner back until it is lifted over
        w.Step(180);
        float hurdle = StillshotContent.RunSettings[0].hurdles[0].x;
        Assert.InRange(player.GetPosition().X, hurdle - 0.8f, hurdle - 0.2f);
        Assert.True(player.IsSelfStand());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AGrabInTheRacePullsTheRunnerUpAndAheadAndItsJointThroughTheFinishClearsTheRace()
    {
        using var w = Race(0);
        StageBehaviour.Get()!.OnStart();
        var player = PlayerBehaviour.Get()!;
        var controller = (RunPlayerControllerBase)PlayerController.Get()!;
        var finish = FinishBehaviour.Get()!;
        w.Step(60);

        // the press on the hips' screen point (through the game camera) grabs the hips handle
        var hips = StillshotContent.FigureHelpers.Single(h => h.joint == "Hips").name;
        var camera = GameCamera.Get()!.Camera()!;
        var at = camera.WorldToScreenPoint(player.Hips()!.GetPosition());
        var press = new Vector2(at.X, at.Y);
        Assert.Equal(hips, controller.GetJointHelper(press.X, press.Y)!.name);
        float before = player.GetPosition().X;
        w.host.Script(0, InputEventKind.PointerDown, press);
        w.Step();
        var held = controller.m_jointHelpers.Single(h => h.IsPush());
        Assert.Equal(hips, held.name);
        w.host.Script(0, InputEventKind.PointerMove, press + new Vector2(170f, 0f));
        w.Step(40);
        Assert.True(player.GetPosition().Y > 0.3f, "lifted");
        Assert.True(player.GetPosition().X - before > 1.5f, $"pulled ahead {player.GetPosition().X - before}");
        w.host.Script(0, InputEventKind.PointerUp, press + new Vector2(170f, 0f));
        w.Step(60);
        Assert.False(held.IsPush());
        Assert.InRange(player.GetPosition().Y, -0.05f, 0.05f); // down again

        // carried to just before the finish, the runner runs into its trigger: the race clears 2 s later
        player.Transform().position = new Vector3(finish.GetPosition().X - 1f, 0f, player.GetPosition().Z);
        int reached = finish.nReached;
        Assert.True(w.host.RunUntil(() => StageBehaviour.Get()!.IsClear(), 120));
        Assert.False(ViewClear.Is(false));
        Assert.True(ViewClear.Is(true));
        Assert.True(finish.nReached > reached); // the runner's own trigger contact reached the finish
        w.Step(125);
        Assert.True(ViewClear.Is(false));
        float x = player.GetPosition().X;
        w.Step(30);
        Assert.InRange(player.GetPosition().X - x, -0.15f, 0.15f); // the run stops with the race (half a unit in 30 frames otherwise)
        Assert.Empty(w.log.errors);
    }
}
