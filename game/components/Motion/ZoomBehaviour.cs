using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Zooms a camera rig by moving its first camera along the rig's local depth axis: the distance is
/// the camera's distance in front of the rig's origin (a camera at local z −8 stands at 8). A zoom
/// eases from the current distance to a target on the unscaled clock, advanced both in frames and
/// in physics steps (whichever is ahead sets the distance), reports each new distance and ends
/// exactly on its target, firing its callback once.
/// </summary>
public class ZoomBehaviour : Behaviour
{
    /// <summary>Every camera on the object and its active children at creation, the object first.</summary>
    [NotCopied] public List<Camera> m_cameras = new();
    /// <summary>Transform of the first camera: the zoom moves it.</summary>
    [NotCopied] public Transform? m_pivot;
    public float fFrom;
    public float fTo;
    /// <summary>Progress counted in frames.</summary>
    public float fFrameElapsed;
    /// <summary>Progress counted in physics steps.</summary>
    public float fFixedElapsed;
    /// <summary>Progress per second.</summary>
    public float fRate = 1f;
    public float fPower = 2f;
    /// <summary>The distance at the component's first frame.</summary>
    public float fDefault;
    /// <summary>Raised with each new distance.</summary>
    public event Action<float>? onChange;
    /// <summary>Fired once when a zoom ends.</summary>
    [NotCopied] public tagCallback? callback;

    public override void OnCreate()
    {
        GetComponentsInChildren(false, m_cameras);
        if (!EngineObject.IsAlive(m_pivot) && m_cameras.Count > 0) m_pivot = m_cameras[0].transform;
        enabled = false;
    }

    public override void OnFirstFrame() => fDefault = Get();

    /// <summary>The current distance: −(local z of the pivot); 0 without a camera.</summary>
    public float Get() => EngineObject.IsAlive(m_pivot) ? -m_pivot.localPosition.Z : 0f;

    /// <summary>Puts the pivot at the distance, keeping its local x and y.</summary>
    public void Set(float distance)
    {
        if (!EngineObject.IsAlive(m_pivot)) return;
        var p = m_pivot.localPosition;
        m_pivot.localPosition = new Vector3(p.X, p.Y, -distance);
    }

    /// <summary>
    /// Zooms to <paramref name="distance"/>: false (and nothing changes) when the camera already
    /// stands there; a duration of exactly 0 sets it at once; otherwise a zoom starts over from the
    /// current distance (a negative duration or power keeps the previous rate or power).
    /// </summary>
    public bool ON(float distance, float duration, float power)
    {
        if (Get() == distance) return false;
        if (duration == 0f)
        {
            Set(distance);
            onChange?.Invoke(Get());
            return true;
        }
        fFrameElapsed = 0f;
        fFixedElapsed = 0f;
        fFrom = Get();
        fTo = distance;
        if (duration >= 0f) fRate = CUtility.Divide(1f, duration);
        if (power >= 0f) fPower = power;
        if (!enabled) enabled = true;
        return true;
    }

    public bool IsAction() => enabled;
    public float GetDefault() => fDefault;
    public List<Camera> GetList() => m_cameras;

    /// <summary>Arms the callback of the next end (replacing an earlier one); an empty action changes nothing.</summary>
    public void SetCallback(Action<object?, object?>? action, object? wParam, object? lParam)
    {
        if (action != null) callback = new tagCallback(action, wParam, lParam);
    }

    void Animate(float progress)
        => Set(fFrom + (fTo - fFrom) * CUtility.Ease(progress, fPower));

    public override void OnFrame()
    {
        fFrameElapsed += CUtility.DeltaTime(false) * fRate;
        float a = MathF.Max(fFrameElapsed, fFixedElapsed);
        Animate(a);
        bool done = a >= 1f;
        // the curve past progress 1 dips below the target: the zoom ends exactly on it
        if (done) Set(fTo);
        if (onChange != null && a == fFrameElapsed) onChange(Get());
        if (!done) return;
        callback?.Invoke(true);
        enabled = false;
    }

    public override void OnPhysicsStep()
    {
        fFixedElapsed += CUtility.FixedDeltaTime(false) * fRate;
        float a = MathF.Max(fFrameElapsed, fFixedElapsed);
        Animate(a);
        if (onChange != null && a == fFixedElapsed) onChange(Get());
    }
}
