using System.Collections;
using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// Base of the transform animations (move, spin or turn, scale) for any scene object, 3D or UI.
/// A run reads its start from the transform as it is when the run starts; game time unless
/// <see cref="UseRealTime"/>. The first step happens in the frame the run starts in (or right
/// after its delay); a <see cref="DelayTime"/> of exactly 0 is no delay at all.
/// </summary>
public abstract class SimpleAnimation : Behaviour
{
    /// <summary>Start forward each time the object becomes active.</summary>
    public bool AnimateOnActivate;
    /// <summary>Seconds one run lasts.</summary>
    public float AnimTime;
    /// <summary>Seconds to wait before the run.</summary>
    public float DelayTime;
    public bool UseRealTime;
    /// <summary>Zero scale while the delay runs (where the animation says so).</summary>
    public bool HideUntilDelay;

    /// <summary>Set at start, cleared when a run finishes.</summary>
    public bool Animating { get; set; }

    [NotCopied] public Routine? animateRoutine;
    [NotCopied] public Transform? trans;
    [NotCopied] public RectTransform? rectTrans;

    public override void OnCreate()
    {
        trans = transform;
        rectTrans = sceneObject.rectTransform;
    }

    public override void OnEnable()
    {
        if (AnimateOnActivate) StartAnimation(false, null);
    }

    /// <summary>Starts a run (replacing a running one) when the object is active; on an inactive object nothing happens.</summary>
    public void StartAnimation(bool reverse = false, Action? endAction = null)
    {
        if (!sceneObject.activeInHierarchy) return;
        Animating = true;
        this.SafeStartRoutine(ref animateRoutine, AnimateRoutine(reverse, endAction));
    }

    public abstract IEnumerator AnimateRoutine(bool reverse, Action? endAction);

    protected float FrameTime => UseRealTime ? Time.unscaledDeltaTime : Time.deltaTime;

    protected bool HasDelay => DelayTime != 0f;

    /// <summary>The delay's cached wait on the animation's clock.</summary>
    protected Wait DelayWait => TimeExtensions.Delay(DelayTime, UseRealTime);

    /// <summary>Ends a run: clears <see cref="Animating"/>, then runs the end action.</summary>
    protected void Finish(Action? endAction)
    {
        Animating = false;
        endAction?.Invoke();
    }

    /// <summary>
    /// The run of the static moves and turns of a target: from the value <paramref name="read"/>
    /// gives when the run starts, each frame of game time the value <paramref name="at"/> the eased
    /// progress, for <paramref name="time"/> seconds; then exactly the destination and the end
    /// action. It stops, without its end action, once the target is destroyed.
    /// </summary>
    protected static IEnumerator TargetRoutine<T>(Transform target, float time, AnimationCurve? curve, Func<T> read, Func<T, float, T> at, Action<T> write, T destination, Action? endAction)
    {
        var start = read();
        float clock = 0f;
        while (clock < time)
        {
            if (!EngineObject.IsAlive(target)) yield break;
            write(at(start, RoutineProgress(clock, time, curve)));
            yield return null;
            clock += Time.deltaTime;
        }
        if (!EngineObject.IsAlive(target)) yield break;
        write(destination);
        endAction?.Invoke();
    }

    /// <summary>clock / time through the curve when there is one (a curve without keys gives 0), within 0..1.</summary>
    static float RoutineProgress(float clock, float time, AnimationCurve? curve)
    {
        float t = clock / time;
        if (curve != null) t = curve.Evaluate(t);
        return Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Hides the object (zero scale) for a delay and gives it its scale back afterwards.</summary>
    protected IEnumerator HiddenDelay(bool hide)
    {
        var kept = transform.localScale;
        if (hide) transform.localScale = Vector3.Zero;
        yield return DelayWait;
        transform.localScale = kept;
    }
}

/// <summary>Moves the local position by <see cref="DeltaPos"/> from where the object is (or towards it, with <see cref="MoveToInitPos"/>).</summary>
public class SimpleMoveAnimation : SimpleAnimation
{
    /// <summary>The run ends where the object is instead of starting there.</summary>
    public bool MoveToInitPos;
    public Vector3 DeltaPos;
    public AnimationCurve AnimCurve = new();

