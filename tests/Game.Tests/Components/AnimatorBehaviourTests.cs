using System.Numerics;

namespace Stillshot.Tests.Components;

/// <summary>The animator component: states by name, parameters, speed and layers, and its safety without an animator.</summary>
public class AnimatorBehaviourTests
{
    /// <summary>
    /// A figure whose animator sits on a child "Body": Idle (1 s, loops), Walk (0.5 s, loops), Death
    /// (1 s, once) → Lying at its end; parameters "Level" (float), "Step" (int), "Run" (bool),
    /// "Death" (trigger); a second layer "Upper".
    /// </summary>
    static AnimatorBehaviour Figure(string? defaultState = "Idle", bool bodyActive = true)
    {
        var c = new AnimatorController("Figure");
        c.AddParameter("Level", AnimatorControllerParameterType.Float);
        c.AddParameter("Step", AnimatorControllerParameterType.Int);
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        c.AddState("Idle", new AnimationClip("Idle", loop: true).AddPositionKey("", 0, Vector3.Zero).AddPositionKey("", 1, Vector3.Zero));
        c.AddState("Walk", new AnimationClip("Walk", loop: true).AddPositionKey("", 0, Vector3.Zero).AddPositionKey("", 0.5f, Vector3.Zero));
        var death = c.AddState("Death", new AnimationClip("Death").AddPositionKey("", 0, Vector3.Zero).AddPositionKey("", 1, Vector3.Zero));
        var lying = c.AddState("Lying");
        death.AddTransition(lying).AtExitTime(1f);
        var upper = c.AddLayer("Upper");
        upper.AddState("Aim");

        var t = SceneObject.CreateTemplate("Figure", typeof(AnimatorBehaviour));
        var body = SceneObject.CreateChild(t, "Body", false, typeof(Animator));
        body.GetComponent<Animator>()!.runtimeAnimatorController = c;
        body.SetActive(bodyActive);
        t.GetComponent<AnimatorBehaviour>()!.DefaultAnimationName = defaultState;
        return EngineObject.Instantiate(t).GetComponent<AnimatorBehaviour>()!;
    }

    [Fact]
    public void PlayByNameNeverRestartsTheStateItAskedForLast()
    {
        using var w = new TestWorld();
        var figure = Figure();
        var animator = figure.Animator()!;
        w.Step(2); // the default state plays from the first frame
        Assert.Equal("Idle", figure.m_stateName);
        Assert.True(figure.IsName("Idle"));

        figure.Play("Walk", 2f);
        w.Step();
        Assert.True(figure.IsName("Walk"));
        Assert.Equal(2f, figure.Speed());
        w.Step(5);
        float time = figure.GetNormalizeTime();
        figure.Play("Walk", 0.5f); // the same state again: nothing changes, not even the speed
        w.Step();
        Assert.Equal(2f, animator.speed);
        Assert.True(figure.GetNormalizeTime() > time);

        figure.Default(); // the default is not the last state asked for: it plays
        w.Step();
        Assert.True(figure.IsName("Idle"));
        figure.Default();
        Assert.Equal("Idle", figure.m_stateName);
        Assert.False(figure.IsName(""));
        Assert.False(figure.IsName(null));
    }

    [Fact]
    public void AStateHasEndedOnceItPlayedThroughOrTheAnimatorLeftIt()
    {
        using var w = new TestWorld(dt: 0.125f);
        var figure = Figure();
        w.Step();
        figure.Play("Death", 1f);
        Assert.True(figure.IsEnd()); // still in the old state until the next animation step
        w.Step();
        Assert.False(figure.IsEnd());
        w.Step(6);
        Assert.False(figure.IsEnd());
        w.Step(2); // one play-through: then the animator moves on to "Lying"
        Assert.True(figure.IsEnd());
        w.Step(2);
        Assert.True(figure.IsName("Lying"));
        Assert.True(figure.IsEnd());
    }

