using Kestrel;

namespace Stillshot;

/// <summary>
/// The framework's player of short sounds, on the application object beside its audio source. It
/// plays a clip once, at once or after a delay (through the message queue), at half the asked
/// volume, and nothing while the player has switched sound off. Every play is fire-and-forget.
/// </summary>
public class CSound : FrameworkBehaviour
{
    /// <summary>The audio source on the same object; empty when the object has none.</summary>
    [NotCopied] public AudioSource? audioSource;

    public override void OnCreate()
    {
        base.OnCreate();
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>
    /// Plays the clip at <paramref name="volume"/> × 0.5 now (delay 0 or less) or posts the play for
    /// the delay; the sound switch is asked now and again when a delayed play comes due. Without an
    /// audio source the play is skipped.
    /// </summary>
    public void ON(AudioClip? clip, float volume, float delay)
    {
        if (!EngineObject.IsAlive(clip)) return;
        if (!SoundSettings.IsSound()) return;
        if (delay > 0f)
        {
            CMessage.ON(funcON, clip, volume, delay, 0);
            return;
        }
        var source = audioSource;
        if (EngineObject.IsAlive(source)) source.PlayOneShot(clip, volume * 0.5f);
    }

    /// <summary>The delayed play: the clip in <paramref name="wParam"/>, the volume (1 when unreadable) in <paramref name="lParam"/>.</summary>
    public void funcON(object? wParam, object? lParam)
    {
        if (wParam is not AudioClip clip || !EngineObject.IsAlive(clip)) return;
        ON(clip, lParam is float volume ? volume : 1f, 0f);
    }
}

/// <summary>Class-wide sound shortcuts over the application's sound service; nothing without one.</summary>
public static class CSoundUtility
{
    public const string ProgressSound = "Sounds/progress_sample";
    const float ProgressInterval = 0.035f;

    /// <summary>Game time at which the progress tick last sounded.</summary>
    public static float fLastProgress;

    static CSound? Service()
    {
        var app = ApplicationBehaviourBase.This;
        if (!EngineObject.IsAlive(app)) return null;
        return EngineObject.IsAlive(app.Sound) ? app.Sound : null;
    }

    public static void ON(AudioClip? clip, float volume, float delay)
    {
        if (!EngineObject.IsAlive(clip)) return;
        var sound = Service();
        if (sound != null) sound.ON(clip, volume, delay);
    }

    /// <summary>Plays the clip stored under the resource path; a path without a clip plays nothing.</summary>
    public static void ON(string? path, float volume, float delay)
    {
        if (!CUtility.IsText(path)) return;
        var sound = Service();
        if (sound == null) return;
        sound.ON(Resources.Load(path) as AudioClip, volume, delay);
    }

    /// <summary>The progress tick, at most once per 0.035 s of game time however often it is asked for.</summary>
    public static void Progress()
    {
        float now = Kestrel.Time.time;
        if (now - fLastProgress <= ProgressInterval) return;
        ON(ProgressSound, 1f, 0f);
        fLastProgress = now;
    }
}
