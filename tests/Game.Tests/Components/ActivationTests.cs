/*
 * Steps worlds frame by frame to check when objects hide, vanish or change state, and that shared
 * registries follow. Settings that a component reads at its creation are put on an inactive
 * template first and then instantiated, because setting them on a live object would come too late.
 * With 0.1 s per frame, delays turn directly into frame counts. The music and play root tests use
 * the default frame time and look at what the audio backend recorded and at the static root.
 */
namespace Stillshot.Tests.Components;

/// <summary>Timed destroy and hide, the one-shot enable, effect markers, background music and the play root.</summary>
public class ActivationTests
{
    // a tenth of a second per frame
    const float Dt = 0.1f;

    /// <summary>An object with a particle effect of 1.5 s and the component.</summary>
    static SceneObject WithParticles<T>(float delay) where T : Component, new()
    {
        // Built as a template so the delay and the particle duration are already set when the
        // instance is created.
        var t = SceneObject.CreateTemplate("Effect");
        var sparks = SceneObject.CreateChild(t, "Sparks", false, typeof(ParticleSystem));
        sparks.GetComponent<ParticleSystem>()!.main.duration = 1.5f;
        t.AddComponent<T>();
        // T is either of the two components, so just the one present gets the delay.
        if (t.GetComponent<DestroyBehaviour>() is { } d) d.delay = delay;
        if (t.GetComponent<InactiveBehaviour>() is { } i) i.delay = delay;
        return EngineObject.Instantiate(t);
    }

    /// <summary>
    /// Frames are counted up to the first one at or past the delay: 1.5 s is 15 frames, while 0.45
    /// s ends at the fifth, at 0.5 s. Zero and negative delays both fall back to the particles'
    /// duration.
    /// </summary>
    [Theory]
    [InlineData(0f, 15)] // the particles' duration: the first frame at or after 1.5 s
    [InlineData(-1f, 15)]
    [InlineData(0.45f, 5)] // an authored delay wins over the particles
    public void ADestroyBehaviourEndsItsObjectAfterItsDelay(float delay, int frames)
    {
        using var w = new TestWorld(dt: Dt);
        var o = WithParticles<DestroyBehaviour>(delay);
        // One frame short of the end the object must still live, which pins the end to an exact
        // frame.
        w.Step(frames - 1);
        Assert.True(o);
        w.Step();
        Assert.False(o);
    }

    [Fact]
    public void TimedEndsCountGameTimeAndAnObjectWithNoDelayGoesAtItsFirstFrame()
    {
        using var w = new TestWorld(dt: Dt);
        var paused = new SceneObject("Paused", typeof(DestroyBehaviour));
        paused.GetComponent<DestroyBehaviour>()!.delay = 2f;
        var at_once = new SceneObject("At once", typeof(DestroyBehaviour));
        // Game time stands still from here, so the 40 frames, which would make 4 s, never use up
        // the 2 s delay.
        Time.timeScale = 0f;
        w.Step(40);
        Assert.True(paused);
        Assert.False(at_once); // no delay and no particles: the first frame
    }

    [Fact]
    public void AnInactiveBehaviourHidesItsObjectAgainEachTimeItIsShown()
    {
        using var w = new TestWorld(dt: Dt);
        var o = WithParticles<InactiveBehaviour>(0f);
        // The delay of 0 was replaced by the particles' 1.5 s when the instance was created.
        Assert.Equal(1.5f, o.GetComponent<InactiveBehaviour>()!.delay);
        w.Step(14);
        Assert.True(o.activeSelf);
        w.Step();
        Assert.False(o.activeSelf);
        o.SetActive(true);
        // One frame is enough this time: showing the object again does not start another 1.5 s
        // wait.
        w.Step();
        Assert.False(o.activeSelf);
        Assert.True(o.GetComponent<InactiveBehaviour>());
    }

    /// <summary>An object made from a template so that the component's settings hold at its creation.</summary>
    static SceneObject WithEnable(EnableTiming timing, bool enabled, bool componentEnabled = true)
    {
        var t = SceneObject.CreateTemplate("Shown", typeof(EnableBehaviour));
        var e = t.GetComponent<EnableBehaviour>()!;
        e.OnStart = timing;
        e.Enabled = enabled;
        // The component's own switch, separate from Enabled, which is the active state it gives
        // its object.
        e.enabled = componentEnabled;
        return EngineObject.Instantiate(t);
    }

