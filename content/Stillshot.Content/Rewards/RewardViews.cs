using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The reward views the game opens on the play canvas: "OfflineReward" (gold for the time away),
/// "WeeklyReward" (the seven-day calendar), "RouletteReward" (the prize wheel), "ChestReward" (the
/// chest panel with its keys and chests) and the rising "+N" label "Effects/RisingGold". Every view
/// lies on a veil that takes every press behind it and keeps itself above the tap-to-start prompt.
/// Layout is in the canvas's 1024-unit-wide reference space; the pictures come from
/// content/tools/make_reward_pictures.py.
/// </summary>
public static partial class StillshotContent
{
    public const string DiscPicture = "UI/disc";
    public const string PinPicture = "UI/pin";
    public const string ChestPicture = "UI/chest";
    public const string KeyPicture = "UI/key";
    public const string CheckPicture = "UI/check";
    public const string RaysPicture = "UI/rays";
    public const string WheelIconPicture = "UI/wheel_icon";
    public const string CrosshairPicture = "UI/crosshair";
    public const string CoinPicture = "Textures/coin";
    /// <summary>The template of one chest key (the chest's key sample).</summary>
    public const string ChestKeyPath = "ChestKey";

    public static readonly Color GoldColor = new(1f, 0.82f, 0.28f);
    public static readonly Color MenuPanelColor = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color DayColor = new(0.2f, 0.24f, 0.34f, 1f);
    public static readonly Color ChallengeColor = new(0.86f, 0.16f, 0.16f);

    /// <summary>The gold of the seven calendar days.</summary>
    public static readonly int[] WeeklyGold = { 50, 100, 150, 200, 250, 300, 500 };

    /// <summary>The wheel's sections clockwise from the top: gold amounts, and 0 for the challenge stage.</summary>
    public static readonly int[] RouletteGold = { 100, 50, 200, 0, 150, 75, 500, 250 };
    /// <summary>The wedge colours, clockwise from the top (the challenge wedge is red).</summary>
    static readonly Color[] WedgeColors =
    {
        new(1f, 0.78f, 0.2f), new(0.3f, 0.7f, 0.95f), new(0.4f, 0.8f, 0.4f), ChallengeColor,
        new(0.95f, 0.55f, 0.2f), new(0.62f, 0.45f, 0.9f), new(1f, 0.85f, 0.35f), new(0.25f, 0.6f, 0.85f),
    };
    public const float WheelRadius = 380f;
    /// <summary>How far above the wheel's centre the pin's point lies (over the ring of sections).</summary>
    public const float PinRadius = 300f;
    /// <summary>The wheel's full speed, degrees a second (clockwise).</summary>
    public const float WheelSpeed = -1080f;

    /// <summary>The chests' values (each pays 10 gold a coin: 40 → 50, 90 → 100, 140 → 150, 190 → 200).</summary>
    public static readonly int[] ChestRewards = { 90, 40, 140, 40, 190, 90 };

    static void AddRewardViews(ContentCatalog content)
    {
        content.AddTemplate(OfflineReward.TemplatePath, BuildOfflineReward);
        content.AddTemplate(WeeklyReward.TemplatePath, BuildWeeklyReward);
        content.AddTemplate(RouletteReward.TemplatePath, BuildRouletteReward);
        content.AddTemplate(ChestReward.TemplatePath, BuildChestReward);
        content.AddTemplate(ChestKeyPath, BuildChestKey);
        content.AddTemplate(RewardPayout.RisingLabelPath, BuildRisingGold);
        content.AddTemplate("RewardInitialize", () => SceneObject.CreateTemplate("RewardInitialize", typeof(RewardInitialize)));
    }

    // ---------------- offline reward ----------------

