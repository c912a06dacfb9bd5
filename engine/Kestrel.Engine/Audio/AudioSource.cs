namespace Kestrel;

/// <summary>
/// Plays a clip (optionally looping) and one-shot clips on top of it. Several sources play at
/// once; one source overlaps up to <see cref="MaxOneShots"/> one-shot plays (the oldest is cut).
/// Disabling the source stops it; with <see cref="playOnAwake"/> it starts again when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int MaxOneShots = 8;

    [Field] AudioClip? _clip;
    [Field] float _volume = 1f;
    [Field] float _pitch = 1f;
    [Field] bool _mute;
    public bool loop;
    public bool playOnAwake = true;

    int mainVoice;
    bool userPaused;
    readonly List<int> oneShots = new();
    readonly List<float> oneShotScales = new();

    public AudioClip? clip
    {
        get => IsAlive(_clip) ? _clip : null;
        set => _clip = value;
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Playback speed (1 = normal).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.01f, 3f);
            if (mainVoice != 0) Backend.SetPitch(mainVoice, _pitch);
            foreach (var v in oneShots) Backend.SetPitch(v, _pitch);
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    static AudioModule System => Engine.Current.GetModule<AudioModule>();
    static IAudioBackend Backend => System.backend;

    float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f) * System.volume;

    /// <summary>True while the clip or a one-shot is playing (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (userPaused) return false;
            if (mainVoice != 0 && Backend.IsActive(mainVoice)) return true;
            Prune();
            return oneShots.Count > 0;
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (a play already running restarts).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        var c = clip;
        if (c == null) { Log.Warning("AudioSource.Play: no clip is set", sceneObject); return; }
        if (mainVoice != 0) Backend.Stop(mainVoice);
        userPaused = false;
        ResumeOneShots();
        mainVoice = Backend.Play(c, Effective(1f), _pitch, loop);
        if (System.paused && mainVoice != 0) Backend.Pause(mainVoice);
    }

    /// <summary>Plays a clip once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (!IsAlive(oneShot)) { Log.Warning("AudioSource.PlayOneShot: the clip is empty", sceneObject); return; }
        Prune();
        if (oneShots.Count >= MaxOneShots) { Backend.Stop(oneShots[0]); oneShots.RemoveAt(0); oneShotScales.RemoveAt(0); }
        int v = Backend.Play(oneShot, Effective(volumeScale), _pitch, false);
        if (v == 0) return;
        oneShots.Add(v);
        oneShotScales.Add(volumeScale);
        if (System.paused || userPaused) Backend.Pause(v);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (!Engine.HasCurrent) return;
        if (mainVoice != 0) { Backend.Stop(mainVoice); mainVoice = 0; }
        foreach (var v in oneShots) Backend.Stop(v);
        oneShots.Clear();
        oneShotScales.Clear();
        userPaused = false;
    }

    public void Pause()
    {
        if (userPaused) return;
        userPaused = true;
        if (mainVoice != 0) Backend.Pause(mainVoice);
        foreach (var v in oneShots) Backend.Pause(v);
    }

    public void UnPause()
    {
        if (!userPaused) return;
        userPaused = false;
        if (System.paused) return;
        if (mainVoice != 0) Backend.Resume(mainVoice);
        ResumeOneShots();
    }

    void ResumeOneShots()
    {
        if (System.paused) return;
        foreach (var v in oneShots) Backend.Resume(v);
    }

    bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{what}: the source is disabled or its object inactive", sceneObject);
        return false;
    }

    void Prune()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Backend.IsActive(oneShots[i])) { oneShots.RemoveAt(i); oneShotScales.RemoveAt(i); }
    }

    internal void ApplyVolume()
    {
        if (!Engine.HasCurrent) return;
        if (mainVoice != 0) Backend.SetVolume(mainVoice, Effective(1f));
        for (int i = 0; i < oneShots.Count; i++) Backend.SetVolume(oneShots[i], Effective(oneShotScales[i]));
    }

    internal void ApplyGlobalPause(bool paused)
    {
        if (userPaused) return;
        if (mainVoice != 0) { if (paused) Backend.Pause(mainVoice); else Backend.Resume(mainVoice); }
        foreach (var v in oneShots) { if (paused) Backend.Pause(v); else Backend.Resume(v); }
    }

    internal override void EngineEnable()
    {
        var sys = System;
        if (!sys.sources.Contains(this)) sys.sources.Add(this);
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        System.sources.Remove(this);
    }

    internal override void EngineDestroy()
    {
        Stop();
        System.sources.Remove(this);
    }
}

/// <summary>The ears of the scene; on the desktop only its master volume and pause matter.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => AudioModule.current.volume;
        set => AudioModule.current.volume = value;
    }

    /// <summary>Pauses every sound.</summary>
    public static bool pause
    {
        get => AudioModule.current.paused;
        set => AudioModule.current.paused = value;
    }
}
