using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// A virtual joystick on the primary pointer (the first touch, else the primary mouse button): a
/// direction and a force in [0, 1] measured from a touch centre in screen pixels. With a fixed
/// centre the centre is where the pointer went down, the values go out through three callbacks
/// every frame (zero while nothing is held) and an on-screen base and knob can follow them. With a
/// movable centre the centre follows the finger: it jumps to the finger when the finger comes back
/// toward it or pulls beyond half the radius.
/// </summary>
public class JoystickInputManager : Behaviour
{
    /// <summary>Receives the direction every frame (fixed centre only; may be empty).</summary>
    public Action<Vector3>? ChangeDirectionAction;
    /// <summary>Receives the force every frame (fixed centre only; may be empty).</summary>
    public Action<float>? ChangeForceAction;
    /// <summary>Receives direction × force every frame (fixed centre only; may be empty).</summary>
    public Action<Vector3>? ChangeValueAction;

    /// <summary>The joystick's centre in screen pixels.</summary>
    [NotCopied] public Vector3 touchCenter;
    /// <summary>The unit vector from the centre to the pointer, or zero.</summary>
    [NotCopied] public Vector3 direction;
    /// <summary>The distance from the centre over <see cref="fixedRadius"/>, clamped to [0, 1].</summary>
    [NotCopied] public float force;

    /// <summary>The joystick's radius in reference units (thousandths of the screen's width).</summary>
    public float radius = 200f;
    /// <summary>The radius in screen pixels, taken from <see cref="radius"/> and the screen's width at creation.</summary>
    [NotCopied] public float fixedRadius;
    /// <summary>Whether the on-screen joystick is drawn (fixed centre only).</summary>
    public bool showUI;
    /// <summary>The joystick's base, placed at the centre.</summary>
    public RectTransform? baseUI;
    /// <summary>The knob, moved inside the base by direction and force.</summary>
    public RectTransform? joystickUI;
    /// <summary>Fixed-centre mode when set, movable-centre mode otherwise.</summary>
    public bool fixedCenter = true;

    [NotCopied] public Vector3 toVector;
    [NotCopied] public float dis, oldDis;

    public float Force => force;
    public Vector3 Direction => direction;

    public override void OnCreate()
    {
        fixedRadius = radius * Screen.width * 0.001f;
    }

    /// <summary>The centre becomes the pointer's current position.</summary>
    public void ResetTouchCenter() => touchCenter = PointerPosition();

    public override void OnFrame()
    {
        if (fixedCenter) UpdateFixedCenter();
        else UpdateMovableCenter();
    }

    void UpdateFixedCenter()
    {
        if (!PointerHeld())
        {
            force = 0f;
            direction = Vector3.Zero;
            ChangeDirectionAction?.Invoke(direction);
            ChangeForceAction?.Invoke(force);
            ChangeValueAction?.Invoke(Vector3.Zero);
            if (showUI && EngineObject.IsAlive(baseUI)) baseUI.sceneObject.SetActive(false);
            return;
        }
        if (PointerPressed())
        {
            touchCenter = PointerPosition();
            if (showUI && EngineObject.IsAlive(baseUI)) baseUI.sceneObject.SetActive(true);
        }
        Measure(PointerPosition());
        ChangeDirectionAction?.Invoke(direction);
        ChangeForceAction?.Invoke(force);
        ChangeValueAction?.Invoke(direction * force);
        if (!showUI) return;
        if (EngineObject.IsAlive(baseUI)) baseUI.anchoredPosition = CommonUI.GetCanvasPosByScreenPos(new Vector2(touchCenter.X, touchCenter.Y));
        if (EngineObject.IsAlive(joystickUI)) joystickUI.anchoredPosition = radius * force * new Vector2(direction.X, direction.Y);
    }

    void UpdateMovableCenter()
    {
        if (!PointerHeld())
        {
            direction = Vector3.Zero;
            force = 0f;
            return;
        }
        var pointer = PointerPosition();
        if (PointerPressed()) touchCenter = pointer;
        dis = Vector3.Distance(pointer, touchCenter);
        if (oldDis <= dis) oldDis = dis;
        else
        {
            // the finger came back toward the centre: the centre comes to the finger
            touchCenter = pointer;
            oldDis = 0f;
        }
        Measure(pointer);
        if (force > 0.5f) touchCenter = pointer;
    }

    void Measure(Vector3 pointer)
    {
        toVector = pointer - touchCenter;
        direction = MathEx.Normalize(toVector);
        float length = toVector.Length();
        // a radius of 0 (no screen width yet, or set so) counts any pull as a full one instead of dividing by zero
        force = fixedRadius > 0f ? Math.Clamp(length / fixedRadius, 0f, 1f) : (length > 0f ? 1f : 0f);
    }

    // ---------------- the primary pointer ----------------

    static bool PointerHeld()
    {
        if (Input.touchCount > 0)
        {
            var phase = Input.GetTouch(0).phase;
            return phase != TouchPhase.Ended && phase != TouchPhase.Canceled;
        }
        return Input.GetMouseButton(0);
    }

    static bool PointerPressed()
    {
        if (Input.touchCount > 0) return Input.GetTouch(0).phase == TouchPhase.Began;
        return Input.GetMouseButtonDown(0);
    }

    static Vector3 PointerPosition()
    {
        var p = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
