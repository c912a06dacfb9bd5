using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Slides a UI element: the eased motion of its rectangle's anchored position from <see cref="vFrom"/>
/// to <see cref="vTo"/> (x and y only). On an object without a UI rectangle it moves nothing; its
/// timing, end action and callback still run.
/// </summary>
public class AnchoredTranslateBehaviour : MotionBehaviour
{
    /// <summary>The object's UI rectangle; empty for a plain transform.</summary>
    [NotCopied] public RectTransform? m_rectTransform;
    /// <summary>Start point (x, y).</summary>
    public Vector3 vFrom;
    /// <summary>End point (x, y).</summary>
    public Vector3 vTo;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        m_rectTransform = transform as RectTransform;
    }

    /// <summary>Slides from the current anchored position to <paramref name="target"/> (its z is ignored).</summary>
    public void ON(Vector3 target, float duration, float power = 0f, float delay = 0f, eMotionEnd end = eMotionEnd.NOTHING)
    {
        if (!cachedTransform) OnCreate();
        vFrom = EngineObject.IsAlive(m_rectTransform) ? new Vector3(m_rectTransform.anchoredPosition, 0f) : Vector3.Zero;
        vTo = target;
        ON(duration, power, delay, end);
    }

    protected override void Animate(float progress)
    {
        if (!EngineObject.IsAlive(m_rectTransform)) return;
        var p = vFrom + (vTo - vFrom) * Ease(progress, fPower);
        m_rectTransform.anchoredPosition = new Vector2(p.X, p.Y);
    }
}
