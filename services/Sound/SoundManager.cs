using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>One clip the sound manager loads: its name for lookups, its resource path and its file type.</summary>
[Copied]
public sealed class AudioClipInfo
{
    public string Name = "";
    public string Path = "";
    public AudioType Type = AudioType.WAV;

    public AudioClipInfo() { }

    public AudioClipInfo(string name, string path, AudioType type = AudioType.WAV)
    {
        Name = name;
        Path = path;
        Type = type;
    }
}

/// <summary>The sources the sound manager plays on: one for one-shot sounds and a growing list for loops.</summary>
public sealed class AudioSourceSet
{
    public AudioSource? OneShot;
    public readonly List<AudioSource> LoopList = new();
}

/// <summary>
/// The library's sound service. It keeps a game's two volumes (one-shot sounds and loops) with
/// their mute switches in the stored settings, loads the listed clips, plays one-shot sounds on
/// one source and loops on a set of sources that grows while every source is busy.
/// <para>A stored volume change remembers the volume before it ("PreVolume…"); a mute sets the
/// volume to 0 and unmuting gives the remembered one back. Muting a channel that is already muted
/// (or unmuting one that is not) changes nothing, so the remembered volume survives.</para>
/// <para>Every class-wide operation does nothing while no manager is registered; an unknown clip
/// name or index is logged and nothing plays.</para>
/// </summary>
public class SoundManager : Behaviour
{
    public const string VolumeOneShotKey = "VolumeOneShot";
    public const string VolumeLoopKey = "VolumeLoop";
    public const string PreVolumeOneShotKey = "PreVolumeOneShot";
    public const string PreVolumeLoopKey = "PreVolumeLoop";
    public const string MuteOneShotKey = "MuteOneShot";
    public const string MuteLoopKey = "MuteLoop";
    public const float DefaultVolume = 0.5f;

    static SoundManager? instance;

    /// <summary>The registered sound manager; empty when none (or when it was set <see cref="disabled"/>).</summary>
    public static SoundManager? Instance => Singleton.Live(instance);

    /// <summary>When set, the manager stands down at its first frame and the game plays without it.</summary>
    public bool disabled;

    /// <summary>The template sources: one-shot sounds play on the first, loops on the second and on copies of it.</summary>
    public AudioSource? oneShotAudioSource;
    public AudioSource? loopAudioSource;

    /// <summary>The clips to load, in index order.</summary>
    public List<AudioClipInfo> clipInfos = new();

    /// <summary>Index of the button sound in <see cref="clipInfos"/> (-1: none).</summary>
    public int buttonClipIndex = -1;

    /// <summary>Sound identifiers of the native sound pool; nothing here sets or reads them.</summary>
    public List<int> fileIDs = new();
    public int oneShotSoundId;
    public int loopSoundId;

    /// <summary>Not used.</summary>
    public bool savedMuteState;

    /// <summary>The loaded clips by index (an entry is empty when its clip could not be loaded).</summary>
    public static readonly List<AudioClip?> clips = new();

    /// <summary>Clip index by clip name.</summary>
    public static readonly Dictionary<string, int> clipNameIndexPairs = new(StringComparer.Ordinal);

    /// <summary>The sources in use.</summary>
    public static AudioSourceSet AudioSourceSet { get; private set; } = new();

    static Routine? stopLoopRoutine, delayOneShotRoutine, delayLoopRoutine;

    // ---------------- stored settings ----------------

    /// <summary>The stored one-shot volume (0.5 when absent); writing remembers the old one as "PreVolumeOneShot" and applies the new one.</summary>
    public static float VolumeOneShot
    {
        get => StoredSettings.GetFloat(VolumeOneShotKey, DefaultVolume);
        set
        {
            StoredSettings.SetFloat(PreVolumeOneShotKey, VolumeOneShot);
            StoredSettings.SetFloat(VolumeOneShotKey, value);
            SetVolumeOneShot();
        }
    }

    /// <summary>The stored loop volume (0.5 when absent); writing remembers the old one as "PreVolumeLoop" and applies the new one.</summary>
    public static float VolumeLoop
    {
        get => StoredSettings.GetFloat(VolumeLoopKey, DefaultVolume);
        set
        {
            StoredSettings.SetFloat(PreVolumeLoopKey, VolumeLoop);
            StoredSettings.SetFloat(VolumeLoopKey, value);
            SetVolumeLoop();
        }
    }

    /// <summary>The one-shot volume before its last change (0.5 when absent).</summary>
    public static float PreVolumeOneShot => StoredSettings.GetFloat(PreVolumeOneShotKey, DefaultVolume);

    /// <summary>The loop volume before its last change (0.5 when absent).</summary>
    public static float PreVolumeLoop => StoredSettings.GetFloat(PreVolumeLoopKey, DefaultVolume);

