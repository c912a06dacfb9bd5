using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// An on-screen joypad: a round pad on the UI canvas with a knob that follows the finger within the
/// pad's radius (half the pad's width × its x scale). With <see cref="isFreeTouch"/> a press
/// anywhere off the UI moves the pad under the finger (it goes home when the finger lifts); with
/// <see cref="isStickReturn"/> the knob springs back to the middle while no pointer is held. The
/// knob's offset is turned into a value of −1..1 per axis for <see cref="OnValue"/>. A press on
/// the pad starts a waiting stage.
/// <para>
/// Without a knob the centring, clamping and values are skipped; without a canvas or canvas camera
/// the conversions give the world origin.
/// </para>
/// </summary>
public class JoypadBehaviourBase : RectTransformBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Offsets of the knob this short count as no direction.</summary>
    public const float NoDirection = 0.00001f;
    /// <summary>The knob's return covers this share of its offset per second (× frame time, at most all of it).</summary>
    public const float ReturnRate = 5f;

    /// <summary>The knob: the first on this object or its active children, found at creation.</summary>
    [NotCopied] public JoystickBehaviour? stick;
    /// <summary>The canvas component on this object or its parents, found at creation.</summary>
    [NotCopied] public CanvasBehaviour? canvas;
    /// <summary>The touch record the pad holds; empty while none does.</summary>
    [NotCopied] public tagTouch? touch;
    /// <summary>The pad's world position when it started.</summary>
    [NotCopied] public Vector3 homePosition;
    /// <summary>The knob springs back to the middle while no pointer is held.</summary>
    public bool isStickReturn = true;
    /// <summary>A press anywhere off the UI moves the pad under the finger.</summary>
    public bool isFreeTouch = true;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        stick = FindStick();
        var found = GetComponentInParent<CanvasBehaviour>();
        canvas = EngineObject.IsAlive(found) ? found : null;
    }

    protected JoystickBehaviour? FindStick()
    {
        var found = GetComponentInChildren<JoystickBehaviour>();
        return EngineObject.IsAlive(found) ? found : null;
    }

    public JoystickBehaviour? Stick() => EngineObject.IsAlive(stick) ? stick : null;
    public CanvasBehaviour? Canvas() => EngineObject.IsAlive(canvas) ? canvas : null;

    /// <summary>Records where the pad stands before its first frame.</summary>
    public override void OnFirstFrame()
    {
        var t = Transform();
        if (EngineObject.IsAlive(t)) homePosition = t.position;
    }

    /// <summary>The rectangle of a knob; empty without a knob or a rectangle.</summary>
    protected static RectTransform? RectOf(JoystickBehaviour? knob)
    {
        if (!EngineObject.IsAlive(knob)) return null;
        var rect = knob.Transform();
        return EngineObject.IsAlive(rect) ? rect : null;
    }

    /// <summary>Moves the pad to a world position; nothing without a rectangle.</summary>
    protected void MoveTo(Vector3 position)
    {
        var t = Transform();
        if (EngineObject.IsAlive(t)) t.position = position;
    }

    /// <summary>Shows the pad's object.</summary>
    public virtual void Active() => CUtility.Active(_GameObject());

    /// <summary>The held touch record is claimed by the pad at <paramref name="position"/>.</summary>
    public virtual void Press(Vector2 position)
    {
        if (touch != null) touch.Capture(this, position);
    }

    /// <summary>Hides the pad's object.</summary>
    public virtual void Inactive() => CUtility.Inactive(_GameObject());

    /// <summary>Shows the pad at a screen point, the knob in its middle.</summary>
    public virtual void ON(Vector2 screenPosition)
    {
        var at = CUtility.ScreenToCanvas(screenPosition);
        MoveTo(at);
        var knob = RectOf(Stick());
        if (knob != null) knob.position = at;
        Active();
    }

    /// <summary>The finger left the pad; nothing here.</summary>
    public virtual void Release() { }

    /// <summary>The knob follows a held pointer when the pad holds a touch or takes touches anywhere.</summary>
    public virtual bool IsTracking() => touch != null || isFreeTouch;

    /// <summary>The knob to the middle, the value sent, the pad hidden.</summary>
    public virtual void OFF()
    {
        var knob = RectOf(Stick());
        if (knob != null) knob.localPosition = Vector3.Zero;
        SendValue();
        Inactive();
    }

    public bool IsTouch() => touch != null;

    /// <summary>A press on the pad claims its touch record; a press while the stage waits starts it.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData != null)
        {
            touch = CTouch.Get(eventData);
            if (touch != null) Press(eventData.position);
        }
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage) && !stage.IsPlay()) stage.OnStart();
    }

    /// <summary>The pad's value, −1..1 per axis; written to the log here.</summary>
    public virtual void OnValue(Vector2 value) => Log.Info($"Joypad {name}: {value.X:0.###}, {value.Y:0.###}", this);

    /// <summary>The knob to the middle and the touch record dropped.</summary>
    public virtual void Reset()
    {
        var knob = RectOf(Stick());
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
        touch = null;
    }

    public override void OnFrame()
    {
        var pointer = Input.mousePosition;
        if (isFreeTouch)
        {
            if (Input.GetMouseButtonDown(0))
            {
                if (!CPointer.IsOverUI())
                {
                    MoveTo(CUtility.ScreenToCanvas(pointer));
                    touch = CTouch.Get(0);
                    Press(pointer);
                }
            }
            else if (Input.GetMouseButtonUp(0)) MoveTo(homePosition);
        }
        bool held = Input.GetMouseButton(0);
        if (held && IsTracking())
        {
            Follow(Stick(), CUtility.ScreenToCanvas(Canvas(), pointer));
            SendValue();
        }
        var rect = RectOf(Stick());
        if (rect != null && isStickReturn && !held)
        {
            float k = Math.Clamp(Time.deltaTime * ReturnRate, 0f, 1f);
            rect.anchoredPosition -= rect.anchoredPosition * k;
            SendValue();
        }
    }

    /// <summary>The release ends the pad's hold on its touch record.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData != null) Release();
        touch = null;
    }

    /// <summary>How far the knob may travel: half the pad's width × its x scale.</summary>
    public float Radius()
    {
        var t = Transform();
        return EngineObject.IsAlive(t) ? t.rect.width * t.localScale.X * 0.5f : 0f;
    }

    /// <summary>The knob at a canvas point, then held within the radius in the same direction.</summary>
    protected void Follow(JoystickBehaviour? knob, Vector3 canvasPoint)
    {
        var rect = RectOf(knob);
        if (rect == null) return;
        rect.position = canvasPoint;
        var offset = rect.anchoredPosition;
        float length = offset.Length();
        float radius = Radius();
        if (length <= NoDirection) rect.anchoredPosition = Vector2.Zero;
        else if (length > radius) rect.anchoredPosition = offset / length * radius;
    }

    /// <summary>The knob's offset over half the pad's size per axis (0 on an axis of no size), to <see cref="OnValue"/>.</summary>
    public void SendValue()
    {
        var knob = RectOf(Stick());
        var t = Transform();
        if (knob == null || !EngineObject.IsAlive(t)) return;
        var p = knob.anchoredPosition;
        var scale = t.localScale;
        var size = t.rect.size;
        OnValue(new Vector2(CUtility.Divide(p.X, size.X * scale.X * 0.5f), CUtility.Divide(p.Y, size.Y * scale.Y * 0.5f)));
    }
}