    /// <summary>"WELCOME BACK!", the gold coin in turning rays, the amount, and the collect button.</summary>
    static SceneObject BuildOfflineReward()
    {
        var (root, panel) = MenuView(OfflineReward.TemplatePath, typeof(OfflineReward), new Vector2(880f, 1000f), 40f);
        TopText(panel, "Title", "WELCOME BACK!", 84f, ClearTitleColor, 90f);
        var note = TopText(panel, "Note", "While you were away you earned", 42f, new Color(1f, 1f, 1f, 0.85f), 180f);
        note.fontStyle = FontStyle.Normal;

        var rays = Icon(panel, "Rays", RaysPicture, new Vector2(540f, 540f), new Vector2(0f, 120f), new Color(1f, 0.86f, 0.4f, 0.55f));
        rays.sceneObject.AddComponent<Rotation>().vRotation = new Vector3(0f, 0f, -24f);
        Icon(panel, "Coin", CoinPicture, new Vector2(200f, 200f), new Vector2(0f, 120f), Color.white);

        var value = UiChild(panel, "Amount", typeof(Text), typeof(Shadow));
        Place(value, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(700f, 150f), new Vector2(0f, -50f));
        var text = BoldText(value, "0", 120, GoldColor);
        Shade(value, new Color(0f, 0f, 0f, 0.6f), new Vector2(4f, -4f));
        TopText(panel, "Unit", "GOLD", 48f, new Color(1f, 1f, 1f, 0.85f), 650f);

        var pick = OutcomeButton(panel, "ButtonPick", typeof(ButtonOfflinePick), "COLLECT", NextButtonColor, new Vector2(0f, 110f), 520f);
        var view = root.GetComponent<OfflineReward>()!;
        view.m_value = text;
        view.m_buttonPick = pick.rectTransform;
        return root;
    }

    // ---------------- weekly calendar ----------------

    /// <summary>"DAILY REWARD", seven days (four, then three) with their gold, and the claim button.</summary>
    static SceneObject BuildWeeklyReward()
    {
        var (root, panel) = MenuView(WeeklyReward.TemplatePath, typeof(WeeklyReward), new Vector2(960f, 1160f), 30f);
        TopText(panel, "Title", "DAILY REWARD", 88f, ClearTitleColor, 90f);
        var note = TopText(panel, "Note", "Gold for every day you play", 42f, new Color(1f, 1f, 1f, 0.85f), 175f);
        note.fontStyle = FontStyle.Normal;
        const float w = 200f, h = 270f, gap = 20f;
        for (int i = 0; i < WeeklyReward.Days; i++)
        {
            int row = i < 4 ? 0 : 1;
            int inRow = row == 0 ? 4 : 3;
            int col = row == 0 ? i : i - 4;
            float x = (col - (inRow - 1) * 0.5f) * (w + gap);
            float y = 160f - row * (h + gap);
            Day(panel, i + 1, WeeklyGold[i], new Vector2(w, h), new Vector2(x, y));
        }
        var claim = OutcomeButton(panel, "ButtonClaim", typeof(ButtonWeeklyClaim), "CLAIM", NextButtonColor, new Vector2(0f, 110f), 520f);
        root.GetComponent<WeeklyReward>()!.m_buttonClaim = claim.rectTransform;
        return root;
    }

