/*
 * Sound requests run here against a headless engine, whose backend records plays instead of
 * sounding them, so the tests read clip names and volumes from that record. Setup builds the world
 * and the application object; each test then calls CSoundUtility and steps frames so that delayed
 * requests come due. The tests cover the stored "NotSound" switch, the spacing of progress ticks
 * and what happens when a part of the sound chain is absent.
 */
using Stillshot.Content;

namespace Stillshot.Tests.Sound;

public class SoundTests
{
    /// <summary>
    /// The game's application object (its sound service with the audio source beside it) and the
    /// engine's recording sound backend (a headless engine has no sound device).
    /// </summary>
    static (TestWorld w, NullAudioBackend plays) Setup()
    {
        // The world must exist before the template is loaded, because Resources serves from its
        // catalogue.
        var w = new TestWorld(StillshotContent.Create());
        EngineObject.Instantiate(Resources.Load<SceneObject>("Application")!);
        w.Step(); // the queue's first frame
        // Without this check the silent cases could pass for the wrong reason, as a missing audio
        // source also plays nothing.
        Assert.True(ApplicationBehaviourBase.This!.Sound!.audioSource);
        return (w, (NullAudioBackend)AudioModule.current.backend);
    }

    static AudioClip Tick => Resources.Load<AudioClip>(CSoundUtility.ProgressSound)!;

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)] // any value but 0 is off
    public void TheSoundSwitchSilencesTheService(int? notSound, bool plays)
    {
        var (w, audio) = Setup();
        // Setup returns the world undisposed, so the caller has to end it.
        using var _ = w;
        // A null row leaves the key unstored, which must count as sound on.
        if (notSound is int v) StoredSettings.SetInt("NotSound", v);

        CSoundUtility.ON(CSoundUtility.ProgressSound, 1f, 0f);
        CSoundUtility.ON(Tick, 0.6f, 0.05f);
        // Ten frames are about 167 ms, enough for the second request's delay of 0.05 s.
        w.Step(10);

        if (!plays) Assert.Empty(audio.plays);
        else Assert.Equal(new[] { 0.5f, 0.3f }, audio.plays.Select(p => p.volume)); // half the asked volume
    }

    [Fact]
    public void ADelayedPlayAsksTheSwitchAgainWhenItComesDue()
    {
        var (w, audio) = Setup();
        using var _ = w;
        CSoundUtility.ON(Tick, 1f, 0.1f);
        // Three frames are about 50 ms, so the play due at 100 ms is still waiting when the switch
        // changes.
        w.Step(3);
        Assert.Empty(audio.plays);
        StoredSettings.SetInt("NotSound", 1);
        w.Step(10);
        Assert.Empty(audio.plays);
        // The silenced request must also leave the queue rather than stay there to be tried again.
        Assert.Empty(ApplicationBehaviourBase.This!.MessageQueue!.Messages);
    }

    [Fact]
    public void ProgressTicksAtMostOncePerThirtyFiveMilliseconds()
    {
        var (w, audio) = Setup();
        using var _ = w;
        w.Step(3); // past the first 35 ms of game time
        CSoundUtility.Progress();
        CSoundUtility.Progress();
        w.Step(); // 17 ms
        CSoundUtility.Progress();
        Assert.Single(audio.plays);
        // Two more frames make about 50 ms since the first tick, past the 35 ms limit.
        w.Step(2);
        CSoundUtility.Progress();
        Assert.Equal(2, audio.plays.Count);

        // With game time stopped, ten frames add nothing to the interval, so the next tick is
        // refused.
        Time.timeScale = 0f;
        w.Step(10);
        CSoundUtility.Progress();
        Assert.Equal(2, audio.plays.Count);
        Assert.Equal(new[] { "progress_sample", "progress_sample" }, audio.plays.Select(p => p.clip));
        Assert.Equal(22050, Tick.frequency);
        Assert.InRange(Tick.length, 0.029f, 0.031f);
    }

    [Fact]
    public void NoAudioSourceOrNoSoundServiceIsSkippedQuietly()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.CreateApplication(); // no sound service
        CSoundUtility.ON(CSoundUtility.ProgressSound, 1f, 0f);
        CSoundUtility.ON(Tick, 1f, 0f);
        CSoundUtility.Progress();

        // This service has no audio source, and funcON also gets an argument that is not a clip.
        var bare = new SceneObject("Sound", typeof(CSound)).GetComponent<CSound>()!;
        bare.ON(Tick, 1f, 0f);
        bare.funcON("not a clip", null);
        CSoundUtility.ON("Sounds/none", 1f, 0f);
        w.Step();
        Assert.Empty(w.log.errors);
        Assert.DoesNotContain(w.log.entries, e => e.level == LogLevel.Warning);
    }
}
