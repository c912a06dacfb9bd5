using Kestrel;

namespace Quillworks;

/// <summary>
/// The library's sound service: the one-shot and loop volumes kept in the stored settings. Here
/// only the part the game manager needs: the registration and the restore of the stored sound
/// state when the logo ends.
/// </summary>
public class SoundManager : Behaviour
{
    public const string VolumeOneShotKey = "VolumeOneShot";
    public const string VolumeLoopKey = "VolumeLoop";
    public const float DefaultVolume = 0.5f;

    static SoundManager? instance;

    /// <summary>The registered sound manager; empty when none.</summary>
    public static SoundManager? Instance => Singleton.Live(instance);

    /// <summary>The stored one-shot volume (0.5 when absent).</summary>
    public static float VolumeOneShot => StoredSettings.GetFloat(VolumeOneShotKey, DefaultVolume);

    /// <summary>The stored loop volume (0.5 when absent).</summary>
    public static float VolumeLoop => StoredSettings.GetFloat(VolumeLoopKey, DefaultVolume);

    /// <summary>Reads both stored volumes; nothing plays or changes yet.</summary>
    public static void RestoreSoundState()
    {
        _ = VolumeOneShot;
        _ = VolumeLoop;
    }

    public override void OnCreate() => Singleton.Register(ref instance, this);

    public override void OnDestruct() => Singleton.Release(ref instance, this);
}
