/*
 * Runs figures through short simulated worlds and checks how their joints move, take forces and
 * pass events to the host above them. The tests build a figure, step the world by whole frames and
 * compare positions or the host's push state before and after. With a frame of 0.02 s each frame
 * runs one physics step, so expected distances can be counted in steps. A settling step usually
 * comes first, because the joints do nothing in the frame in which they start.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>A figure's joints: the sink, the delayed force, touches, hurdles and triggers.</summary>
public class JointTests
{
    // one frame of 0.02 s is one physics step
    const float Step = 0.02f;
    /// <summary>
    /// Distance one joint sinks per physics step: 9.81 × 0.02 × 0.035 = 0.006867, so ten steps take
    /// about 0.069 off the height.
    /// </summary>
    const float SinkPerStep = 9.81f * Step * 0.035f;

    /// <summary>
    /// Who is above the joint: a host nobody pushes, a host pushed before the first frame, or no
    /// host component at all.
    /// </summary>
    public enum Holder { Host, HeldHost, NoHost }

    /// <summary>
    /// Ten steps would take 0.26 down to about 0.191, so that row shows the floor at 0.25 cutting
    /// the sink short; the row starting at 0.25 shows that a joint already there stays put.
    /// </summary>
    [Theory]
    [InlineData(1f, true, Holder.Host, 1f - 10 * SinkPerStep)]
    [InlineData(1f, true, Holder.NoHost, 1f - 10 * SinkPerStep)] // a joint outside any host counts as not held
    [InlineData(1f, true, Holder.HeldHost, 1f)]
    [InlineData(1f, false, Holder.Host, 1f)]                      // no body: no sink
    [InlineData(0.25f, true, Holder.Host, 0.25f)]
    [InlineData(0.26f, true, Holder.Host, 0.25f)]                 // ends exactly at 0.25
    public void UnheldJointsWithABodySinkSlowlyDownToAQuarterUnit(float height, bool body, Holder holder, float after)
    {
        using var w = World(Step);
        var o = new SceneObject("Figure");
        // Kept inactive while it is assembled, so the joint is created only once its host, height
        // and body are in place.
        o.SetActive(false);
        var host = holder == Holder.NoHost ? null : o.AddComponent<HostBehaviour>();
        var joint = SceneObject.CreateChild(o, "Joint", false, typeof(JointBehaviour));
        joint.transform.position = new Vector3(0f, height, 0f);
        // Kinematic, so gravity does not move the body and the sink is the only motion measured.
        if (body) joint.AddComponent<Rigidbody>().isKinematic = true;
        o.SetActive(true);
        if (holder == Holder.HeldHost) host!.OnPush(new PointerEventData(null));
        w.Step(); // the first frame's step comes before the joint's first frame
        Assert.Equal(height, joint.transform.position.Y);
        w.Step(10);
        Near(after, joint.transform.position.Y, 1e-5f);
        Assert.Equal(0f, joint.transform.position.X);
    }

    [Fact]
    public void SinkingPausesWhileTheHostIsHeldAndResumesOnRelease()
    {
        using var w = World(Step);
        var (host, hips, _) = Stick<HostBehaviour>(Vector3.Zero);
        w.Step(5);
        // The height reached so far is the baseline; the hold must keep it exactly, and the later
        // sink is counted from it.
        float y = hips.GetPosition().Y;
        host.OnPush(new PointerEventData(null));
        w.Step(5);
        Assert.Equal(y, hips.GetPosition().Y);
        host.OnRelease(null);
        w.Step(5);
        Near(y - 5 * SinkPerStep, hips.GetPosition().Y, 1e-5f);
    }

    /// <summary>
    /// A call to Force applies the force stored by the previous call and then stores its own in
    /// vForce, so the first call moves nothing.
    /// </summary>
    [Fact]
    public void AForceMovesTheJointOneCallLateByForceTimesStepTimesTen()
    {
        using var w = World(Step);
        var (_, _, hand) = Stick<HostBehaviour>(Vector3.Zero);
        var start = hand.GetPosition();
        hand.Force(new Vector3(1f, 2f, 3f));
        Assert.Equal(start, hand.GetPosition());
        hand.Force(new Vector3(-5f, 0f, 0f));
        // The second call moves the hand by the first force: (1, 2, 3) × 0.02 × 10 = (0.2, 0.4,
        // 0.6).
        Near(start + new Vector3(1f, 2f, 3f) * (Step * 10f), hand.GetPosition());
        Assert.Equal(new Vector3(-5f, 0f, 0f), hand.vForce);
    }

    [Fact]
    public void AJointFindsItsHostBodyAndJointAboveAndAddsAColliderOnlyWhenItHasNone()
    {
        using var w = World();
        var o = new SceneObject("Figure");
        // The joints look upwards and decide on a collider when they are created, so allowCollider
        // has to be set while the figure is still inactive.
        o.SetActive(false);
        var host = o.AddComponent<HostBehaviour>();
        var hips = SceneObject.CreateChild(o, "Hips", false, typeof(Rigidbody), typeof(HipsBehaviour));
        var bare = SceneObject.CreateChild(hips, "Bare", false);
        var arm = SceneObject.CreateChild(bare, "Arm", false, typeof(JointBehaviour));
        var boxed = SceneObject.CreateChild(hips, "Boxed", false, typeof(BoxCollider), typeof(JointBehaviour));
        foreach (var j in new[] { arm, boxed }) j.GetComponent<JointBehaviour>()!.allowCollider = true;
        o.SetActive(true);

        var a = arm.GetComponent<JointBehaviour>()!;
        Assert.Same(host, a.Host());
        Assert.Same(hips.GetComponent<HipsBehaviour>(), a.Parent()); // through a bone without a joint
        // The arm has no body of its own, and the one on the hips is not handed out in its place.
        Assert.Null(a.Rigidbody());
        Assert.Same(hips.GetComponent<Rigidbody>(), hips.GetComponent<HipsBehaviour>()!.Rigidbody());
        Assert.Null(hips.GetComponent<HipsBehaviour>()!.Parent());
        // The arm had no collider and gets a sphere of radius 0.25, whereas the boxed joint below
        // keeps its box as the only one.
        Assert.Equal(0.25f, arm.GetComponent<SphereCollider>()!.radius);
        Assert.Single(boxed.GetComponents<Collider>());
        Assert.True(a.allowForce);
    }

    [Fact]
    public void TouchesOnAJointPushAndReleaseItsHostAndAJointWithoutAHostIgnoresThem()
    {
        using var w = World();
        var (host, hips, _) = Stick<HostBehaviour>(Vector3.Zero);
        var press = new PointerEventData(null);
        hips.OnPointerDown(press);
        Assert.True(host.IsPush());
        hips.OnPointerUp(press);
        Assert.False(host.IsPush());

        // This root is a plain CharacterBehaviour rather than a HostBehaviour, so the joint finds
        // no host to pass its touches to.
        var (_, stray, _) = Stick<CharacterBehaviour>(Vector3.Zero);
        stray.OnPointerDown(press);
        stray.OnPointerUp(press);
        // The press and the release together log a single warning.
        Assert.Single(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("belongs to no host"));
    }

    /// <summary>
    /// Each row holds the layer, the vertical part of the hurdle's up direction, whether the stage
    /// plays and whether the figure is let go. The limit lies between 0.64 and 0.66, a tilt of
    /// roughly 50 degrees.
    /// </summary>
    public static IEnumerable<object[]> Hurdles() => new[]
    {
        new object[] { "Hurdle", 0.66f, true, true },
        new object[] { "Hurdle", 0.64f, true, false },  // too steep: not landed on
        new object[] { "Hurdle", 1f, false, false },    // the stage is not playing
        new object[] { "Default", 1f, true, false },    // only hurdles release
    };

    [Theory]
    [MemberData(nameof(Hurdles))]
    public void LandingOnTheTopOfAHurdleDuringPlayReleasesTheFigure(string layer, float upDot, bool playing, bool releases)
    {
        using var w = World(Step);
        Stage(playing);
        var (host, hips, _) = Stick<HostBehaviour>(new Vector3(0f, 3f, 0f));
        var hurdle = new SceneObject("Hurdle");
        hurdle.layer = LayerMask.NameToLayer(layer);
        // Turning about x by acos(upDot) gives the hurdle's up direction a y part of upDot, for
        // example 0.66 at about 48.7 degrees.
        hurdle.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Acos(upDot));
        hurdle.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
        w.Step();
        host.OnPush(new PointerEventData(null));
        w.Step();
        // Still held while clear of the hurdle, so a release seen later comes from the landing.
        Assert.True(host.IsPush());
        host.Transform().position = new Vector3(0f, -1f, 0f); // the hips land on the hurdle
        w.Step(2);
        Assert.Equal(!releases, host.IsPush());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)] // a host that is not the player's figure
    [InlineData(true, false, false)] // the stage is not playing
    public void AJointOfThePlayersFigureEnteringATriggerClearsTheStageAfterTwoSeconds(bool player, bool playing, bool clears)
    {
        using var w = World(Step);
        var stage = Stage(playing);
        // Both roots are hosts; only the PlayerBehaviour one counts as the player's figure.
        HostBehaviour host = player ? Stick<PlayerBehaviour>(new Vector3(0f, 3f, 0f)).root : Stick<HostBehaviour>(new Vector3(0f, 3f, 0f)).root;
        var zone = new SceneObject("Goal");
        zone.transform.position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The figure spends this step above the zone, so the move below is a fresh entry into the
        // trigger.
        w.Step();
        host.Transform().position = Vector3.Zero;
        w.Step(2);
        // Two steps last only 0.04 s, so this checks the delay passed with the request, not the
        // wait itself. Comparing the whole array also demands that the stage is asked just once.
        Assert.Equal(clears ? new[] { 2f } : Array.Empty<float>(), stage.clears);
        Assert.Equal(clears, stage.IsClear());
    }
}
