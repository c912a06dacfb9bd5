using Kestrel;

namespace Stillshot;

/// <summary>
/// Changes the field of view of every camera under its object, at once or eased over time: the
/// scope's zoom. A transition covers the second half of the easing curve (progress 0.5 to 1), so it
/// lasts a quarter of the given duration, on the unscaled clock capped at 1/30 s a frame; it runs in
/// frames and physics steps (whichever is ahead sets the value) and only a frame ends it, on the
/// exact target.
/// </summary>
public class FieldOfViewBehaviour : Behaviour
{
    /// <summary>Every camera on this object and its active children at creation, the object first.</summary>
    [NotCopied] public List<Camera> m_cameras = new();
    /// <summary>Degrees at the start of the running transition.</summary>
    public float fFrom;
    /// <summary>Target degrees.</summary>
    public float fTo;
    /// <summary>Progress advanced by frames.</summary>
    public float fTime;
    /// <summary>Progress advanced by physics steps.</summary>
    public float fFixedTime;
    /// <summary>Progress per second.</summary>
    public float fRate = 1f;
    /// <summary>Easing power.</summary>
    public float fPower = 2f;
    /// <summary>Raised with the current field of view.</summary>
    public event Action<float>? onChange;
    /// <summary>Run once when a transition completes.</summary>
    [NotCopied] public tagCallback? m_callback;

    public override void OnCreate()
    {
        GetComponentsInChildren(false, m_cameras);
        enabled = false;
    }

    /// <summary>
    /// Starts a change to <paramref name="target"/> degrees: false (nothing changes, a running
    /// transition goes on) when that is the current value; a duration of 0 sets it at once and
    /// reports it.
    /// </summary>
    public bool ON(float target, float duration)
    {
        if (target == Get()) return false;
        if (duration != 0f)
        {
            fTime = 0.5f;
            fFixedTime = 0.5f;
            fFrom = Get();
            fTo = target;
            fRate = CUtility.Divide(CUtility.Divide(1f, duration), 0.5f);
            if (!enabled) enabled = true;
            return true;
        }
        Set(target);
        onChange?.Invoke(Get());
        return true;
    }

    /// <summary>The field of view of the first camera; 0 without one.</summary>
    public float Get()
    {
        if (m_cameras.Count == 0) return 0f;
        var first = m_cameras[0];
        return EngineObject.IsAlive(first) ? first.fieldOfView : 0f;
    }

    /// <summary>Sets every camera's field of view at once; no event.</summary>
    public void Set(float value)
    {
        foreach (var camera in m_cameras)
            if (EngineObject.IsAlive(camera)) camera.fieldOfView = value;
    }

    public List<Camera> GetList() => m_cameras;
    public bool IsAction() => enabled;

    /// <summary>Replaces the completion callback; an empty action keeps the existing one.</summary>
    public void SetCallback(Action<object?, object?>? action, object? wParam, object? lParam)
    {
        if (action != null) m_callback = new tagCallback(action, wParam, lParam);
    }

    float Step(float own)
    {
        float t = MathF.Max(fTime, fFixedTime);
        float e = CUtility.Ease(t, fPower);
        Set(fFrom + (fTo - fFrom) * e);
        if (onChange != null && own == t) onChange(Get());
        return t;
    }

    public override void OnFrame()
    {
        fTime += CUtility.DeltaTime(false) * fRate;
        if (Step(fTime) < 1f) return;
        Set(fTo);
        m_callback?.Invoke(true);
        enabled = false;
    }

    public override void OnPhysicsStep()
    {
        fFixedTime += CUtility.FixedDeltaTime(false) * fRate;
        Step(fFixedTime);
    }
}
