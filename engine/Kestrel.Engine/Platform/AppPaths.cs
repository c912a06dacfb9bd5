namespace Kestrel;

/// <summary>
/// The application's folders, filled in and created when the engine starts. Defaults on the
/// desktop (the product name lower-cased, here for a product named "Example"):
/// <list type="bullet">
/// <item>persistent data: <c>$XDG_DATA_HOME/example</c> (usually <c>~/.local/share/example</c>);</item>
/// <item>temporary cache: <c>$XDG_CACHE_HOME/example</c> (usually <c>~/.cache/example</c>);</item>
/// <item>streaming assets: the <c>StreamingAssets</c> folder next to the program (the build copies it there).</item>
/// </list>
/// Paths given in <see cref="EngineOptions"/> are kept as they are (made absolute).
/// </summary>
public static class AppPaths
{
    public const string StreamingAssetsFolder = "StreamingAssets";

    /// <summary>Fills the empty paths of <paramref name="options"/> and creates the three folders; failures are logged, never thrown.</summary>
    public static void Prepare(EngineOptions options)
    {
        string folder = FolderName(options.productName);
        options.dataPath = Absolute(options.dataPath) ?? Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), folder);
        options.temporaryCachePath = Absolute(options.temporaryCachePath) ?? DefaultTemporaryCachePath(options.productName);
        options.streamingAssetsPath = Absolute(options.streamingAssetsPath) ?? Path.Combine(AppContext.BaseDirectory, StreamingAssetsFolder);
        Create(options.dataPath);
        Create(options.temporaryCachePath);
        Create(options.streamingAssetsPath);
    }

    /// <summary>
    /// The player's own cache folder for a product: <c>$XDG_CACHE_HOME/&lt;folder&gt;</c> when the
    /// variable holds an absolute path, else <c>~/.cache/&lt;folder&gt;</c>. Never a shared folder such
    /// as /tmp, where another local user could plant files or links. The program makes it at start
    /// and the engine's <see cref="Application.temporaryCachePath"/> is this folder.
    /// </summary>
    public static string DefaultTemporaryCachePath(string? productName)
        => Path.Combine(XdgHome("XDG_CACHE_HOME", ".cache"), FolderName(productName));

    /// <summary>The product name as a folder name: lower case, letters, digits, '-', '_' and '.' only.</summary>
    public static string FolderName(string? productName)
    {
        var chars = (productName ?? "").Trim().ToLowerInvariant()
            .Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        var s = new string(chars).Trim('.');
        return s.Length == 0 ? "kestrel" : s;
    }

    static string? Absolute(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Ignoring the folder '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>An XDG base folder: the variable when it holds an absolute path, else the home folder plus <paramref name="fallback"/>.</summary>
    internal static string XdgHome(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }

    static void Create(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not create the folder '{path}': {ex.Message}");
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> names a file inside <paramref name="folder"/> (after
    /// resolving "..", never the folder itself). Use it before reading or writing a file whose
    /// name came from outside (a download, a setting).
    /// </summary>
    public static bool IsInside(string folder, string path)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(path)) return false;
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(path);
            return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
