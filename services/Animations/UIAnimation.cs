using System.Collections;
using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// Base of the UI element animations (fade, blink, move, rotate, scale). A run starts only on an
/// active object; a new start replaces the running one. The first step of a run happens in the
/// frame it starts in (or right after its delay), and each later step adds the frame time to the
/// run's clock: real (unscaled) time when <see cref="useRealTime"/> is set, else game time. A
/// <see cref="delayTime"/> of exactly 0 is no delay at all.
/// </summary>
public abstract class UIAnimation : Behaviour
{
    /// <summary>Set when a run starts; the move, rotate and scale animations clear it when they finish.</summary>
    [NotCopied] public bool animating;
    /// <summary>Start forward each time the object becomes active.</summary>
    public bool animateOnActivate;
    public bool useRealTime = true;
    /// <summary>Seconds to wait before the run.</summary>
    public float delayTime;
    /// <summary>Seconds one run lasts.</summary>
    public float animTime;
    /// <summary>Zero scale while the delay runs (where the animation says so).</summary>
    public bool hideUntilDelay;

    /// <summary>The running animation.</summary>
    [NotCopied] public Routine? animateRoutine;

    public override void OnEnable()
    {
        if (animateOnActivate) StartAnimation(false, false, null);
    }

    /// <summary>Starts a run (replacing a running one) when the object is active; on an inactive object nothing happens and the end action never runs.</summary>
    public void StartAnimation(bool reverse = false, bool fromCurState = false, Action? endAction = null)
    {
        if (!sceneObject.activeInHierarchy) return;
        animating = true;
        this.SafeStartRoutine(ref animateRoutine, AnimateRoutine(reverse, fromCurState, endAction));
    }

    /// <summary>The routine that plays one run.</summary>
    public abstract IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction);

    /// <summary>Whether the element is in its initial state.</summary>
    public abstract bool CheckInitState();

    /// <summary>The frame time on the animation's clock.</summary>
    protected float FrameTime => useRealTime ? Time.unscaledDeltaTime : Time.deltaTime;

    protected bool HasDelay => delayTime != 0f;

    /// <summary>The wait of the delay on the animation's clock.</summary>
    protected Wait DelayWait => TimeExtensions.Delay(delayTime, useRealTime);

    /// <summary>Progress of a run's clock within 0..1 (a run of no length is at its end).</summary>
    internal static float Progress(float clock, float length) => length > 0f ? Math.Clamp(clock / length, 0f, 1f) : 1f;

    /// <summary>The eased value at progress <paramref name="p"/>: the curve's value when it has keys, else <paramref name="p"/>.</summary>
    internal static float Ease(AnimationCurve? curve, float p) => curve != null && curve.length > 0 ? curve.Evaluate(p) : p;

    /// <summary>Like <see cref="Ease"/>, but a reverse run retraces the forward run backwards in time.</summary>
    internal static float EaseBothWays(AnimationCurve? curve, float p, bool reverse)
        => curve != null && curve.length > 0 ? (reverse ? 1f - curve.Evaluate(1f - p) : curve.Evaluate(p)) : p;

    /// <summary>Ends a run: clears <see cref="animating"/>, then runs the end action.</summary>
    protected void Finish(Action? endAction)
    {
        animating = false;
        endAction?.Invoke();
    }
}

/// <summary>
/// Fades the object's canvas group between <see cref="fadeOutValue"/> and 0 and back: forever with
/// <see cref="repeatNum"/> 0, else it stops at the end value after that many legs towards it.
/// </summary>
public class UIFadeAnimation : UIAnimation
{
    public float fadeOutValue = 1f;
    /// <summary>Start from 0 and fade to <see cref="fadeOutValue"/> (else the other way).</summary>
    public bool startFromTransparent;
    /// <summary>Legs towards the end value before the fade stops (0: never stops).</summary>
    public int repeatNum;
    [NotCopied] public CanvasGroup? canvasGroup;