    /// <summary>(timing, component enabled, active at once, active after two frames, component left)</summary>
    [Theory]
    [InlineData(EnableTiming.NOTHING, true, false, false, false)]
    [InlineData(EnableTiming.AWAKE, true, false, false, false)]
    [InlineData(EnableTiming.AWAKE, false, true, true, true)] // switched off in the scene: nothing
    [InlineData(EnableTiming.START, true, true, false, false)]
    [InlineData(EnableTiming.UPDATE, true, true, false, false)]
    [InlineData(EnableTiming.ENABLE, true, true, true, true)] // never applied by itself: dormant after the first frame
    public void AnEnableBehaviourAppliesItsSettingOnceAtItsMoment(EnableTiming timing, bool componentEnabled, bool activeAtOnce, bool activeLater, bool left)
    {
        using var w = new TestWorld(dt: Dt);
        var o = WithEnable(timing, false, componentEnabled);
        // NOTHING and AWAKE take effect during Instantiate, so the object is already hidden before
        // any frame has run.
        Assert.Equal(activeAtOnce, o.activeSelf);
        // Leaves room for the START and UPDATE moments and for the removal of the component that
        // follows them.
        w.Step(2);
        Assert.Equal(activeLater, o.activeSelf);
        var component = o.GetComponent<EnableBehaviour>();
        // A component that has applied its setting removes itself; one that has not stays but is
        // disabled.
        Assert.Equal(left, (bool)component);
        if (left) Assert.False(component!.enabled);
    }

    [Fact]
    public void ShowingAnObjectCancelsItsPendingEnable()
    {
        using var w = new TestWorld(dt: Dt);
        var o = WithEnable(EnableTiming.START, false);
        // Called before the first frame, while the START setting that would hide the object is
        // still waiting; it removes the component so that nothing hides the object later.
        CUtility.Active(o);
        w.Step(2);
        Assert.True(o.activeSelf);
        Assert.False(o.GetComponent<EnableBehaviour>());
    }

    [Fact]
    public void AnEffectThatEndsOnItsOwnLeavesTheEffectList()
    {
        var content = new ContentCatalog();
        content.AddTemplate("Effects/Burst", () =>
        {
            var t = SceneObject.CreateTemplate("Burst", typeof(ParticleSystem), typeof(DestroyBehaviour));
            var p = t.GetComponent<ParticleSystem>()!;
            p.main.duration = 0.5f;
            // A one-shot effect of 0.5 s, whose DestroyBehaviour has no delay and therefore takes
            // the particles' duration.
            p.main.loop = false;
            return t;
        });
        using var w = new TestWorld(content, dt: Dt);
        var burst = CEffectUtility.ON(new System.Numerics.Vector3(0f, 1f, 0f), "Effects/Burst")!;
        Assert.Single(CEffectUtility.Effects);
        // The template has no EffectBehaviour, so ON attached it to the instance.
        Assert.True(burst.GetComponent<EffectBehaviour>());
        // At 0.4 s the burst is still there; the two frames below bring it to 0.6 s, past its end.
        w.Step(4);
        Assert.True(burst);
        w.Step(2);
        Assert.False(burst);
        Assert.Empty(CEffectUtility.Effects);
    }

    [Fact]
    public void BackgroundMusicPlaysWithoutRestartingAndPauses()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Music", typeof(AudioSource));
        var source = o.GetComponent<AudioSource>()!;
        // Playback must come from the Play calls alone, or the count of recorded plays would be
        // off.
        source.playOnAwake = false;
        source.clip = AudioClip.Create("Loop", 44100, 1, 44100);
        source.loop = true;
        var plays = (NullAudioBackend)AudioModule.current.backend;
        var music = o.AddComponent<BgsoundBehaviour>();
        Assert.Same(source, music.m_source);
        music.Play();
        Assert.True(source.isPlaying);
        w.Step(30);
        music.Play(); // already playing: goes on
        // Two calls to Play reached the backend as one, so the second did not restart the clip.
        Assert.Single(plays.plays);
        music.Pause();
        Assert.False(source.isPlaying);
        music.Play();
        Assert.True(source.isPlaying);
        // This object has no AudioSource, and Play and Pause must pass over that without logging
        // an error.
        var silent = new SceneObject("Silent", typeof(BgsoundBehaviour)).GetComponent<BgsoundBehaviour>()!;
        silent.Play();
        silent.Pause();
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ThePlayRootKeepsTheLastPlayAndItsMainCamera()
    {
        using var w = new TestWorld();
        var play = new SceneObject("Play", typeof(PlayBehaviour)).GetComponent<PlayBehaviour>()!;
        Assert.Same(play, PlayBehaviourBase.This);
        var first = MakeMainCamera();
        var second = MakeMainCamera();
        Assert.Same(second, play.mainCamera); // the last main camera created wins
        Assert.NotSame(first, play.mainCamera);
        Assert.Same(second, CCameraUtility.GetCamera());

        // the root is not cleared when its object goes; callers test it for life
        EngineObject.Destroy(play.sceneObject);
        w.Step();
        // The reference itself is still set, but the destroyed object converts to false. A plain
        // null check would therefore take it for a living root.
        Assert.NotNull(PlayBehaviourBase.This);
        Assert.False(PlayBehaviourBase.This);
        // Lookups that go through the dead root give null instead of handing out something
        // destroyed.
        Assert.Null(CCameraUtility.GetCamera());
        Assert.Null(CTransformUtility.GetCanvas());
    }

    static CameraBehaviour MakeMainCamera()
    {
        var rig = new SceneObject("Rig");
        // The tagged camera is put in place first, since adding CameraBehaviour to the active rig
        // creates it at once.
        SceneObject.CreateChild(rig, "Eye", false, typeof(Camera)).tag = Camera.MainCameraTag;
        return rig.AddComponent<CameraBehaviour>();
    }
}
