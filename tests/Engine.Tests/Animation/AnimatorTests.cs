/*
 * Runs small state machines frame by frame and checks the current state, the normalised time and
 * the pose that reaches the scene objects. Figure builds a fresh controller and object for a test,
 * and RunScript turns a short command string into calls on the animator. Parameters and Play
 * requests are set between steps and show their effect in the next Step, so most assertions follow
 * one. A TestWorld is opened before the objects are made, and its log is where complaints about
 * unknown names are read.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrel.Tests.Anim;

public class AnimatorTests
{
    /// <summary>
    /// A figure with one child "Arm". Idle (1 s, loops) ⇄ Run (0.5 s, loops) on the bool "Run";
    /// any state → Death (2 s, once) on the trigger "Death"; Death → Lying at its end.
    /// Death lifts the arm from y 0 to y 2 over its two seconds.
    /// </summary>
    static (Animator animator, Transform arm) Figure()
    {
        // Two equal keys keep the arm still; the second is there to give the clip its length of
        // one second.
        var idle = new AnimationClip("Idle", loop: true).AddPositionKey("Arm", 0, Vector3.Zero).AddPositionKey("Arm", 1, Vector3.Zero);
        var run = new AnimationClip("Run", loop: true).AddPositionKey("Arm", 0, new Vector3(0, 0, 1)).AddPositionKey("Arm", 0.5f, new Vector3(0, 0, 1));
        var death = new AnimationClip("Death").AddPositionKey("Arm", 0, Vector3.Zero).AddPositionKey("Arm", 2, new Vector3(0, 2, 0));
        var c = new AnimatorController("Figure");
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Level", AnimatorControllerParameterType.Float);
        var sIdle = c.AddState("Idle", idle);
        var sRun = c.AddState("Run", run);
        var sDeath = c.AddState("Death", death);
        // Lying has no clip, so the arm has nothing to pose it there.
        var sLying = c.AddState("Lying");
        sIdle.AddTransition(sRun).When("Run");
        sRun.AddTransition(sIdle).WhenNot("Run");
        // A second way into Run, independent of the bool. With Level alone the way back to Idle is
        // open as well, since the bool "Run" is still false, so the theory looks at this case
        // after a single frame.
        sIdle.AddTransition(sRun).WhenGreater("Level", 0.5f);
        // This transition belongs to the layer, not to a state, so Death needs no transition from
        // Idle and another from Run.
        c.baseLayer.AddAnyStateTransition(sDeath).When("Death");
        // The exit time is in play-throughs, not seconds: 1 is the end of the two-second clip, 120
        // frames at 1/60 s.
        sDeath.AddTransition(sLying).AtExitTime(1f);

        var root = new SceneObject("Figure");
        var arm = SceneObject.CreateChild(root, "Arm");
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return (a, arm.transform);
    }

    /// <summary>
    /// Splits the script at ';' into commands and each command at ':' into a verb and its argument;
    /// "bool" and "float" split the argument again at '='. "bool:Run=1;play:Death" becomes
    /// SetBool("Run", true), then Play("Death"). An empty script does nothing, and an unknown verb
    /// throws, so a typing error fails the test instead of passing unnoticed.
    /// </summary>
    static void RunScript(Animator a, string script)
    {
        foreach (var cmd in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = cmd.Split(':');
            string arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "play": a.Play(arg); break;
                case "trigger": a.SetTrigger(arg); break;
                // Exactly "1" means true; any other value sets the bool to false.
                case "bool": { var kv = arg.Split('='); a.SetBool(kv[0], kv[1] == "1"); break; }
                // Parsed with the invariant culture, so "0.75" reads the same on a machine that
                // writes decimals with a comma.
                case "float": { var kv = arg.Split('='); a.SetFloat(kv[0], float.Parse(kv[1], CultureInfo.InvariantCulture)); break; }
                case "speed": a.speed = float.Parse(arg, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException(cmd);
            }
        }
    }

    // dt = 1/60 s: a Play or transition applied in a frame counts that frame's time from the
    // request (Play) or from the frame after (a transition enters its state at time 0).
    [Theory]
    [InlineData("", 1, "Idle", 1f / 60)]
    [InlineData("trigger:Death", 1, "Death", 0f)]
    [InlineData("trigger:Death", 31, "Death", 0.25f)]
    [InlineData("play:Death", 30, "Death", 0.25f)]
    [InlineData("speed:2;play:Death", 30, "Death", 0.5f)]
    [InlineData("speed:0;play:Death", 30, "Death", 0f)]
    [InlineData("play:Run;play:Death", 1, "Death", 1f / 120)]   // the later request of the frame wins
    [InlineData("bool:Run=1;play:Death;play:Run", 1, "Run", 1f / 30)]
    [InlineData("play:Idle", 90, "Idle", 1.5f)]                 // looping: one whole play-through = 1
    [InlineData("play:Death", 125, "Lying", float.NaN)]         // exit-time transition at the end
    [InlineData("bool:Run=1", 1, "Run", 0f)]
    [InlineData("float:Level=0.75", 1, "Run", 0f)]
    [InlineData("float:Level=0.25", 1, "Idle", 1f / 60)]
    public void TransitionsPlayRequestsAndNormalisedTime(string script, int frames, string state, float normalizedTime)
    {
        using var w = new TestWorld();
        var (a, _) = Figure();
        RunScript(a, script);
        // Worked example: "play:Death" for 30 frames plays 0.5 s of a 2 s clip, so 0.25.
        // "trigger:Death" needs 31 frames for the same value, because its first frame just enters
        // the state at time 0.
        w.Step(frames);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state), $"expected {state}, is {info}");
        // NaN in a row means that the time is not checked, just the state.
        if (!float.IsNaN(normalizedTime)) Assert.Equal(normalizedTime, info.normalizedTime, 3);
    }

    [Fact]
    public void ATriggerIsConsumedByItsTransitionAndCanBeResetBefore()
    {
        using var w = new TestWorld();
        var (a, _) = Figure();
        a.SetTrigger("Death");
        // GetBool on a trigger tells whether it is still waiting to be used; the step below lets
        // the any-state transition use it up.
        Assert.True(a.GetBool("Death"));
        w.Step();
        Assert.False(a.GetBool("Death"));

        var (b, _) = Figure();
        b.SetTrigger("Death");
        // The reset comes before any step, so no transition has seen the trigger and the figure
        // stays in Idle.
        b.ResetTrigger("Death");
        w.Step();
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ClipsPoseNamedChildrenAndADisabledAnimatorKeepsTheLastPose()
    {
        using var w = new TestWorld();
        var (a, arm) = Figure();
        a.Play("Death");
        // 60 frames are 1 s, half of the clip, so the arm is halfway to y 2.
        w.Step(60);
        Assert.Equal(1f, arm.localPosition.Y, 3);

        a.enabled = false;
        // A position that the clip would never give, so any write by the disabled animator would
        // show.
        arm.localPosition = new Vector3(5, 5, 5);
        w.Step(30);
        Assert.Equal(new Vector3(5, 5, 5), arm.localPosition);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        a.enabled = true;
        // The clock stood still at 0.5 while disabled, so one more second takes the clip to its
        // end. Had the 30 disabled frames counted, the check of the time above would have read
        // 0.75.
        w.Step(60);
        Assert.Equal(2f, arm.localPosition.Y, 3); // a clip that does not loop holds its last pose
    }

    [Fact]
    public void AHigherLayerBlendsByItsWeightAndACrossFadeBlendsByItsProgress()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        // The empty path addresses the animator's own object instead of a named child.
        var at0 = new AnimationClip("A").AddPositionKey("", 0, Vector3.Zero);
        // One key is enough for a constant pose. A and B differ along x and the upper layer moves
        // y, so each blend can be read from its own axis.
        var at4 = new AnimationClip("B").AddPositionKey("", 0, new Vector3(4, 0, 0));
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = c.AddState("A", at0);
        var b = c.AddState("B", at4);
        a.AddTransition(b).When("Go").WithDuration(0.5f);
        var top = c.AddLayer("Top", 0.25f);
        top.AddState("Up", new AnimationClip("Up").AddPositionKey("", 0, new Vector3(0, 8, 0)));

        var o = new SceneObject("o");
        var anim = o.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        w.Step();
        Assert.Equal(new Vector3(0, 2, 0), o.transform.localPosition); // 0.25 of the way to y 8

        // The upper layer is switched off, so from here on the position comes from the cross-fade
        // alone.
        anim.SetLayerWeight(1, 0f);
        anim.SetTrigger("Go");
        w.Step();                       // the fade starts
        Assert.True(anim.IsInTransition(0));
        // 15 frames are 0.25 s, so x is halfway from 0 to 4. Until the fade ends, the state being
        // left stays the current one and the target is reported as the next.
        w.Step(15);                     // half of 0.5 s
        Assert.Equal(2f, o.transform.localPosition.X, 2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        // 15 + 16 = 31 frames, one more than the 30 that the fade lasts, so rounding in the summed
        // frame times can't leave it unfinished.
        w.Step(16);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(4f, o.transform.localPosition.X, 4);
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndChangeNothing()
    {
        using var w = new TestWorld();
        var (a, _) = Figure();
        a.SetFloat("Nope", 1);
        a.SetFloat("Nope", 2);
        a.Play("Missing");
        // Reading the unknown name gives 0 and adds no second message, though the name has now
        // been used three times.
        Assert.Equal(0f, a.GetFloat("Nope"));
        w.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Single(w.log.entries, e => e.message.Contains("'Nope'"));
        Assert.Single(w.log.entries, e => e.message.Contains("'Missing'"));
        // Unknown names are reported below error level, so a wrong name does not count as an error
        // in the log.
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ReplacingTheControllerStartsOverAndNoControllerAnswersNeutrally()
    {
        using var w = new TestWorld();
        var (a, _) = Figure();
        var other = a.runtimeAnimatorController;
        a.SetBool("Run", true);
        w.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // This is the same controller object as before, yet assigning it resets both the state and
        // the parameters, and does so at once, without a step.
        a.runtimeAnimatorController = other;
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.GetBool("Run"));

        var bare = new SceneObject("bare").AddComponent<Animator>();
        // Without a controller the calls are accepted and ignored, and the state info answers with
        // valid = false and time 0 instead of throwing.
        bare.Play("X");
        bare.SetTrigger("Y");
        w.Step();
        Assert.False(bare.GetCurrentAnimatorStateInfo(0).valid);
        Assert.Equal(0f, bare.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
