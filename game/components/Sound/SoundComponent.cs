using Kestrel;

namespace Stillshot;

/// <summary>
/// One clip with its volume, played once on request (or once at the first frame) through the
/// framework's sound service, which applies the player's sound switch and the delay.
/// </summary>
public class SoundComponent : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool PlayOnAwake;

    /// <summary>Plays the clip once, <paramref name="delay"/> seconds from now, when sound is on; nothing without a clip.</summary>
    public void ON(float delay)
    {
        if (!EngineObject.IsAlive(clip)) return;
        CSoundUtility.ON(clip, volume, delay);
    }

    public override void OnFirstFrame()
    {
        if (PlayOnAwake && EngineObject.IsAlive(clip)) ON(0f);
    }

    /// <summary>A target for UI events; does nothing.</summary>
    public void OnClick() { }
}
