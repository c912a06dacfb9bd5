using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// The one event system of the engine. At the start of every frame (after input was sampled,
/// before any frame step) it casts a ray for the mouse and for each finger against the UI graphics
/// of canvases with a <see cref="GraphicRaycaster"/> (topmost first) and through the registered
/// <see cref="IPointerRaycaster3D"/>s against 3D objects, then sends pointer events:
/// <list type="bullet">
/// <item>pointer-down to the nearest handler at or above the topmost hit (which becomes the pressed object);</item>
/// <item>drag events to the pressed object's nearest drag handler on every move (after a start threshold);</item>
/// <item>pointer-up to the pressed object wherever the pointer is released;</item>
/// <item>click when released over the object that got the press.</item>
/// </list>
/// Mouse buttons 0/1/2 are pointer ids −1/−2/−3 with buttons Left/Right/Middle; fingers keep their ids.
/// A press selects the selectable it hits and clears the selection when it hits nothing selectable.
/// </summary>
public sealed class EventSystem
{
    const float DoubleClickTime = 0.3f;

    readonly UiModule ui;
    readonly Dictionary<int, PointerEventData> touches = new();
    readonly PointerEventData[] mouse = new PointerEventData[3];
    readonly List<RaycastResult> scratch = new();
    readonly List<RaycastResult> hits3D = new();
    readonly List<IPointerRaycaster3D> raycasters3D = new();
    readonly List<GraphicRaycaster> sorted = new();
    readonly List<int> seenTouches = new();
    readonly List<int> staleTouches = new();
    readonly BaseEventData baseData;
    SceneObject? selected;
    bool selecting;
    bool mouseSeen;

    internal EventSystem(UiModule ui)
    {
        this.ui = ui;
        baseData = new BaseEventData(this);
        for (int i = 0; i < 3; i++) mouse[i] = new PointerEventData(this) { pointerId = -1 - i, button = (InputButton)i };
    }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem current => UiModule.current.eventSystem;

    /// <summary>Pixels a pointer must move after a press before dragging starts.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>When false, no pointer events are sent (queries still work).</summary>
    public bool sendPointerEvents { get; set; } = true;

    /// <summary>The selected UI object, or empty.</summary>
    public SceneObject? currentSelectedObject => EngineObject.IsAlive(selected) ? selected : null;

    public bool alreadySelecting => selecting;

    // ---------------- selection ----------------

