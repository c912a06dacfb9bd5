namespace Kestrel;

/// <summary>
/// Writes that belong together: <see cref="ISettingsStore.Commit"/> stores all of them in one
/// transaction or none of them, so no crash can fall between them. A key written twice keeps its
/// last write. A batch can be cleared and filled again; it holds its values without boxing them.
/// </summary>
public sealed class SettingsBatch
{
    internal enum Kind : byte { Int, Float, String, Delete }

    internal struct Entry
    {
        public string key;
        public Kind kind;
        public int intValue;
        public float floatValue;
        public string? stringValue;

        /// <summary>Puts this write into a table of committed values (a delete removes the key).</summary>
        public readonly void ApplyTo(Dictionary<string, object> values)
        {
            switch (kind)
            {
                case Kind.Int: values[key] = intValue; break;
                case Kind.Float: values[key] = floatValue; break;
                case Kind.String: values[key] = stringValue ?? ""; break;
                default: values.Remove(key); break;
            }
        }
    }

    readonly List<Entry> entries = new();

    /// <summary>
    /// True (the default): the batch is on disk when <see cref="ISettingsStore.Commit"/> returns.
    /// False: it is still stored whole or not at all and survives a killed program, but the store
    /// does not wait for the disk, so a power cut or a system crash may undo it, together with the
    /// other such batches since the last durable write (a durable write makes all of them durable).
    /// Only for writes a later start can do without: the gold ledger's arrivals, whose gold stays
    /// in the ledger until the move is on disk.
    /// </summary>
    public bool durable { get; set; } = true;

    /// <summary>The number of keys the batch writes.</summary>
    public int count => entries.Count;

    internal List<Entry> Entries => entries;

    public SettingsBatch SetInt(string key, int value) => Put(new Entry { key = key, kind = Kind.Int, intValue = value });

    public SettingsBatch SetFloat(string key, float value) => Put(new Entry { key = key, kind = Kind.Float, floatValue = value });

    public SettingsBatch SetString(string key, string value) => Put(new Entry { key = key, kind = Kind.String, stringValue = value ?? "" });

    public SettingsBatch DeleteKey(string key) => Put(new Entry { key = key, kind = Kind.Delete });

    /// <summary>Adds every write of <paramref name="other"/> (later writes win).</summary>
    public SettingsBatch Add(SettingsBatch? other)
    {
        if (other == null || ReferenceEquals(other, this)) return this;
        foreach (var e in other.entries) Put(e);
        return this;
    }

    /// <summary>True when the batch writes <paramref name="key"/>.</summary>
    public bool Contains(string key) => IndexOf(key) >= 0;

    /// <summary>Empties the batch for reuse (durable again).</summary>
    public void Clear()
    {
        entries.Clear();
        durable = true;
    }

    /// <summary>The keys, for log lines ("'Gold', 'Gold.Pending'").</summary>
    public string Describe()
    {
        var parts = new string[entries.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = "'" + entries[i].key + "'";
        return string.Join(", ", parts);
    }

    SettingsBatch Put(Entry e)
    {
        ArgumentNullException.ThrowIfNull(e.key);
        int i = IndexOf(e.key);
        if (i >= 0) entries[i] = e;
        else entries.Add(e);
        return this;
    }

    int IndexOf(string key)
    {
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].key, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}