    /// <summary>The last run's start, end and delta.</summary>
    [NotCopied] public Vector3 fromPos, toPos, curDeltaPos;

    /// <summary>The scale a hidden delay took away, given back when the delay ends (or a new run starts).</summary>
    Vector3? hiddenScale;

    /// <summary>
    /// A run from the object's position (forward) or back to it (reverse). With
    /// <see cref="HideUntilDelay"/> a forward run hides the object during its delay and gives it
    /// its scale back when the delay is over.
    /// </summary>
    public override IEnumerator AnimateRoutine(bool reverse, Action? endAction)
    {
        var t = transform;
        // a run that replaced one still hidden in its delay starts from the object's real scale
        if (hiddenScale is Vector3 before)
        {
            t.localScale = before;
            hiddenScale = null;
        }
        var basePos = t.localPosition;
        var a = MoveToInitPos ? basePos - DeltaPos : basePos;
        fromPos = reverse ? a + DeltaPos : a;
        toPos = reverse ? a : a + DeltaPos;
        curDeltaPos = reverse ? -DeltaPos : DeltaPos;
        t.localPosition = fromPos;
        if (HasDelay)
        {
            if (!reverse && HideUntilDelay)
            {
                hiddenScale = t.localScale;
                t.localScale = Vector3.Zero;
            }
            yield return DelayWait;
            if (hiddenScale is Vector3 kept)
            {
                t.localScale = kept;
                hiddenScale = null;
            }
        }
        float clock = 0f;
        while (clock < AnimTime)
        {
            t.localPosition = fromPos + curDeltaPos * UIAnimation.Ease(AnimCurve, clock / AnimTime);
            yield return null;
            clock += FrameTime;
        }
        t.localPosition = toPos;
        Finish(endAction);
    }

    /// <summary>Moves <paramref name="target"/>'s local position to <paramref name="destination"/> over <paramref name="time"/> seconds of game time, on a routine of <paramref name="runner"/> kept in the slot.</summary>
    public static Routine? StartMove(Behaviour? runner, Transform? target, ref Routine? slot, Vector3 destination, float time, AnimationCurve? curve, Action? endAction)
    {
        if (!EngineObject.IsAlive(runner) || !EngineObject.IsAlive(target)) return null;
        return runner.SafeStartRoutine(ref slot, MoveRoutine(target, destination, time, curve, endAction));
    }

    /// <summary>The move of <see cref="StartMove"/>: from where the target is when it starts, eased by the curve when one is given; ends exactly on the destination.</summary>
    public static IEnumerator MoveRoutine(Transform target, Vector3 destination, float time, AnimationCurve? curve, Action? endAction)
        => TargetRoutine(target, time, curve, () => target.localPosition, (start, t) => start + (destination - start) * t,
            p => target.localPosition = p, destination, endAction);
}

/// <summary>Spins the object at <see cref="RotateSpeeds"/> degrees a second per axis, or turns it from its start angles to given end angles.</summary>
public class SimpleRotateAnimation : SimpleAnimation
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 RotateSpeeds;
    /// <summary>The start angles of a spin and a turn: the local Euler angles at creation unless <see cref="Init"/> set others.</summary>
    [NotCopied] public Vector3 initAngles;

    public override void OnCreate()
    {
        base.OnCreate();
        initAngles = transform.localEulerAngles;
    }

    /// <summary>New start angles and speeds.</summary>
    public void Init(Vector3 startAngles, Vector3 speeds)
    {
        initAngles = startAngles;
        RotateSpeeds = speeds;
    }

