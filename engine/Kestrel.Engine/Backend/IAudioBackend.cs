namespace Kestrel;

/// <summary>
/// Plays decoded clips. Each play returns a voice handle (above 0; 0 when the play failed) that
/// stays valid until it is stopped or ends. Volumes are 0..1; all calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string name { get; }
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>True while the voice plays or is paused mid-way (false once it ended or was stopped).</summary>
    bool IsActive(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame (ends finished voices, restarts loops).</summary>
    void Update();
    /// <summary>Frees what the backend keeps for a clip.</summary>
    void Release(AudioClip clip);
}

/// <summary>A platform that can play sound offers a backend (empty when no sound device works).</summary>
public interface IAudioProvider
{
    IAudioBackend? CreateAudioBackend();
}
