/*
 * Evaluates the registered animators, then the registered legacy animations, once per Animate
 * call. An Animator joins its list in EngineEnable and leaves it in EngineDisable, so a disabled
 * one gets no time.
 */
namespace Kestrel;

/// <summary>
/// Runs the live animators and legacy animations in the animation phase (frame phase 5), before
/// the inverse-kinematics module. Components register themselves while enabled and active.
/// </summary>
public sealed class AnimationModule : EngineModule
{
    readonly List<Animator> animators = new();
    readonly List<Animation> animations = new();

    public IReadOnlyList<Animator> liveAnimators => animators;
    public IReadOnlyList<Animation> liveAnimations => animations;

    /// <summary>
    /// The Contains check stops a repeated Add from evaluating the animator twice per step, which
    /// would double its speed.
    /// </summary>
    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) { if (!animations.Contains(a)) animations.Add(a); }
    internal void Remove(Animation a) => animations.Remove(a);

    protected internal override void Animate()
    {
        var t = engine.Time;
        float dt = t.deltaTime, udt = t.unscaledDeltaTime;
        // Indexing allows Add or Remove during Evaluate, where foreach would throw; an animator
        // appended meanwhile still runs in this pass.
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // Catching per animator lets the rest run after one throws; it stays registered and is
            // tried again next step.
            try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt); }
            catch (Exception ex) { Log.Exception(ex, a.sceneObject); }
        }
        for (int i = 0; i < animations.Count; i++)
        {
            var a = animations[i];
            try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt); }
            catch (Exception ex) { Log.Exception(ex, a.sceneObject); }
        }
    }

    protected internal override void Shutdown()
    {
        // A Remove arriving after this finds nothing and does no harm.
        animators.Clear();
        animations.Clear();
    }
}
