using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>The player's own figure following the finger with its hips while its limbs lag.</summary>
public class PlayerTests
{
    static readonly Vector2 Finger = new(400f, 700f);

    /// <summary>The player's figure at (0, 0, 5) pushed with the primary button held at <paramref name="finger"/> from the next frame.</summary>
    static (PlayerBehaviour player, HipsBehaviour hips, JointBehaviour hand) Dragged(TestWorld w, Vector2 finger, bool camera = true)
    {
        if (camera) Camera();
        var (player, hips, hand) = Stick<PlayerBehaviour>(new Vector3(0f, 0f, 5f));
        w.Step(2);
        player.OnPush(new PointerEventData(null) { position = finger });
        w.host.Script(0, InputEventKind.PointerDown, finger);
        return (player, hips, hand);
    }

    /// <summary>Where the finger pulls the root to: the hips under the finger at the root's distance, never below the ground, at the root's depth.</summary>
    static Vector3 Goal(PlayerBehaviour player, HipsBehaviour hips, Vector2 finger)
    {
        var p = player.GetPosition();
        float depth = Vector3.Distance(CCameraUtility.GetCamera()!.GetRawCameraPosition(), p);
        var at = CUtility.ScreenToWorld(new Vector3(finger, depth));
        var offset = hips.GetPosition() - p;
        return new Vector3(at.X - offset.X, MathF.Max(at.Y - offset.Y, 0f), p.Z);
    }

    [Theory]
    [InlineData(0.02f, 0.2f)]  // a fifth of the way per step
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]     // at once
    [InlineData(0.2f, 1f)]
    public void EachPhysicsStepPullsTheRootStepTimesTenOfTheWayToPutTheHipsUnderTheFinger(float step, float share)
    {
        using var w = World(dt: step);
        w.engine.Time.fixedDeltaTime = step;
        var (player, hips, _) = Dragged(w, Finger);
        var before = player.GetPosition();
        var goal = Goal(player, hips, Finger);
        w.Step(); // one physics step
        Near(before + (goal - before) * share, player.GetPosition(), 1e-4f);
    }

    [Fact]
    public void AFingerLowOnTheScreenNeverPullsTheRootBelowTheGroundAndTheLimbsLagBehind()
    {
        using var w = World(dt: 0.02f);
        var low = new Vector2(420f, 3f);
        var (player, hips, hand) = Dragged(w, low);
        hand.allowForce = false;
        var rest = hips.Transform().localPosition;
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.Equal(0f, player.GetPosition().Y);
            Assert.Equal(5f, player.GetPosition().Z);
        }
        Assert.True(player.GetPosition().X > 1f); // dragged to the right
        Assert.True(hips.Transform().localPosition.X < rest.X - 0.05f); // the hips trail to the left
        Assert.NotEqual(Vector3.Zero, hips.vForce);
        Assert.Equal(Vector3.Zero, hand.vForce); // a joint without force gets none
        Assert.Equal(new Vector3(0.5f, 0f, 0f), hand.Transform().localPosition);
    }

    [Fact]
    public void DraggingStopsAsSoonAsTheClearedViewIsQueuedOrTheFingerIsUp()
    {
        using var w = World(dt: 0.02f);
        w.CreateApplication();
        var (player, _, _) = Dragged(w, Finger);
        w.Step(3);
        Assert.NotEqual(0f, player.GetPosition().X);

        ViewClear.ON(5f); // only queued
        Assert.True(ViewClear.Is(true));
        var at = player.GetPosition();
        w.Step(5);
        Assert.Equal(at, player.GetPosition());
        CMessage.Cancel(ViewClear.funcON);
        w.Step();
        Assert.NotEqual(at, player.GetPosition());

        w.host.Script(0, InputEventKind.PointerUp, Finger);
        w.Step();
        at = player.GetPosition();
        w.Step(5);
        Assert.Equal(at, player.GetPosition());
        Assert.True(player.IsPush()); // still held as far as the host knows: only the finger is up
    }

    [Fact]
    public void APushShowsTheDragCircleUnderTheFingerAndWithoutACameraTheDragIsSkippedOnceLogged()
    {
        using var w = World(dt: 0.02f);
        var circle = SceneObject.CreateUi("DragCircle", typeof(DragCircleBehaviour)).GetComponent<DragCircleBehaviour>()!;
        var (player, _, _) = Dragged(w, Finger, camera: false);
        Assert.True(circle.sceneObject.activeSelf);
        Assert.Equal(Finger, circle.vAnchor);
        var at = player.GetPosition();
        w.Step(5);
        Assert.Equal(at, player.GetPosition());
        Assert.Single(w.log.entries, e => e.message.Contains("no main camera"));
        Assert.Empty(w.log.errors);
    }
}
