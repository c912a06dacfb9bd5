/*
 * Steps the transform animations through game time in quarters of a second and checks the values
 * on the way and at the end. Animated sets a component up on an inactive object and then activates
 * it, so the start state it remembers is the prepared one. Instance runs begin with
 * StartAnimation, which already places the object at its first value before a step has passed. The
 * class-wide StartMove and StartRotate instead move another transform, with a runner and a routine
 * slot supplied by the caller.
 */
using System.Numerics;

namespace Quillworks.Tests;

/// <summary>The transform animations: runs start from the transform as it is, on game time; the class-wide move and turn.</summary>
public class SimpleAnimationTests
{
    static T Animated<T>(Action<T> setup, Vector3? position = null) where T : SimpleAnimation, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        // The position is set before activation because a move toward the start later uses it as
        // its destination.
        if (position is Vector3 p) o.transform.localPosition = p;
        var a = o.AddComponent<T>();
        setup(a);
        o.SetActive(true);
        return a;
    }

    /// <summary>
    /// Three decimals hide the float error of scale steps and of reading angles back from a
    /// quaternion.
    /// </summary>
    static float Round(float v) => MathF.Round(v, 3);

    [Fact]
    public void AMoveStartsWhereTheObjectIsAndAHiddenDelayGivesTheScaleBack()
    {
        using var w = new TestWorld(dt: 0.25f);
        var move = Animated<SimpleMoveAnimation>(m => { m.DeltaPos = new Vector3(0, 0, 4); m.AnimTime = 1f; }, new Vector3(1, 0, 0));
        move.StartAnimation();
        // A run of 1 s takes four steps of 0.25 s, and the fifth lies past its end. The second run
        // then goes from Z 4 to 8 and is at 6 after two steps.
        w.Step(5);
        move.StartAnimation(); // forward twice: twice the delta from where it began
        w.Step(2);
        Assert.Equal(new Vector3(1, 0, 6), move.transform.localPosition);
        w.Step(3);
        Assert.Equal((new Vector3(1, 0, 8), false), (move.transform.localPosition, move.Animating));

        // toward the start: restarted at its end it replays the same path
        move.MoveToInitPos = true;
        move.transform.localPosition = new Vector3(1, 0, 0);
        move.StartAnimation();
        // The run begins one delta before its destination, 0 − 4 = −4, and the object jumps there
        // in the call itself.
        Assert.Equal(new Vector3(1, 0, -4), move.transform.localPosition);
        w.Step(4);
        move.StartAnimation();
        Assert.Equal((new Vector3(1, 0, -4), new Vector3(1, 0, 0)), (move.fromPos, move.toPos));

        // a hidden delay: no scale while it waits, the object's own scale afterwards, even when a run replaced one still waiting
        move.transform.localScale = new Vector3(3f);
        move.DelayTime = 0.5f;
        move.HideUntilDelay = true;
        move.StartAnimation();
        Assert.Equal(Vector3.Zero, move.transform.localScale);
        w.Step();
        // Restarting begins the delay of two steps anew while the scale is zero. If the run took
        // that zero for the object's own scale, the object would stay invisible.
        move.StartAnimation();
        Assert.Equal(Vector3.Zero, move.transform.localScale);
        w.Step(2);
        Assert.Equal(new Vector3(3f), move.transform.localScale);
    }

    [Fact]
    public void AScaleTowardItsStartGrowsFromLessToTheObjectsScaleAndGameTimeHoldsItAtPause()
    {
        using var w = new TestWorld(dt: 0.25f);
        var scale = Animated<SimpleScaleAnimation>(s => { s.ScaleToInitScale = true; s.DeltaScale = new Vector3(0.2f); s.AnimTime = 1f; });
        bool ended = false;
        scale.StartAnimation(false, () => ended = true);
        // The start is the object's scale less the delta, 1 − 0.2 = 0.8. Ten paused steps leave it
        // there; two running ones then cover half the way, to 0.9.
        Assert.Equal(0.8f, Round(scale.transform.localScale.X));
        GameManager.Pause = true;
        w.Step(10);
        Assert.Equal(0.8f, Round(scale.transform.localScale.X));
        GameManager.Pause = false;
        w.Step(2);
        Assert.Equal(0.9f, Round(scale.transform.localScale.X));
        w.Step(2);
        Assert.Equal((1f, true, false), (Round(scale.transform.localScale.X), ended, scale.Animating));
    }

    [Fact]
    public void ASpinWithoutALengthNeverEndsAndWithOneStopsWhereItIs()
    {
        using var w = new TestWorld(dt: 0.25f);
        w.Step();
        var spin = Animated<SimpleRotateAnimation>(r => { r.RotateSpeeds = new Vector3(0, 40, 0); r.AnimTime = 2f; });
        bool ended = false;
        spin.StartAnimation(false, () => ended = true);
        w.Step(8);
        Assert.True(ended);
        // 40 degrees a second over 0.25 s is 10 per step, and the length of 2 s allows eight
        // steps.
        Assert.Equal(80f, Round(spin.transform.localEulerAngles.Y)); // eight steps of 10 degrees
        w.Step(4);
        Assert.Equal(80f, Round(spin.transform.localEulerAngles.Y));

        // Zero means no limit here, not an immediate end: 100 steps are 25 s of spinning without
        // the callback.
        spin.AnimTime = 0f;
        ended = false;
        spin.StartAnimation(false, () => ended = true);
        w.Step(100);
        Assert.False(ended);
        Assert.True(spin.Animating);
    }

    [Fact]
    public void TheTurnToEndAnglesStartsFromTheStartAnglesAndInitChangesThem()
    {
        using var w = new TestWorld(dt: 0.25f);
        var turn = Animated<SimpleRotateAnimation>(r => r.AnimTime = 1f);
        turn.transform.localEulerAngles = new Vector3(0, 200, 0); // turned elsewhere meanwhile
        // The start angles were remembered at activation as zero, so the turn to 200 is discarded
        // and the run covers 0 to 90.
        turn.StartAnimation(new Vector3(0, 90, 0), null);
        Assert.Equal(0f, Round(turn.transform.localEulerAngles.Y));
        w.Step(2);
        Assert.Equal(45f, Round(turn.transform.localEulerAngles.Y));
        w.Step(2);
        Assert.Equal(90f, Round(turn.transform.localEulerAngles.Y));

        // The first argument replaces the remembered start angles, so the next run begins at 10.
        turn.Init(new Vector3(0, 10, 0), Vector3.Zero);
        turn.StartAnimation(new Vector3(0, 30, 0), null);
        Assert.Equal(10f, Round(turn.transform.localEulerAngles.Y));
    }

    [Fact]
    public void TheClassWideMoveAndTurnEndExactlyOnTheirDestination()
    {
        using var w = new TestWorld(dt: 0.25f);
        var runner = new SceneObject("Runner").AddComponent<SimpleMoveAnimation>();
        var target = new SceneObject("Target").transform;
        // The slot holds the running routine between calls; passing it by reference lets the next
        // move stop that one.
        Routine? slot = null;
        int ends = 0;
        SimpleMoveAnimation.StartMove(runner, target, ref slot, new Vector3(2, 0, 0), 0f, null, () => ends++);
        Assert.Equal((new Vector3(2, 0, 0), 1), (target.localPosition, ends)); // no time: there at once

        SimpleMoveAnimation.StartMove(runner, target, ref slot, new Vector3(4, 0, 0), 1f, null, () => ends++);
        w.Step(2);
        Assert.Equal(new Vector3(3, 0, 0), target.localPosition);
        // a new move in the same slot replaces the running one, from where the target is now
        SimpleMoveAnimation.StartMove(runner, target, ref slot, new Vector3(3, 0, 4), 1f, AnimationCurve.Linear(0, 0, 1, 1), () => ends++);
        w.Step(4);
        // The count is 2, not 3: the replaced move did not call its callback.
        Assert.Equal((new Vector3(3, 0, 4), 2), (target.localPosition, ends));

        var goal = MathEx.Euler(0, 90, 0);
        Routine? turnSlot = null;
        SimpleRotateAnimation.StartRotate(runner, target, ref turnSlot, goal, 1f, null, () => ends++);
        w.Step(2);
        Assert.Equal(45f, Round(target.localEulerAngles.Y));
        w.Step(2);
        Assert.Equal((90f, 3), (Round(target.localEulerAngles.Y), ends));
        // The dot product of two unit quaternions is 1 when they are the same rotation, which
        // checks the whole orientation and not just Y.
        Assert.True(Quaternion.Dot(goal, target.localRotation) > 0.999999f);
    }
}
