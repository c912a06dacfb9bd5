/*
 * The presentation assets are checked through the components that use them, so a wrong name,
 * rectangle or reference in the content shows up here. The sound test reads the clips of the first
 * scene's manager and the backend's record of plays. The atlas test compares sprite rectangles
 * with the expected grid, and the template test puts each screen under the services' UI root and
 * checks its references.
 */
using Kestrel.UI;
using Quillworks;
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>The services library's presentation content: the sound manager of the first scene, the atlases and the screen templates.</summary>
public class PresentationContentTests
{
    [Fact]
    public void TheFirstScenesSoundManagerLoadsTheGamesClipsAndPlaysNothingByItself()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.host.StartAt(0);
        w.Step(3);
        Assert.True(SoundManager.Instance);
        // The order counts, because clipNameIndexPairs maps names to positions in this list;
        // "Button" has to lead to position 0.
        Assert.Equal(new[] { "button_click", "coin_chime", "rifle_shot", "rifle_reload", "progress_sample" }, SoundManager.clips.Select(c => c!.name));
        Assert.Equal(0, SoundManager.clipNameIndexPairs["Button"]);
        var audio = (NullAudioBackend)AudioModule.current.backend;
        Assert.DoesNotContain(audio.plays, p => p.clip == "progress_sample" || p.loop);

        // Start-up may already have played other sounds, so the button's play is looked up at the
        // position after them.
        int before = audio.plays.Count;
        SoundManager.PlayButtonSound();
        Assert.Equal("button_click", audio.plays[before].clip);
        Assert.Empty(w.log.errors);
        Assert.DoesNotContain(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("Sound manager"));
    }

    [Fact]
    public void ThePreviewsAtlasHoldsEveryCharacterAndStageNameAndTheIconsAreThere()
    {
        using var w = new TestWorld(StillshotContent.Create());
        var previews = Resources.Load<SpriteAtlas>(StillshotContent.PreviewsAtlas)!;
        // 128 character previews and 30 stage thumbnails share the atlas.
        Assert.Equal(128 + 30, previews.spriteCount);
        var o = new SceneObject("Atlas");
        // The object stays inactive until the atlas is assigned, since an active one would wake
        // the manager as soon as it is added, with no atlas.
        o.SetActive(false);
        var manager = o.AddComponent<SpriteAtlasManager>();
        manager.spriteAtlas = previews;
        o.SetActive(true);
        // Tiles of 64 run 16 to a row, with y falling as the id grows. Id 99 is column 3, row 6: x
        // = 3 × 64 = 192 and y = 704 − 6 × 64 = 320. The ids include the first and the last.
        foreach (int id in new[] { 0, 7, 99, 123, 127 })
            Assert.Equal(new Rect(id % 16 * 64, 704 - id / 16 * 64, 64, 64), manager.GetSharkPreview(id)!.rect);
        // Thumbnails are 128 wide and numbered from 1: number 3 starts at (3 − 1) × 128 = 256, and
        // number 30 is the last.
        Assert.Equal(new Rect(256, 192, 128, 64), manager.GetStageThumbnail(3)!.rect);
        Assert.True(manager.GetStageThumbnail(30));
        // a character preview is a coloured tile, not an empty picture
        Assert.NotEqual(Color.clear, SpriteAtlasManager.GetAverageColor(previews.GetSprite("07")!.texture, manager.GetSharkPreview(7)!.rect));

        var icons = Resources.Load<SpriteAtlas>(StillshotContent.IconsAtlas)!;
        foreach (var name in new[] { "SoundOn", "SoundOff", "Camera", "Bubble", "People", "Close", "Dot" })
            Assert.True(icons.GetSprite(name), name);
        Assert.DoesNotContain(w.log.entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void TheScreenTemplatesComeUpWiredUnderTheLibraryRoot()
    {
        using var w = new TestWorld(StillshotContent.Create());
        w.host.StartAt(0);
        w.Step();
        // The library root comes with the first scene, so the scene must have run a frame before
        // the templates are placed.
        var root = CommonUI.Instance!.transform;

        var settings = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.SettingsScreenTemplate)!, root, false).GetComponent<SettingsScreen>()!;
        Assert.True(settings.SoundOn && settings.SoundOff && settings.SoundImage && settings.BackButton && settings.SoundButton);
        Assert.True(settings.InstagramButton && settings.TwitterButton && settings.FacebookButton);
        Assert.True(settings.transform.FindPath(SettingsScreen.BackdropName));
        Assert.True(settings.GetComponentInChildren<Underline>());

        var social = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.SocialScreenTemplate)!, root, false).GetComponent<SocialScreen>()!;
        Assert.Same(social, SocialScreen.Instance);
        social.Show();
        // The suffix shows that the picture is a copy handed out by the atlas, here of character
        // 07.
        Assert.Equal("07(Clone)", social.characterImage!.sprite!.name);
        Assert.True(social.instagramButton && social.twitterButton && social.facebookButton && social.notNowButton);

        var entry = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.SettingsButtonTemplate)!, root, false).GetComponent<SettingsButton>()!;
        Assert.True(entry.iconImage && entry.nameText && entry.button);

        var indicator = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.ListIndicatorTemplate)!, root, false).GetComponent<ListIndicator>()!;
        // Init sets the number of dots and must come before Show, whose index starts at 0, so
        // Show(1) marks the second dot.
        indicator.Init(4);
        indicator.Show(1);
        Assert.Equal(4, indicator.indicatorImages.Length);
        Assert.Equal(new[] { false, true, false, false }, indicator.indicatorImages.Select(d => d!.color == indicator.selectedColor));
        w.Step(2);
        Assert.DoesNotContain(w.log.entries, e => e.level >= LogLevel.Warning);
    }
}
