namespace Quillworks.Tests;

/// <summary>Helpers of the sound, atlas, animation, screen and layout tests: the engine's records read in one place.</summary>
internal static class PresentationTestUtil
{
    /// <summary>The warning lines logged so far.</summary>
    public static List<string> WarningLines(this LogCapture log)
        => log.entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();

    /// <summary>The error lines logged so far.</summary>
    public static List<string> ErrorLines(this LogCapture log)
        => log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message).ToList();

    static NullAudioBackend Backend => (NullAudioBackend)AudioModule.current.backend;

    /// <summary>Every play the recording audio backend has seen, in order.</summary>
    public static List<AudioPlay> AudioPlays() => Backend.plays.ToList();

    /// <summary>The volume a voice of the recording backend plays at now.</summary>
    public static float VoiceVolume(int voice) => Backend.GetVolume(voice);
}
