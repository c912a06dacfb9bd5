using System.Globalization;
using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot.Content;

/// <summary>
/// The services library's presentation content: the sound manager on the game manager, the
/// sprite atlases (made by content/tools/make_atlas.py) and the templates of the social and
/// settings screens, the settings list button and the list indicator.
/// </summary>
public static partial class StillshotContent
{
    public const string PreviewsAtlas = "Atlas/Previews";
    public const string IconsAtlas = "Atlas/Icons";
    public const string SocialScreenTemplate = "SocialScreen";
    public const string SettingsScreenTemplate = "SettingsScreen";
    public const string SettingsButtonTemplate = "SettingsButton";
    public const string ListIndicatorTemplate = "ListIndicator";

    /// <summary>The clips the sound manager lists, by name (the button sound first).</summary>
    public static readonly IReadOnlyList<(string name, string path)> SoundManagerClips = new[]
    {
        ("Button", ButtonSound), ("Coin", CoinSound), ("Shoot", ShootSound), ("Reload", ReloadSound), ("Progress", "Sounds/progress_sample"),
    };

    public static readonly Color SoundButtonColor = new(0.2f, 0.52f, 0.95f);
    public static readonly Color TitleLineColor = new(1f, 0.78f, 0.12f);
    /// <summary>The three social buttons: photos, short posts, friends.</summary>
    public static readonly Color[] SocialColors = { new(0.85f, 0.3f, 0.55f), new(0.25f, 0.65f, 0.95f), new(0.26f, 0.4f, 0.78f) };
    static readonly string[] SocialIcons = { "Camera", "Bubble", "People" };

    /// <summary>The character the social screen offers.</summary>
    public const int SocialCharacterId = 7;

    static void AddPresentationContent(ContentCatalog content)
    {
        content.AddLazy(PreviewsAtlas, () => LoadAtlas("Previews"));
        content.AddLazy(IconsAtlas, () => LoadAtlas("Icons"));
        content.AddTemplate(SocialScreenTemplate, BuildSocialScreen);
        content.AddTemplate(SettingsScreenTemplate, BuildSettingsScreen);
        content.AddTemplate(SettingsButtonTemplate, BuildSettingsButton);
        content.AddTemplate(ListIndicatorTemplate, BuildListIndicator);
    }

    /// <summary>The sound manager on the game manager: a one-shot source, a loop source and the game's clips.</summary>
    static void AddSoundManager(SceneObject manager)
    {
        var sound = manager.AddComponent<SoundManager>();
        sound.oneShotAudioSource = SceneObject.CreateChild(manager, "OneShotSource", false, typeof(AudioSource)).GetComponent<AudioSource>();
        sound.loopAudioSource = SceneObject.CreateChild(manager, "LoopSource", false, typeof(AudioSource)).GetComponent<AudioSource>();
        sound.oneShotAudioSource!.playOnAwake = false;
        sound.loopAudioSource!.playOnAwake = false;
        foreach (var (name, path) in SoundManagerClips) sound.clipInfos.Add(new AudioClipInfo(name, path, AudioType.WAV));
        sound.buttonClipIndex = 0;
    }

    // ---------------- sprite atlases ----------------

    /// <summary>
    /// An atlas from its texture ("Atlas/NameTexture") and its layout ("Atlas/NameLayout", a cut
    /// list read by <see cref="CutSprites"/>); without texture or layout there is no atlas.
    /// </summary>
    static SpriteAtlas? LoadAtlas(string name)
    {
        var texture = Resources.Load<Texture2D>("Atlas/" + name + "Texture");
        var layout = Resources.Load<TextAsset>("Atlas/" + name + "Layout");
        if (!EngineObject.IsAlive(texture) || !EngineObject.IsAlive(layout))
        {
            Log.Error($"Sprite atlas '{name}': its texture or its layout is missing");
            return null;
        }
        return new SpriteAtlas(name, CutSprites(texture, layout.text, "Atlas/" + name + "Layout"));
    }

