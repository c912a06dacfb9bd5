using System.Numerics;
using Stillshot.Content;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>The player's own figure of the content grabbed by a hand and pulled about, as a stage plays.</summary>
public class GrabTests
{
    /// <summary>A playing stage on a ground with the player's figure facing the camera, 5 in front of it.</summary>
    static PlayerBehaviour Scene(TestWorld w)
    {
        CTouch.Create(ProcBehaviour.TouchCount);
        Ground();
        var stage = Stage(playing: false);
        Camera();
        var player = Player(new Vector3(0f, 0f, -5f));
        player.Transform().rotation = MathEx.Euler(0f, 180f, 0f);
        w.Step(3);
        stage.bPlay = true;
        player.OnStart();
        w.Step(30);
        return player;
    }

    /// <summary>The player's figure under a player controller, facing the camera 5 in front of it, the stage playing or not.</summary>
    static (PlayerController controller, PlayerBehaviour player) Controlled(TestWorld w, bool playing)
    {
        CTouch.Create(ProcBehaviour.TouchCount);
        Stage(playing);
        Camera();
        var controller = new SceneObject("PlayerController");
        controller.SetActive(false);
        var c = controller.AddComponent<PlayerController>();
        var template = Resources.Load<SceneObject>(StillshotContent.PlayerFigurePath)!;
        var player = EngineObject.Instantiate(template, controller.transform).GetComponent<PlayerBehaviour>()!;
        player.Transform().SetPositionAndRotation(new Vector3(0f, 0f, -5f), MathEx.Euler(0f, 180f, 0f));
        controller.SetActive(true);
        w.Step(2);
        return (c, player);
    }

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(0.99f, true, true)]
    [InlineData(1.01f, true, false)] // just outside the radius: not taken
    [InlineData(0f, false, false)]  // the stage does not play
    public void APressWithinFiftyTimesTheDragScaleOfAHandlesJointGrabsIt(float radii, bool playing, bool grabbed)
    {
        using var w = World();
        var (controller, player) = Controlled(w, playing);
        Assert.Equal(player.m_helpers.Count, controller.m_jointHelpers.Count);
        var hand = Helper(player, "Hand_R");
        // straight out to the side, away from every other joint
        var at = ScreenOf(hand.Target()!.GetPosition());
        float outward = MathF.Sign(at.X - ScreenOf(player.Hips()!.GetPosition()).X);
        var press = at + new Vector2(outward * 50f * CScreen.DragScale() * radii, 0f);
        Assert.Equal(grabbed ? hand : null, playing ? controller.GetJointHelper(press.X, press.Y) : null);
        w.host.Script(0, InputEventKind.PointerDown, press);
        w.Step();
        Assert.Equal(grabbed, hand.IsPush());
        Assert.Equal(grabbed, player.m_helpers.Where(h => h != hand && h.allowRagdoll).All(h => h.Ragdoll() != null && h.Ragdoll()!.enabled));
        w.Step(5); // holding the press pushes nothing again
        Assert.Equal(grabbed, hand.IsPush());
    }

    static Vector2 ScreenOf(Vector3 world)
    {
        var p = CCameraUtility.GetCamera()!.Camera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void AFigureGrabbedByAHandFollowsItWhileItsOtherHandlesTrailAndHang()
    {
        using var w = World();
        var player = Scene(w);
        var hand = Helper(player, "Hand_R");
        var others = player.m_helpers.Where(h => h != hand && h.allowRagdoll).ToList();
        Assert.Equal(4, others.Count);
        var rest = others.ToDictionary(h => h, h => h.GetPosition());

        var press = ScreenOf(hand.Target()!.GetPosition());
        w.host.Script(0, InputEventKind.PointerDown, press);
        w.Step();
        hand.OnPush(CTouch.Get(0));
        Assert.All(others, h => Assert.True(h.Ragdoll()!.enabled));

        // pulled up and to the side: the root covers 3.5 % of the way to the handle per frame
        var finger = press + new Vector2(60f, 140f);
        w.host.Script(0, InputEventKind.PointerMove, finger);
        w.Step();
        var m0 = player.GetPosition();
        var h1 = hand.GetPosition();
        w.Step();
        var m1 = player.GetPosition();
        Near(m0 + (h1 - m0) * 0.035f, m1, 0.02f);

        w.Step(60);
        Assert.True(hand.IsPush());
        Assert.True(player.GetPosition().Y > 0.1f); // lifted off the ground
        foreach (var h in others)
        {
            var joint = h.Target()!.GetPosition();
            Assert.True(h.GetPosition().Y < joint.Y - 5f, $"{h.name} hangs below its joint"); // hanging far below
        }
        var head = Joint(player, "Head").GetPosition();
        var face = Joint(player, StillshotContent.FaceBone).GetPosition();
        Assert.True(face.Y < head.Y, "the head droops toward its hanging handle");

        // 3 units or more to the side lets go; the figure falls back to the ground as one piece
        w.host.Script(0, InputEventKind.PointerMove, finger + new Vector2(700f, 0f)); // over 4 units at the figure's depth
        w.Step(2);
        Assert.False(hand.IsPush());
        Assert.All(others, h => Assert.False(h.Ragdoll()!.enabled));
        w.host.Script(0, InputEventKind.PointerUp, finger);
        w.Step(120);
        Assert.InRange(player.GetPosition().Y, -0.05f, 0.05f);
        Assert.Empty(w.log.errors);
    }
}
