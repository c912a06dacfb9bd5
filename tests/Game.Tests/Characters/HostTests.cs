/*
 * Drives a host through its stage phases (waiting, started, ended) and checks its place in the
 * host list, its track position and its identity. Each test builds its own world, stage and
 * figures, changes state by hand or through a direct call, then steps the world frame by frame and
 * reads the result. Tests of pose and ground contact use the figure from Host, while the rest use
 * the rig from Stick and add a body or collider only where one is needed. The host list and the
 * current player are reached through static members, so the tests that destroy a figure step once
 * before reading them again.
 */
using System.Numerics;
using Kestrel.UI;
using Quillworks;
using Stillshot.Content;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>Hosts: frozen while the stage waits, switched on by its start, dropped at its end; their list, track position and identity.</summary>
public class HostTests
{
    [Fact]
    public void AWaitingHostStaysWhereItWasWhateverPushesIt()
    {
        using var w = World();
        Ground();
        Stage(playing: false);
        var host = Host(new Vector3(1f, 0f, 5f));
        w.Step(3);
        var body = host.GetRigidbody()!;
        Assert.False(body.useGravity); // the start took it out of physics
        Assert.False(host.IK()!.enabled);

        // Two disturbances at once, a velocity and a direct shift of 0.5. The check after each of
        // the 30 frames, the first included, shows that the position is put back within the frame
        // and does not drift home slowly.
        body.velocity = new Vector3(3f, 4f, 0f);
        host.Transform().position += new Vector3(0.5f, 0f, 0f);
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Near(new Vector3(1f, 0f, 5f), host.GetPosition(), 1e-3f);
        }
        Assert.Contains(host, HostBehaviour.GetHosts());
    }

    [Fact]
    public void AtTheStagesStartTheAnimatorGoesOffAndInverseKinematicsHoldsThePose()
    {
        using var w = World();
        Ground();
        var stage = Stage(playing: false);
        var mapObject = SceneObject.CreateUi("TrackMap");
        // Kept inactive until m_sample is set, so the map first becomes active with its marker
        // sample in place.
        mapObject.SetActive(false);
        var map = mapObject.AddComponent<TrackMapBehaviour>();
        map.m_sample = SceneObject.CreateChild(mapObject, "Marker", true, typeof(TrackMapHostBehaviour)).GetComponent<TrackMapHostBehaviour>();
        mapObject.SetActive(true);
        var host = Host(new Vector3(0f, 0f, 5f));
        w.Step(3);
        var animator = host.Animator()!;
        Assert.True(animator.enabled);

        // The stage has to be playing before OnStart is called by hand, as the checks right below
        // run without a step in between.
        stage.bPlay = true;
        host.OnStart();
        Assert.False(animator.enabled);
        Assert.False(host.GetComponentInChildren<Animator>()!.enabled);
        Assert.True(host.IK()!.enabled);
        Assert.True(host.GetRigidbody()!.useGravity);
        Assert.Single(map.m_markers); // a marker for every host but the player's own figure

        var hand = Joint(host, "Hand_L");
        var foot = Joint(host, "Foot_R");
        var head = Joint(host, "Head");
        // One frame passes before the reference positions are taken, so the 120 frames compare
        // poses held by inverse kinematics with each other and not with the animator's last pose.
        w.Step();
        var (h0, f0, d0) = (hand.GetPosition(), foot.GetPosition(), head.GetPosition());
        w.Step(120);
        Near(h0, hand.GetPosition(), 0.02f);
        Near(f0, foot.GetPosition(), 0.02f);
        Near(d0, head.GetPosition(), 0.02f);
        Near(new Vector3(0f, 0f, 5f), host.GetPosition(), 0.02f); // standing on the ground
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterTheStageEndsAHostDropsAtTheSpeedOfGravityToTheGround(bool failed)
    {
        using var w = World();
        var stage = Stage(playing: true);
        var (host, _, _) = Stick<HostBehaviour>(new Vector3(3f, 2f, 4f));
        var body = host.sceneObject.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or forces, so the fall measured below comes
        // from the host's own code.
        body.isKinematic = true;
        w.Step(2);
        Assert.Equal(new Vector3(3f, 2f, 4f), host.GetPosition()); // in play the host is not moved
        if (failed) stage.Failed(1f); else stage.Clear(1f);
        host.OnClear();
        // Set by hand so that the last check on it proves that landing switches gravity off.
        body.useGravity = true;

        // Each frame takes off 9.81 / 60 = 0.1635, with no acceleration. From 2 the loop runs 12
        // times and ends at 0.038; the next step then goes to about -0.1255, the one frame spent
        // below the ground.
        float y = 2f;
        while (y - 9.81f / 60f > 0f)
        {
            w.Step();
            y -= 9.81f / 60f;
            Near(y, host.GetPosition().Y, 1e-4f); // one constant step per frame
        }
        w.Step(); // passes below 0
        Assert.True(host.GetPosition().Y < 0f);
        w.Step(); // and is put on the ground
        Assert.Equal(new Vector3(3f, 0f, 4f), host.GetPosition());
        Assert.False(body.useGravity);
        w.Step(10);
        Assert.Equal(new Vector3(3f, 0f, 4f), host.GetPosition());
    }

    [Fact]
    public void HostsAreListedInTheOrderTheyStartedAndLeaveWhenDestroyed()
    {
        using var w = World();
        var a = Stick<HostBehaviour>(Vector3.Zero).root;
        // A step between the two creations lets the first host start before the second one exists,
        // which fixes the expected order.
        w.Step();
        var b = Stick<HostBehaviour>(Vector3.One).root;
        w.Step();
        Assert.Equal(new[] { a, b }, HostBehaviour.GetHosts().Where(h => EngineObject.IsAlive(h)));
        Assert.Contains(a, TargetBehaviourBase.GetTargets());
        EngineObject.Destroy(a.sceneObject);
        w.Step();
        // Compared without the IsAlive filter used above, so a destroyed host left in the list
        // would fail here.
        Assert.Equal(new[] { b }, HostBehaviour.GetHosts());
        Assert.DoesNotContain(a, TargetBehaviourBase.GetTargets());
    }

    [Fact]
    public void AReleaseWithoutAnEventClearsThePushAndBringsTheOwnBodyToRest()
    {
        using var w = World();
        var (host, _, _) = Stick<HostBehaviour>(new Vector3(0f, 5f, 0f));
        var body = host.sceneObject.AddComponent<Rigidbody>();
        host.sceneObject.AddComponent<BoxCollider>();
        w.Step();
        host.OnPush(new PointerEventData(null));
        body.velocity = new Vector3(0f, 0f, 8f);
        // No step follows the velocity set above, so the body must be stopped inside OnRelease
        // itself, even with a null event.
        host.OnRelease(null);
        Assert.False(host.IsPush());
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// 120 / 100 gives 1.2 and -10 / 100 gives -0.1, so neither end is cut to the 0 to 1 range. A
    /// finish at x = 0, or no finish at all, gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 0.25f)]
    [InlineData(120f, 100f, 1.2f)]
    [InlineData(-10f, 100f, -0.1f)]
    [InlineData(25f, -50f, -0.5f)]
    [InlineData(25f, 0f, 0f)]
    [InlineData(25f, null, 0f)]
    public void TheTrackPositionIsTheHostsXOverTheFinishsXUnclamped(float x, float? finishX, float expected)
    {
        using var w = World();
        // The pattern does not match null, so that row runs without a finish. The finish's z of 3
        // must not affect the result.
        if (finishX is float fx)
            new SceneObject("Finish", typeof(FinishBehaviour)).transform.position = new Vector3(fx, 0f, 3f);
        var (host, _, _) = Stick<HostBehaviour>(new Vector3(x, 0f, 0f));
        Near(expected, host.GetTrackPosition(), 1e-6f);
    }

    [Fact]
    public void OnlyTheCurrentPlayersFigureIsThePlayerAndItShowsItsOwnNameAndFlag()
    {
        using var w = World();
        IoGameManager.ResetClassState();
        var identities = new SceneObject("IoGameManager");
        // The name files and the atlas are assigned while the object is inactive, so they are
        // there when the manager is activated.
        identities.SetActive(false);
        var manager = identities.AddComponent<IoGameManager>();
        manager.CountryNamesFile = new TextAsset("c", "Chile\nUnited States\n");
        manager.CountryNamesHighFile = new TextAsset("h", "Chile\n");
        manager.EnglishNamesMakeFile = new TextAsset("m", "Ann");
        manager.EnglishNamesGeneratedFile = new TextAsset("g", "Bob");
        manager.flagAtlas = StillshotContent.FlagAtlas();
        identities.SetActive(true);
        StoredSettings.SetString(DeviceManager.CountryNameKey, "Chile");

        var host = Stick<HostBehaviour>(Vector3.Zero).root;
        Assert.False(host.IsPlayer());
        var first = Stick<PlayerBehaviour>(Vector3.Zero).root;
        var second = Stick<PlayerBehaviour>(Vector3.Zero).root;
        Assert.Same(second, PlayerBehaviour.Get());
        Assert.True(second.IsPlayer());
        Assert.False(first.IsPlayer());
        Assert.False(host.IsPlayer());
        // Destroying a figure that is no longer the current player must leave the current one in
        // place.
        EngineObject.Destroy(first.sceneObject);
        w.Step();
        Assert.Same(second, PlayerBehaviour.current);

        Assert.Equal("YOU", second.GetName());
        var names = Enumerable.Range(0, 40).Select(_ => host.GetName()).ToHashSet();
        // The two name files hold one name each, so more than five different results cannot come
        // from those entries alone.
        Assert.True(names.Count > 5); // a new name at each call
        Assert.All(Enumerable.Range(0, 40).Select(_ => host.GetCountryName()), f => Assert.True(f == null || f.name is "Chile(Clone)" or "United States(Clone)"));

        var flag = second.GetCountryName();
        Assert.Equal(IoGameManager.GetCountryFlag(DeviceManager.GetCountryName()), flag);
        // With the editor option on, the flag is that of the United States although the stored
        // country is still Chile.
        w.engine.Options.isEditor = true;
        Assert.Equal("United States" + SpriteAtlas.CopySuffix, second.GetCountryName()!.name);

        EngineObject.Destroy(second.sceneObject);
        w.Step();
        Assert.Null(PlayerBehaviour.Get());
        Assert.False(host.IsPlayer());
    }
}
