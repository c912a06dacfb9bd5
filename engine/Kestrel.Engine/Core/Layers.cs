namespace Kestrel;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), and the process's table of layer names: the
/// engine's built-in ones ("Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5)
/// and those the game registers at start-up (<see cref="RegisterLayer"/>). Converts to and from <c>int</c>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public const int Everything = -1;
    public const int Nothing = 0;

    static readonly string[] names = BuiltInNames();
    /// <summary>The names registered at start-up: the table <see cref="ResetLayerNames"/> goes back to, with the built-in ones.</summary>
    static readonly string[] registered = new string[LayerCount];

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when layer <paramref name="layer"/> is in the mask (false for layers outside 0..31).</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    static string[] BuiltInNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>
    /// Names a layer for the whole process, as a game's project settings do: called at start-up
    /// (the game's own layers), kept by <see cref="ResetLayerNames"/>. Registering the same name
    /// again does nothing. False (with an error logged) for a layer outside 0..31, an empty name,
    /// a layer that already has another name or a name another layer has.
    /// </summary>
    public static bool RegisterLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount || string.IsNullOrEmpty(name))
        {
            Log.Error($"Layer '{name}' cannot be registered at {layer}: layers are 0..31 and need a name");
            return false;
        }
        lock (names)
        {
            if (names[layer] == name) { registered[layer] = name; return true; }
            if (names[layer].Length > 0 || Array.IndexOf(names, name) >= 0)
            {
                Log.Error($"Layer '{name}' cannot be registered at {layer}: layer {layer} is '{names[layer]}', '{name}' is layer {Array.IndexOf(names, name)}");
                return false;
            }
            names[layer] = registered[layer] = name;
        }
        return true;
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
    /// Names (or, with an empty name, clears) a layer of the process-wide table until
    /// <see cref="ResetLayerNames"/> (tests); a name already used by another layer is refused.
    /// Start-up names go through <see cref="RegisterLayer"/>.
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

    /// <summary>Puts the name table back to the built-in names and those registered at start-up.</summary>
    public static void ResetLayerNames()
    {
        var d = BuiltInNames();
        lock (names)
        {
            for (int i = 0; i < LayerCount; i++)
                if (!string.IsNullOrEmpty(registered[i])) d[i] = registered[i];
            Array.Copy(d, names, LayerCount);
        }
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
