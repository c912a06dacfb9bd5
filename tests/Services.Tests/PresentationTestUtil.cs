namespace Quillworks.Tests;

/// <summary>Helpers of the sound, atlas, animation, screen and layout tests: the engine's records read in one place.</summary>
internal static class PresentationTestUtil
{
    /// <summary>The warning lines logged so far.</summary>
    public static List<string> WarningLines(this LogCapture log)
        => log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>The error lines logged so far.</summary>
    public static List<string> ErrorLines(this LogCapture log)
        => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    static NullAudioBackend Backend => (NullAudioBackend)AudioSystem.Current.backend;

    /// <summary>Every play the recording audio backend has seen, in order.</summary>
    public static List<AudioPlay> AudioPlays() => Backend.Plays.ToList();

    /// <summary>The volume a voice of the recording backend plays at now.</summary>
    public static float VoiceVolume(int voice) => Backend.GetVolume(voice);

    /// <summary>The stand-ins' records exist before anything in a frame asks for them.</summary>
    public static void MakeStandIns() => Engine.Current.GetModule<PlatformServices>();
}
