using Kestrel;

namespace Stillshot;

/// <summary>
/// Changes a camera's orthographic size from its current value to a target with the easing, delay
/// and end action of the timed motions. A power of 1 or 0 eases the raw progress with sin(p · π/2).
/// </summary>
public class CameraSizeBehaviour : MotionBehaviour
{
    /// <summary>The first engine camera on this object or its active children.</summary>
    [NotCopied] public Camera? m_camera;
    /// <summary>Orthographic size when the change started.</summary>
    public float fFrom;
    /// <summary>Target orthographic size.</summary>
    public float fTo;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var camera = GetComponentInChildren<Camera>();
        m_camera = EngineObject.IsAlive(camera) ? camera : null;
    }

    /// <summary>Eases the size to <paramref name="size"/>; a duration of 0 or less sets it at once.</summary>
    public void ON(float size, float duration, float power, float delay, eMotionEnd end)
    {
        if (!cachedTransform) OnCreate();
        fFrom = EngineObject.IsAlive(m_camera) ? m_camera.orthographicSize : 0f;
        fTo = size;
        ON(duration, power, delay, end);
    }

    protected override void Animate(float progress)
    {
        if (!EngineObject.IsAlive(m_camera)) return;
        float t = progress;
        if (fPower != 1f && fPower != 0f) t = MathF.Pow(t, fPower);
        float e = Math.Clamp(MathF.Sin(t * MathF.PI * 0.5f), 0f, 1f);
        m_camera.orthographicSize = fFrom + e * (fTo - fFrom);
    }
}
