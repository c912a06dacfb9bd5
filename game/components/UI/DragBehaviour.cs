using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// Lets a finger drag the object: a press on it takes the framework's touch record of that finger,
/// and from then on, after every frame's updates, the object sits under the finger until it lifts.
/// The component is enabled exactly while it drags, so the press reaches it through an
/// <see cref="EventTrigger"/> on its object (found, or added, at creation).
/// </summary>
public class DragBehaviour : TransformBehaviour
{
    /// <summary>The touch that drags the object; empty while idle.</summary>
    [NotCopied] public tagTouch? touch;
    public bool isDragable = true;

    EventTrigger? trigger;
    Action<BaseEventData>? downListener;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var t = GetComponent<EventTrigger>();
        trigger = EngineObject.IsAlive(t) ? t : sceneObject.AddComponent<EventTrigger>();
        downListener = OnDown;
        trigger.AddListener(EventTriggerType.PointerDown, downListener);
    }

    public override void OnDestruct()
    {
        if (!EngineObject.IsAlive(trigger) || downListener == null) return;
        foreach (var entry in trigger.triggers)
            if (entry.eventID == EventTriggerType.PointerDown) entry.callback.RemoveListener(downListener);
    }

    public override void OnFirstFrame() => SetEnabled(false);

    public override void OnAfterFrame()
    {
        var t = touch;
        if (t != null && t.bTouch)
        {
            if (!IsDragable()) return;
            var point = t.rawPosition;
            Transform().position = CUtility.ScreenToCanvas(point);
            OnDrag(point);
            return;
        }
        touch = null;
        SetEnabled(false);
    }

    /// <summary>The pointer-down entry: a pointer event on a draggable object starts the drag with its touch record.</summary>
    public virtual void OnDown(BaseEventData? eventData)
    {
        if (eventData is not PointerEventData pointer || !IsDragable()) return;
        var t = CTouch.Get(pointer);
        if (t == null) return;
        touch = t;
        SetEnabled(true);
    }

    /// <summary>Called with each dragged screen position; the base does nothing.</summary>
    public virtual bool OnDrag(Vector2 position) => false;

    public virtual bool IsDragable() => isDragable;

    /// <summary>Switches following off (the object stays) or back on while the finger is still down.</summary>
    public void SetDragable(bool value) => isDragable = value;

    public bool IsTouch() => touch != null && touch.bTouch;

    public void Active() => CUtility.Active(_GameObject());
    public void Inactive() => CUtility.Inactive(_GameObject());

    void SetEnabled(bool on)
    {
        if (enabled != on) enabled = on;
    }
}
