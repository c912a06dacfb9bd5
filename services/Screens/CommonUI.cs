using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// The library's UI root: one per application, on a canvas among the game manager's children. It
/// holds the logo, three caution screens (general, internet, exit), the rate-the-app screen and
/// an overlay (the blind), keeps some objects alive for the first frame only, answers the back
/// key for its own screens and converts between world, screen and canvas positions. Its
/// class-wide operations do nothing (or answer zero) while no root is registered.
/// </summary>
public class CommonUI : Behaviour
{
    public const string adCautionHead = "Is there no advertising?";
    public const string adCautionBody = "Sorry, Ad inventory is missing";
    public const string forceUpdateHead = "New version available";
    public const string forceUpdateBody = "Please, update app to new version";
    public const string exitHead = "Quit {0}?";
    public const string exitBody = "Would you like to quit the game?";

    static CommonUI? instance;

    /// <summary>The registered root; empty when none.</summary>
    public static CommonUI? Instance
    {
        get => Singleton.Live(instance);
        set => instance = value;
    }

    /// <summary>The scene's main camera, looked up when first needed (and again once it is gone).</summary>
    public static Camera? mainCamera;

    [NotCopied] public Canvas? canvas;
    [NotCopied] public CanvasScaler? canvasScaler;
    [NotCopied] public RectTransform? rectTrans;

    /// <summary>A probe rectangle under the root that the conversions move around.</summary>
    public RectTransform? canvasPosReference;
    /// <summary>An overlay shown and hidden on request.</summary>
    public SceneObject? blind;
    public LogoScreen? logoScreen;
    /// <summary>Objects that are on during the first frame only.</summary>
    public List<SceneObject> preloadObjects = new();
    public CautionScreen? cautionScreen;
    public CautionScreen? internetCautionScreen;
    public CautionScreen? exitScreen;
    public RateAppScreen? rateAppScreen;
    /// <summary>The root canvas renders through a camera instead of over the screen.</summary>
    public bool useCameraSpace;

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        canvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        rectTrans = sceneObject.rectTransform;
        if (EngineObject.IsAlive(logoScreen)) logoScreen.sceneObject.SetActive(true);
        foreach (var o in preloadObjects)
            if (EngineObject.IsAlive(o)) o.SetActive(true);
        if (EngineObject.IsAlive(blind)) blind.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        if (!ReferenceEquals(instance, this)) return;
        foreach (var o in preloadObjects)
            if (EngineObject.IsAlive(o)) o.SetActive(false);
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    /// <summary>The back key: a shown internet or general caution screen is answered with OK, a shown rate-the-app screen gets its back handling; false when none took it.</summary>
    public bool OnClickBackButton()
    {
        if (Shown(internetCautionScreen)) { internetCautionScreen!.OnClickOkButton(); return true; }
        if (Shown(cautionScreen)) { cautionScreen!.OnClickOkButton(); return true; }
        if (Shown(rateAppScreen)) { rateAppScreen!.OnClickBackButton(); return true; }
        return false;
    }

    static bool Shown(Behaviour? screen) => EngineObject.IsAlive(screen) && screen.sceneObject.activeInHierarchy;

    // ---------------- sizes ----------------

    /// <summary>The width and height of the root rectangle (zero without a root).</summary>
    public static Vector2 RectSize => Instance && EngineObject.IsAlive(instance!.rectTrans) ? instance.rectTrans.rect.size : Vector2.Zero;

    /// <summary>The root rectangle's size delta.</summary>
    public static Vector2 Size => Instance && EngineObject.IsAlive(instance!.rectTrans) ? instance.rectTrans.sizeDelta : Vector2.Zero;

    public static CanvasScaler? Scaler => Instance ? instance!.canvasScaler : null;

    /// <summary>The reference width times the screen's height over its width.</summary>
    public static float CanvasHeight
    {
        get
        {
            var scaler = Scaler;
            if (!EngineObject.IsAlive(scaler) || Screen.width <= 0) return 0f;
            return scaler.referenceResolution.X * Screen.height / Screen.width;
        }
    }

    // ---------------- screens ----------------

    public static void ShowBlind() => SetBlind(true);
    public static void HideBlind() => SetBlind(false);

    static void SetBlind(bool on)
    {
        var ui = Instance;
        if (ui && EngineObject.IsAlive(ui!.blind)) ui.blind.SetActive(on);
    }

    /// <summary>The general caution screen with these texts, no callbacks and no No button.</summary>
    public static void ShowCautionScreen(string? head, string? body)
    {
        var screen = Instance ? instance!.cautionScreen : null;
        if (EngineObject.IsAlive(screen)) screen.Show(head, body, null, null, false);
    }

