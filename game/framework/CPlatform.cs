using Kestrel;

namespace Stillshot;

/// <summary>
/// Small questions about where the game runs, the path of a file shipped with it, and the device's
/// vibration. Editor-only behaviour and the choice between mouse and touch input are decided here.
/// </summary>
public static class CPlatform
{
    /// <summary>Replaces the answer of <see cref="IsPC"/> (tests of the touch path on a desktop).</summary>
    internal static bool? pcOverride;

    /// <summary>True when the program runs as the editor (the program's --editor option).</summary>
    public static bool IsEditor() => Application.isEditor;

    /// <summary>True in the editor and on every desktop player: input comes from the mouse, not from touches.</summary>
    public static bool IsPC() => pcOverride ?? (IsEditor() || Application.isDesktopPlatform);

    /// <summary>The streaming-assets folder, "/" and the file name, joined as they are.</summary>
    public static string GetStreamingPath(string? fileName) => Application.streamingAssetsPath + "/" + fileName;

    /// <summary>Vibrates the device for the duration, truncated to whole milliseconds; always returns normally.</summary>
    public static void Vibrate(float seconds)
    {
        long milliseconds = (long)(seconds * 1000f);
        try { AndroidVibrator.Vibrate(milliseconds); }
        catch (Exception ex) { Log.Warning($"Vibrate {milliseconds} ms failed: {ex.Message}"); }
    }
}
