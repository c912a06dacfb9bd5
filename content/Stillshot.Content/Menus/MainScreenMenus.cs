using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// What the main screen offers around a waiting stage, placed clear of the stage's own UI (the
/// level label at the top, the tap-to-start prompt and the shoot button in the middle and lower
/// part, the wallet at the top right): the settings button (top left), the roulette button with
/// its count-down and pulse (left, below the settings button), and the main tab bar along the
/// bottom edge under the shoot button (HOME, CHEST opening the chest panel, SPIN opening the
/// roulette). And the settings view "Settings" with its three switches, the privacy button and
/// the close button.
/// </summary>
public static partial class StillshotContent
{
    public const string GearPicture = "UI/gear";
    public const string HomePicture = "UI/home";

    /// <summary>The host of the privacy-policy page (a setting of the game, on the application object).</summary>
    public const string PrivacyHost = "https://quillworks.example";

    public static readonly Color MenuButtonColor = new(0.06f, 0.07f, 0.1f, 0.55f);
    public static readonly Color TabBarColor = new(0.06f, 0.07f, 0.1f, 0.72f);
    public static readonly Color SwitchOffColor = new(0.36f, 0.38f, 0.44f);
    public static readonly Color SwitchOnColor = new(0.22f, 0.74f, 0.34f);
    public static readonly Color PrivacyButtonColor = new(0.2f, 0.45f, 0.85f);

    /// <summary>Height of the main tab bar along the bottom edge (the shoot button's round starts above it).</summary>
    public const float TabBarHeight = 150f;
    /// <summary>A tab's icon at rest (its selected icon is 1.65 times that).</summary>
    public const float TabIconSize = 60f;

    static void AddMenus(ContentCatalog content) => content.AddTemplate(ViewConfig.TemplatePath, BuildSettingsView);

    /// <summary>The main screen's menu entries, under the main screen group of "MainUI".</summary>
    static void BuildMainMenus(SceneObject main)
    {
        SettingsButton(main);
        RouletteButton(main);
        TabBar(main);
    }

    static SceneObject RoundButton(SceneObject parent, string name, Type behaviour, Vector2 anchor, Vector2 position, float size)
    {
        var o = UiChild(parent, name, typeof(Image), typeof(Button), behaviour);
        Place(o, anchor, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        var image = Picture(o, Picture(DiscPicture), MenuButtonColor, true);
        o.GetComponent<Button>()!.targetGraphic = image;
        return o;
    }

    static void SettingsButton(SceneObject main)
    {
        var button = RoundButton(main, "SettingsButton", typeof(ButtonMenu), new Vector2(0f, 1f), new Vector2(150f, -82f), 124f);
        Icon(button, "Gear", GearPicture, new Vector2(84f, 84f), Vector2.Zero, Color.white);
        button.GetComponent<ButtonMenu>()!.menuPath = ViewConfig.TemplatePath;
    }

    /// <summary>The roulette button: the small wheel (turning slowly, pulsing while the free spin waits) and its count-down under it.</summary>
    static void RouletteButton(SceneObject main)
    {
        var button = RoundButton(main, "RouletteButton", typeof(ButtonRoulette), new Vector2(0f, 1f), new Vector2(110f, -330f), 170f);
        var pulse = UiChild(button, "Icon");
        Stretch(pulse.rectTransform!);
        var wheel = Icon(pulse, "Wheel", WheelIconPicture, new Vector2(150f, 150f), Vector2.Zero, Color.white);
        wheel.sceneObject.AddComponent<Rotation>().vRotation = new Vector3(0f, 0f, -40f);

        var label = UiChild(button, "CountDown", typeof(Text), typeof(Outline));
        Place(label, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(200f, 70f), new Vector2(0f, -4f));
        var countDown = BoldText(label, "05:00", 52, GoldColor);
        // a clock set back gives minutes of three digits or more: they shrink to stay on the screen
        countDown.horizontalOverflow = HorizontalWrapMode.Wrap;
        countDown.resizeTextForBestFit = true;
        countDown.resizeTextMinSize = 20;
        countDown.resizeTextMaxSize = 52;
        Shade(label, new Color(0f, 0f, 0f, 0.75f), new Vector2(3f, 3f));

        var animation = button.AddComponent<Animation>();
        animation.playAutomatically = false;
        var clip = new AnimationClip("Pulse", loop: true) { interpolation = ClipInterpolation.Smooth };
        clip.AddScaleKey("Icon", 0f, Vector3.One).AddScaleKey("Icon", 0.4f, new Vector3(1.14f, 1.14f, 1f)).AddScaleKey("Icon", 0.8f, Vector3.One);
        animation.clip = clip;
    }

    /// <summary>The tab bar: a dark strip along the bottom with three tabs, HOME selected first.</summary>
    static void TabBar(SceneObject main)
    {
        var bar = UiChild(main, "MainTabBar", typeof(Image), typeof(TabController));
        var rect = bar.rectTransform!;
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(0f, TabBarHeight);
        rect.anchoredPosition = Vector2.Zero;
        Picture(bar, null, TabBarColor, true);
        var home = Tab(bar, "TabHome", "HOME", HomePicture, -320f, "");
        Tab(bar, "TabChest", "CHEST", ChestPicture, 0f, ChestReward.TemplatePath);
        Tab(bar, "TabSpin", "SPIN", WheelIconPicture, 320f, RouletteReward.TemplatePath);
        bar.GetComponent<TabController>()!.m_default = home.GetComponent<MainTabBehaviour>();
    }

    static SceneObject Tab(SceneObject bar, string name, string caption, string picture, float x, string menu)
    {
        var tab = UiChild(bar, name, typeof(Image), typeof(Button), typeof(MainTabMenu));
        Place(tab, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300f, TabBarHeight), new Vector2(x, 0f));
        var hit = Picture(tab, null, new Color(1f, 1f, 1f, 0f), true);
        tab.GetComponent<Button>()!.targetGraphic = hit;

        var select = UiChild(tab, "Selected", typeof(Image));
        Place(select, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(180f, 8f), Vector2.Zero);
        Picture(select, Picture(PanelPicture, 4f), GoldColor, false);
        select.SetActive(false);

        var icon = UiChild(tab, "Icon", typeof(Image), typeof(ScaleBehaviour));
        Place(icon, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(TabIconSize, TabIconSize), new Vector2(0f, 92f));
        Picture(icon, Picture(picture), Color.white, false).preserveAspect = true;
        var label = UiChild(tab, "Caption", typeof(Label));
        Place(label, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), new Vector2(0f, 24f));
        Caption(label, caption, 32f, new Color(1f, 1f, 1f, 0.9f));

