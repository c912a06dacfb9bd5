namespace Kestrel;

/// <summary>
/// The simple clip player used by UI elements: plays one clip at a time on the transforms under
/// its object, in the animation phase of the frame. With <see cref="playAutomatically"/> the
/// default clip starts each time the component becomes enabled and active. A clip that does not
/// loop stops by itself on its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    /// <summary>Further clips that <see cref="Play(string)"/> can start by name.</summary>
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    AnimationClip? playing;
    float playTime;
    readonly ClipBinder binder = new();

    /// <summary>True while a clip plays.</summary>
    public bool isPlaying => playing != null;

    /// <summary>Seconds since the playing clip started.</summary>
    public float time { get => playTime; set => playTime = value; }

    public bool IsPlaying(string name) => playing != null && playing.name == name;

    internal override void EngineEnable()
    {
        Engine.Current.GetModule<AnimationModule>().Add(this);
        if (playAutomatically && clip != null) Play();
    }

    internal override void EngineDisable() => Engine.Current.GetModule<AnimationModule>().Remove(this);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        return Start(clip);
    }

    /// <summary>Plays the clip of that name (the default clip or one of <see cref="clips"/>) from its start.</summary>
    public bool Play(string name)
    {
        if (clip != null && clip.name == name) return Start(clip);
        foreach (var c in clips)
            if (c != null && c.name == name) return Start(c);
        Log.Warning($"Animation: no clip named '{name}'", sceneObject);
        return false;
    }

    bool Start(AnimationClip c)
    {
        playing = c;
        playTime = 0f;
        return true;
    }

    /// <summary>Stops playing and puts the elements back on the clip's first pose.</summary>
    public void Stop()
    {
        var c = playing;
        playing = null;
        playTime = 0f;
        if (c != null) binder.Apply(c, transform, 0f, 1f);
    }

    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    internal void Evaluate(float dt)
    {
        var c = playing;
        if (c == null) return;
        playTime += dt;
        binder.Apply(c, transform, playTime, 1f);
        if (!c.loop && playTime >= c.length) playing = null;
    }
}