/// <summary>
/// The joypad of the game's scenes: the last one created is the class-wide <see cref="current"/>,
/// which the stage re-centres at every start and switches off when it ends. Its knob only follows
/// a held pointer (within the radius); the pad does not move, the knob does not spring back and no
/// value is sent.
/// </summary>
public class JoypadBehaviour : JoypadBehaviourBase
{
    static readonly CurrentInstance<JoypadBehaviour> slot = new();

    /// <summary>The registered joypad; empty when none.</summary>
    public static JoypadBehaviour? current => slot.Value;

    /// <summary>The knob as this pad found it (the same as the base's).</summary>
    [NotCopied] public new JoystickBehaviour? stick;

    public static JoypadBehaviour? Get() => slot.Live;

    protected override void OnSetUp()
    {
        slot.Claim(this);
        base.OnSetUp();
        stick = FindStick();
    }

    public override void OnDestruct() => slot.Release(this);

    /// <summary>Shows the pad at a screen point with its own knob in the middle.</summary>
    public override void ON(Vector2 screenPosition)
    {
        var at = CUtility.ScreenToCanvas(screenPosition);
        MoveTo(at);
        var knob = RectOf(EngineObject.IsAlive(stick) ? stick : null);
        if (knob != null) knob.position = at;
        CUtility.Active(_GameObject());
    }

    /// <summary>Only hides the pad.</summary>
    public override void OFF() => CUtility.Inactive(_GameObject());

    /// <summary>While the pointer is held the knob follows it, within the radius.</summary>
    public override void OnFrame()
    {
        if (!Input.GetMouseButton(0)) return;
        Follow(EngineObject.IsAlive(stick) ? stick : null, CUtility.ScreenToCanvas(Input.mousePosition));
    }
}