    static Sprite? Icon(string name)
    {
        var atlas = Resources.Load<SpriteAtlas>(IconsAtlas);
        return EngineObject.IsAlive(atlas) ? atlas.GetSprite(name) : null;
    }

    // ---------------- templates ----------------

    /// <summary>An image showing a sprite of the icons atlas, tinted.</summary>
    static Image IconUnder(SceneObject parent, string name, string icon, Vector2 position, Vector2 size, Color tint)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Image));
        Place(o.rectTransform!, position, size);
        var image = o.GetComponent<Image>()!;
        image.sprite = Icon(icon);
        image.color = tint;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A square button of one colour with a white icon on it.</summary>
    static Button IconButton(SceneObject parent, string name, string icon, Color color, Vector2 position, float size)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Image), typeof(Button), typeof(UIButtonAnimation));
        Place(o.rectTransform!, position, new Vector2(size, size));
        o.GetComponent<Image>()!.color = color;
        var button = o.GetComponent<Button>()!;
        button.targetGraphic = o.GetComponent<Image>();
        IconUnder(o, "Icon", icon, Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f), Color.white);
        return button;
    }

    /// <summary>
    /// The compact settings panel: the game dimmed (the backdrop "Blind", whose tap closes it), a
    /// panel with the underlined title, a close button, the sound switch and the maker's three pages.
    /// </summary>
    static SceneObject BuildSettingsScreen()
    {
        var root = SceneObject.CreateUiTemplate(SettingsScreenTemplate, typeof(SettingsScreen));
        Stretch(root.rectTransform!);
        var blind = FullScreenImage(root, SettingsScreen.BackdropName, DimColor);
        blind.GetComponent<Image>()!.raycastTarget = true;
        var panel = Panel(root, "Panel", Vector2.Zero, new Vector2(820f, 1040f));

        var title = TextUnder(panel, "Title", "Settings", 80f, true, HeadColor, new Vector2(0f, 400f), new Vector2(600f, 120f));
        var line = title.sceneObject.AddComponent<Underline>();
        line.UnderlineColor = TitleLineColor;
        line.LineOffset = 14f;
        line.LineThickness = 8f;

        var screen = root.GetComponent<SettingsScreen>()!;
        screen.BackButton = IconButton(panel, "BackButton", "Close", NoColor, new Vector2(320f, 430f), 110f);

        var sound = SceneObject.CreateChild(panel, "SoundButton", true, typeof(Image), typeof(Button), typeof(UIButtonAnimation));
        Place(sound.rectTransform!, new Vector2(0f, 160f), new Vector2(600f, 180f));
        sound.GetComponent<Image>()!.color = SoundButtonColor;
        screen.SoundButton = sound.GetComponent<Button>();
        screen.SoundButton!.targetGraphic = sound.GetComponent<Image>();
        screen.SoundImage = IconUnder(sound, "Icon", "SoundOn", new Vector2(-190f, 0f), new Vector2(130f, 130f), Color.white);
        var soundLabel = TextUnder(sound, "Label", "Music", 64f, true, Color.white, new Vector2(80f, 0f), new Vector2(360f, 120f));
        soundLabel.alignment = TextAlignment.Left;
        screen.SoundOn = Icon("SoundOn");
        screen.SoundOff = Icon("SoundOff");

        TextUnder(panel, "FollowUs", "Follow us", 52f, false, BodyColor, new Vector2(0f, -90f), new Vector2(600f, 90f));
        var socials = new Button[3];
        for (int i = 0; i < 3; i++)
            socials[i] = IconButton(panel, SocialIcons[i] + "Button", SocialIcons[i], SocialColors[i], new Vector2(-230f + 230f * i, -290f), 180f);
        (screen.InstagramButton, screen.TwitterButton, screen.FacebookButton) = (socials[0], socials[1], socials[2]);

        root.SetLayer(LayerOf("UI"), true);
        return root;
    }

    /// <summary>
    /// The social screen: the game dimmed, a panel offering a character (its preview from the
    /// previews atlas) for following the maker on one of three networks, and "Not now". It brings
    /// its own atlas manager.
    /// </summary>
    static SceneObject BuildSocialScreen()
    {
        var root = SceneObject.CreateUiTemplate(SocialScreenTemplate, typeof(SpriteAtlasManager), typeof(SocialScreen));
        Stretch(root.rectTransform!);
        root.GetComponent<SpriteAtlasManager>()!.spriteAtlas = Resources.Load<SpriteAtlas>(PreviewsAtlas);
        FullScreenImage(root, "Blind", DimColor);
        var panel = Panel(root, "Panel", Vector2.Zero, new Vector2(860f, 1180f));
        TextUnder(panel, "Title", "A new friend!", 76f, true, HeadColor, new Vector2(0f, 470f), new Vector2(780f, 120f));
        TextUnder(panel, "Body", "Follow us and this character joins your team", 46f, false, BodyColor, new Vector2(0f, 350f), new Vector2(760f, 140f));

        var screen = root.GetComponent<SocialScreen>()!;
        screen.characterId = SocialCharacterId;
        var character = SceneObject.CreateChild(panel, "Character", true, typeof(Image));
        Place(character.rectTransform!, new Vector2(0f, 80f), new Vector2(320f, 320f));
        screen.characterImage = character.GetComponent<Image>();
        var atlas = Resources.Load<SpriteAtlas>(PreviewsAtlas);
        if (EngineObject.IsAlive(atlas)) screen.characterImage!.sprite = atlas.GetSprite(SocialCharacterId.ToString("D2", CultureInfo.InvariantCulture));

        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
            buttons[i] = IconButton(panel, SocialIcons[i] + "Button", SocialIcons[i], SocialColors[i], new Vector2(-230f + 230f * i, -200f), 180f);
        (screen.instagramButton, screen.twitterButton, screen.facebookButton) = (buttons[0], buttons[1], buttons[2]);
        screen.notNowButton = ButtonUnder(panel, "NotNowButton", "Not now", NoColor, new Vector2(0f, -440f), new Vector2(400f, 130f));

        root.SetLayer(LayerOf("UI"), true);
        return root;
    }

    /// <summary>A settings list entry: a bar with an icon on the left and its name beside it.</summary>
    static SceneObject BuildSettingsButton()
    {
        var root = SceneObject.CreateUiTemplate(SettingsButtonTemplate, typeof(Image), typeof(Button), typeof(UIButtonAnimation), typeof(SettingsButton));
        Place(root.rectTransform!, Vector2.Zero, new Vector2(700f, 150f));
        root.GetComponent<Image>()!.color = PanelEdgeColor;
        var entry = root.GetComponent<SettingsButton>()!;
        entry.button = root.GetComponent<Button>();
        entry.button!.targetGraphic = root.GetComponent<Image>();
        entry.iconImage = IconUnder(root, "Icon", "SoundOn", new Vector2(-260f, 0f), new Vector2(110f, 110f), Color.white);
        var label = TextUnder(root, "Name", "", 56f, true, Color.white, new Vector2(70f, 0f), new Vector2(500f, 120f));
        label.alignment = TextAlignment.Left;
        entry.nameText = label;
        root.SetLayer(LayerOf("UI"), true);
        return root;
    }

    /// <summary>A centred row of dots (one dot to copy per entry).</summary>
    static SceneObject BuildListIndicator()
    {
        var root = SceneObject.CreateUiTemplate(ListIndicatorTemplate, typeof(GridLayoutGroup), typeof(ListIndicator));
        Place(root.rectTransform!, Vector2.Zero, new Vector2(600f, 48f));
        var grid = root.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(36f, 36f);
        grid.spacing = new Vector2(24f, 0f);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var dot = IconUnder(root, "Dot", "Dot", Vector2.Zero, new Vector2(36f, 36f), Color.white);
        var indicator = root.GetComponent<ListIndicator>()!;
        indicator.IndicatorObject = dot.sceneObject;
        indicator.selectedColor = Color.white;
        indicator.deselectedColor = new Color(1f, 1f, 1f, 0.35f);
        root.SetLayer(LayerOf("UI"), true);
        return root;
    }
}
