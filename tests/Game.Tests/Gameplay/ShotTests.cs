using System.Numerics;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Gameplay;

/// <summary>Aiming and firing through the touch dispatch and the shoot button.</summary>
public class ShotTests
{
    /// <summary>
    /// One gesture and what it leaves: where the view turned (degrees), the shots fired, which target
    /// died (-1: none), the counter and whether the stage's clear waits. Targets: 0 straight ahead at
    /// 10 m, 1 at 3.25° to the right, 2 at 6.5° up-right behind the first's line.
    /// </summary>
    public sealed record ShotCase(string name, string road, Vector2 drag, int holdFrames, bool startFirst,
        float yaw, float pitch, int shots, int killed, string counter, bool clears);

    public static readonly TheoryData<ShotCase> Cases = new()
    {
        // looking around: the dispatch takes a press on the field, turns the view and fires nothing
        new("field drag right", "field", new(100f, 0f), 10, true, 6.5f, 0f, 0, -1, "X3", false),
        new("field drag up", "field", new(0f, 40f), 10, true, 0f, -2.6f, 0, -1, "X3", false),
        new("field press starts the stage", "field", Vector2.Zero, 5, false, 0f, 0f, 0, -1, "X3", false),
        // the button: a press raises the scope, the release fires once it has been up 0.15 s
        new("button held 0.2 s", "button", Vector2.Zero, 12, true, 0f, 0f, 1, 0, "X2", false),
        new("button released at 0.1 s", "button", Vector2.Zero, 6, true, 0f, 0f, 0, -1, "X3", false),
        new("button released at exactly 0.15 s", "button", Vector2.Zero, 9, true, 0f, 0f, 1, 0, "X2", false),
        new("button dragged 50 px right", "button", new(50f, 0f), 12, true, 3.25f, 0f, 1, 1, "X2", false),
        new("button before the stage starts", "button", Vector2.Zero, 12, false, 0f, 0f, 1, 0, "X2", false),
    };

    static ShotWorld ThreeTargets() => new(
        ShotWorld.Ahead(0f, 0f, 10f),
        ShotWorld.Ahead(3.25f, 0f, 12f),
        ShotWorld.Ahead(6.5f, -8f, 14f));

    [Theory]
    [MemberData(nameof(Cases))]
    public void AGestureTurnsTheViewAndFiresAsTheTableSays(ShotCase c)
    {
        using var s = ThreeTargets();
        if (c.startFirst) s.stage.OnStart();
        var at = c.road == "button" ? s.buttonPoint : s.fieldPoint;
        s.Gesture(at, c.drag, c.holdFrames);

        var (yaw, pitch) = s.Angles();
        Assert.Equal(c.yaw, yaw, 3);
        Assert.Equal(c.pitch, pitch, 3);
        Assert.True(s.stage.IsPlay() || s.stage.IsClear(), "the press started the stage");
        Assert.Equal(c.shots, s.Shots);
        Assert.Equal(c.shots, s.Vibrations);
        for (int i = 0; i < s.targets.Count; i++) Assert.Equal(i != c.killed, s.targets[i].isAlive);
        Assert.Equal(c.counter, s.counter.m_text!.text);
        Assert.Equal(c.clears, ViewClear.Is(true));
        // after the reload the scope is up only when a press on the button fired nothing
        s.w.Step(30);
        Assert.Equal(c.road == "button" && c.shots == 0, s.scope.Is());
        Assert.Empty(s.w.log.errors);
    }

    [Fact]
    public void AReleaseOnTheFieldShowsTheShootPictureAndAPressTheExplorePicture()
    {
        using var s = ThreeTargets();
        s.stage.OnStart();
        s.Down(s.fieldPoint);
        Assert.True(s.button.m_explore_image!.enabled);
        Assert.False(s.button.m_shoot_image!.enabled);
        s.Up(s.fieldPoint);
        Assert.True(s.button.m_shoot_image.enabled);
        Assert.False(s.button.m_explore_image.enabled);
    }

