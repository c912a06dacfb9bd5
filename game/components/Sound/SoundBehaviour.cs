using Kestrel;

namespace Stillshot;

/// <summary>Drives an audio source of its own (the first on its object or below it): play unless playing, pause.</summary>
public class SoundBehaviour : Behaviour
{
    [NotCopied] public AudioSource? m_source;

    public override void OnCreate()
    {
        var source = GetComponentInChildren<AudioSource>();
        m_source = EngineObject.IsAlive(source) ? source : null;
    }

    /// <summary>Starts the source unless it is already playing; nothing without a source.</summary>
    public virtual void Play()
    {
        if (EngineObject.IsAlive(m_source) && !m_source.isPlaying) m_source.Play();
    }

    public virtual void Pause()
    {
        if (EngineObject.IsAlive(m_source)) m_source.Pause();
    }
}