    /// <summary>A spin from the start angles; with <see cref="SimpleAnimation.AnimTime"/> 0 for ever, else it stops where it is after that long. Reverse plays no part.</summary>
    public override IEnumerator AnimateRoutine(bool reverse, Action? endAction)
    {
        if (HasDelay) yield return HiddenDelay(HideUntilDelay);
        var angles = initAngles;
        float clock = 0f;
        while (AnimTime == 0f || clock < AnimTime)
        {
            float dt = FrameTime;
            angles += RotateSpeeds * dt;
            transform.localEulerAngles = angles;
            clock += dt;
            yield return null;
        }
        Finish(endAction);
    }

    /// <summary>Turns from the start angles to <paramref name="endAngles"/> axis by axis (no short way round) over <see cref="SimpleAnimation.AnimTime"/>.</summary>
    public void StartAnimation(Vector3 endAngles, Action? endAction)
    {
        if (!sceneObject.activeInHierarchy) return;
        Animating = true;
        this.SafeStartRoutine(ref animateRoutine, TurnRoutine(endAngles, endAction));
    }

    IEnumerator TurnRoutine(Vector3 endAngles, Action? endAction)
    {
        if (HasDelay) yield return HiddenDelay(HideUntilDelay);
        var start = initAngles;
        float clock = 0f;
        while (clock < AnimTime)
        {
            transform.localEulerAngles = start + (endAngles - start) * Math.Clamp(clock / AnimTime, 0f, 1f);
            yield return null;
            clock += FrameTime;
        }
        transform.localEulerAngles = endAngles;
        Finish(endAction);
    }

    /// <summary>Turns <paramref name="target"/>'s local rotation to <paramref name="destination"/> over <paramref name="time"/> seconds of game time, on a routine of <paramref name="runner"/> kept in the slot.</summary>
    public static Routine? StartRotate(Behaviour? runner, Transform? target, ref Routine? slot, Quaternion destination, float time, AnimationCurve? curve, Action? endAction)
    {
        if (!EngineObject.IsAlive(runner) || !EngineObject.IsAlive(target)) return null;
        return runner.SafeStartRoutine(ref slot, RotateRoutine(target, destination, time, curve, endAction));
    }

    /// <summary>The turn of <see cref="StartRotate"/>: normalised interpolation from the rotation at its start; ends exactly on the destination.</summary>
    public static IEnumerator RotateRoutine(Transform target, Quaternion destination, float time, AnimationCurve? curve, Action? endAction)
        => TargetRoutine(target, time, curve, () => target.localRotation, (start, t) => MathEx.Lerp(start, destination, t),
            r => target.localRotation = r, destination, endAction);
}

/// <summary>Changes the local scale by <see cref="DeltaScale"/> from the object's scale (or towards it, with <see cref="ScaleToInitScale"/>).</summary>
public class SimpleScaleAnimation : SimpleAnimation
{
    public bool ScaleToInitScale;
    public Vector3 DeltaScale;
    public AnimationCurve AnimCurve = new();

    /// <summary>A run from the object's scale now; a reverse run retraces the forward run backwards in time, curve included.</summary>
    public override IEnumerator AnimateRoutine(bool reverse, Action? endAction)
    {
        var t = transform;
        var basis = t.localScale;
        var from = ScaleToInitScale ? basis - DeltaScale : basis;
        var to = from + DeltaScale;
        var delta = DeltaScale;
        if (reverse)
        {
            (from, to) = (to, from);
            delta = -delta;
        }
        if (HasDelay)
        {
            if (!reverse && HideUntilDelay) t.localScale = Vector3.Zero;
            yield return DelayWait;
            t.localScale = from;
        }
        float clock = 0f;
        while (clock < AnimTime)
        {
            t.localScale = from + delta * UIAnimation.EaseBothWays(AnimCurve, clock / AnimTime, reverse);
            yield return null;
            clock += FrameTime;
        }
        t.localScale = to;
        Finish(endAction);
    }
}
