/*
 * Tests three pieces of settings and social UI with real clicks sent through a TestWorld. Social
 * and SettingsRig build a screen on an inactive object, fill its fields, activate it, call Init
 * and hide it again, so that Show in the test is what opens it. Results are read from the
 * callbacks, from static state such as AccessManager and SoundManager, and from the addresses the
 * world's services recorded. Network reachability is overridden before the click that depends on
 * it.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The social screen's hand-over, the settings panel's sound switch and backdrop, and the settings list button.</summary>
public class SocialAndSettingsTests
{
    static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size, params Type[] types)
    {
        var o = SceneObject.CreateChild(parent, name, true, types);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = position;
        return o;
    }

    static Button Button(SceneObject parent, string name, Vector2 position)
        => Child(parent, name, position, new Vector2(200, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;

    /// <summary>A social screen under the UI root, with an atlas holding the previews "03" and "12".</summary>
    static SocialScreen Social(LibraryScene scene, int characterId)
    {
        // The texture is split into two 8 × 8 sprites. Their names have two digits, so character 3
        // is found under "03".
        var texture = new Texture2D(16, 8);
        var atlas = new SceneObject("Atlas");
        atlas.SetActive(false);
        // The atlas is assigned while the object is inactive, so the manager already has it when
        // it is activated.
        atlas.AddComponent<SpriteAtlasManager>().spriteAtlas = new SpriteAtlas("Previews", new[]
        {
            Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), "03"),
            Sprite.Create(texture, new Rect(8, 0, 8, 8), new Vector2(0.5f, 0.5f), "12"),
        });
        atlas.SetActive(true);

        var o = SceneObject.CreateChild(scene.ui.sceneObject, "Social", true);
        o.SetActive(false);
        var screen = o.AddComponent<SocialScreen>();
        screen.characterId = characterId;
        screen.characterImage = Child(o, "Character", new Vector2(0, 300), new Vector2(200, 200), typeof(Image)).GetComponent<Image>();
        screen.instagramButton = Button(o, "Instagram", new Vector2(-250, 0));
        screen.twitterButton = Button(o, "Twitter", new Vector2(0, 0));
        screen.facebookButton = Button(o, "Facebook", new Vector2(250, 0));
        screen.notNowButton = Button(o, "NotNow", new Vector2(0, -300));
        o.SetActive(true);
        // Init runs after the buttons are assigned and before the first Show; the screen is then
        // hidden as it would be before use.
        screen.Init();
        o.SetActive(false);
        return screen;
    }

    [Fact]
    public void ANetworkButtonWithoutNetworkStillHandsTheCharacterOverAndClosesTwoGameSecondsLater()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        var screen = Social(scene, 12);
        w.services.reachabilityOverride = NetworkReachability.NotReachable;
        var taken = new List<int>();
        var closed = new List<bool>();
        // TakeAction receives the character's id at the click, while CloseAction later receives
        // whether a character was taken.
        screen.TakeAction = taken.Add;
        screen.CloseAction = closed.Add;
        screen.Show();
        // The suffix shows that the image holds a copy fetched from the atlas, not the sprite
        // created above.
        Assert.Equal("12(Clone)", screen.characterImage!.sprite!.name);
        Assert.Equal(12, SocialScreen.CharacterId);
        w.Step();

        w.Click(screen.twitterButton!);
        Assert.Equal(new[] { 12 }, taken);
        // The access is granted although no page could be opened: the hand-over does not depend on
        // the network.
        Assert.True(AccessManager.Social);
        Assert.True(scene.internet.sceneObject.activeSelf); // the internet caution instead of the page
        Assert.Empty(w.services.openedAddresses);

        // during the hand-over the back key, not now and a second network button change nothing
        w.Click(screen.notNowButton!);
        screen.OnClickBackButton();
        screen.OnClickInstagramButton();
        Assert.Equal(new[] { 12 }, taken);
        GameManager.Pause = true; // the close waits for game time
        // 300 steps are far more than the two seconds of the wait, yet none of them count while
        // the game is paused.
        w.Step(300);
        Assert.True(screen.sceneObject.activeSelf);
        Assert.Empty(closed);
        GameManager.Pause = false;
        // At about 60 steps a second the wait needs 120, so 125 end it with a small margin.
        w.Step(125);
        Assert.False(screen.sceneObject.activeSelf);
        Assert.Equal(new[] { true }, closed);
    }

    [Fact]
    public void DecliningClosesAtOnceWithNothingTakenAndANetworkOpensThePage()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        var screen = Social(scene, 3);
        var closed = new List<bool>();
        screen.CloseAction = closed.Add;
        screen.Show();
        Assert.Equal("03(Clone)", screen.characterImage!.sprite!.name);
        w.Step();
        w.Click(screen.notNowButton!);
        // False tells the caller that nothing was handed over, and no game time has to pass as it
        // does after a network button.
        Assert.Equal(new[] { false }, closed);
        Assert.False(screen.sceneObject.activeSelf);
        Assert.False(AccessManager.Social);

        w.services.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The same screen can be shown again after a decline; this time the click opens the page,
        // and no address was recorded before it.
        screen.Show();
        w.Step();
        w.Click(screen.instagramButton!);
        Assert.Equal(new[] { scene.manager.GetComponent<PublishManager>()!.instagramPage }, w.services.openedAddresses);

        // a second social screen stands down; the first stays registered
        var second = SceneObject.CreateChild(scene.ui.sceneObject, "Social2", true, typeof(SocialScreen));
        // The component is created on an active object, finds another instance registered and
        // turns its own object off.
        Assert.False(second.activeSelf);
        Assert.Same(screen, SocialScreen.Instance);
    }

    // ---------------- the settings panel ----------------

    sealed class SettingsRig
    {
        /// <summary>
        /// Holds a settings screen together with its two sound icons, so a test can compare the
        /// shown sprite by reference.
        /// </summary>
        public readonly SettingsScreen screen;
        public readonly Sprite on, off;

        public SettingsRig(LibraryScene scene)
        {
            var texture = new Texture2D(4, 4);
            on = Sprite.Create(texture, "on");
            off = Sprite.Create(texture, "off");
            var o = SceneObject.CreateChild(scene.ui.sceneObject, "Settings", true);
            o.rectTransform!.SetFullScreen();
            o.SetActive(false);
            // The backdrop fills the window and comes before the panel, so the panel lies in front
            // and takes the taps within its own area. No field of the screen is set to the
            // backdrop.
            var blind = SceneObject.CreateChild(o, "Blind", true, typeof(Image));
            blind.rectTransform!.SetFullScreen();
            var panel = Child(o, "Panel", Vector2.Zero, new Vector2(700, 900), typeof(Image));
            screen = o.AddComponent<SettingsScreen>();
            screen.BackButton = Button(panel, "Back", new Vector2(-250, 350));
            screen.SoundButton = Button(panel, "Sound", new Vector2(0, 100));
            screen.SoundImage = screen.SoundButton.GetComponent<Image>();
            screen.SoundOn = on;
            screen.SoundOff = off;
            screen.InstagramButton = Button(panel, "Instagram", new Vector2(-220, -250));
            screen.TwitterButton = Button(panel, "Twitter", new Vector2(0, -250));
            screen.FacebookButton = Button(panel, "Facebook", new Vector2(220, -250));
            o.SetActive(true);
            screen.Init();
            o.SetActive(false);
        }
    }

    static void TapAt(TestWorld w, Vector2 at)
    {
        // Press and release go into the next two frames, counted from the current one, and the two
        // steps then process both. The position is in window pixels.
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.PointerDown, at));
        w.host.platform.Enqueue(new InputEvent(w.Frame + 2, InputEventKind.PointerUp, at));
        w.Step(2);
    }

    [Fact]
    public void TheSoundIconFollowsTheStoredLoopMuteWhenShownAndTwoClicksComeBack()
    {
        using var w = new TestWorld(content: SoundManagerTests.Clips());
        // The sound manager is created before the scene and the panel, because the button's state
        // and its click sound go through it.
        SoundManagerTests.Manager();
        var scene = new LibraryScene();
        var rig = new SettingsRig(scene);
        // Written after the manager exists but before Show, so the icon has to come from the
        // stored value at the time the panel opens.
        StoredSettings.SetInt("MuteLoop", 1); // loops were muted in an earlier run
        rig.screen.Show();
        Assert.Same(rig.off, rig.screen.SoundImage!.sprite);
        w.Step();

        w.Click(rig.screen.SoundButton!); // the first click turns the loops back on, with the button sound
        Assert.False(SoundManager.MuteLoop);
        Assert.Same(rig.on, rig.screen.SoundImage.sprite);
        Assert.Equal("click", Assert.Single(PresentationTestUtil.AudioPlays()).clip);
        w.Click(rig.screen.SoundButton!);
        Assert.True(SoundManager.MuteLoop);
        // The switch is also written back to the store, so the mute outlasts the run.
        Assert.Equal(1, StoredSettings.GetInt("MuteLoop"));
        Assert.Same(rig.off, rig.screen.SoundImage.sprite);
        // Still a single play: the second click mutes the loops and adds no sound of its own.
        Assert.Single(PresentationTestUtil.AudioPlays());
        Assert.True(rig.screen.sceneObject.activeSelf); // taps on buttons over the backdrop do not close it
    }

    [Fact]
    public void ATapOnTheBackdropClosesThePanelAndTheSocialButtonsOpenThePages()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        var rig = new SettingsRig(scene);
        w.services.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.screen.Show();
        w.Step();
        // In a window of 540 × 960 with a canvas 1024 units wide, the panel of 700 × 900 units
        // covers about 369 × 475 pixels around the centre. It spans X from about 85 to 455, so
        // (270, 480) hits it and (20, 20) further down hits the backdrop.
        TapAt(w, new Vector2(270, 480)); // the panel, not the backdrop
        Assert.True(rig.screen.sceneObject.activeSelf);
        w.Click(rig.screen.TwitterButton!);
        // The second social click works without showing the panel again, because opening a page
        // leaves it open.
        w.Click(rig.screen.FacebookButton!);
        var publish = scene.manager.GetComponent<PublishManager>()!;
        Assert.Equal(new[] { publish.twitterPage, publish.facebookPage }, w.services.openedAddresses);

        TapAt(w, new Vector2(20, 20));
        Assert.False(rig.screen.sceneObject.activeSelf);

        rig.screen.Show();
        w.Step();
        w.Click(rig.screen.BackButton!);
        Assert.False(rig.screen.sceneObject.activeSelf);
    }

    [Fact]
    public void ASettingsButtonTakesItsIconLabelColoursAndEachClickAction()
    {
        using var w = new TestWorld();
        // The test makes its own canvas with a raycaster, so the entry can be clicked without a
        // LibraryScene.
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas), typeof(GraphicRaycaster));
        var o = Child(canvas, "Entry", Vector2.Zero, new Vector2(300, 100), typeof(Image), typeof(Button), typeof(SettingsButton));
        var entry = o.GetComponent<SettingsButton>()!;
        entry.button = o.GetComponent<Button>();
        entry.iconImage = Child(o, "Icon", new Vector2(-100, 0), new Vector2(80, 80), typeof(Image)).GetComponent<Image>();
        entry.nameText = Child(o, "Name", new Vector2(50, 0), new Vector2(180, 80), typeof(Label)).GetComponent<Label>();
        var icon = Sprite.Create(new Texture2D(2, 2), "vibration");
        int clicks = 0;
        entry.Init("Vibration", icon, () => clicks++, Color.red, Color.blue);
        // Each Init adds its action to those already there: one click then counts 1 + 10 = 11,
        // where a replaced action would give 10. Calling Init again on a reused entry therefore
        // stacks actions.
        entry.Init("Vibration", icon, () => clicks += 10, Color.red, Color.blue);
        Assert.Equal((icon, Color.red, "Vibration", Color.blue), (entry.iconImage!.sprite, entry.iconImage.color, entry.nameText!.text, entry.nameText.color));
        w.Step();
        w.Click(entry.button!);
        Assert.Equal(11, clicks);
        var other = Sprite.Create(new Texture2D(2, 2), "mute");
        // SetIcon swaps the sprite alone; the colour given to Init stays on the image.
        entry.SetIcon(other);
        Assert.Equal((other, Color.red), (entry.iconImage.sprite, entry.iconImage.color));
    }
}