    /// <summary>
    /// One day: its box with "DAY N", a coin and the gold; the due/claimed mark (a gold glow with a
    /// blinking "TODAY!") and the claimed mark (a dark cover with a green tick over everything).
    /// </summary>
    static void Day(SceneObject panel, int number, int gold, Vector2 size, Vector2 position)
    {
        var day = UiChild(panel, "Day" + number, typeof(Image), typeof(WeeklyRewardDaily));
        Place(day, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        RoundedPanel(day, DayColor);

        var active = UiChild(day, "Active", typeof(Image));
        Stretch(active.rectTransform!);
        RoundedPanel(active, new Color(1f, 0.78f, 0.2f, 0.35f));
        // a brighter glow that blinks while the day is due (the claimed mark covers it)
        var glow = UiChild(active, "Glow", typeof(Image), typeof(Flicker));
        Stretch(glow.rectTransform!);
        RoundedPanel(glow, new Color(1f, 0.86f, 0.35f, 0.5f));
        active.SetActive(false);

        var caption = UiChild(day, "Caption", typeof(Label));
        Place(caption, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(size.X, 50f), new Vector2(0f, -38f));
        Caption(caption, "DAY " + number, 38f, Color.white);
        Icon(day, "Coin", CoinPicture, new Vector2(100f, 100f), new Vector2(0f, 5f), Color.white);
        var amount = UiChild(day, "Gold", typeof(Label));
        Place(amount, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(size.X, 56f), new Vector2(0f, 46f));
        Caption(amount, CUtility.Comma(gold), 46f, GoldColor);

        var check = UiChild(day, "Check", typeof(Image));
        Stretch(check.rectTransform!);
        RoundedPanel(check, new Color(0.02f, 0.04f, 0.06f, 0.62f));
        Icon(check, "Tick", CheckPicture, new Vector2(120f, 120f), Vector2.Zero, new Color(0.35f, 0.9f, 0.4f));
        check.SetActive(false);

        var daily = day.GetComponent<WeeklyRewardDaily>()!;
        daily.nDaily = number;
        daily.nGold = gold;
        daily.m_active = active;
        daily.m_check = check;
    }

    // ---------------- prize roulette ----------------

    /// <summary>
    /// "LUCKY SPIN", the wheel of eight sections turning under the pin at its top, the legend, the
    /// spin button (free spin) and the spin-again button in one place, and the close button.
    /// </summary>
    static SceneObject BuildRouletteReward()
    {
        var root = VeiledView(RouletteReward.TemplatePath, typeof(RouletteReward), typeof(ModalView));
        var view = root.GetComponent<RouletteReward>()!;
        view.vRotation = new Vector3(0f, 0f, WheelSpeed);

        var centre = UiChild(root, "Centre");
        Place(centre, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 60f));
        var title = UiChild(centre, "Title", typeof(Label), typeof(Shadow));
        Place(title, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900f, 140f), new Vector2(0f, WheelRadius + 160f));
        Caption(title, "LUCKY SPIN", 100f, ClearTitleColor);

        Icon(centre, "Rim", DiscPicture, new Vector2(WheelRadius * 2f + 44f, WheelRadius * 2f + 44f), Vector2.Zero, new Color(0.98f, 0.86f, 0.5f));
        var wheel = UiChild(centre, "Wheel");
        Place(wheel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(WheelRadius * 2f, WheelRadius * 2f), Vector2.Zero);
        view.roulette = wheel.transform;
        for (int i = 0; i < RouletteGold.Length; i++) Section(wheel, i, RouletteGold.Length);
        Icon(centre, "Hub", DiscPicture, new Vector2(130f, 130f), Vector2.Zero, new Color(0.98f, 0.86f, 0.5f));
        Icon(centre, "HubDot", DiscPicture, new Vector2(60f, 60f), Vector2.Zero, new Color(0.55f, 0.35f, 0.1f));

