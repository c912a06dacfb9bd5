namespace Kestrel;

/// <summary>One play recorded by the <see cref="NullAudioBackend"/>.</summary>
public sealed record AudioPlay(int voice, string clip, float volume, float pitch, bool loop, int frame, double time);

/// <summary>
/// Plays nothing but keeps the books: the latest <see cref="RecordedPlays"/> plays are recorded,
/// and a voice counts as playing for the clip's length (at its pitch) of the engine's unscaled
/// time, for ever when looping. Used with no display or no sound device, and by tests.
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
    /// <summary>How many plays <see cref="plays"/> keeps (the oldest go first).</summary>
    public const int RecordedPlays = 256;

    readonly RecentList<AudioPlay> _plays = new(RecordedPlays);
    int next;

    public string name => "null";

    /// <summary>The latest plays, in order.</summary>
    public RecentList<AudioPlay> plays => _plays;

    public int activeVoices { get { Update(); return voices.Count; } }

    static double Now => Engine.HasCurrent ? Engine.Current.Time.unscaledTimeAsDouble : 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        voices[id] = new Voice { clip = clip, start = Now, volume = volume, pitch = pitch, loop = loop };
        _plays.Add(new AudioPlay(id, clip.name, volume, pitch, loop, Engine.HasCurrent ? Engine.Current.Time.frameCount : 0, Now));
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
