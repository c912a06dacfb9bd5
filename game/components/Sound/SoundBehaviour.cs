using Kestrel;

namespace Stillshot;

/// <summary>Drives an audio source of its own: plays it unless it is already playing, and pauses it.</summary>
public class SoundBehaviour : Behaviour
{
    /// <summary>The first audio source on the object or its children, taken at creation.</summary>
    [NotCopied] public AudioSource? m_source;

    public override void OnCreate()
    {
        var source = GetComponentInChildren<AudioSource>();
        m_source = EngineObject.IsAlive(source) ? source : null;
    }

    /// <summary>Starts the source; a playing source is left alone.</summary>
    public virtual void Play()
    {
        if (EngineObject.IsAlive(m_source) && !m_source.isPlaying) m_source.Play();
    }

    public virtual void Pause()
    {
        if (EngineObject.IsAlive(m_source)) m_source.Pause();
    }
}
