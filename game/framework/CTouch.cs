using System.Globalization;
using System.Numerics;
using Kestrel.UI;

namespace Stillshot;

/// <summary>The base of every touch record: who holds the touch and the last point dispatched for it.</summary>
public class tagTouchBase
{
    /// <summary>The receiver that holds the touch (not owned by the record); empty while none does.</summary>
    public object? owner;
    /// <summary>The last point, in screen pixels, dispatched to the receivers for this touch.</summary>
    public Vector2 position;

    /// <summary>Lets go of the owner; the position stays.</summary>
    public virtual void Release() => owner = null;

    /// <summary>Gives the touch to <paramref name="newOwner"/> at <paramref name="point"/>; nothing for an empty owner.</summary>
    public void Capture(object? newOwner, Vector2 point)
    {
        if (newOwner == null) return;
        owner = newOwner;
        position = point;
    }

    /// <summary>True when <paramref name="candidate"/> is the very object that holds the touch.</summary>
    public bool IsOwner(object? candidate) => candidate != null && ReferenceEquals(owner, candidate);

    /// <summary>Never locked: a receiver that accepts a touch-down always becomes its owner.</summary>
    public bool IsLocked() => false;
}

/// <summary>One finger (or mouse button): its slot, whether it is down and where it was last read.</summary>
public class tagTouch : tagTouchBase
{
    /// <summary>Slot index: the finger id, or the mouse button number.</summary>
    public int id;
    /// <summary>The finger or button is down.</summary>
    public bool bTouch;
    /// <summary>The position last read from the engine for this slot.</summary>
    public Vector2 rawPosition;

    public override string ToString()
        => rawPosition.X.ToString(CultureInfo.CurrentCulture) + ", " + rawPosition.Y.ToString(CultureInfo.CurrentCulture) + " (" + GetType().Name + ")";
}

/// <summary>The table of touch records: one slot per finger id or mouse button number (0 left, 1 right, 2 middle).</summary>
public static class CTouch
{
    /// <summary>The records; empty until an input pump creates them.</summary>
    public static tagTouch[]? touches;

    /// <summary>The record of a slot; empty for a negative id, an id beyond the table, or before any pump exists.</summary>
    public static tagTouch? Get(int id)
    {
        var table = touches;
        if (table == null || id < 0 || id >= table.Length) return null;
        return table[id];
    }

    /// <summary>
    /// The record of a pointer: a negative pointer id is a mouse pointer and takes the slot of its
    /// button number; a finger takes the slot of its pointer id.
    /// </summary>
    public static tagTouch? Get(int pointerId, int button) => pointerId < 0 ? Get(button) : Get(pointerId);

    /// <summary>The record of a UI pointer event (its button for the mouse, its pointer id for a finger); empty for no event.</summary>
    public static tagTouch? Get(PointerEventData? eventData)
        => eventData == null ? null : Get(eventData.pointerId, (int)eventData.button);

    /// <summary>A fresh table of <paramref name="count"/> records, record i with id i.</summary>
    internal static void Create(int count)
    {
        var table = new tagTouch[count];
        for (int i = 0; i < count; i++) table[i] = new tagTouch { id = i };
        touches = table;
    }
}
