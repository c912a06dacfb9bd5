/*
 * Provides the two fixtures the service tests stand on. TestWorld starts a headless engine with
 * chosen frame time, settings and content, resets the library's static state, and moves time
 * forward only through Step, so input is queued for coming frames and takes effect once they run.
 * LibraryScene builds the game manager and its UI tree in code; it needs a live TestWorld, since
 * its objects belong to the current engine. Because that engine is process-wide, parallel running
 * is switched off and a world must be disposed before the next one is made.
 */
using System.Numerics;
using Kestrel.UI;

// The engine is process-wide (one current engine), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillworks.Tests;

/// <summary>A headless engine for one test with a log capture; the library's class-wide settings start as at process start.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture exists by the time the
    /// host starts.
    /// </summary>
    public readonly LogCapture log = new();

    public TestWorld(int width = 540, int height = 960, float dt = 1f / 60f, ISettingsStore? settings = null, ContentCatalog? content = null)
    {
        // Without a catalog the world gets a new empty one, so content added in one test cannot
        // show up in another.
        host = new HeadlessHost(new EngineOptions { productName = "Stillshot", settings = settings, content = content ?? new ContentCatalog() }, dt, width, height);
        ResetLibraryState();
    }

    public Engine engine => host.engine;
    public int Frame => engine.Time.frameCount;
    /// <summary>
    /// The one way time moves: each call to the host runs a single frame of the dt given to the
    /// constructor, so four steps at 0.25 make one second.
    /// </summary>
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }

    /// <summary>The desktop stand-ins' records (opened addresses, Android calls, vibrations).</summary>
    public StandInsModule services => engine.GetModule<StandInsModule>();

    /// <summary>Presses a key in the next frame.</summary>
    public void PressNextFrame(Key key) => host.platform.Enqueue(new InputEvent(Frame + 1, InputEventKind.KeyPress, key: key));

    /// <summary>Clicks a UI element over two frames: down at its centre in the next frame, up in the one after.</summary>
    public void Click(Component element)
    {
        // The element's position is used as the pointer position, so the element has to be laid
        // out and its pivot has to lie inside it.
        var p = element.transform.position;
        var at = new Vector2(p.X, p.Y);
        // Both events are numbered from the frame before the steps: at frame 10 the press falls in
        // 11 and the release in 12, which are the two frames that Step(2) runs. Callers need no
        // step of their own, unlike after PressNextFrame.
        host.platform.Enqueue(new InputEvent(Frame + 1, InputEventKind.PointerDown, at));
        host.platform.Enqueue(new InputEvent(Frame + 2, InputEventKind.PointerUp, at));
        Step(2);
    }

    /// <summary>
    /// Static fields outlive an engine, so a value or callback left by one test would reach the
    /// next. A new static that tests change belongs here too, unless it is kept in the stored
    /// settings.
    /// </summary>
    static void ResetLibraryState()
    {
        GameManager.Pause = false;
        GameManager.PlayedTodayGame = false;
        GameManager.EndLogoScreenAction = null;
        GameManager.BackButtonAction = null;
        AccessManager.Clock = () => DateTime.Now;
        AccessManager.OfflineTime = TimeSpan.Zero;
        CommonUI.mainCamera = null;
    }

    public void Dispose()
    {
        // The host goes first, so that the capture is still there while the engine shuts down.
        host.Dispose();
        log.Dispose();
    }
}

/// <summary>
/// The library's objects as a game's first scene holds them, with a plain look: the game manager
/// with its managers and, under it, the UI root with the logo, the blind, the rate-the-app screen
/// and the three caution screens (each button an image with a caption).
/// </summary>
public sealed class LibraryScene
{
    public readonly SceneObject manager;
    public readonly CommonUI ui;
    public readonly LogoScreen logo;
    public readonly CautionScreen caution, internet, exit;
    public readonly RateAppScreen rate;
    /// <summary>
    /// Read through the screen, so it is the same box that the screen itself works with.
    /// </summary>
    public RateAppBox box => rate.rateAppBox!;

