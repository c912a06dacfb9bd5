/*
 * Runs sound components in a simulated world and compares what reaches the audio service, whose
 * record keeps the clip and volume of each play. A controller publishes its children's sound
 * components through static fields, filled at its first frame, so a test must step once before
 * using them. Delayed plays come due as frames of a sixtieth of a second are stepped. The last
 * test starts the game's own content instead of building objects by hand.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>Sound components, the sound controller's shortcuts and the sound of the game's own main screen.</summary>
public class SoundComponentTests
{
    static AudioClip Clip(string path) => Resources.Load<AudioClip>(path)!;

    [Fact]
    public void TheControllerShortcutsReachTheRightChildAndPlayTheirClips()
    {
        // A deconstruction cannot carry a using, so the world gets a second variable whose only
        // job is to dispose it when the test ends.
        var (w, audio) = WithApplication();
        using var _ = w;
        SoundController();
        Assert.Null(SoundControllerBase.Button); // filled at the first frame, not at creation
        w.Step();

        SoundControllerBase.Button!.ON(0f);
        SoundControllerBase.Coin!.ON(0f);
        SoundController.Shoot!.ON(0f);   // found one level below its child
        SoundController.Reload!.ON(0.5f);
        Assert.Equal(new[] { "button_click", "coin_chime", "rifle_shot" }, audio.plays.Select(p => p.clip));
        // 29 frames are about 0.483 s, just short of the 0.5 s delay; two more make about 0.517 s,
        // so the reload must have played by then.
        w.Step(29);
        Assert.Equal(3, audio.plays.Count);
        w.Step(2);
        Assert.Equal("rifle_reload", audio.plays[^1].clip);
        Assert.All(audio.plays, p => Assert.Equal(0.5f, p.volume)); // the service plays at half the component's volume
    }

    [Fact]
    public void APlainControllerFillsOnlyButtonAndCoinAndMissingChildrenLeaveTheirsEmpty()
    {
        var (w, _) = WithApplication();
        using var __ = w;
        var full = SoundController();
        w.Step();
        var reload = SoundController.Reload;

        // This second controller writes the same static fields at its first frame. Its Button
        // child has no sound component and it has no Coin child, so both fields must become null
        // rather than keep the first controller's values.
        var root = new SceneObject("Plain", typeof(SoundControllerBase));
        SceneObject.CreateChild(root, "Button"); // no sound component below it
        SceneObject.CreateChild(root, "Other", false, typeof(SoundComponent));
        w.Step();
        Assert.Null(SoundControllerBase.Button);
        Assert.Null(SoundControllerBase.Coin);
        Assert.Same(reload, SoundController.Reload); // left as the full controller set it
        Assert.Null(root.GetComponent<SoundControllerBase>()!.Find("Nobody"));
        Assert.Null(root.GetComponent<SoundControllerBase>()!.Find(null));

        EngineObject.Destroy(full.sceneObject);
        w.Step();
        Assert.False(SoundController.Reload); // an empty reference once its object is gone
    }

    /// <summary>
    /// The five plays are the one on awake, the three immediate shortcuts and the reload, whose 0.1
    /// s delay is six frames and fits in the ten stepped. The component without a clip adds
    /// nothing, though it is asked twice.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 0)]
    public void TheSoundSwitchSilencesEveryComponent(int notSound, int plays)
    {
        var (w, audio) = WithApplication();
        using var _ = w;
        StoredSettings.SetInt("NotSound", notSound);
        SoundController();
        var awake = new SceneObject("Awake").AddComponent<SoundComponent>();
        awake.clip = Clip(StillshotContent.CoinSound);
        awake.PlayOnAwake = true;
        var silent = new SceneObject("No clip").AddComponent<SoundComponent>();
        silent.PlayOnAwake = true;
        w.Step();

        SoundControllerBase.Button!.ON(0f);
        SoundControllerBase.Coin!.ON(0f);
        SoundController.Shoot!.ON(0f);
        SoundController.Reload!.ON(0.1f);
        silent.ON(0f);
        w.Step(10);
        Assert.Equal(plays, audio.plays.Count);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ADelayedPlayAsksTheSwitchAgainWhenItComesDue()
    {
        var (w, audio) = WithApplication();
        using var _ = w;
        SoundController();
        w.Step();
        SoundController.Reload!.ON(0.5f);
        w.Step(10);
        StoredSettings.SetInt("NotSound", 1); // switched off while the reload waits
        // With these, 40 frames or about 0.67 s have gone by, so the 0.5 s delay has run out and
        // an empty list means a refused play, not a pending one.
        w.Step(30);
        Assert.Empty(audio.plays);
    }

    [Fact]
    public void ASoundBehaviourStartsItsSourceOnlyWhenItIsNotPlaying()
    {
        var (w, audio) = WithApplication();
        using var _ = w;
        var o = new SceneObject("Music");
        var source = SceneObject.CreateChild(o, "Source", false, typeof(AudioSource)).GetComponent<AudioSource>()!;
        source.playOnAwake = false;
        source.clip = Clip(StillshotContent.CoinSound);
        var music = o.AddComponent<SoundBehaviour>();
        // Found in the child as soon as the component is added, without a step; the source is
        // already there by then.
        Assert.Same(source, music.m_source);

        music.Play();
        music.Play(); // already playing: not restarted
        Assert.Single(audio.plays);
        music.Pause();
        Assert.False(source.isPlaying);
        music.Play();
        Assert.True(source.isPlaying);

        var bare = new SceneObject("Bare").AddComponent<SoundBehaviour>();
        bare.Play();
        bare.Pause();
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheMainUiHasTheGamesSoundControllerWithItsFourClips()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.host.StartAt(0);
        // Waits until the stage exists, the pointer is enabled and no scene change is alive; the
        // limit makes a stuck start fail here instead of hanging.
        Assert.True(w.host.RunUntil(() => StageBehaviour.Instance && CPointer.bEnable && !EngineObject.IsAlive(CSceneChange.Current), 120));
        Assert.Equal(
            new[] { "button_click", "coin_chime", "rifle_reload", "rifle_shot" },
            new[] { SoundControllerBase.Button, SoundControllerBase.Coin, SoundController.Reload, SoundController.Shoot }.Select(s => s!.clip!.name));
        Assert.Equal(CUtility.GetScene(eScene.MainUI), SoundControllerBase.Button!.sceneObject.scene);
        foreach (var path in new[] { StillshotContent.ButtonSound, StillshotContent.CoinSound, StillshotContent.ReloadSound, StillshotContent.ShootSound })
        {
            var clip = Clip(path);
            Assert.Equal((22050, 1), (clip.frequency, clip.channels));
            Assert.InRange(clip.length, 0.04f, 0.8f);
        }
    }
}
