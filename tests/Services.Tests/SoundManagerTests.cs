/*
 * Exercises the sound manager through its static calls and reads the outcome from the recorded
 * plays, the loop source list and the log. A test makes a TestWorld first, then the manager with
 * Manager, then steps one frame, because the clips load in that frame and plays by name or index
 * need them. The mute test works on the stored settings alone, without a manager, and carries them
 * across two worlds in one store. Clips and Manager are internal because the button tests need a
 * sounding manager too.
 */
namespace Quillworks.Tests;

/// <summary>The sound manager on the recording audio backend: stored volumes and mutes, loops on growing sources, timed and delayed plays.</summary>
public class SoundManagerTests
{
    /// <summary>Three short clips (0.5 s) registered as content, listed as "click", "music" and "wind".</summary>
    internal static ContentCatalog Clips()
    {
        var content = new ContentCatalog();
        foreach (var name in new[] { "click", "music", "wind" })
            content.Add("Sounds/" + name, AudioClip.Create(name, 22050 / 2, 1, 22050));
        return content;
    }

    /// <summary>A manager with its two sources on child objects and the three clips listed (the button sound is "click").</summary>
    internal static SoundManager Manager(bool disabled = false)
    {
        var o = new SceneObject("SoundManager");
        // The object stays inactive while its fields are filled, so that the sources, the clip
        // list and the disabled flag are in place when activation brings the manager to life.
        o.SetActive(false);
        var manager = o.AddComponent<SoundManager>();
        manager.disabled = disabled;
        manager.oneShotAudioSource = SceneObject.CreateChild(o, "OneShot").AddComponent<AudioSource>();
        manager.loopAudioSource = SceneObject.CreateChild(o, "Loop").AddComponent<AudioSource>();
        // Otherwise a source could start by itself on activation, and the counts of playing loops
        // would include a play that no test asked for.
        manager.oneShotAudioSource.playOnAwake = manager.loopAudioSource.playOnAwake = false;
        // A clip's place in this list becomes its index: click is 0, music 1 and wind 2. Tests
        // that play by number depend on this order.
        foreach (var name in new[] { "click", "music", "wind" })
            manager.clipInfos.Add(new AudioClipInfo(name, "Sounds/" + name, AudioType.Unknown));
        manager.buttonClipIndex = 0;
        o.SetActive(true);
        return manager;
    }


    /// <summary>
    /// Asks the sources themselves, so a stopped source stays in the list but drops out of this
    /// count.
    /// </summary>
    static int PlayingLoops => SoundManager.AudioSourceSet.LoopList.Count(s => s.isPlaying);

    /// <summary>
    /// The first three strings are the stored keys that the test reads directly; the last one picks
    /// the channel in the helpers below, so both channels go through the same steps.
    /// </summary>
    public static TheoryData<string, string, string, string> Channels => new()
    {
        { "VolumeOneShot", "PreVolumeOneShot", "MuteOneShot", "oneshot" },
        { "VolumeLoop", "PreVolumeLoop", "MuteLoop", "loop" },
    };

    /// <summary>
    /// Any name but "loop" means the one-shot channel, here and in the next two helpers, so a
    /// misspelt name would quietly test that channel.
    /// </summary>
    static float Volume(string channel) => channel == "loop" ? SoundManager.VolumeLoop : SoundManager.VolumeOneShot;
    static void SetVolume(string channel, float v) { if (channel == "loop") SoundManager.VolumeLoop = v; else SoundManager.VolumeOneShot = v; }
    static void Mute(string channel, bool on) { if (channel == "loop") SoundManager.MuteLoop = on; else SoundManager.MuteOneShot = on; }

