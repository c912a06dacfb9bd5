using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The class-wide input switch, off while a stage change is in progress (the pump, the buttons and
/// the roulette ignore presses then), and the UI pointer test.
/// </summary>
public static class CPointer
{
    public static bool bEnable = true;

    /// <summary>
    /// True when the UI's event system reports a pointer (the mouse, or a finger) over a UI graphic,
    /// or when it has a selected UI object. False with no running engine.
    /// </summary>
    public static bool IsOverUI()
    {
        if (!Engine.HasCurrent) return false;
        var events = EventSystem.current;
        return events.IsPointerOverUI() || EngineObject.IsAlive(events.currentSelectedObject);
    }
}

/// <summary>
/// Base of every touch receiver: registers itself in <see cref="touchList"/> (creation order) at
/// creation and leaves it at destruction. The pump offers touch-down, drag and touch-up to the
/// receivers in list order until one answers true.
/// </summary>
public class TouchBehaviour : FrameworkBehaviour
{
    static readonly List<TouchBehaviour> touchList = new();

    public static List<TouchBehaviour> GetList() => touchList;

    public override void OnCreate()
    {
        base.OnCreate();
        if (!touchList.Contains(this)) touchList.Add(this);
    }

    public override void OnDestruct() => touchList.Remove(this);

    public virtual bool ONTOUCHUP(Vector2 point, tagTouch touch) => false;
    public virtual bool ONTOUCHDOWN(Vector2 point, tagTouch touch) => false;
    public virtual bool ONDRAG(Vector2 point, tagTouch touch) => false;
}

/// <summary>
/// The input pump: every frame it reads the mouse buttons (desktop and editor) or the touches
/// (phones), writes the touch records and offers touch-down, drag and touch-up to the receivers.
/// It does nothing while <see cref="CPointer.bEnable"/> is off; a release missed meanwhile (a mouse
/// button or a finger) is reported once input is back. A cancelled touch ends without a touch-up. Receivers created or destroyed during an offer take part from
/// the next offer on.
/// </summary>
public class ProcBehaviour : FrameworkBehaviour
{
    public const int TouchCount = 10;
    const float SamePointSquared = 1e-10f;

    readonly List<TouchBehaviour> offer = new();
    int offering;

    public override void OnCreate()
    {
        base.OnCreate();
        CTouch.Create(TouchCount);
    }

    public override void OnFrame()
    {
        if (!CPointer.bEnable) return;
        if (CPlatform.IsPC())
        {
            Mouse(0);
            Mouse(1);
            Mouse(2);
        }
        else Touch();
    }

    /// <summary>
    /// The touch step: each touch of the frame, in the engine's order, then the catch-up: a record
    /// still down whose finger the engine no longer reports was lifted while the pump was not
    /// looking (input off), and is released now with a touch-up at its last point, as a missed
    /// mouse release is.
    /// </summary>
    public virtual void Touch()
    {
        var list = Input.touches;
        for (int i = 0; i < list.Count; i++)
        {
            var touch = list[i];
            var record = CTouch.Get(touch.fingerId);
            if (record == null) continue;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    record.bTouch = true;
                    record.rawPosition = touch.position;
                    TouchDown(touch.position, record);
                    break;
                case TouchPhase.Moved:
                    record.rawPosition = touch.position;
                    Drag(touch.position, record);
                    break;
                case TouchPhase.Ended:
                    if (record.bTouch)
                    {
                        record.bTouch = false;
                        record.rawPosition = touch.position;
                        TouchUp(touch.position, record);
                    }
                    else Log.Info(record.ToString());
                    break;
                case TouchPhase.Canceled:
                    // the system took the finger: the touch ends, but it was not a release, so no
                    // receiver is offered a touch-up (a release-to-fire receiver must not fire)
                    record.bTouch = false;
                    record.rawPosition = touch.position;
                    record.Release();
                    break;
            }
        }
        var table = CTouch.touches;
        if (table == null) return;
        foreach (var record in table)
        {
            if (!record.bTouch || Reported(list, record.id)) continue;
            record.bTouch = false;
            TouchUp(record.rawPosition, record);
        }
    }

    static bool Reported(IReadOnlyList<Touch> list, int fingerId)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].fingerId == fingerId) return true;
        return false;
    }

    /// <summary>The mouse step for one button, standing for the finger of the same number.</summary>
    public virtual void Mouse(int button)
    {
        var record = CTouch.Get(button);
        if (record == null) return;
        var point = Input.mousePosition;
        if (Input.GetMouseButtonDown(button))
        {
            record.bTouch = true;
            record.rawPosition = point;
            TouchDown(point, record);
        }
        if (Input.GetMouseButton(button))
        {
            record.rawPosition = point;
            Drag(point, record);
        }
        if (Input.GetMouseButtonUp(button))
        {
            record.bTouch = false;
            record.rawPosition = point;
            TouchUp(point, record);
        }
        else if (record.bTouch && !Input.GetMouseButton(button))
        {
            // released while the pump was not looking (input off): report it now
            record.bTouch = false;
            TouchUp(point, record);
        }
    }

    public void TouchDown(Vector2 point, tagTouch record)
    {
        record.Release();
        record.position = point;
        var receiver = Offer(point, record, Event.Down);
        if (receiver != null && !record.IsLocked()) record.Capture(receiver, point);
    }

    public void Drag(Vector2 point, tagTouch record)
    {
        if (Vector2.DistanceSquared(point, record.position) < SamePointSquared) return;
        Offer(point, record, Event.Drag);
        record.position = point;
    }

    public void TouchUp(Vector2 point, tagTouch record)
    {
        Offer(point, record, Event.Up);
        record.Release();
    }

    enum Event { Down, Drag, Up }

    /// <summary>Offers the event to the receivers registered when the offer began; the first that accepts is returned.</summary>
    TouchBehaviour? Offer(Vector2 point, tagTouch record, Event e)
    {
        // a receiver that feeds the pump from its handler gets a snapshot of its own
        var snapshot = offering++ == 0 ? offer : new List<TouchBehaviour>();
        snapshot.Clear();
        snapshot.AddRange(TouchBehaviour.GetList());
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var receiver = snapshot[i];
                if (!EngineObject.IsAlive(receiver) || !TouchBehaviour.GetList().Contains(receiver)) continue;
                bool accepted = e switch
                {
                    Event.Down => receiver.ONTOUCHDOWN(point, record),
                    Event.Drag => receiver.ONDRAG(point, record),
                    _ => receiver.ONTOUCHUP(point, record),
                };
                if (accepted) return receiver;
            }
            return null;
        }
        finally
        {
            snapshot.Clear();
            offering--;
        }
    }
}