    /// <summary>The one-shot mute switch ("MuteOneShot" 1/0): muting stores volume 0, unmuting gives the remembered volume back.</summary>
    public static bool MuteOneShot
    {
        get => StoredSettings.GetInt(MuteOneShotKey, 0) == 1;
        set
        {
            if (value == MuteOneShot) return;
            VolumeOneShot = value ? 0f : PreVolumeOneShot;
            StoredSettings.SetInt(MuteOneShotKey, value ? 1 : 0);
        }
    }

    /// <summary>The loop mute switch ("MuteLoop" 1/0), like <see cref="MuteOneShot"/>.</summary>
    public static bool MuteLoop
    {
        get => StoredSettings.GetInt(MuteLoopKey, 0) == 1;
        set
        {
            if (value == MuteLoop) return;
            VolumeLoop = value ? 0f : PreVolumeLoop;
            StoredSettings.SetInt(MuteLoopKey, value ? 1 : 0);
        }
    }

    // ---------------- lifecycle ----------------

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        clips.Clear();
        clipNameIndexPairs.Clear();
        stopLoopRoutine = delayOneShotRoutine = delayLoopRoutine = null;
        var set = new AudioSourceSet { OneShot = oneShotAudioSource };
        if (EngineObject.IsAlive(loopAudioSource)) set.LoopList.Add(loopAudioSource);
        AudioSourceSet = set;
    }

    public override void OnFirstFrame()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (disabled)
        {
            instance = null;
            return;
        }
        StartRoutine(LoadAudioClips());
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>Coming back from a pause: the stored volumes are applied again.</summary>
    public override void OnPause(bool paused)
    {
        if (!paused && ReferenceEquals(instance, this)) RestoreSoundState();
    }

    /// <summary>Loads every listed clip by its resource path, applies the stored volumes, then waits a frame.</summary>
    IEnumerator LoadAudioClips()
    {
        clips.Clear();
        clipNameIndexPairs.Clear();
        for (int i = 0; i < clipInfos.Count; i++)
        {
            var info = clipInfos[i];
            AudioClip? clip = info != null ? Resources.Load<AudioClip>(info.Path) : null;
            if (!EngineObject.IsAlive(clip)) Log.Warning($"Sound manager: no clip at '{info?.Path}' (entry {i})", this);
            else if (info!.Type != AudioType.Unknown && clip.type != info.Type)
                Log.Warning($"Sound manager: '{info.Path}' is {clip.type}, listed as {info.Type}", this);
            clips.Add(EngineObject.IsAlive(clip) ? clip : null);
            var name = info?.Name ?? "";
            if (name.Length > 0) clipNameIndexPairs[name] = i;
        }
        RestoreSoundState();
        yield return null;
    }

    // ---------------- clips ----------------

    /// <summary>The clip listed under the name; empty (with a log line) for an unknown name or a clip that did not load.</summary>
    public static AudioClip? GetClip(string? clipName)
    {
        int index = IndexOf(clipName);
        return index >= 0 ? ClipAt(index) : null;
    }

    static int IndexOf(string? clipName)
    {
        if (clipName != null && clipNameIndexPairs.TryGetValue(clipName, out int index)) return index;
        Log.Warning($"Sound manager: no clip named '{clipName}'");
        return -1;
    }

    static AudioClip? ClipAt(int index)
    {
        if (index < 0 || index >= clips.Count)
        {
            Log.Warning($"Sound manager: no clip at index {index} ({clips.Count} loaded)");
            return null;
        }
        var clip = clips[index];
        if (!EngineObject.IsAlive(clip))
        {
            Log.Warning($"Sound manager: the clip at index {index} did not load");
            return null;
        }
        return clip;
    }

    // ---------------- loops ----------------

    /// <summary>
    /// Plays the clip at the index as a loop on the first loop source that is free (a new copy of the
    /// first source when all are busy). A time other than 0 stops every loop after that many seconds of
    /// real time; a newer timed loop replaces the waiting stop.
    /// </summary>
    public static void PlayLoop(int clipIndex, float time)
    {
        var manager = Instance;
        if (!manager) return;
        var clip = ClipAt(clipIndex);
        if (!EngineObject.IsAlive(clip)) return;
        var source = manager!.FreeLoopSource();
        if (!EngineObject.IsAlive(source)) return;
        source.clip = clip;
        source.loop = true;
        source.volume = VolumeLoop;
        source.Play();
        if (time != 0f) manager.SafeDelayExecute(ref stopLoopRoutine, time, StopLoop, useRealTime: true);
    }

    /// <summary><see cref="PlayLoop(int, float)"/> with the clip listed under the name.</summary>
    public static void PlayLoop(string? clipName, float time)
    {
        if (!Instance) return;
        int index = IndexOf(clipName);
        if (index >= 0) PlayLoop(index, time);
    }

    /// <summary>After <paramref name="delay"/> seconds of real time plays the named loop; a newer delayed loop replaces a waiting one.</summary>
    public static void PlayLoop(float delay, float loopTime, string? clipName)
    {
        var manager = Instance;
        if (!manager) return;
        manager!.SafeDelayExecute(ref delayLoopRoutine, delay, () => PlayLoop(clipName, loopTime), useRealTime: true);
    }

    AudioSource? FreeLoopSource()
    {
        var list = AudioSourceSet.LoopList;
        list.RemoveAll(s => !EngineObject.IsAlive(s));
        if (list.Count == 0)
        {
            Log.Warning("The sound manager has no loop source", this);
            return null;
        }
        foreach (var s in list)
            if (!s.isPlaying) return s;
        var source = CopySource(list[0], list[0].sceneObject.name + " " + list.Count);
        list.Add(source);
        return source;
    }

    /// <summary>A copy of the source on a new object under the manager (its own object when the source sits on the manager's object).</summary>
    AudioSource CopySource(AudioSource first, string copyName)
    {
        AudioSource source;
        if (first.sceneObject == sceneObject)
        {
            source = SceneObject.CreateChild(sceneObject, copyName).AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.volume = first.volume;
            source.pitch = first.pitch;
            source.mute = first.mute;
            source.clip = first.clip;
            return source;
        }
        // the copy must not start the first source's clip on its own when it is created
        bool playOnAwake = first.playOnAwake;
        first.playOnAwake = false;
        var copy = EngineObject.Instantiate(first.sceneObject, transform, false);
        first.playOnAwake = playOnAwake;
        copy.name = copyName;
        source = copy.GetComponent<AudioSource>()!;
        source.playOnAwake = playOnAwake;
        return source;
    }

    /// <summary>Cancels a waiting delayed loop and stops every loop.</summary>
    public static void StopLoop()
    {
        var manager = Instance;
        if (!manager) return;
        manager!.SafeStopRoutine(ref delayLoopRoutine);
        foreach (var s in AudioSourceSet.LoopList)
        {
            if (!EngineObject.IsAlive(s)) continue;
            s.loop = false;
            s.Stop();
        }
    }

    /// <summary>Stops every loop.</summary>
    public static void Stop()
    {
        if (Instance) StopLoop();
    }

    // ---------------- one-shot sounds ----------------

    /// <summary>Plays the named clip once at the one-shot volume times <paramref name="volumeScale"/>.</summary>
    public static void PlayOneShot(string? clipName, float volumeScale = 1f)
    {
        if (!Instance) return;
        int index = IndexOf(clipName);
        if (index >= 0) PlayOneShot(index, volumeScale);
    }

    /// <summary>Plays the clip at the index once at the one-shot volume times <paramref name="volumeScale"/>.</summary>
    public static void PlayOneShot(int clipIndex, float volumeScale = 1f)
    {
        if (!Instance) return;
        var clip = ClipAt(clipIndex);
        var source = AudioSourceSet.OneShot;
        if (!EngineObject.IsAlive(clip)) return;
        if (!EngineObject.IsAlive(source))
        {
            Log.Warning("The sound manager has no one-shot source");
            return;
        }
        source.volume = VolumeOneShot;
        source.PlayOneShot(clip, volumeScale);
    }

    /// <summary>After <paramref name="delay"/> seconds of real time plays the named clip once; a newer one replaces a waiting one.</summary>
    public static void DelayPlayOneShot(float delay, string? clipName, float volumeScale = 1f)
    {
        var manager = Instance;
        if (!manager) return;
        manager!.SafeDelayExecute(ref delayOneShotRoutine, delay, () => PlayOneShot(clipName, volumeScale), useRealTime: true);
    }

    /// <summary>Stops every one-shot sound.</summary>
    public static void StopOneShot()
    {
        if (!Instance) return;
        var source = AudioSourceSet.OneShot;
        if (EngineObject.IsAlive(source)) source.Stop();
    }

    /// <summary>Plays the button sound (the clip at <see cref="buttonClipIndex"/>; nothing when it is -1).</summary>
    public static void PlayButtonSound()
    {
        var manager = Instance;
        if (!manager || manager!.buttonClipIndex < 0) return;
        PlayOneShot(manager.buttonClipIndex);
    }

    // ---------------- volumes ----------------

    /// <summary>Gives the one-shot source the stored one-shot volume.</summary>
    public static void SetVolumeOneShot()
    {
        if (!Instance) return;
        var source = AudioSourceSet.OneShot;
        if (EngineObject.IsAlive(source)) source.volume = VolumeOneShot;
    }

    /// <summary>Gives every loop source the stored loop volume (a playing loop changes at once).</summary>
    public static void SetVolumeLoop()
    {
        if (!Instance) return;
        float volume = VolumeLoop;
        foreach (var s in AudioSourceSet.LoopList)
            if (EngineObject.IsAlive(s)) s.volume = volume;
    }

    /// <summary>Reads both stored volumes and applies them to the sources.</summary>
    public static void RestoreSoundState()
    {
        SetVolumeOneShot();
        SetVolumeLoop();
    }
}
