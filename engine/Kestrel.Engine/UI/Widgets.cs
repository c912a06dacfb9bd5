namespace Kestrel.UI;

/// <summary>
/// A list of listeners added in code, called in the order they were added. Each listener's
/// exception is caught and logged; the others still run. Listeners added or removed while it
/// runs take effect from the next call. Copies of an object start with no listeners.
/// </summary>
public class UiEvent
{
    Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners take one argument.</summary>
public class UiEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T arg)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>
/// Lets the event system cast pointer rays into the canvas on its object (a canvas without one
/// gets no pointer events). It can also be asked directly for the hits on its canvas alone.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>The canvas on this object, or empty.</summary>
    public Canvas? canvas => owner.GetComponent<Canvas>();

    /// <summary>The camera that sees this canvas's events (empty over the screen).</summary>
    public ICanvasCamera? eventCamera
    {
        get
        {
            var c = canvas;
            return c != null ? c.eventCamera : null;
        }
    }

    /// <summary>Appends this canvas's graphics under the pointer's position, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var c = canvas;
        if (c == null || !c.isLive || !isLive) return;
        UiModule.current.RaycastCanvas(c, eventData.position, results, this);
    }

    internal override void EngineEnable()
    {
        var ui = UiModule.current;
        if (!ui.raycasters.Contains(this)) ui.raycasters.Add(this);
    }

    internal override void EngineDisable() => UiModule.current.raycasters.Remove(this);
}

/// <summary>Colours of a selectable's states (multiplied by <see cref="colorMultiplier"/>), faded over <see cref="fadeDuration"/>.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        pressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        disabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of interactive UI controls: interactable flag (also off under a non-interactable canvas
/// group), a target graphic tinted by state (normal, highlighted, pressed, selected, disabled), and
/// selection by a press.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [Field] bool _interactable = true;
    [Field] Transition _transition = Transition.ColorTint;
    [Field] ColorBlock _colors = ColorBlock.defaultColorBlock;
    [Field] Graphic? _targetGraphic;

    bool pointerInside, pointerDown, hasSelection;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && isLive && EventSystem.current.currentSelectedObject == owner) EventSystem.current.SetSelectedObject(null);
            Evaluate(false);
        }
    }

    public Transition transition { get => _transition; set { _transition = value; Evaluate(true); } }
    public ColorBlock colors { get => _colors; set { _colors = value; Evaluate(true); } }

    /// <summary>The graphic tinted by state (the graphic on this object when none was set).</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (EngineObject.IsAlive(_targetGraphic)) return _targetGraphic;
            return owner.GetComponent<Graphic>();
        }
        set { _targetGraphic = value; Evaluate(true); }
    }

    /// <summary>Interactable and not under a canvas group that turns interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = owner._transform; t != null; t = t._parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isLive)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    public bool IsActive() => isLive;

    protected bool IsPressed() => IsActive() && pointerInside && pointerDown;

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed()) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    void Evaluate(bool instant)
    {
        if (!isLive) return;
        DoStateTransition(currentSelectionState, instant);
    }

    /// <summary>Tints the target graphic for a state.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != Transition.ColorTint) return;
        var g = targetGraphic;
        if (g == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        g.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    /// <summary>Re-tints the selectables below an object (a canvas group changed).</summary>
    internal static void RefreshBelow(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        foreach (var s in o.GetComponentsInChildren<Selectable>()) s.Evaluate(true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedObject(owner, eventData);
        pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Evaluate(false);
    }

    internal override void EngineEnable()
    {
        _ = UiModule.current;
        hasSelection = EventSystem.current.currentSelectedObject == owner;
        Evaluate(true);
    }

    internal override void EngineDisable()
    {
        pointerInside = pointerDown = false;
        var g = targetGraphic;
        if (_transition == Transition.ColorTint && g != null) g.CrossFadeColor(Color.white, 0f, true, true);
    }
}

/// <summary>A clickable control: <see cref="onClick"/> runs when the left pointer is released over the button that took its press, while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The button's click listeners (added in code).</summary>
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>Which UI event an <see cref="EventTrigger"/> entry listens to.</summary>
public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, Drop = 6,
    Scroll = 7, Select = 9, Deselect = 10, InitializePotentialDrag = 12, BeginDrag = 13, EndDrag = 14,
}

/// <summary>
/// Calls listeners bound in code for the UI events of its object (pointer down, up, click, drag...).
/// Like any drag handler, it takes the drags that start on its object.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public UiEvent<BaseEventData> callback = new();
    }

    /// <summary>The entries, called in order for their event.</summary>
    public List<Entry> triggers { get; } = new();

    /// <summary>Adds a listener for an event (one entry per event type).</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> listener)
    {
        foreach (var e in triggers)
            if (e.eventID == type) { e.callback.AddListener(listener); return; }
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
    }

    void Run(EventTriggerType id, BaseEventData data)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == id) triggers[i].callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
}