    public LibraryScene(float logoTime = 9999f)
    {
        // built inactive so that every reference is in place before anything is created, as in a loaded scene
        manager = new SceneObject("GameManager");
        manager.SetActive(false);
        // The managers share one object, which lets the next line fetch the publish manager from
        // it by type.
        foreach (var t in new[] { typeof(GameManager), typeof(AccessManager), typeof(DeviceManager), typeof(PublishManager), typeof(NotificationManager) })
            manager.AddComponent(t);
        manager.GetComponent<PublishManager>()!.androidProductPage = ProductPage;
        var root = SceneObject.CreateChild(manager, "CommonUI", true, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(CommonUI));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1024, 2048);
        ui = root.GetComponent<CommonUI>()!;
        // These references are wired by hand because no scene file fills them in; a new one on
        // CommonUI has to be set before the activation at the end.
        ui.canvasPosReference = SceneObject.CreateChild(root, "Probe", true).rectTransform;
        ui.blind = SceneObject.CreateChild(root, "Blind", true, typeof(Image));
        rate = BuildRate(root);
        exit = BuildCaution(root, "Exit");
        caution = BuildCaution(root, "Caution");
        internet = BuildCaution(root, "Internet");
        ui.rateAppScreen = rate;
        ui.exitScreen = exit;
        ui.cautionScreen = caution;
        ui.internetCautionScreen = internet;
        var logoObject = SceneObject.CreateChild(root, "Logo", true, typeof(LogoScreen));
        logo = logoObject.GetComponent<LogoScreen>()!;
        logo.showTime = logoTime;
        ui.logoScreen = logo;
        // Activating the root comes last and brings the whole tree to life together. The caution
        // and rate screens were switched off one by one, so they stay hidden until something shows
        // them.
        manager.SetActive(true);
    }

    public const string ProductPage = "https://quillworks.example/games/test";

    /// <summary>
    /// Position and size go to the rect transform as anchored position and size delta, so they are
    /// relative to the parent and in canvas units, not screen pixels.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size, params Type[] types)
    {
        var o = SceneObject.CreateChild(parent, name, true, types);
        var r = o.rectTransform!;
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return o;
    }

    static Button Button(SceneObject parent, string name, Vector2 position)
    {
        var o = Child(parent, name, position, new Vector2(300, 120), typeof(Image), typeof(Button));
        // The caption shows the button's own name and covers the whole button; BuildRate later
        // finds this label by searching the submit button's children.
        var caption = Child(o, "Label", Vector2.Zero, new Vector2(300, 120), typeof(Label)).GetComponent<Label>()!;
        caption.text = name;
        return o.GetComponent<Button>()!;
    }

    static CautionScreen BuildCaution(SceneObject root, string name)
    {
        var o = SceneObject.CreateChild(root, name, true, typeof(Image), typeof(CautionScreen));
        o.rectTransform!.SetFullScreen();
        var screen = o.GetComponent<CautionScreen>()!;
        screen.head = Child(o, "Head", new Vector2(0, 200), new Vector2(800, 100), typeof(Label)).GetComponent<Label>();
        screen.body = Child(o, "Body", new Vector2(0, 50), new Vector2(800, 200), typeof(Label)).GetComponent<Label>();
        screen.okButton = Button(o, "OK", new Vector2(200, -200));
        screen.noButton = Button(o, "No", new Vector2(-200, -200));
        // Off in its own right, not merely through the inactive root, so the screen is still
        // closed after the root is activated.
        o.SetActive(false);
        return screen;
    }

    static RateAppScreen BuildRate(SceneObject root)
    {
        var o = SceneObject.CreateChild(root, "RateApp", true, typeof(Image), typeof(RateAppScreen));
        o.rectTransform!.SetFullScreen();
        var screen = o.GetComponent<RateAppScreen>()!;
        var boxObject = Child(o, "Box", Vector2.Zero, new Vector2(900, 800), typeof(RateAppBox));
        var box = boxObject.GetComponent<RateAppBox>()!;
        box.rateStars = new RateStar[5];
        box.rateStarButtons = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            // The five stars stand 150 apart, at x = -300, -150, 0, 150 and 300. Star i and its
            // button are one object and share index i in both arrays.
            var star = Child(boxObject, "Star" + (i + 1), new Vector2(-300 + 150 * i, 50), new Vector2(140, 140), typeof(Image), typeof(RateStar), typeof(Button));
            var rs = star.GetComponent<RateStar>()!;
            rs.border = Child(star, "Border", Vector2.Zero, new Vector2(140, 140));
            box.rateStars[i] = rs;
            box.rateStarButtons[i] = star.GetComponent<Button>()!;
        }
        box.notNowButton = Button(boxObject, "NotNow", new Vector2(-200, -250));
        box.submitButton = Button(boxObject, "Submit", new Vector2(200, -250));
        // The button's own object holds an image and a button but no label, so the search ends at
        // the caption beneath it.
        box.submitText = box.submitButton.sceneObject.GetComponentInChildren<Label>();
        var mail = Child(o, "Mail", Vector2.Zero, new Vector2(900, 600));
        screen.yesButton = Button(mail, "Yes", new Vector2(200, -200));
        screen.noButton = Button(mail, "MailNo", new Vector2(-200, -200));
        // The mail box starts hidden and the rating box visible, so the screen opens on the stars.
        mail.SetActive(false);
        screen.rateAppBox = box;
        screen.sendEmailBox = mail;
        o.SetActive(false);
        return screen;
    }
}