    [Fact]
    public void AShotReloadsAfter035SAndTheButtonComesBackOneFrameLater()
    {
        using var s = ThreeTargets();
        s.stage.OnStart();
        s.Down(s.buttonPoint);
        Assert.True(s.scope.Is());
        Assert.False(s.button.m_shoot_image!.enabled || s.button.m_explore_image!.enabled);
        s.w.Step(16);
        Assert.Equal(30f, s.camera.FieldOfView().Get()); // zoomed in over a quarter of a second
        s.Up(s.buttonPoint);
        int shotFrame = s.w.Frame;
        Assert.Equal(1, s.Shots);
        Assert.True(ScopeShootingAction.Get()!.enabled); // the kick runs

        // 0.35 s later the reload zooms out and closes the scope; the button waits one more frame
        s.w.host.RunUntil(() => !s.scope.Is(), 60);
        int reloadFrame = s.w.Frame;
        Assert.InRange(reloadFrame - shotFrame, 20, 22);
        Assert.False(s.button.m_shoot_image.enabled);
        s.w.Step();
        Assert.True(s.button.m_shoot_image.enabled);
        Assert.False(s.button.m_explore_image!.enabled);
        s.w.Step(20);
        Assert.Equal(ShotWorld.Fov, s.camera.FieldOfView().Get());
        Assert.Equal(Vector3.Zero, s.camera.transform.localEulerAngles); // the kick left the rig where it was
        Assert.False(ScopeShootingAction.Get()!.enabled);
        // the reload sound half a second after the reload
        s.w.Step(15);
        var reload = Assert.Single(s.audio.plays, p => p.clip == "rifle_reload");
        Assert.InRange(reload.frame - reloadFrame, 29, 32);
    }

    [Fact]
    public void OneReleaseFiresOnceAlthoughTheButtonAndTheDispatchBothTakeIt()
    {
        // a second ray in the same frame would pass through the first victim and hit the one behind
        using var s = new ShotWorld(ShotWorld.Ahead(0f, 0f, 10f), ShotWorld.Ahead(0f, 0f, 14f));
        s.stage.OnStart();
        s.Gesture(s.buttonPoint, Vector2.Zero, 12);
        Assert.Equal(1, s.Shots);
        Assert.Equal(1, s.Vibrations);
        Assert.False(s.targets[0].isAlive);
        Assert.True(s.targets[1].isAlive);
        Assert.Equal("X1", s.counter.m_text!.text);
        s.w.Step(60);
        Assert.Single(s.audio.plays, p => p.clip == "rifle_reload");
    }

    [Fact]
    public void RaisingTheScopeAgainBeforeTheReloadAllowsASecondShotAndBothReloadsRun()
    {
        using var s = new ShotWorld(ShotWorld.Ahead(0f, 0f, 10f), ShotWorld.Ahead(0f, 0f, 14f));
        s.stage.OnStart();
        s.Gesture(s.buttonPoint, Vector2.Zero, 10);
        s.Gesture(s.buttonPoint, Vector2.Zero, 10); // 0.18 s after the first shot
        Assert.Equal(2, s.Shots);
        Assert.False(s.targets[1].isAlive);
        Assert.True(ViewClear.Is(true));
        // the first reload closes the scope raised for the second shot
        s.w.Step(14);
        Assert.False(s.scope.Is());
        s.w.Step(40);
        Assert.Equal(2, s.audio.plays.Count(p => p.clip == "rifle_reload"));
    }

    [Fact]
    public void TheLastTargetClearsTheStageAndTheClearedViewWaitsOneSecond()
    {
        using var s = ThreeTargets();
        s.stage.OnStart();
        s.Gesture(s.buttonPoint, Vector2.Zero, 12);
        s.w.Step(40);
        s.Gesture(s.buttonPoint, new Vector2(50f, 0f), 12);
        s.w.Step(40);
        s.Gesture(s.buttonPoint, new Vector2(50f, 123.08f), 12); // 6.5° right and 8° up in all
        Assert.Equal("X0", s.counter.m_text!.text);
        Assert.True(s.stage.IsClear());
        Assert.False(ViewClear.Is(false));
        Assert.True(ViewClear.Is(true));
        s.w.Step(58);
        Assert.False(ViewClear.Is(false));
        s.w.Step(3);
        Assert.True(ViewClear.Is(false));
        // a shot after the clear clears nothing twice
        s.controller.Shoot();
        Assert.True(s.stage.IsClear());
    }

    [Fact]
    public void AShotAtTheFieldLeavesTheImpactThereAndHitsNoTarget()
    {
        using var s = ThreeTargets();
        s.stage.OnStart();
        s.Gesture(s.buttonPoint, new Vector2(-200f, -200f), 12); // 13° left, 13° down: the ground
        Assert.Equal(1, s.Shots);
        Assert.All(s.targets, t => Assert.True(t.isAlive));
        var impact = Assert.Single(CEffectUtility.Effects);
        Assert.Equal(0f, impact.transform.position.Y, 3);
        Assert.Equal("BulletImpact(Clone)", impact.name);
        s.w.Step(90);
        Assert.False(EngineObject.IsAlive(impact)); // the effect ends by itself
    }

