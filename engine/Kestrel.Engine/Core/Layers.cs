namespace Kestrel;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), and the engine's table of layer names.
/// Converts to and from <c>int</c>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public const int Everything = -1;
    public const int Nothing = 0;

    static readonly string[] names = CreateDefaultNames();

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when layer <paramref name="layer"/> is in the mask (false for layers outside 0..31).</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    static string[] CreateDefaultNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        // the game's stage parts
        n[8] = "Field";
        n[9] = "Finish";
        n[10] = "Target";
        n[11] = "Hurdle";
        return n;
    }

    /// <summary>The layer with this exact name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (names)
        {
            for (int i = 0; i < names.Length; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed layer or one outside 0..31.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= LayerCount) return "";
        lock (names) return names[layer];
    }

    /// <summary>The mask of the named layers; a name that no layer has adds nothing.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// Names (or, with an empty name, clears) a layer of the process-wide table. Meant for start-up
    /// and tests; a name already used by another layer is refused.
    /// </summary>
    public static bool SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= LayerCount) return false;
        name ??= "";
        lock (names)
        {
            if (name.Length > 0)
                for (int i = 0; i < names.Length; i++)
                    if (i != layer && names[i] == name) return false;
            names[layer] = name;
        }
        return true;
    }

    /// <summary>Puts the name table back to the engine's defaults.</summary>
    public static void ResetLayerNames()
    {
        var d = CreateDefaultNames();
        lock (names) Array.Copy(d, names, LayerCount);
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