    public override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (EngineObject.IsAlive(canvasGroup)) canvasGroup.alpha = 1f;
        else Log.Warning($"UIFadeAnimation on '{name}' has no canvas group to fade", this);
    }

    public override IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction)
    {
        var group = canvasGroup;
        if (!EngineObject.IsAlive(group)) yield break;
        float start = startFromTransparent ? 0f : fadeOutValue, end = startFromTransparent ? fadeOutValue : 0f;
        if (reverse) (start, end) = (end, start);
        // during the delay the fade holds its start value, or with fromCurState what it shows now
        float current = group.alpha;
        group.alpha = fromCurState ? (current > 0f ? current : 0f) : start;
        if (HasDelay) yield return DelayWait;

        float from = start, to = end, clock = 0f;
        int legs = 0;
        while (true)
        {
            if (!EngineObject.IsAlive(group)) yield break;
            group.alpha = from + Progress(clock, animTime) * (to - from);
            if (clock > animTime)
            {
                if (repeatNum != 0 && to == end && ++legs >= repeatNum)
                {
                    endAction?.Invoke();
                    yield break;
                }
                clock -= animTime;
                (from, to) = (to, from);
            }
            yield return null;
            clock += FrameTime;
        }
    }

    public override bool CheckInitState() => false;
}

/// <summary>Switches the object's canvas group between fully transparent and opaque every <see cref="intervalTime"/> seconds, until the object is switched off or a new start replaces it.</summary>
public class UIBlinkAnimation : UIAnimation
{
    public float intervalTime;
    public bool startFromTransparent = true;
    [NotCopied] public CanvasGroup? canvasGroup;

    public override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (EngineObject.IsAlive(canvasGroup)) canvasGroup.alpha = 1f;
        else Log.Warning($"UIBlinkAnimation on '{name}' has no canvas group to blink", this);
    }

    /// <summary>Reverse and the end action play no part: a blink never ends by itself.</summary>
    public override IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction)
    {
        var group = canvasGroup;
        if (!EngineObject.IsAlive(group)) yield break;
        float current = group.alpha;
        group.alpha = fromCurState ? (current > 0f ? current : 0f) : (startFromTransparent ? 0f : 1f);
        if (HasDelay) yield return DelayWait;
        var interval = TimeExtensions.Delay(intervalTime, useRealTime);
        while (true)
        {
            yield return interval;
            if (!EngineObject.IsAlive(group)) yield break;
            group.alpha = group.alpha == 0f ? 1f : 0f;
        }
    }

    public override bool CheckInitState() => false;
}

/// <summary>Moves the element's anchored position by <see cref="deltaPos"/> from where it was laid out (or towards it, with <see cref="moveToInitPos"/>).</summary>
public class UIMoveAnimation : UIAnimation
{
    /// <summary>The run ends at the laid-out position instead of starting there.</summary>
    public bool moveToInitPos;
    public Vector2 deltaPos;
    public AnimationCurve animCurve = new();
    [NotCopied] public RectTransform? rectTrans;

    /// <summary>The anchored position at creation.</summary>
    public Vector2 InitPos { get; set; }
    /// <summary>The local scale at creation.</summary>
    public Vector3 InitScale { get; set; }

    public override void OnCreate()
    {
        rectTrans = sceneObject.rectTransform;
        if (!EngineObject.IsAlive(rectTrans))
        {
            Log.Warning($"UIMoveAnimation on '{name}' needs a UI rectangle", this);
            return;
        }
        InitPos = rectTrans.anchoredPosition;
        InitScale = rectTrans.localScale;
    }

    /// <summary>Puts the element back at its laid-out position and scale.</summary>
    public void Init()
    {
        if (!EngineObject.IsAlive(rectTrans)) return;
        rectTrans.anchoredPosition = InitPos;
        rectTrans.localScale = InitScale;
    }

    /// <summary>Points the horizontal move right (or left): the size of <see cref="deltaPos"/>.x is kept.</summary>
    public void SetMoveDirection(bool toTheRight) => deltaPos.X = toTheRight ? MathF.Abs(deltaPos.X) : -MathF.Abs(deltaPos.X);

    Vector2 PathStart => moveToInitPos ? InitPos - deltaPos : InitPos;