    /// <summary>With a network: the general caution screen saying that no advertisement is there; without: nothing.</summary>
    public static void ShowAdCautionScreen()
    {
        if (DeviceManager.InternetEnabled) ShowCautionScreen(adCautionHead, adCautionBody);
    }

    /// <summary>The internet caution screen as its template holds it: no head, no body, no callbacks.</summary>
    public static void ShowInternetCautionScreen()
    {
        var screen = Instance ? instance!.internetCautionScreen : null;
        if (EngineObject.IsAlive(screen)) screen.Show(null, null, null, null, false);
    }

    /// <summary>The forced update: OK opens the product page and shows the screen again, so it cannot be dismissed.</summary>
    public static void ShowForceUpdateScreen()
    {
        var screen = Instance ? instance!.cautionScreen : null;
        if (EngineObject.IsAlive(screen)) screen.Show(forceUpdateHead, forceUpdateBody, OnClickForceUpdateOkButton, null, false);
    }

    public static void OnClickForceUpdateOkButton()
    {
        PublishManager.OpenProductPage();
        ShowForceUpdateScreen();
    }

    /// <summary>The rate-the-app screen with the caller's not-now callback.</summary>
    public static void ShowRateAppScreen(Action? notNowAction)
    {
        var screen = Instance ? instance!.rateAppScreen : null;
        if (EngineObject.IsAlive(screen)) screen.Show(notNowAction);
    }

    /// <summary>The quit confirmation: OK ends the application, No only hides it.</summary>
    public static void ShowExitScreen()
    {
        var screen = Instance ? instance!.exitScreen : null;
        if (EngineObject.IsAlive(screen))
            screen.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, exitHead, Application.productName), exitBody, OnClickExitOkButton, null, true);
    }

    public static void OnClickExitOkButton() => Application.Quit();

    // ---------------- conversions ----------------

    static RectTransform? Probe => Instance && EngineObject.IsAlive(instance!.canvasPosReference) ? instance.canvasPosReference : null;

    /// <summary>Where a world point seen by the main camera lies on the root canvas; (0, 0) without a main camera.</summary>
    public static Vector2 WorldToCanvasPos(Vector3 world)
    {
        var probe = Probe;
        if (!EngineObject.IsAlive(probe)) return Vector2.Zero;
        if (!EngineObject.IsAlive(mainCamera)) mainCamera = Camera.main;
        if (!EngineObject.IsAlive(mainCamera)) return Vector2.Zero;
        probe.position = mainCamera.WorldToScreenPoint(world);
        return probe.anchoredPosition;
    }

    /// <summary>Where a screen point (pixels) lies on the root canvas.</summary>
    public static Vector2 GetCanvasPosByScreenPos(Vector2 screen)
    {
        var probe = Probe;
        if (!EngineObject.IsAlive(probe)) return Vector2.Zero;
        var ui = instance!;
        var camera = EngineObject.IsAlive(ui.canvas) ? ui.canvas.worldCamera : null;
        if (ui.useCameraSpace && Alive(camera))
            probe.position = camera!.ScreenToWorldPoint(new Vector3(screen, ui.canvas!.planeDistance));
        else
            probe.position = new Vector3(screen, 0f);
        return probe.anchoredPosition;
    }

    static bool Alive(ICanvasCamera? camera) => camera is EngineObject o ? EngineObject.IsAlive(o) : camera != null;

    /// <summary>The world position of a canvas position of the root (screen pixels on a canvas drawn over the screen).</summary>
    public static Vector3 CanvasToWorldPos(Vector2 canvasPos)
    {
        var probe = Probe;
        if (!EngineObject.IsAlive(probe)) return Vector3.Zero;
        probe.anchoredPosition = canvasPos;
        return probe.position;
    }

    public static Vector3 GetScreenPosByCanvasPos(Vector2 canvasPos) => CanvasToWorldPos(canvasPos);

    /// <summary>The rectangle's position as an anchored position on the nearest canvas above it.</summary>
    public static Vector2 GetStandardCanvasPos(RectTransform? rect)
    {
        var probe = Probe;
        if (!EngineObject.IsAlive(probe) || !EngineObject.IsAlive(rect)) return Vector2.Zero;
        var parent = rect.parent;
        var nearest = EngineObject.IsAlive(parent) ? parent.sceneObject.GetComponentInParent<Canvas>() : null;
        if (!EngineObject.IsAlive(nearest)) return Vector2.Zero;
        probe.SetParent(nearest.transform, true);
        probe.position = rect.position;
        var pos = probe.anchoredPosition;
        probe.SetParent(instance!.rectTrans, true);
        return pos;
    }
}