        // the pin's point lies over the ring of sections; its picture (no press) hangs above it
        var pin = UiChild(centre, "Pin");
        Place(pin, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8f, 8f), new Vector2(0f, PinRadius));
        var pinPicture = UiChild(pin, "Picture", typeof(Image));
        Place(pinPicture, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(96f, 128f), new Vector2(0f, 38f));
        Picture(pinPicture, Picture(PinPicture), new Color(0.95f, 0.2f, 0.18f), false);
        view.m_pin = pin.rectTransform;

        var legend = UiChild(centre, "Legend", typeof(Label), typeof(Shadow));
        Place(legend, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(960f, 60f), new Vector2(0f, -WheelRadius - 70f));
        Caption(legend, "The red target sends you to a challenge stage", 38f, new Color(1f, 1f, 1f, 0.9f)).fontStyle = FontStyle.Normal;

        var roll = OutcomeButton(centre, "ButtonRoll", typeof(ButtonRouletteRewardAd), "SPIN", NextButtonColor, new Vector2(0f, -WheelRadius - 210f), 520f);
        var again = OutcomeButton(centre, "ButtonAgain", typeof(ButtonRouletteRewardAd), "SPIN AGAIN", RestartButtonColor, new Vector2(0f, -WheelRadius - 210f), 560f);
        foreach (var b in new[] { roll, again }) b.rectTransform!.anchorMin = b.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        view.m_roll = roll.GetComponent<ButtonBehaviour>();
        view.m_ad = again.GetComponent<ButtonBehaviour>();
        var close = OutcomeButton(centre, "ButtonClose", typeof(ButtonClose), "CLOSE", CloseButtonColor, new Vector2(0f, -WheelRadius - 400f), 340f);
        close.rectTransform!.anchorMin = close.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        close.rectTransform.sizeDelta = new Vector2(340f, 130f);
        close.GetComponentInChildren<Label>()!.fontSize = 64f;
        return root;
    }

    /// <summary>
    /// Section <paramref name="index"/> of <paramref name="count"/>, clockwise from the top: its own
    /// rectangle (invisible, the target of the pin's ray) stands on the wheel's centre along the
    /// section's middle line and is exactly as wide as the section at the pin's radius; its wedge, its
    /// caption and its burst of sparks turn with it.
    /// </summary>
    static void Section(SceneObject wheel, int index, int count)
    {
        float span = 360f / count;
        int gold = RouletteGold[index];
        var o = UiChild(wheel, "Section" + (index + 1), typeof(Image), typeof(RouletteRewardSection));
        float width = 2f * PinRadius * MathF.Sin(span * 0.5f * MathF.PI / 180f);
        // turned about its own middle, which lies half-way out along the section's middle line
        // (where its coins start); its children hang from its inner end, the wheel's centre
        var turn = MathEx.Euler(0f, 0f, -index * span);
        var middle = Vector3.Transform(new Vector3(0f, WheelRadius * 0.5f, 0f), turn);
        Place(o, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, WheelRadius), new Vector2(middle.X, middle.Y));
        o.transform.localRotation = turn;
        Picture(o, null, new Color(1f, 1f, 1f, 0f), true);

        var wedge = UiChild(o, "Wedge", typeof(Image));
        Place(wedge, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(WheelRadius * 2f, WheelRadius * 2f), Vector2.Zero);
        wedge.transform.localRotation = MathEx.Euler(0f, 0f, span * 0.5f);
        var image = Picture(wedge, Picture(DiscPicture), WedgeColors[index % WedgeColors.Length], false);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillClockwise = true;
        image.fillAmount = 1f / count;

        if (gold > 0)
        {
            var caption = UiChild(o, "Gold", typeof(Label), typeof(Shadow));
            Place(caption, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), new Vector2(0f, WheelRadius * 0.7f));
            Caption(caption, CUtility.Comma(gold), 72f, Color.white);
            var coin = Icon(o, "Coin", CoinPicture, new Vector2(62f, 62f), Vector2.Zero, Color.white);
            coin.rectTransform.anchorMin = coin.rectTransform.anchorMax = new Vector2(0.5f, 0f);
            coin.rectTransform.anchoredPosition = new Vector2(0f, WheelRadius * 0.5f);
        }
        else
        {
            var icon = Icon(o, "Target", CrosshairPicture, new Vector2(120f, 120f), Vector2.Zero, Color.white);
            icon.rectTransform.anchorMin = icon.rectTransform.anchorMax = new Vector2(0.5f, 0f);
            icon.rectTransform.anchoredPosition = new Vector2(0f, WheelRadius * 0.68f);
        }

        var sparks = UiChild(o, "Sparks", typeof(ParticleSystem));
        Place(sparks, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, WheelRadius * 0.7f));
        Sparks(sparks.GetComponent<ParticleSystem>()!);
        sparks.SetActive(false);
        o.GetComponent<RouletteRewardSection>()!.nGold = gold;
        o.GetComponent<RouletteRewardSection>()!.m_particle = sparks.GetComponent<ParticleSystem>();
    }

    /// <summary>A short burst of gold sparks.</summary>
    static void Sparks(ParticleSystem ps)
    {
        var main = ps.main;
        main.playOnAwake = false;
        main.duration = 0.7f;
        main.loop = false;
        main.startLifetime = new ParticleRange(0.35f, 0.7f);
        main.startSpeed = new ParticleRange(150f, 420f);
        main.startSize = new ParticleRange(14f, 26f);
        main.startColor = new ColorRange(GoldColor, Color.white);
        main.maxParticles = 30;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts.Add(new ParticleBurst(0f, 30));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 10f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1f, 1f, 1f, 0f));
    }

    // ---------------- chest ----------------

    /// <summary>
    /// "TREASURE CHESTS", the row of three keys, a blinking hint, six chests in two rows, the
    /// "MORE KEYS" button (adds two keys once) and the close button.
    /// </summary>
    static SceneObject BuildChestReward()
    {
        var root = VeiledView(ChestReward.TemplatePath, typeof(ViewBehaviour), typeof(ChestReward), typeof(ModalView));
        var panel = ViewPanel(root, new Vector2(940f, 1260f), 40f, MenuPanelColor);
        TopText(panel, "Title", "TREASURE CHESTS", 72f, ClearTitleColor, 90f, 900f);

        var keys = UiChild(panel, "Keys");
        Place(keys, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(800f, 90f), new Vector2(0f, -210f));
        foreach (var x in new[] { -150f, 0f, 150f })
        {
            var key = UiChild(keys, "Key", typeof(Image), typeof(ChestRewardKey));
            KeyLook(key);
            key.transform.localPosition = new Vector3(x, 0f, 0f);
        }
        var hint = TopText(panel, "Hint", "Tap a chest to open it with a key", 42f, new Color(1f, 1f, 1f, 0.9f), 300f);
        hint.fontStyle = FontStyle.Normal;
        hint.sceneObject.AddComponent<Flicker>();

        const float w = 250f, h = 215f;
        for (int i = 0; i < ChestRewards.Length; i++)
        {
            int row = i / 3, col = i % 3;
            var item = UiChild(panel, "Chest" + (i + 1), typeof(Image), typeof(Button), typeof(ChestRewardItem));
            Place(item, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2((col - 1) * 280f, 170f - row * 260f));
            var image = Picture(item, Picture(ChestPicture), Color.white, true);
            image.preserveAspect = true;
            item.GetComponent<Button>()!.targetGraphic = image;
            item.GetComponent<ChestRewardItem>()!.reward = ChestRewards[i];
        }

        var more = OutcomeButton(panel, "ButtonMoreKeys", typeof(ButtonChestExpand), "MORE KEYS", RestartButtonColor, new Vector2(-200f, 110f), 420f);
        more.GetComponentInChildren<Label>()!.fontSize = 62f;
        OutcomeButton(panel, "ButtonClose", typeof(ButtonClose), "CLOSE", CloseButtonColor, new Vector2(230f, 110f), 320f);
        var chest = root.GetComponent<ChestReward>()!;
        chest.layerKeys = keys.transform;
        chest.keySample = Resources.Load<SceneObject>(ChestKeyPath);
        return root;
    }

    /// <summary>One key of the chest: a golden key picture with its <see cref="ChestRewardKey"/>.</summary>
    static SceneObject BuildChestKey()
    {
        var root = SceneObject.CreateUiTemplate(ChestKeyPath, typeof(Image), typeof(ChestRewardKey));
        root.layer = LayerOf("UI");
        KeyLook(root);
        return root;
    }

    static void KeyLook(SceneObject key)
    {
        var rect = key.rectTransform!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(130f, 65f);
        Picture(key, Picture(KeyPicture), Color.white, false).preserveAspect = true;
    }

    // ---------------- the rising label ----------------

    /// <summary>"+N" in gold that floats up and fades (about 150 canvas units in 0.9 s), then goes.</summary>
    static SceneObject BuildRisingGold()
    {
        var root = SceneObject.CreateUiTemplate(RewardPayout.RisingLabelPath, typeof(Label), typeof(Outline), typeof(ComeUp), typeof(DestroyBehaviour));
        root.layer = LayerOf("UI");
        var rect = root.rectTransform!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(500f, 130f);
        Caption(root, "+0", 96f, GoldColor);
        Shade(root, new Color(0.25f, 0.12f, 0f, 0.9f), new Vector2(4f, 4f));
        var rise = root.GetComponent<ComeUp>()!;
        rise.fSpeed = 1.1f;
        rise.fLength = RewardPayout.RisingLengthInCanvasUnits;
        root.GetComponent<DestroyBehaviour>()!.delay = 1f;
        return root;
    }
}
