namespace Kestrel;

/// <summary>
/// The engine's sound module: owns the backend (the platform's when it offers one, else the null
/// backend), the listener's master volume and pause, and updates voices once per frame.
/// </summary>
public sealed class AudioModule : EngineModule
{
    IAudioBackend? _backend;
    float _volume = 1f;
    bool _paused;
    internal readonly List<AudioSource> sources = new();

    public static AudioModule current => Engine.Current.GetModule<AudioModule>();

    /// <summary>The sound module's content file types: WAV and OGG Vorbis clips (".wav", ".ogg").</summary>
    internal static void AddFileLoaders()
    {
        // decoding a clip touches nothing but the new clip: any thread may do it
        ContentCatalog.RegisterFileLoader(".wav", (name, path) => AudioClip.FromWav(File.ReadAllBytes(path), name), anyThread: true);
        ContentCatalog.RegisterFileLoader(".ogg", (name, path) => AudioClip.FromOgg(File.ReadAllBytes(path), name), anyThread: true);
    }

    /// <summary>The backend in use (made on first use).</summary>
    public IAudioBackend backend
    {
        get
        {
            if (_backend == null)
            {
                try { _backend = (engine.Platform as IAudioProvider)?.CreateAudioBackend(); }
                catch (Exception ex) { Log.Exception(ex); }
                _backend ??= new NullAudioBackend();
            }
            return _backend;
        }
        set => _backend = value;
    }

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            foreach (var s in sources) s.ApplyVolume();
        }
    }

    /// <summary>Pauses every source (they resume where they were when set back to false).</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in sources) s.ApplyGlobalPause(value);
        }
    }

    internal void Release(AudioClip clip)
    {
        try { _backend?.Release(clip); }
        catch (Exception ex) { Log.Exception(ex); }
        clip.backendData = null;
    }

    protected internal override void EndFrame() => _backend?.Update();

    protected internal override void Shutdown()
    {
        try { _backend?.Dispose(); }
        catch (Exception ex) { Log.Exception(ex); }
        _backend = null;
    }
}
