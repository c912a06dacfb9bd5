using System.Collections;

namespace Kestrel;

/// <summary>
/// The latest entries of a record that would otherwise grow for the life of the program (the
/// stand-ins' call logs, the null audio backend's plays): at most <see cref="capacity"/> items,
/// oldest first; adding to a full list drops the oldest. Reading allocates nothing.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    readonly T[] items;
    int start, count;

    public RecentList(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "a recent list holds at least one item");
        items = new T[capacity];
    }

    /// <summary>The most items kept.</summary>
    public int capacity => items.Length;

    /// <summary>Items added since the list was made or cleared, dropped ones included.</summary>
    public long totalAdded { get; private set; }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    /// <summary>The newest item (the list must not be empty).</summary>
    public T last => this[count - 1];

    public void Add(T item)
    {
        totalAdded++;
        if (count < items.Length)
        {
            items[(start + count) % items.Length] = item;
            count++;
            return;
        }
        items[start] = item;
        start = (start + 1) % items.Length;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = count = 0;
        totalAdded = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly RecentList<T> list;
        int index;

        internal Enumerator(RecentList<T> list) { this.list = list; index = -1; }

        public readonly T Current => list[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