    [Fact]
    public void WithTheScopeUpAnyDragTurnsTheViewAndWithoutItOnlyOverTheBoundary()
    {
        using var s = ThreeTargets();
        // scope up while the stage waits: a drag of a touch the controller does not own still aims
        s.scope.ON();
        var touch = CTouch.Get(0)!;
        touch.position = new Vector2(100f, 100f);
        Assert.True(s.controller.ONDRAG(new Vector2(120f, 100f), touch));
        Assert.Equal(1.3f, s.Angles().yaw, 3);
        s.scope.OFF();
        s.w.Step();
        // closed scope: the own touch of a played stage aims, but only over the boundary when there is one
        s.stage.OnStart();
        touch.Capture(s.controller, new Vector2(100f, 100f));
        Assert.True(s.controller.ONDRAG(new Vector2(120f, 100f), touch));
        var boundary = new SceneObject("Boundary", typeof(BoxCollider), typeof(BoundaryBehaviour));
        boundary.transform.position = new Vector3(0f, 1f, 10f);
        boundary.GetComponent<BoxCollider>()!.size = new Vector3(2f, 2f, 0.2f);
        s.w.Step();
        var centre = new Vector2(Kestrel.Screen.width * 0.5f, Kestrel.Screen.height * 0.5f);
        touch.position = centre;
        // the view now points 2.6° right: the centre of the screen still meets the boundary, the edge does not
        Assert.True(s.controller.ONDRAG(centre + new Vector2(1f, 0f), touch));
        Assert.False(s.controller.ONDRAG(new Vector2(5f, 5f), touch));
        // another's touch does not aim with the scope closed
        touch.Capture(new object(), centre);
        Assert.False(s.controller.ONDRAG(centre + new Vector2(1f, 0f), touch));
    }

    [Fact]
    public void APressOverTheUiThatTheControllerDoesNotOwnIsDeclined()
    {
        using var s = ThreeTargets();
        var touch = CTouch.Get(0)!;
        s.w.host.Script(0, InputEventKind.PointerMove, s.buttonPoint);
        s.w.Step();
        Assert.True(CPointer.IsOverUI());
        Assert.False(s.controller.ONTOUCHDOWN(s.buttonPoint, touch));
        Assert.False(s.stage.IsPlay());
        touch.Capture(s.controller, s.buttonPoint);
        Assert.True(s.controller.ONTOUCHDOWN(s.buttonPoint, touch));
        Assert.True(s.stage.IsPlay());
    }

    [Fact]
    public void VibrationFollowsThePlayersSwitch()
    {
        using var s = ThreeTargets();
        StoredSettings.SetInt("NotVibration", 1);
        s.stage.OnStart();
        s.Gesture(s.buttonPoint, Vector2.Zero, 12);
        Assert.Equal(1, s.Shots);
        Assert.Equal(0, s.Vibrations);
        StoredSettings.SetInt("NotVibration", 0);
        s.Gesture(s.buttonPoint, Vector2.Zero, 12);
        Assert.Equal(new long[] { 100 }, s.w.engine.GetModule<StandInsModule>().vibrations);
    }

    [Fact]
    public void WithoutAGameCameraAShotStillKicksVibratesSoundsAndReloads()
    {
        using var s = new ShotWorld(false, ShotWorld.Ahead(0f, 0f, 10f));
        s.scope.ON();
        s.w.Step(10);
        s.controller.Shoot();
        Assert.True(s.targets[0].isAlive);
        Assert.Equal((1, 1), (s.Shots, s.Vibrations));
        Assert.True(ScopeShootingAction.Get()!.enabled);
        s.w.Step(25);
        Assert.False(s.scope.Is());
        Assert.Empty(s.w.log.errors);
    }

    [Fact]
    public void WithoutAStageScopeOrButtonTheControllerSkipsThoseSteps()
    {
        using var w = new TestWorld();
        w.CreateApplication();
        var controller = new SceneObject("SnipeController", typeof(SnipeController)).GetComponent<SnipeController>()!;
        w.Step(2);
        var touch = new tagTouch();
        Assert.False(controller.ONTOUCHDOWN(Vector2.Zero, null!));
        Assert.True(controller.ONTOUCHDOWN(Vector2.Zero, touch)); // no stage to start, no button to show
        Assert.False(controller.AllowSnapTime());
        Assert.False(controller.ONDRAG(Vector2.One, touch)); // no scope, not its touch
        Assert.False(controller.ONTOUCHUP(Vector2.One, touch));
        controller.Shoot();
        w.Step(30);
        Assert.Empty(w.log.errors);
    }
}
