using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Moves its object once from where it stands to a target over a duration, eased (or in a straight
/// line with <see cref="fPow"/> 0), in world space, local space or as a UI rectangle's anchored
/// position. It lies dormant until <see cref="ON(Vector3, float, float)"/>; the last frame lands
/// exactly on the target, may destroy the object and fires the end callback once.
/// </summary>
public class TranslateBehaviour : TransformBehaviour
{
    /// <summary>The own transform as a UI rectangle, cached by <see cref="GetRect"/>.</summary>
    [NotCopied] public RectTransform? uiRect;
    /// <summary>Position at the start of the move, in the component's mode.</summary>
    public Vector3 vFrom;
    /// <summary>Target position, in the component's mode.</summary>
    public Vector3 vTo;
    /// <summary>Progress: 0 at the start, 1 or more at the end.</summary>
    public float fElapsed;
    /// <summary>Progress per second.</summary>
    public float fSpeed = 1f;
    /// <summary>Easing power; 0 moves in a straight line at constant speed.</summary>
    public float fPow = 2f;
    /// <summary>The position is the UI rectangle's anchored position (wins over <see cref="isLocal"/>).</summary>
    public bool isAnchored;
    /// <summary>The position is the local position.</summary>
    public bool isLocal;
    /// <summary>Destroys the scene object when the move ends.</summary>
    public bool allowDestroy;
    /// <summary>Raised in every frame of a move (with the zero vector).</summary>
    public event Action<Vector3>? onTranslate;
    /// <summary>Fired once when a move ends.</summary>
    [NotCopied] public tagCallback? endCallback;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        enabled = false;
    }

    /// <summary>
    /// Starts a move from the current position to <paramref name="target"/>. A duration of 0 or more
    /// sets the speed to its reciprocal (0 lands on the target at once and ends the move there); a
    /// negative duration keeps <see cref="fSpeed"/>. A power above 0 replaces <see cref="fPow"/>.
    /// </summary>
    public void ON(Vector3 target, float duration, float power)
    {
        if (!cachedTransform) OnCreate();
        vFrom = GetPosition();
        vTo = target;
        fElapsed = 0f;
        if (power > 0f) fPow = power;
        if (duration == 0f)
        {
            // no time to move through: land now and end as a finished move does
            End();
            return;
        }
        if (duration > 0f) fSpeed = CUtility.Divide(1f, duration);
        if (!enabled) enabled = true;
    }

    /// <summary>A move to the target's world position, whatever the mode; nothing for an empty target.</summary>
    public void ON(Transform? target, float duration, float power)
    {
        if (!EngineObject.IsAlive(target))
        {
            Log.Warning($"{name}: a move to an empty target is ignored", this);
            return;
        }
        ON(target.position, duration, power);
    }

    /// <summary>Callback form: a 3D vector and a float start a move with the kept power; other pairs do nothing.</summary>
    public void funcON(object? wParam, object? lParam)
    {
        if (wParam is Vector3 target && lParam is float duration) ON(target, duration, 0f);
    }

    /// <summary>Stops the move where it is; nothing fires.</summary>
    public void OFF()
    {
        if (enabled) enabled = false;
    }

    /// <summary>True while a move runs.</summary>
    public bool IsAction() => enabled;

    /// <summary>Arms the end callback (replacing an earlier one); an empty action changes nothing.</summary>
    public void SetEndCallback(Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        if (callback != null) endCallback = new tagCallback(callback, wParam, lParam);
    }

    bool Anchored(out RectTransform rect)
    {
        rect = null!;
        if (!isAnchored) return false;
        var r = GetRect();
        if (!EngineObject.IsAlive(r)) return false;
        rect = r;
        return true;
    }

    /// <summary>
    /// The position in the component's mode: (anchored x, anchored y, 0) for an anchored move on a UI
    /// rectangle, else the local position in local mode, else the world position.
    /// </summary>
    public Vector3 GetPosition()
    {
        if (Anchored(out var rect)) return new Vector3(rect.anchoredPosition, 0f);
        var t = Transform();
        return isLocal ? t.localPosition : t.position;
    }

    /// <summary>
    /// Places the object in the component's mode (z is dropped for an anchored position). An anchored
    /// move on an object without a UI rectangle places it as <see cref="GetPosition"/> reads it.
    /// </summary>
    public void SetPosition(Vector3 position)
    {
        if (Anchored(out var rect))
        {
            rect.anchoredPosition = new Vector2(position.X, position.Y);
            return;
        }
        var t = Transform();
        if (isLocal) t.localPosition = position;
        else t.position = position;
    }

    /// <summary>The own transform as a UI rectangle (empty when it is a plain transform).</summary>
    public RectTransform? GetRect()
    {
        if (!EngineObject.IsAlive(uiRect)) uiRect = Transform() as RectTransform;
        return EngineObject.IsAlive(uiRect) ? uiRect : null;
    }

    public override void OnFrame()
    {
        fElapsed += Time.deltaTime * fSpeed;
        float f = fPow == 0f ? fElapsed
            : fPow == 1f ? MathF.Sin(MathF.PI * 0.5f * fElapsed)
            : MathF.Sin(MathF.PI * 0.5f * MathF.Pow(fElapsed, fPow));
        f = Math.Clamp(f, 0f, 1f);
        SetPosition(vFrom + (vTo - vFrom) * f);
        onTranslate?.Invoke(Vector3.Zero);
        if (fElapsed >= 1f) End();
    }

    /// <summary>The end of a move: exactly on the target, off, the object destroyed when asked, the callback once.</summary>
    void End()
    {
        SetPosition(vTo);
        if (enabled) enabled = false;
        if (allowDestroy) EngineObject.Destroy(sceneObject);
        if (endCallback != null && endCallback.IsSet()) endCallback.Invoke(true);
    }
}

/// <summary>Moves its object at a constant world velocity while it is enabled.</summary>
public class MoveBehaviour : TransformBehaviour
{
    /// <summary>World units per second.</summary>
    public Vector3 vTranslate;

    public override void OnFrame()
    {
        var t = Transform();
        t.position += vTranslate * Time.deltaTime;
    }
}
