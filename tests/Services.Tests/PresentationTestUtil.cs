namespace Quillworks.Tests;

/// <summary>Helpers of the sound, atlas, animation, screen and layout tests.</summary>
internal static class PresentationTestUtil
{
    /// <summary>The warning lines logged so far.</summary>
    public static List<string> WarningLines(this LogCapture log)
        => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
}