    [Theory]
    [MemberData(nameof(Channels))]
    public void AMuteRemembersTheVolumeAndUnmutingGivesItBackAcrossRuns(string volumeKey, string preKey, string muteKey, string channel)
    {
        var store = new MemorySettingsStore(); // the stored settings outlive each run
        using (var w = new TestWorld(settings: store))
        {
            Assert.Equal(0.5f, Volume(channel)); // nothing stored yet
            SetVolume(channel, 0.8f);
            // Setting a volume moves the old one to the "Pre" key: going from 0.5 to 0.8 leaves
            // 0.8 and 0.5.
            Assert.Equal((0.8f, 0.5f), (StoredSettings.GetFloat(volumeKey), StoredSettings.GetFloat(preKey)));
            Mute(channel, true);
            Assert.Equal((0f, 0.8f, 1), (StoredSettings.GetFloat(volumeKey), StoredSettings.GetFloat(preKey), StoredSettings.GetInt(muteKey)));
            // muting again keeps the remembered volume (it does not become the 0 of the first mute)
            Mute(channel, true);
            Assert.Equal((0f, 0.8f), (StoredSettings.GetFloat(volumeKey), StoredSettings.GetFloat(preKey)));
        }
        using (var w = new TestWorld(settings: store))
        {
            Assert.Equal(0f, Volume(channel));
            Mute(channel, false);
            // Unmuting swaps the pair back: the remembered 0.8 becomes the volume and the muted 0
            // becomes the remembered value.
            Assert.Equal((0.8f, 0f, 0), (StoredSettings.GetFloat(volumeKey), StoredSettings.GetFloat(preKey), StoredSettings.GetInt(muteKey)));
            // This call must do nothing: a second swap would bring the 0 back as the volume.
            Mute(channel, false); // not muted: nothing changes
            Assert.Equal((0.8f, 0f), (StoredSettings.GetFloat(volumeKey), StoredSettings.GetFloat(preKey)));
        }
    }

    [Fact]
    public void ClipsLoadAtTheFirstFrameAndPlayByNameAndIndexAtTheStoredVolumes()
    {
        using var w = new TestWorld(content: Clips());
        StoredSettings.SetFloat("VolumeOneShot", 0.6f);
        StoredSettings.SetFloat("VolumeLoop", 0.4f);
        var manager = Manager();
        w.Step();
        Assert.Equal(new[] { "click", "music", "wind" }, SoundManager.clips.Select(c => c!.name));
        Assert.Equal(2, SoundManager.clipNameIndexPairs["wind"]);
        Assert.Same(SoundManager.clips[1], SoundManager.GetClip("music"));

        // The argument scales the stored channel volume: 0.5 of 0.6 gives the 0.3 expected below.
        // The button sound and the loop play at their full stored volumes, 0.6 and 0.4.
        SoundManager.PlayOneShot("wind", 0.5f);
        SoundManager.PlayButtonSound();
        SoundManager.PlayLoop("music", 0f);
        Assert.Equal(new[] { ("wind", 0.3f, false), ("click", 0.6f, false), ("music", 0.4f, true) },
            PresentationTestUtil.AudioPlays().Select(p => (p.clip, MathF.Round(p.volume, 3), p.loop)));

        // muting the loops silences the loop that plays, at once
        SoundManager.MuteLoop = true;
        // No frame is stepped between the mute and this check, so the change has to reach the
        // running voice within the setter. Record 2 is the music loop.
        Assert.Equal(0f, PresentationTestUtil.VoiceVolume(PresentationTestUtil.AudioPlays()[2].voice));
        Assert.Empty(w.log.WarningLines());
    }

    [Fact]
    public void UnknownClipsAndBadIndicesAreLoggedAndPlayNothing()
    {
        using var w = new TestWorld(content: Clips());
        Manager();
        w.Step();
        SoundManager.PlayLoop(7, 0f);
        SoundManager.PlayLoop(-2, 0f);
        SoundManager.PlayLoop("nothing", 0f);
        SoundManager.PlayOneShot("nothing");
        // With three clips, 3 is the first index past the end; together with 7 and -2 above, both
        // sides of the range are covered.
        SoundManager.PlayOneShot(3);
        Assert.Null(SoundManager.GetClip("nothing"));
        Assert.Empty(PresentationTestUtil.AudioPlays());
        Assert.Single(SoundManager.AudioSourceSet.LoopList); // no source was made for a refused loop
        // Five refused plays and the failed GetClip make six, one warning for each call.
        Assert.Equal(6, w.log.WarningLines().Count);
        Assert.Contains(w.log.WarningLines(), m => m.Contains("no clip at index 7"));
        Assert.Contains(w.log.WarningLines(), m => m.Contains("no clip named 'nothing'"));
        Assert.Empty(w.log.ErrorLines());
    }

