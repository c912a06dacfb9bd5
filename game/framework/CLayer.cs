namespace Stillshot;

/// <summary>
/// Layer numbers by name: the one place where the game reads the project's layer table. A name
/// that is not defined gives -1 (whose mask is 0).
/// </summary>
internal static class LayerNames
{
    /// <summary>The lookup in use: the engine's layer table; tests (and a build with its own table) replace it.</summary>
    internal static Func<string, int> lookup = Kestrel.LayerMask.NameToLayer;

    public static int NameToLayer(string? name) => string.IsNullOrEmpty(name) ? -1 : lookup(name);
}

/// <summary>
/// The engine layers the game uses, looked up by name once when the class is first used (-1 for a
/// layer the build does not define). Gameplay's own layer table derives from it.
/// </summary>
public class CLayer
{
    public static int Default { get; private set; }
    public static int TransparentFX { get; private set; }
    public static int UI { get; private set; }

    static CLayer() => Load();

    /// <summary>Reads the three numbers from the layer table again.</summary>
    internal static void Load()
    {
        Default = LayerNames.NameToLayer("Default");
        TransparentFX = LayerNames.NameToLayer("TransparentFX");
        UI = LayerNames.NameToLayer("UI");
    }

    /// <summary>The layer number of a name; -1 when the build has no such layer.</summary>
    public static int NameToLayer(string? name) => LayerNames.NameToLayer(name);

    /// <summary>The mask of the named layers; names the build does not define add nothing.</summary>
    public static int GetMask(params string?[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= CUtility.ToMask(LayerNames.NameToLayer(n));
        return mask;
    }
}