    /// <summary>
    /// A run from the path's start to its end (reverse: back). With <paramref name="fromCurState"/>
    /// it starts where the element is and still moves by the path's delta, then ends exactly at the
    /// path's end. With <see cref="hideUntilDelay"/> a forward run hides the element (zero scale)
    /// during its delay and gives it its scale back when the delay is over.
    /// </summary>
    public override IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction)
    {
        var rect = rectTrans;
        if (!EngineObject.IsAlive(rect)) yield break;
        var a = PathStart;
        Vector2 from = reverse ? a + deltaPos : a, to = reverse ? a : a + deltaPos;
        var delta = reverse ? -deltaPos : deltaPos;
        if (fromCurState) from = rect.anchoredPosition;
        rect.anchoredPosition = from;
        if (HasDelay)
        {
            bool hide = !reverse && hideUntilDelay;
            if (hide) rect.localScale = Vector3.Zero;
            yield return DelayWait;
            if (hide && EngineObject.IsAlive(rect)) rect.localScale = InitScale;
        }
        float clock = 0f;
        while (clock < animTime)
        {
            if (!EngineObject.IsAlive(rect)) yield break;
            rect.anchoredPosition = from + delta * Ease(animCurve, clock / animTime);
            yield return null;
            clock += FrameTime;
        }
        if (!EngineObject.IsAlive(rect)) yield break;
        rect.anchoredPosition = to;
        Finish(endAction);
    }

    /// <summary>
    /// A forward run along the path where one axis follows <see cref="animCurve"/> and the other
    /// <paramref name="axisCurve"/> (the x axis with <paramref name="xAxis"/>), so the element can
    /// travel a bent path. The element shows at its scale once the delay is over.
    /// </summary>
    public void StartAnimationWithAdditionalCurve(bool xAxis, AnimationCurve? axisCurve, Action? endAction)
    {
        if (!sceneObject.activeInHierarchy) return;
        animating = true;
        this.SafeStartRoutine(ref animateRoutine, AdditionalCurveRoutine(xAxis, axisCurve, endAction));
    }

    IEnumerator AdditionalCurveRoutine(bool xAxis, AnimationCurve? axisCurve, Action? endAction)
    {
        var rect = rectTrans;
        if (!EngineObject.IsAlive(rect)) yield break;
        if (HasDelay)
        {
            yield return DelayWait;
            if (!EngineObject.IsAlive(rect)) yield break;
            rect.localScale = InitScale;
        }
        var from = PathStart;
        var to = from + deltaPos;
        float clock = 0f;
        while (clock < animTime)
        {
            if (!EngineObject.IsAlive(rect)) yield break;
            float p = clock / animTime;
            float m = Ease(animCurve, p), k = Ease(axisCurve, p);
            rect.anchoredPosition = xAxis
                ? new Vector2(from.X + deltaPos.X * k, from.Y + deltaPos.Y * m)
                : new Vector2(from.X + deltaPos.X * m, from.Y + deltaPos.Y * k);
            yield return null;
            clock += FrameTime;
        }
        if (!EngineObject.IsAlive(rect)) yield break;
        rect.anchoredPosition = to;
        Finish(endAction);
    }

    public override bool CheckInitState() => EngineObject.IsAlive(rectTrans) && (rectTrans.anchoredPosition - InitPos).LengthSquared() < 1e-10f;
}

/// <summary>Turns the element about its z axis at <see cref="rotateSpeed"/> degrees a second, for <see cref="animTime"/> seconds or (0) for ever.</summary>
public class UIRotateAnimation : UIAnimation
{
    /// <summary>Degrees per second (the turn always follows real time).</summary>
    public float rotateSpeed;
    [NotCopied] public RectTransform? rectTrans;
    /// <summary>The local z angle at creation.</summary>
    [NotCopied] public float initAngleZ;

    public override void OnCreate()
    {
        rectTrans = sceneObject.rectTransform;
        initAngleZ = transform.localEulerAngles.Z;
    }

