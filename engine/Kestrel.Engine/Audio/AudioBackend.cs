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

/// <summary>One play recorded by the <see cref="NullAudioBackend"/>.</summary>
public sealed record AudioPlay(int voice, string clip, float volume, float pitch, bool loop, int frame, double time);

/// <summary>
/// Plays nothing but keeps the books: every play is recorded, and a voice counts as playing for the
/// clip's length (at its pitch) of the engine's unscaled time, for ever when looping. Used with no
/// display or no sound device, and by tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip clip = null!;
        public double start, pausedAt = -1, pausedTotal;
        public float volume, pitch;
        public bool loop;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<AudioPlay> plays = new();
    int next;

    public string name => "null";

    /// <summary>Every play so far, in order.</summary>
    public IReadOnlyList<AudioPlay> Plays => plays;

    public int ActiveVoices { get { Update(); return voices.Count; } }

    static double Now => Engine.HasCurrent ? Engine.Current.Time.unscaledTimeAsDouble : 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        voices[id] = new Voice { clip = clip, start = Now, volume = volume, pitch = pitch, loop = loop };
        plays.Add(new AudioPlay(id, clip.name, volume, pitch, loop, Engine.HasCurrent ? Engine.Current.Time.frameCount : 0, Now));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.pausedAt < 0) v.pausedAt = Now;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.pausedAt >= 0) { v.pausedTotal += Now - v.pausedAt; v.pausedAt = -1; }
    }

    public bool IsActive(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (Ended(v)) { voices.Remove(voice); return false; }
        return true;
    }

    /// <summary>True while the voice is paused.</summary>
    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.pausedAt >= 0;

    public float GetVolume(int voice) => voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    static bool Ended(Voice v)
    {
        if (v.loop || v.pausedAt >= 0) return false;
        double played = (Now - v.start - v.pausedTotal) * Math.Max(0.01f, v.pitch);
        return played >= v.clip.length;
    }

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.pitch = pitch; }

    public void Update()
    {
        List<int>? ended = null;
        foreach (var kv in voices) if (Ended(kv.Value)) (ended ??= new()).Add(kv.Key);
        if (ended != null) foreach (var id in ended) voices.Remove(id);
    }

    public void Release(AudioClip clip) { }
    public void Dispose() => voices.Clear();
}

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

    public static AudioModule Current => Engine.Current.GetModule<AudioModule>();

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