    [Fact]
    public void OverlappingLoopsAddSourcesAndAStoppedSourceIsUsedAgain()
    {
        using var w = new TestWorld(content: Clips());
        var manager = Manager();
        w.Step();
        // The first loop takes the source that Manager supplied. The next two find no idle source,
        // so each adds one under the manager's object, which makes three.
        SoundManager.PlayLoop(1, 0f);
        SoundManager.PlayLoop(2, 0f);
        SoundManager.PlayLoop(1, 0f);
        var sources = SoundManager.AudioSourceSet.LoopList;
        Assert.Equal(3, sources.Count);
        Assert.All(sources.Skip(1), s => Assert.Same(manager.transform, s.transform.parent));
        Assert.Equal(3, PlayingLoops);

        // With one source idle, the next loop must take it: the list stays at three while the
        // playing count returns to three.
        sources[1].Stop();
        SoundManager.PlayLoop(2, 0f);
        Assert.Equal(3, sources.Count);
        Assert.Equal(3, PlayingLoops);

        SoundManager.Stop();
        Assert.Equal(0, PlayingLoops);
        Assert.All(sources, s => Assert.False(s.loop));
        Assert.Equal(3, sources.Count); // the list never shrinks
    }

    [Fact]
    public void OnlyTheLastTimedLoopStopIsPendingAndItStopsEveryLoop()
    {
        using var w = new TestWorld(dt: 0.25f, content: Clips());
        Manager();
        w.Step();
        SoundManager.PlayLoop(1, 2f);
        w.Step(4); // one second later
        // The second call replaces the stop due at 2 s with one due at 1 + 5 = 6 s. The check
        // after 12 more frames falls at 4 s, and the last one at 6 s.
        SoundManager.PlayLoop(2, 5f);
        w.Step(12); // three seconds after the second loop: the first loop's stop would have come by now
        Assert.Equal(2, PlayingLoops);
        w.Step(8); // five seconds after it
        Assert.Equal(0, PlayingLoops);
    }

    [Fact]
    public void DelayedPlaysWaitInRealTimeAndANewerOneReplacesAWaitingOne()
    {
        using var w = new TestWorld(dt: 0.25f, content: Clips());
        Manager();
        w.Step();
        GameManager.Pause = true; // real time: the game's pause does not hold them back
        SoundManager.DelayPlayOneShot(1f, "wind");
        w.Step(2);
        // Wind was due at 1 s, but this call at 0.5 s replaces it with click, due at 1.5 s. The
        // loop waits separately and starts at 1 s, so after five frames (1.25 s) music alone has
        // played.
        SoundManager.DelayPlayOneShot(1f, "click");
        SoundManager.PlayLoop(0.5f, 0f, "music");
        w.Step(3);
        Assert.Equal(new[] { "music" }, PresentationTestUtil.AudioPlays().Select(p => p.clip));
        w.Step(2);
        Assert.Equal(new[] { "music", "click" }, PresentationTestUtil.AudioPlays().Select(p => p.clip));

        // a stop cancels a loop that still waits
        SoundManager.PlayLoop(1f, 0f, "wind");
        SoundManager.StopLoop();
        w.Step(8);
        Assert.Equal(2, PresentationTestUtil.AudioPlays().Count);
    }

    [Fact]
    public void ADisabledManagerStandsDownAtItsFirstFrameAndNothingPlays()
    {
        using var w = new TestWorld(content: Clips());
        var manager = Manager(disabled: true);
        // The instance is set on activation even when disabled; the first frame is what clears it.
        Assert.Same(manager, SoundManager.Instance);
        w.Step();
        Assert.Null(SoundManager.Instance);
        SoundManager.PlayLoop(1, 0f);
        SoundManager.PlayLoop("music", 1f);
        SoundManager.PlayLoop(0f, 0f, "music");
        SoundManager.PlayOneShot("click");
        SoundManager.DelayPlayOneShot(0f, "click");
        SoundManager.PlayButtonSound();
        // Gives the plays with a zero delay frames in which they could still come through.
        w.Step(3);
        Assert.Empty(PresentationTestUtil.AudioPlays());
        Assert.Empty(w.log.WarningLines());
    }
}