    /// <summary>Reverse plays no part. A run that ends (a length above 0) lands on <see cref="rotateSpeed"/> × <see cref="animTime"/> degrees.</summary>
    public override IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction)
    {
        var t = transform;
        if (HasDelay)
        {
            var kept = t.localScale;
            if (hideUntilDelay) t.localScale = Vector3.Zero;
            yield return DelayWait;
            t.localScale = kept;
        }
        float angle = fromCurState ? t.localEulerAngles.Z : initAngleZ;
        float clock = 0f;
        while (animTime == 0f || clock < animTime)
        {
            angle += Time.unscaledDeltaTime * rotateSpeed;
            t.localEulerAngles = new Vector3(0f, 0f, angle);
            yield return null;
            clock += FrameTime;
        }
        t.localEulerAngles = new Vector3(0f, 0f, rotateSpeed * animTime);
        Finish(endAction);
    }

    public override bool CheckInitState() => transform.localEulerAngles.Z == initAngleZ;
}

/// <summary>The settings of a scale animation, to copy them from one to another.</summary>
public struct UIScaleAnimationInfo
{
    public bool useRealTime;
    public float delayTime;
    public float animTime;
    public bool scaleToInitScale;
    public Vector3 deltaScale;
    public AnimationCurve? animCurve;
}

/// <summary>Changes the element's local scale by <see cref="deltaScale"/> from its scale at creation (or towards it, with <see cref="scaleToInitScale"/>).</summary>
public class UIScaleAnimation : UIAnimation
{
    public bool scaleToInitScale;
    public Vector3 deltaScale;
    public AnimationCurve animCurve = new();
    [NotCopied] public RectTransform? rectTrans;
    /// <summary>The local scale at creation.</summary>
    [NotCopied] public Vector3 initScale;

    public override void OnCreate()
    {
        rectTrans = sceneObject.rectTransform;
        initScale = transform.localScale;
    }

    /// <summary>A reverse run retraces the forward run backwards in time, curve included.</summary>
    public override IEnumerator AnimateRoutine(bool reverse, bool fromCurState, Action? endAction)
    {
        var t = transform;
        if (HasDelay)
        {
            if (!reverse && hideUntilDelay) t.localScale = Vector3.Zero;
            yield return DelayWait;
            t.localScale = initScale;
        }
        var from = scaleToInitScale ? initScale - deltaScale : initScale;
        var to = from + deltaScale;
        var delta = deltaScale;
        if (reverse)
        {
            (from, to) = (to, from);
            delta = -delta;
        }
        if (fromCurState) from = t.localScale;
        float clock = 0f;
        while (clock < animTime)
        {
            t.localScale = from + delta * EaseBothWays(animCurve, clock / animTime, reverse);
            yield return null;
            clock += FrameTime;
        }
        t.localScale = to;
        Finish(endAction);
    }

    public override bool CheckInitState() => (transform.localScale - initScale).LengthSquared() < 1e-10f;

    public UIScaleAnimationInfo GetInfo() => new()
    {
        useRealTime = useRealTime,
        delayTime = delayTime,
        animTime = animTime,
        scaleToInitScale = scaleToInitScale,
        deltaScale = deltaScale,
        animCurve = animCurve,
    };

    /// <summary>Takes over the six settings of the record (the start-on-activation and hide switches stay).</summary>
    public void SetInfo(UIScaleAnimationInfo info)
    {
        useRealTime = info.useRealTime;
        delayTime = info.delayTime;
        animTime = info.animTime;
        scaleToInitScale = info.scaleToInitScale;
        deltaScale = info.deltaScale;
        animCurve = info.animCurve ?? new AnimationCurve();
    }
}

/// <summary>Plays a set of UI animations backwards, or stops them all.</summary>
public class UIAnimationReverser : Behaviour
{
    public UIAnimation?[] animations = Array.Empty<UIAnimation?>();

    /// <summary>Every set animation runs in reverse.</summary>
    public void StartAnimation()
    {
        foreach (var a in animations)
            if (EngineObject.IsAlive(a)) a.StartAnimation(true, false, null);
    }

    /// <summary>Switches every set animation's object off and on again: its run stops (and one that starts on activation starts forward again).</summary>
    public void StopAnimation()
    {
        foreach (var a in animations)
        {
            if (!EngineObject.IsAlive(a)) continue;
            a.sceneObject.SetActive(false);
            a.sceneObject.SetActive(true);
        }
    }
}
