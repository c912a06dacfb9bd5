/*
 * Drives the on-screen joypad and the navigation agent frame by frame inside a TestWorld. The
 * builders Pad and Agent assemble an object while it is switched off and activate it once its
 * parts are in place, so start-up code sees the finished set-up. Joypad tests then script a
 * pointer event on the world's host and call Step, since the event has its effect in the frame
 * that follows. The builders hand the world back in their tuple, and the calling test has to
 * dispose it, hence the using blocks.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Components;

/// <summary>The on-screen joypad on the play canvas, and the navigation agent component.</summary>
public class JoypadAndAgentTests
{
    /// <summary>A pad 300 units wide in the middle of the play canvas with its 100-unit knob; the touch table; a waiting stage.</summary>
    static (TestWorld w, T pad, RectTransform knob, StageBehaviour stage) Pad<T>(bool freeTouch = false) where T : JoypadBehaviourBase, new()
    {
        var w = new TestWorld(StillshotContent.Create());
        CTouch.Create(ProcBehaviour.TouchCount);
        var (_, _, canvas) = ComponentWorld.Play();
        var stage = new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;
        var o = SceneObject.CreateChild(canvas.sceneObject, "Pad", true, typeof(Image));
        // Inactive from here until SetActive(true), so the knob child exists and isFreeTouch holds
        // its final value before the pad first wakes. Adding the pad to an active object would
        // start it with the default false.
        o.SetActive(false);
        o.layer = 5;
        o.rectTransform!.sizeDelta = new Vector2(300f, 300f);
        var knob = SceneObject.CreateChild(o, "Knob", true, typeof(Image), typeof(JoystickBehaviour));
        knob.layer = 5;
        knob.rectTransform!.sizeDelta = new Vector2(100f, 100f);
        var pad = o.AddComponent<T>();
        pad.isFreeTouch = freeTouch;
        o.SetActive(true);
        w.Step(2);
        return (w, pad, knob.rectTransform, stage);
    }

    /// <summary>The screen point of a canvas-space offset from the pad's centre.</summary>
    static Vector2 ScreenAt(JoypadBehaviourBase pad, Vector2 offset)
    {
        var rect = pad.Transform()!;
        // The offset is in the pad's local units and passes through world space to the screen, so
        // tests can write canvas distances without knowing how the canvas is scaled to the window.
        return RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(offset, 0f)));
    }

    [Theory]
    [InlineData(60f, 80f, 60f, 80f)]      // inside the radius: under the finger
    [InlineData(600f, 800f, 90f, 120f)]   // far outside: at the radius (150) in the finger's direction
    [InlineData(0f, 0f, 0f, 0f)]          // at the centre: the centre
    public void TheKnobFollowsAHeldPointerWithinTheRadius(float x, float y, float kx, float ky)
    {
        var (w, pad, knob, _) = Pad<JoypadBehaviour>();
        using (w)
        {
            // The radius is half the pad's 300-unit width. The far pointer (600, 800) is 1000
            // units out, so it is scaled by 150 / 1000 to (90, 120), while (60, 80) is 100 units
            // out and stays as it is.
            Assert.Equal(150f, pad.Radius());
            w.host.Script(0, InputEventKind.PointerDown, ScreenAt(pad, new Vector2(x, y)));
            w.Step();
            ComponentWorld.Near(new Vector2(kx, ky), knob.anchoredPosition, 0.05f);
            w.host.Script(0, InputEventKind.PointerUp, ScreenAt(pad, new Vector2(x, y)));
            // Five frames are enough to expose a return: at the rate the full pad uses, a knob at
            // (60, 80) would have shrunk to about (38.8, 51.8) by now.
            w.Step(5);
            ComponentWorld.Near(new Vector2(kx, ky), knob.anchoredPosition, 0.05f); // the game's pad does not spring back
        }
    }

    [Fact]
    public void APressOnThePadStartsAWaitingStageOnceAndTheStagesStartRecentresIt()
    {
        var (w, pad, knob, stage) = Pad<JoypadBehaviour>();
        using (w)
        {
            Assert.Same(pad, JoypadBehaviour.current);
            Assert.False(stage.IsPlay());
            w.host.Script(0, InputEventKind.PointerDown, ScreenAt(pad, new Vector2(40f, 0f)));
            w.Step();
            Assert.True(stage.IsPlay());
            Assert.True(pad.IsTouch());
            w.host.Script(0, InputEventKind.PointerUp, ScreenAt(pad, new Vector2(40f, 0f)));
            w.Step();
            Assert.False(pad.IsTouch());
            // a press during play starts nothing again
            w.host.Script(0, InputEventKind.PointerDown, ScreenAt(pad, new Vector2(40f, 0f)));
            w.Step();
            Assert.True(stage.IsPlay());
            w.host.Script(0, InputEventKind.PointerUp, ScreenAt(pad, new Vector2(40f, 0f)));
            w.Step();

            // a new stage re-centres the pad
            new SceneObject("NextStage", typeof(StageBehaviour));
            // The knob still rests at (40, 0) after the last release, because this pad does not
            // spring back. Reaching zero is therefore the work of the new stage's start.
            w.Step(2);
            Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        }
    }

    [Fact]
    public void TheFullPadSpringsBackByFiveTimesTheFrameTimeAndItsValueIsTheKnobOverHalfItsSize()
    {
        var (w, pad, knob, _) = Pad<ValuePad>();
        using (w)
        {
            w.host.Script(0, InputEventKind.PointerDown, ScreenAt(pad, new Vector2(100f, 0f)));
            w.Step();
            // The press at 100 lands within the pad's half width of 150 and the move then leaves
            // it. The held pointer is still followed, with the knob stopped at 150.
            w.host.Script(0, InputEventKind.PointerMove, ScreenAt(pad, new Vector2(600f, 0f)));
            w.Step();
            ComponentWorld.Near(new Vector2(150f, 0f), knob.anchoredPosition, 0.05f);
            ComponentWorld.Near(new Vector2(1f, 0f), pad.value, 1e-3f);
            w.host.Script(0, InputEventKind.PointerUp, ScreenAt(pad, new Vector2(600f, 0f)));
            w.Step();
            // One frame lasts 1/60 s, so each released frame keeps 1 - 5/60 = 0.9167 of the
            // offset: 150 becomes 137.5 in the frame of the release itself, then about 126.04.
            // Divided by the radius of 150, the value after two frames is about 0.840.
            float k = 1f - 5f / 60f;
            ComponentWorld.Near(new Vector2(150f * k, 0f), knob.anchoredPosition, 0.05f);
            w.Step();
            ComponentWorld.Near(new Vector2(150f * k * k, 0f), knob.anchoredPosition, 0.05f);
            ComponentWorld.Near(new Vector2(k * k, 0f), pad.value, 1e-3f);
        }
    }

    [Fact]
    public void AFreeTouchPadMovesUnderAPressOffTheUiAndGoesHomeOnTheRelease()
    {
        var (w, pad, _, _) = Pad<ValuePad>(freeTouch: true);
        using (w)
        {
            // Taken before any press, as both the refused move and the return are measured against
            // it.
            var home = pad.Transform()!.position;
            var button = ComponentWorld.Ui(pad.canvas!.sceneObject, "Button", new Vector2(-300f, -600f), new Vector2(200f, 200f), typeof(Image));
            button.layer = 5;
            w.Step();
            // a press on a UI element does not move the pad
            var onButton = RectTransformUtility.WorldToScreenPoint(button.rectTransform!, button.transform.position);
            w.host.Script(0, InputEventKind.PointerDown, onButton);
            w.Step();
            ComponentWorld.Near(home, pad.Transform()!.position);
            w.host.Script(0, InputEventKind.PointerUp, onButton);
            w.Step();
            // a press elsewhere does, and the release sends it home
            var elsewhere = new Vector2(100f, 700f);
            w.host.Script(0, InputEventKind.PointerDown, elsewhere);
            w.Step();
            ComponentWorld.Near(CUtility.ScreenToCanvas(elsewhere), pad.Transform()!.position);
            Assert.True(pad.IsTouch());
            w.host.Script(0, InputEventKind.PointerUp, elsewhere);
            w.Step();
            // A single frame after the release the pad is fully home, unlike the knob, which eases
            // back over many frames.
            ComponentWorld.Near(home, pad.Transform()!.position);
        }
    }

    /// <summary>The full pad, keeping the last value it was sent.</summary>
    public class ValuePad : JoypadBehaviourBase
    {
        public Vector2 value;
        public override void OnValue(Vector2 v) => value = v;
    }

    // ---------------- the navigation agent ----------------

    static (TestWorld w, AgentBehaviour agent, NavAgent nav, SceneObject parent) Agent(bool withAgent = true)
    {
        var w = new TestWorld(StillshotContent.Create());
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(2f, 0f, 1f);
        var o = SceneObject.CreateChild(parent, "Walker", false);
        o.SetActive(false);
        // The NavAgent goes on before AgentBehaviour and before activation, so it is there to be
        // found when AgentBehaviour starts.
        var nav = withAgent ? o.AddComponent<NavAgent>() : null;
        var agent = o.AddComponent<AgentBehaviour>();
        o.SetActive(true);
        // The null-forgiving mark only quiets the compiler: with withAgent false, nav really is
        // null, and such a caller must discard it.
        return (w, agent, nav!, parent);
    }

    [Fact]
    public void AnAgentAtItsDestinationArrivesInItsFirstFrameOnceAndStopsWatching()
    {
        var (w, agent, nav, parent) = Agent();
        using (w)
        {
            int arrivals = 0;
            agent.OnArrive = () => arrivals++;
            // No destination was set, so the walker already counts as being at its goal. Arriving
            // disables the component, which is why three frames yield one arrival and not three.
            w.Step(3);
            Assert.Null(agent.transform.parent); // it left its parent when it started
            Assert.Same(parent.transform, agent.m_parent);
            Assert.Equal(1, arrivals);
            Assert.False(agent.enabled);
            Assert.True(agent.Is());
            w.Step(3);
            Assert.Equal(1, arrivals);
        }
    }

    [Fact]
    public void ADistanceOfExactlyOneHundredthIsNoArrivalAndTheWalkEndsInOne()
    {
        var (w, agent, nav, _) = Agent();
        using (w)
        {
            int arrivals = 0;
            agent.OnArrive = () => arrivals++;
            // Stopping the walker keeps the remaining distance at 0.01 through the five frames.
            // With no arrival at that value, the limit is strict: the distance has to be below
            // 0.01.
            nav.isStopped = true;
            nav.Warp(Vector3.Zero);
            nav.SetDestination(new Vector3(0.01f, 0f, 0f));
            w.Step(5);
            Assert.Equal(0, arrivals);
            Assert.True(agent.enabled);
            nav.isStopped = false;
            agent.Speed(2f);
            // The component is still enabled because nothing has arrived yet, so it watches the
            // new destination without being restarted. One unit at speed 2 takes about half a
            // second at full speed, some 30 frames.
            nav.SetDestination(agent.GetPosition() + new Vector3(1f, 0f, 0f));
            Assert.True(w.host.RunUntil(() => arrivals == 1, 60));
            Assert.False(agent.enabled);
        }
    }

    [Fact]
    public void SwitchedOnAgainTheAgentGoesToItsFormerParentsPlaceAndInactiveWithoutAnAgentDoesNothing()
    {
        var (w, agent, nav, parent) = Agent();
        using (w)
        {
            w.Step(3);
            agent.Inactive();
            Assert.False(agent.enabled);
            Assert.False(nav.enabled);
            // The walker left this parent when it started, so moving the parent no longer carries
            // it along. Ending up at (-5, 0, 4) shows that Active reads the remembered parent's
            // position at the time of the call.
            parent.transform.position = new Vector3(-5f, 0f, 4f);
            agent.Active();
            Assert.True(nav.enabled && agent.enabled);
            // No Step lies between Active and this check: the placement happens inside the call.
            Assert.Equal(new Vector3(-5f, 0f, 4f), agent.GetPosition());
            EngineObject.Destroy(agent.sceneObject);
            w.Step();
            agent.funcActive(null, null); // a destroyed agent takes no queued start
        }

        var (w2, bare, _, _) = Agent(withAgent: false);
        using (w2)
        {
            w2.Step(3);
            // Without a NavAgent there is no arrival to switch the component off, so it is still
            // enabled after the three frames that disable a complete walker. Inactive leaves it
            // enabled too, and Speed passes without a logged error.
            Assert.True(bare.enabled);
            bare.Inactive();
            Assert.True(bare.enabled);
            Assert.Null(bare.Agent());
            bare.Speed(3f);
            w2.Step(3);
            Assert.Empty(w2.log.errors);
        }
    }
}