    [Fact]
    public void ParametersAreWrittenOnlyWithANameAndOnlyWhenTheyDiffer()
    {
        using var w = new TestWorld();
        var figure = Figure();
        var animator = figure.Animator()!;
        figure.Float("Level", 1f);
        figure.Int("Step", 3);
        figure.Bool("Run", true);
        Assert.Equal((1f, 3, true), (figure.Float("Level"), figure.Int("Step"), figure.IsBool("Run")));
        Assert.Equal((0f, 0, false), (figure.Float(""), figure.Int(null), figure.IsBool("")));
        figure.Float(null, 5f);
        figure.Bool("", false);
        Assert.True(figure.IsBool("Run"));

        figure.Trigger("Death");
        Assert.True(animator.GetBool("Death"));
        figure.ResetTrigger("Death");
        Assert.False(animator.GetBool("Death"));

        // queued-call forms take their own argument types only
        figure.funcBool("Run", false);
        Assert.False(figure.IsBool("Run"));
        figure.funcBool("Run", null); // no boolean: true
        Assert.True(figure.IsBool("Run"));
        figure.funcBool(7, false);
        Assert.True(figure.IsBool("Run"));
        figure.funcSetSpeed(1.5f, null);
        Assert.Equal(1.5f, figure.Speed());
        figure.funcSetSpeed(3.0, null); // a double is not a float
        Assert.Equal(1.5f, figure.Speed());
        figure.funcPlay("Walk", null);
        Assert.Equal("Walk", figure.m_stateName);
        figure.funcPlay(3, null);
        Assert.Equal("Walk", figure.m_stateName);

        figure.SetLayerWaeight(1, 0.25f);
        Assert.Equal(0.25f, animator.GetLayerWeight(1));
        Assert.Contains(w.log.entries, e => e.level == LogLevel.Info && ReferenceEquals(e.context, animator));

        figure.Inactive();
        Assert.False(animator.enabled || figure.enabled);
        figure.Active();
        Assert.True(animator.enabled && figure.enabled);
        var other = new AnimatorController("Other");
        other.AddState("Pose");
        Assert.True(figure.Set(other));
        Assert.Same(other, animator.runtimeAnimatorController);
        Assert.False(figure.Set(null));
    }

    [Fact]
    public void WithoutAnAnimatorEveryOperationDoesNothingAndAnswersNeutrally()
    {
        using var w = new TestWorld();
        var bare = new SceneObject("Target", typeof(AnimatorBehaviour)).GetComponent<AnimatorBehaviour>()!;
        bare.DefaultAnimationName = "Idle";
        w.Step(2);
        Assert.Null(bare.Animator());
        bare.Play("Death", 1f);
        Assert.Equal("Death", bare.m_stateName); // recorded all the same
        bare.Trigger("Death");
        bare.ResetTrigger("Death");
        bare.Float("Level", 1f);
        bare.Int("Step", 1);
        bare.Bool("Run", true);
        bare.Speed(2f);
        bare.SetLayerWaeight(1, 0.5f);
        bare.Active();
        bare.Inactive();
        bare.funcSetSpeed(2f, null);
        bare.funcPlay("Walk", null);
        bare.funcBool("Run", true);
        Assert.Equal((false, 0f, false, 0f, 0, false), (bare.IsName("Death"), bare.GetNormalizeTime(), bare.IsEnd(), bare.Speed(), bare.Int("Step"), bare.IsBool("Run")));
        Assert.False(bare.Set(new AnimatorController("Any")));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AnAnimatorOnAnInactiveChildIsFoundOnFirstUseAndAStateAskedForEarlyIsNotRestarted()
    {
        using var w = new TestWorld();
        var figure = Figure(defaultState: null, bodyActive: false);
        Assert.Null(figure.m_animator); // creation looks at active children only
        figure.Play("Walk", 1f);
        var animator = figure.Animator()!;
        Assert.Same(animator, figure.m_animator);
        animator.sceneObject.SetActive(true);
        w.Step(2);
        Assert.True(figure.IsName("Walk"));

        // asked for while there was no animator: the same request later does not reach the new one
        var early = new SceneObject("Early", typeof(AnimatorBehaviour)).GetComponent<AnimatorBehaviour>()!;
        early.Play("Walk", 1f);
        var added = SceneObject.CreateChild(early.sceneObject, "Body", false, typeof(Animator)).GetComponent<Animator>()!;
        added.runtimeAnimatorController = animator.runtimeAnimatorController;
        early.Play("Walk", 1f);
        w.Step(2);
        Assert.Same(added, early.Animator());
        Assert.True(early.IsName("Idle"));
    }
}