        var behaviour = tab.GetComponent<MainTabMenu>()!;
        behaviour.m_select = select;
        behaviour.menuPath = menu;
        return tab;
    }

    // ---------------- the settings view ----------------

    /// <summary>"SETTINGS", the three switches (each shows ON while its stored "Not…" key is 0), the privacy button, the close button and a hint.</summary>
    static SceneObject BuildSettingsView()
    {
        var (root, panel) = MenuView(ViewConfig.TemplatePath, typeof(ViewConfig), new Vector2(880f, 1060f), 30f);
        TopText(panel, "Title", "SETTINGS", 92f, ClearTitleColor, 100f);
        Option(panel, typeof(ConfigOption), ConfigKeys.Sound, "SOUND", 260f);
        Option(panel, typeof(ConfigBgsound), ConfigKeys.Bgsound, "MUSIC", 430f);
        Option(panel, typeof(ConfigVibrate), ConfigKeys.Vibration, "VIBRATION", 600f);
        var privacy = OutcomeButton(panel, "ButtonPrivacy", typeof(ButtonSetting), "PRIVACY POLICY", PrivacyButtonColor, new Vector2(0f, 300f), 640f);
        privacy.rectTransform!.sizeDelta = new Vector2(640f, 130f);
        privacy.GetComponentInChildren<Label>()!.fontSize = 58f;
        var close = OutcomeButton(panel, "ButtonClose", typeof(ButtonClose), "CLOSE", CloseButtonColor, new Vector2(0f, 140f), 400f);
        close.rectTransform!.sizeDelta = new Vector2(400f, 130f);
        close.GetComponentInChildren<Label>()!.fontSize = 64f;
        var hint = UiChild(panel, "Hint", typeof(Label));
        Place(hint, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(820f, 50f), new Vector2(0f, 42f));
        Caption(hint, "Esc or right-click closes", 34f, new Color(1f, 1f, 1f, 0.6f)).fontStyle = FontStyle.Normal;
        return root;
    }

    /// <summary>
    /// A switch row: the whole row is the button; on the right a grey "OFF" track with its knob on
    /// the left, covered by the green "ON" track with its knob on the right (the option's marker)
    /// while the option is on.
    /// </summary>
    static void Option(SceneObject panel, Type kind, string key, string caption, float top)
    {
        var row = UiChild(panel, "Option" + caption, typeof(Image), typeof(Button), kind);
        Place(row, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(760f, 140f), new Vector2(0f, -top));
        row.GetComponent<Button>()!.targetGraphic = RoundedPanel(row, DayColor, raycast: true);
        var text = UiChild(row, "Caption", typeof(Label), typeof(Shadow));
        Place(text, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(440f, 100f), new Vector2(40f, 0f));
        Caption(text, caption, 62f, Color.white, TextAlignment.Left);

        Switch(row, "Off", SwitchOffColor, "OFF", knobRight: false);
        var on = Switch(row, "On", SwitchOnColor, "ON", knobRight: true);
        var option = row.GetComponent<ConfigOption>()!;
        option.id = key;
        option.m_on = on;
        option.inverse = true;
    }

    static SceneObject Switch(SceneObject row, string name, Color color, string caption, bool knobRight)
    {
        var track = UiChild(row, name, typeof(Image));
        Place(track, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(220f, 96f), new Vector2(-30f, 0f));
        RoundedPanel(track, color, border: 48f);
        Icon(track, "Knob", DiscPicture, new Vector2(80f, 80f), new Vector2(knobRight ? 58f : -58f, 0f), Color.white);
        var text = UiChild(track, "Caption", typeof(Label));
        Place(text, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(knobRight ? -40f : 40f, 0f));
        Caption(text, caption, 40f, Color.white);
        return track;
    }
}
