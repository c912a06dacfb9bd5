using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrel.Raylib;

/// <summary>
/// Plays clips through raylib's audio device: one sound per clip, one alias of it per voice (so
/// plays overlap); loops restart when they end. Only made when the device reports ready (without a
/// sound card it fails quietly and would report sounds as valid).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipData
    {
        public int version;
        public Rl.Sound sound;
    }

    sealed class Voice
    {
        public Rl.Sound alias;
        public bool loop, paused;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<AudioClip> clips = new();
    readonly List<int> ended = new();
    int next;

    public string name => "raylib";

    /// <summary>A device being opened (or opened) ahead and not taken yet, with the native library's lines about it.</summary>
    static Task<(bool ready, LogEntry[] lines)>? ahead;
    static bool aheadStarted;
    static readonly object aheadGate = new();

    /// <summary>
    /// Starts opening the sound device on another thread now (the program does it while its window
    /// opens: finding the device can take a while); the next <see cref="TryCreate"/> takes that
    /// device instead of opening one, and logs what opening it said then, as if it had opened it
    /// itself (a run whose window is refused says nothing of sound). Called again, or later, it
    /// does nothing.
    /// </summary>
    public static void OpenAhead()
    {
        lock (aheadGate)
        {
            if (aheadStarted) return;
            aheadStarted = true;
            ahead = Task.Run(() =>
            {
                RaylibLog.Install();
                bool ready = Log.Held(() =>
                {
                    QuietAlsa();
                    RL.InitAudioDevice();
                    return (bool)RL.IsAudioDeviceReady();
                }, out var lines);
                return (ready, lines);
            });
        }
    }

    public static RaylibAudioBackend? TryCreate()
    {
        Task<(bool ready, LogEntry[] lines)>? opened;
        lock (aheadGate)
        {
            opened = ahead;
            ahead = null;
        }
        bool ready;
        if (opened != null)
        {
            var (wasReady, lines) = opened.GetAwaiter().GetResult();
            Log.Replay(lines);
            ready = wasReady;
        }
        else
        {
            QuietAlsa();
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        if (!ready)
        {
            Log.Warning("No sound device: sounds are recorded, not played");
            return null;
        }
        Log.Info("Sound device ready: sounds play through the system's default output");
        return new RaylibAudioBackend();
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    static bool alsaQuiet;

    /// <summary>
    /// The sound library's own error lines (dozens of "ALSA lib ... cannot find card" lines on a
    /// machine without a sound card) would go straight to the terminal; the device's failure is
    /// logged once instead ("No sound device").
    /// </summary>
    static void QuietAlsa()
    {
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        alsaQuiet = true;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }

    Rl.Sound SoundOf(AudioClip clip)
    {
        if (clip.backendData is ClipData d && d.version == clip.version) return d.sound;
        if (clip.backendData is ClipData old) RL.UnloadSound(old.sound);
        else clips.Add(clip);
        var src = clip.sampleData;
        var pcm = new short[src.Length];
        for (int i = 0; i < src.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(src[i] * 32767f), short.MinValue, short.MaxValue);
        Rl.Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Rl.Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        clip.backendData = new ClipData { version = clip.version, sound = sound };
        return sound;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.samples == 0) return 0;
        var alias = RL.LoadSoundAlias(SoundOf(clip));
        RL.SetSoundVolume(alias, volume);
        RL.SetSoundPitch(alias, pitch);
        RL.PlaySound(alias);
        int id = ++next;
        voices[id] = new Voice { alias = alias, loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && !v.paused) { RL.PauseSound(v.alias); v.paused = true; }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.paused) { RL.ResumeSound(v.alias); v.paused = false; }
    }

    public bool IsActive(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.alias, volume); }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) RL.SetSoundPitch(v.alias, pitch); }

    public void Update()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.paused || RL.IsSoundPlaying(v.alias)) continue;
            if (v.loop) RL.PlaySound(v.alias);
            else ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
    }

    public void Release(AudioClip clip)
    {
        if (clip.backendData is not ClipData d) return;
        // voices of the clip go first: an alias must not outlive its sound
        foreach (var (id, v) in voices.ToArray())
            if (v.alias.Stream.Buffer == d.sound.Stream.Buffer) Stop(id);
        RL.UnloadSound(d.sound);
        clip.backendData = null;
        clips.Remove(clip);
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var c in clips.ToArray()) Release(c);
        RL.CloseAudioDevice();
    }
}
