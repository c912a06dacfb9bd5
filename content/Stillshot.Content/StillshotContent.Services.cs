using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot.Content;

/// <summary>The services library's objects in the first scene: its managers and its UI root with the logo and the common screens.</summary>
public static partial class StillshotContent
{
    /// <summary>The UI root's canvas order: over every other canvas of the game.</summary>
    public const int CommonUISortingOrder = 1000;

    /// <summary>Where the game's pages and the support mail go (settings of the services library's objects).</summary>
    public const string ProductPage = "https://quillworks.example/games/stillshot";
    public const string SupportMail = "support@quillworks.example";

    /// <summary>The fixed message of the internet caution screen.</summary>
    public const string NoInternetHead = "No internet connection";
    public const string NoInternetBody = "Please check your connection and try again.";

    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.19f);
    public static readonly Color PanelEdgeColor = new(0.32f, 0.36f, 0.45f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color OkColor = new(0.2f, 0.52f, 0.95f);
    public static readonly Color NoColor = new(0.38f, 0.4f, 0.46f);
    public static readonly Color StarColor = new(0.36f, 0.38f, 0.44f);
    public static readonly Color StarRatedColor = new(1f, 0.78f, 0.12f);
    static readonly Color HeadColor = new(0.98f, 0.95f, 0.88f);
    static readonly Color BodyColor = new(0.84f, 0.86f, 0.9f);

    /// <summary>
    /// The persistent game manager with the access record, the device and publish managers, the
    /// notification manager and the sound manager (and the data and house-ad managers), and under it the UI root: a canvas over everything holding the logo,
    /// the blind, the rate-the-app screen and the three caution screens.
    /// </summary>
    static void BuildServices()
    {
        var manager = new SceneObject("GameManager", typeof(GameManager), typeof(AccessManager), typeof(DeviceManager),
            typeof(PublishManager), typeof(NotificationManager), typeof(DataManager), typeof(HouseAdManager));
        var publish = manager.GetComponent<PublishManager>()!;
        publish.androidProductPage = ProductPage;
        publish.iosProductPage = ProductPage;
        AddSoundManager(manager);

        var root = SceneObject.CreateChild(manager, "CommonUI", true, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(CommonUI));
        root.GetComponent<Canvas>()!.sortingOrder = CommonUISortingOrder;
        Scaler(root);
        var ui = root.GetComponent<CommonUI>()!;

        ui.canvasPosReference = SceneObject.CreateChild(root, "CanvasPosReference", true).rectTransform;
        ui.blind = FullScreenImage(root, "Blind", DimColor);
        ui.blind.SetActive(false);

        var rate = SceneObject.CreateChild(root, "RateAppScreen", true, typeof(RateAppScreen));
        FillRateAppScreen(rate);
        rate.SetActive(false);
        ui.rateAppScreen = rate.GetComponent<RateAppScreen>();

        ui.exitScreen = CautionScreenUnder(root, "ExitScreen", "Yes", withNo: true);
        ui.cautionScreen = CautionScreenUnder(root, "CautionScreen", "OK", withNo: false);
        ui.internetCautionScreen = CautionScreenUnder(root, "InternetCautionScreen", "OK", withNo: false, NoInternetHead, NoInternetBody);

        var logo = SceneObject.CreateChild(root, "Logo", true, typeof(LogoScreen));
        FillLogo(logo);
        ui.logoScreen = logo.GetComponent<LogoScreen>();

        root.SetLayer(LayerOf("UI"), true);
    }

    /// <summary>The logo: the product's name on a full-screen card.</summary>
    static void FillLogo(SceneObject logo)
    {
        Stretch(logo.rectTransform!);
        var card = SceneObject.CreateChild(logo, "Card", true, typeof(Image));
        Stretch(card.rectTransform!);
        card.GetComponent<Image>()!.color = LogoColor;
        var title = SceneObject.CreateChild(logo, "Title", true, typeof(Label));
        Stretch(title.rectTransform!);
        var name = title.GetComponent<Label>()!;
        name.text = ShownProductName();
        name.font = DefaultFont();
        name.fontSize = 150f;
        name.fontStyle = FontStyle.Bold;
        name.alignment = TextAlignment.Center;
        name.color = new Color(0.96f, 0.93f, 0.86f);
        name.raycastTarget = false;
    }

    static string ShownProductName() => CUtility.IsText(Application.productName) ? Application.productName : ProductName;

    static CautionScreen CautionScreenUnder(SceneObject parent, string name, string okCaption, bool withNo, string? fixedHead = null, string? fixedBody = null)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(CautionScreen));
        FillCautionScreen(o, okCaption, withNo, fixedHead, fixedBody);
        o.SetActive(false);
        return o.GetComponent<CautionScreen>()!;
    }

    /// <summary>
    /// A caution screen: the game dimmed, a panel with the head line, the body text and a row of
    /// buttons (No, then OK) kept centred whichever are shown. A fixed message, when given, stands
    /// where the head and body go and shows when the screen is shown without texts.
    /// </summary>
    static void FillCautionScreen(SceneObject root, string okCaption, bool withNo, string? fixedHead, string? fixedBody)
    {
        Stretch(root.rectTransform!);
        FullScreenImage(root, "Dim", DimColor);
        var panel = Panel(root, "Panel", Vector2.Zero, new Vector2(860f, 660f));
        if (fixedHead != null) TextUnder(panel, "Message", fixedHead, 60f, true, HeadColor, new Vector2(0f, 200f), new Vector2(780f, 110f));
        if (fixedBody != null) TextUnder(panel, "MessageText", fixedBody, 44f, false, BodyColor, new Vector2(0f, 30f), new Vector2(760f, 220f));
        var head = TextUnder(panel, "Head", "", 60f, true, HeadColor, new Vector2(0f, 200f), new Vector2(780f, 110f));
        var body = TextUnder(panel, "Body", "", 44f, false, BodyColor, new Vector2(0f, 30f), new Vector2(760f, 220f));

        var row = SceneObject.CreateChild(panel, "Buttons", true, typeof(GridLayoutGroup));
        Place(row.rectTransform!, new Vector2(0f, -210f), new Vector2(780f, 130f));
        var grid = row.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(320f, 130f);
        grid.spacing = new Vector2(48f, 0f);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var no = ButtonUnder(row, "NoButton", "No", NoColor, Vector2.Zero, new Vector2(320f, 130f));
        var ok = ButtonUnder(row, "OkButton", okCaption, OkColor, Vector2.Zero, new Vector2(320f, 130f));
        no.sceneObject.SetActive(withNo);

        var screen = root.GetComponent<CautionScreen>()!;
        screen.head = head;
        screen.body = body;
        screen.okButton = ok;
        screen.noButton = no;
    }

    /// <summary>
    /// The rate-the-app screen: the game dimmed, the star box (title, five stars, not now and
    /// submit) and the feedback-mail box (a question with Yes and No).
    /// </summary>
    static void FillRateAppScreen(SceneObject root)
    {
        Stretch(root.rectTransform!);
        FullScreenImage(root, "Dim", DimColor);

        var box = Panel(root, "RateAppBox", Vector2.Zero, new Vector2(880f, 820f));
        box.AddComponent<RateAppBox>();
        TextUnder(box, "Title", "Enjoying " + ShownProductName() + "?", 60f, true, HeadColor, new Vector2(0f, 310f), new Vector2(800f, 110f));
        TextUnder(box, "Subtitle", "Tap a star to rate the game", 42f, false, BodyColor, new Vector2(0f, 215f), new Vector2(800f, 80f));
        var stars = new RateStar[5];
        var starButtons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var star = TextUnder(box, "Star" + (i + 1), "\u2605", 150f, false, StarColor, new Vector2(-300f + 150f * i, 40f), new Vector2(150f, 170f));
            star.raycastTarget = true;
            var o = star.sceneObject;
            var rateStar = o.AddComponent<RateStar>();
            rateStar.normalColor = StarColor;
            rateStar.rateColor = StarRatedColor;
            var border = TextUnder(o, "Border", "\u2606", 150f, false, new Color(0.85f, 0.87f, 0.92f), Vector2.Zero, new Vector2(150f, 170f));
            rateStar.border = border.sceneObject;
            starButtons[i] = o.AddComponent<Button>();
            stars[i] = rateStar;
        }
        var rateBox = box.GetComponent<RateAppBox>()!;
        rateBox.rateStars = stars;
        rateBox.rateStarButtons = starButtons;
        rateBox.notNowButton = ButtonUnder(box, "NotNowButton", "Not now", NoColor, new Vector2(-190f, -260f), new Vector2(340f, 130f));
        rateBox.submitButton = ButtonUnder(box, "SubmitButton", "Submit", OkColor, new Vector2(190f, -260f), new Vector2(340f, 130f));
        rateBox.submitText = rateBox.submitButton.sceneObject.GetComponentInChildren<Label>();

        var mail = Panel(root, "SendEmailBox", Vector2.Zero, new Vector2(880f, 660f));
        TextUnder(mail, "Title", "Sorry to hear that", 60f, true, HeadColor, new Vector2(0f, 210f), new Vector2(800f, 110f));
        TextUnder(mail, "Text", "Would you write to us about what we can do better?", 44f, false, BodyColor, new Vector2(0f, 40f), new Vector2(760f, 220f));
        var mailNo = ButtonUnder(mail, "NoButton", "No", NoColor, new Vector2(-190f, -210f), new Vector2(340f, 130f));
        var mailYes = ButtonUnder(mail, "YesButton", "Yes", OkColor, new Vector2(190f, -210f), new Vector2(340f, 130f));
        mail.SetActive(false);

        var screen = root.GetComponent<RateAppScreen>()!;
        screen.rateAppBox = rateBox;
        screen.sendEmailBox = mail;
        screen.yesButton = mailYes;
        screen.noButton = mailNo;
        screen.mailAddress = SupportMail;
    }
}