    /// <summary>Selects an object (empty clears the selection): deselect to the old one, select to the new one.</summary>
    public void SetSelectedObject(SceneObject? target, BaseEventData? data = null)
    {
        if (selecting)
        {
            Log.Error("SetSelectedObject: the selection was changed while a selection change was being sent", target);
            return;
        }
        if (!EngineObject.IsAlive(target)) target = null;
        if (ReferenceEquals(target, currentSelectedObject)) return;
        selecting = true;
        try
        {
            data ??= baseData;
            var old = currentSelectedObject;
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            selected = target;
            if (target != null) ExecuteEvents.Execute(target, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    // ---------------- queries ----------------

    /// <summary>True when the mouse (or any finger on the screen) is over a UI graphic; 3D objects never count.</summary>
    public bool IsPointerOverUI()
    {
        if (mouseSeen && mouse[0].pointerCurrentRaycast.isUI) return true;
        foreach (var kv in touches)
            if (kv.Value.pointerCurrentRaycast.isUI) return true;
        return false;
    }

    /// <summary>True when that pointer (−1/−2/−3 mouse, 0.. fingers) is over a UI graphic.</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        var d = GetPointerData(pointerId);
        return d != null && d.pointerCurrentRaycast.isUI;
    }

    /// <summary>The live data of a pointer, or empty when it is not on the screen.</summary>
    public PointerEventData? GetPointerData(int pointerId)
    {
        if (pointerId is >= -3 and <= -1) return mouseSeen ? mouse[-1 - pointerId] : null;
        return touches.TryGetValue(pointerId, out var d) ? d : null;
    }

    /// <summary>Registers a 3D ray caster (for example a physics ray caster on the main camera).</summary>
    public void AddRaycaster(IPointerRaycaster3D raycaster)
    {
        if (!raycasters3D.Contains(raycaster)) raycasters3D.Add(raycaster);
    }

    public void RemoveRaycaster(IPointerRaycaster3D raycaster) => raycasters3D.Remove(raycaster);

    /// <summary>
    /// Everything under the pointer's position into <paramref name="results"/> (cleared first): UI hits
    /// of every canvas with a raycaster, topmost canvas and topmost graphic first, then 3D hits nearest first.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        sorted.Clear();
        var all = ui.raycasters;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isLive) continue;
            var c = r.canvas;
            if (c == null || !c.isLive || !c.isRootCanvas) continue;
            int order = c.renderOrder;
            int at = 0;
            // later canvases of the same order draw on top, so they come first
            while (at < sorted.Count && sorted[at].canvas!.renderOrder > order) at++;
            sorted.Insert(at, r);
        }
        for (int i = 0; i < sorted.Count; i++) sorted[i].Raycast(eventData, results);
        hits3D.Clear();
        for (int i = 0; i < raycasters3D.Count; i++)
        {
            int from = hits3D.Count;
            try { raycasters3D[i].Raycast(eventData, hits3D); }
            catch (Exception ex) { Log.Exception(ex); hits3D.RemoveRange(from, hits3D.Count - from); }
        }
        // nearest first across casters (insertion sort: stable, no allocation)
        for (int i = 1; i < hits3D.Count; i++)
        {
            var x = hits3D[i];
            int j = i - 1;
            while (j >= 0 && hits3D[j].distance > x.distance) { hits3D[j + 1] = hits3D[j]; j--; }
            hits3D[j + 1] = x;
        }
        for (int i = 0; i < hits3D.Count; i++)
        {
            var h = hits3D[i];
            h.graphic = null;
            h.screenPosition = eventData.position;
            results.Add(h);
        }
        for (int i = 0; i < results.Count; i++)
        {
            var h = results[i];
            h.index = i;
            results[i] = h;
        }
    }

    void CastFirst(PointerEventData d)
    {
        RaycastAll(d, scratch);
        RaycastResult first = default;
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].isValid) { first = scratch[i]; break; }
        d.pointerCurrentRaycast = first;
        scratch.Clear();
    }

    // ---------------- the frame's dispatch ----------------

    internal void Process()
    {
        var engine = ui.engine;
        var input = engine.Input;
        ProcessTouches(input);
        if (input.mousePresent) ProcessMouse(input);
    }

    void ProcessMouse(InputState input)
    {
        var pos = input.mousePosition;
        var left = mouse[0];
        var delta = mouseSeen ? pos - left.position : Vector2.Zero;
        mouseSeen = true;
        left.position = pos;
        left.delta = delta;
        left.scrollDelta = input.mouseScroll;
        CastFirst(left);
        for (int b = 1; b < 3; b++)
        {
            var d = mouse[b];
            d.position = pos;
            d.delta = delta;
            d.scrollDelta = Vector2.Zero;
            d.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }
        if (!sendPointerEvents) return;

        HandlePointerExitAndEnter(left, left.pointerCurrentRaycast.sceneObject);
        ProcessPress(left, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), false);
        ProcessDrag(left);
        for (int b = 1; b < 3; b++)
        {
            ProcessPress(mouse[b], input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), false);
            ProcessDrag(mouse[b]);
        }
        if (left.IsScrolling())
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.sceneObject);
            if (handler != null) ExecuteEvents.Execute(handler, left, ExecuteEvents.scrollHandler);
        }
    }

    void ProcessTouches(InputState input)
    {
        var list = input.touches;
        seenTouches.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.fingerId < 0) continue;
            seenTouches.Add(t.fingerId);
            bool pressed = t.phase == TouchPhase.Began;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            bool known = touches.TryGetValue(t.fingerId, out var d);
            if (!known)
            {
                d = new PointerEventData(this) { pointerId = t.fingerId, button = InputButton.Left };
                touches[t.fingerId] = d;
            }
            d!.delta = known && !pressed ? t.position - d.position : Vector2.Zero;
            d.position = t.position;
            d.scrollDelta = Vector2.Zero;
            CastFirst(d);
            if (sendPointerEvents)
            {
                ProcessPress(d, pressed, released, true);
                if (!released)
                {
                    HandlePointerExitAndEnter(d, d.pointerCurrentRaycast.sceneObject);
                    ProcessDrag(d);
                }
            }
            if (released) touches.Remove(t.fingerId);
        }
        // fingers the platform stopped reporting without an end: release them so nothing stays pressed
        if (touches.Count > seenTouches.Count)
        {
            staleTouches.Clear();
            foreach (var kv in touches) if (!seenTouches.Contains(kv.Key)) staleTouches.Add(kv.Key);
            foreach (var id in staleTouches)
            {
                var d = touches[id];
                if (sendPointerEvents) ProcessPress(d, false, true, true);
                touches.Remove(id);
            }
        }
    }

    void ProcessPress(PointerEventData d, bool pressed, bool released, bool touch)
    {
        var over = d.pointerCurrentRaycast.sceneObject;
        if (!EngineObject.IsAlive(over)) over = null;
        if (pressed)
        {
            d.Reset();
            d.eligibleForClick = true;
            d.delta = Vector2.Zero;
            d.dragging = false;
            d.useDragThreshold = true;
            d.pressPosition = d.position;
            d.pointerPressRaycast = d.pointerCurrentRaycast;
            DeselectIfSelectionChanged(over, d);
            if (touch && !ReferenceEquals(d.pointerEnter, over))
            {
                HandlePointerExitAndEnter(d, over);
                d.pointerEnter = over;
            }
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.pointerDownHandler);
            var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (newPressed == null) newPressed = newClick;
            float now = ui.engine.Time.unscaledTime;
            if (newPressed != null && ReferenceEquals(newPressed, d.lastPress) && now - d.clickTime < DoubleClickTime) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            d.pointerPress = newPressed;
            d.pointerClick = newClick;
            d.rawPointerPress = over;
            if (newPressed != null) d.lastPress = newPressed;
            d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            d.Reset();
            if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (d.pointerClick != null && d.eligibleForClick && ReferenceEquals(d.pointerClick, clickHandler))
                ExecuteEvents.Execute(d.pointerClick, d, ExecuteEvents.pointerClickHandler);
            if (d.pointerDrag != null && d.dragging) ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.dropHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.pointerClick = null;
            d.rawPointerPress = null;
            if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            d.dragging = false;
            d.pointerDrag = null;
            if (touch) HandlePointerExitAndEnter(d, null);
            else if (!ReferenceEquals(over, d.pointerEnter))
            {
                HandlePointerExitAndEnter(d, null);
                HandlePointerExitAndEnter(d, over);
            }
        }
    }

    void ProcessDrag(PointerEventData d)
    {
        if (!d.IsPointerMoving() || d.pointerDrag == null) return;
        if (!d.dragging && (!d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold))
        {
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
        {
            // the drag went to another object (a scroll view around a button): the press ends here, without a click
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        d.Reset();
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var handler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(handler, currentSelectedObject)) SetSelectedObject(null, data);
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a._transform; t != null; t = t._parent)
            for (var u = b._transform; u != null; u = u._parent)
                if (ReferenceEquals(t, u)) return t.owner;
        return null;
    }

    void HandlePointerExitAndEnter(PointerEventData d, SceneObject? newEnter)
    {
        if (!EngineObject.IsAlive(newEnter)) newEnter = null;
        if (newEnter == null || d.pointerEnter == null)
        {
            for (int i = 0; i < d.hovered.Count; i++) ExecuteEvents.Execute(d.hovered[i], d, ExecuteEvents.pointerExitHandler);
            d.hovered.Clear();
            if (newEnter == null)
            {
                d.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(d.pointerEnter, newEnter)) return;
        var common = CommonRoot(d.pointerEnter, newEnter);
        if (d.pointerEnter != null)
        {
            for (var t = d.pointerEnter._transform; t != null; t = t._parent)
            {
                if (common != null && ReferenceEquals(common._transform, t)) break;
                ExecuteEvents.Execute(t.owner, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.owner);
            }
        }
        d.pointerEnter = newEnter;
        for (var t = newEnter._transform; t != null; t = t._parent)
        {
            if (common != null && ReferenceEquals(common._transform, t)) break;
            ExecuteEvents.Execute(t.owner, d, ExecuteEvents.pointerEnterHandler);
            d.hovered.Add(t.owner);
        }
    }
}
