using System.Numerics;

namespace Kestrel.UI;

/// <summary>Base of the data passed with UI events.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    /// <summary>The event system that sent the event (empty for data made for a one-off query).</summary>
    public EventSystem? eventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    public SceneObject? selectedObject
    {
        get => eventSystem?.currentSelectedObject;
        set => eventSystem?.SetSelectedObject(value, this);
    }
}

/// <summary>One hit of a pointer ray: a UI graphic or a 3D object, with where and how deep it was hit.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (the graphic's object, or the collider's).</summary>
    public SceneObject? sceneObject;
    /// <summary>The UI graphic hit; empty for 3D hits.</summary>
    public Graphic? graphic;
    /// <summary>What cast the ray (a <see cref="GraphicRaycaster"/> or an <see cref="IPointerRaycaster3D"/>).</summary>
    public object? module;
    /// <summary>World distance from the camera (0 over the screen).</summary>
    public float distance;
    /// <summary>Position in the list of results, topmost first.</summary>
    public int index;
    /// <summary>Drawing position of a UI hit within its canvas (higher is on top).</summary>
    public int depth;
    /// <summary>The canvas's draw order (<see cref="Canvas.renderOrder"/>) of a UI hit.</summary>
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public Vector3 worldNormal;

    public bool isValid => EngineObject.IsAlive(sceneObject);
    /// <summary>True for a hit on a UI graphic.</summary>
    public bool isUI => EngineObject.IsAlive(graphic);

    public void Clear() => this = default;

    public override string ToString() => isValid ? $"{sceneObject!.name} ({(isUI ? "UI" : "3D")}, depth {depth}, distance {distance})" : "(no hit)";
}

/// <summary>Mouse buttons of pointer events.</summary>
public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// One pointer: a mouse button (pointer ids −1 left, −2 right, −3 middle) or a finger (its id,
/// 0..9). Positions are screen pixels from the bottom-left.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId = -1;
    public InputButton button;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public float clickTime;
    public int clickCount;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;

    /// <summary>The object the pointer is over (entered).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (a pointer-down or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that gets the click if the release is over it.</summary>
    public SceneObject? pointerClick;
    /// <summary>The last object that took a press.</summary>
    public SceneObject? lastPress;
    /// <summary>The object hit by the press, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object that gets drag events.</summary>
    public SceneObject? pointerDrag;

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Objects the pointer is inside, nearest last.</summary>
    public readonly List<SceneObject> hovered = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    /// <summary>The camera of the canvas hit now (empty over the screen or for 3D hits).</summary>
    public ICanvasCamera? enterEventCamera => CameraOf(pointerCurrentRaycast);
    /// <summary>The camera of the canvas hit by the press.</summary>
    public ICanvasCamera? pressEventCamera => CameraOf(pointerPressRaycast);

    static ICanvasCamera? CameraOf(in RaycastResult r) => r.module is GraphicRaycaster g && EngineObject.IsAlive(g) ? g.eventCamera : null;

    static string NameOf(SceneObject? o) => EngineObject.IsAlive(o) ? o.name : "-";

    public override string ToString() => $"pointer {pointerId} button {button} at {position} (press {NameOf(pointerPress)}, drag {NameOf(pointerDrag)})";
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>
/// Casts pointer rays into the 3D world (a physics ray caster on the main camera implements it and
/// registers with <see cref="EventSystem.AddRaycaster"/>). Its hits come after every UI hit: UI is
/// drawn over the world.
/// </summary>
public interface IPointerRaycaster3D
{
    /// <summary>Appends the objects under <paramref name="eventData"/>'s position, nearest first.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}

/// <summary>Sends UI events to the handler components of an object (only enabled, active ones).</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);

    // handler lists are pooled: a handler may send further events while one is being sent
    static readonly List<List<Component>> pool = new();
    static int poolUsed;

    static bool CanHandle(Component c) => !c.destroyed && (c is not Behaviour b || b.isLive);

    /// <summary>True when the object has an enabled component handling T.</summary>
    public static bool CanHandle<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target) || !target.activeInHierarchy) return false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && CanHandle(comps[i])) return true;
        return false;
    }

    /// <summary>Sends the event to every enabled T on <paramref name="target"/>; true when at least one got it.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target) || !target.activeInHierarchy) return false;
        if (poolUsed == pool.Count) pool.Add(new List<Component>(4));
        var list = pool[poolUsed++];
        try
        {
            list.Clear();
            var comps = target.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && CanHandle(comps[i])) list.Add(comps[i]);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!CanHandle(c)) continue;
                try { functor((T)(object)c, data); }
                catch (Exception ex) { Log.Exception(ex, target); }
            }
            return list.Count > 0;
        }
        finally
        {
            list.Clear();
            poolUsed--;
        }
    }

    /// <summary>The nearest object at or above <paramref name="root"/> that handles T, or empty.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root)) return null;
        for (var t = root._transform; t != null; t = t._parent)
            if (CanHandle<T>(t.owner)) return t.owner;
        return null;
    }

    /// <summary>Sends the event to the nearest handler at or above <paramref name="root"/>; returns it (or empty).</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, data, functor);
        return target;
    }
}
