using System.Collections;
using System.Globalization;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The library's facts about the device: the screen's shape and size class, the display's size,
/// the vibration switch, the player's name and country, the Android version, installed packages
/// and the network. At start it keeps the screen awake, asks for 60 frames a second and flags the
/// first frame (<see cref="ResolutionChanged"/>).
/// <para>On the desktop the screen is the window: it is "landscape" when it is wider than high,
/// and the size classes follow the window's shape. The Android-only queries go through the
/// engine's Android bridge and get its neutral answers there.</para>
/// </summary>
public class DeviceManager : Behaviour
{
    public const string UseVibrateKey = "UseVibrate";
    public const string NameKey = "Name";
    public const string CountryNameKey = "CountryName";
    public const string DefaultName = "Player";

    /// <summary>The density the dp and pixel conversions use when the screen reports none (the density at which 1 dp is 1 pixel).</summary>
    public const float DefaultDensity = 160f;

    static DeviceManager? instance;

    /// <summary>The registered device manager; empty when none.</summary>
    public static DeviceManager? Instance => Singleton.Live(instance);

    /// <summary>True during the first frame after the manager was created, false afterwards.</summary>
    public static bool ResolutionChanged { get; private set; }

    /// <summary>The main display's native size in pixels.</summary>
    public static float ScreenWidth { get; private set; }
    public static float ScreenHeight { get; private set; }

    /// <summary>Long side over short side of the game's screen, fixed at creation (0 before).</summary>
    public static float ScreenRatio { get; private set; }

    /// <summary>The display's diagonal in inches; 0 when the screen reports no density.</summary>
    public static float DiagonalInches { get; private set; }

    /// <summary>The last pause state the application reported.</summary>
    public static bool Pause { get; private set; }

    /// <summary>The last focus state the application reported.</summary>
    public static bool Focus { get; private set; } = true;

    /// <summary>An editor switch nothing reads.</summary>
    public bool landscapeTest;

    // ---------------- stored settings ----------------

    /// <summary>The vibration switch: true exactly when the stored "UseVibrate" is 1 (absent counts as 1); writing stores 1 or 0.</summary>
    public static bool UseVibrate
    {
        get => StoredSettings.GetInt(UseVibrateKey, 1) == 1;
        set => StoredSettings.SetInt(UseVibrateKey, value ? 1 : 0);
    }

    public static string Name
    {
        get => StoredSettings.GetString(NameKey, DefaultName);
        set => StoredSettings.SetString(NameKey, value ?? "");
    }

    public static string CountryName
    {
        get => StoredSettings.GetString(CountryNameKey, "");
        set => StoredSettings.SetString(CountryNameKey, value ?? "");
    }

    // ---------------- size classes ----------------

    public static bool IpadScreen => ScreenRatio > 0f && ScreenRatio < 1.45f;
    public static bool GalaxyTabScreen => ScreenRatio >= 1.45f && ScreenRatio < 1.7f;
    public static bool StandardScreen => ScreenRatio >= 1.7f && ScreenRatio < 1.9f;
    public static bool GalaxyScreen => ScreenRatio >= 1.9f;

    // ---------------- lifecycle ----------------

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        Init();
        StartRoutine(ChangeResolution());
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    public override void OnPause(bool paused)
    {
        if (ReferenceEquals(instance, this)) Pause = paused;
    }

    public override void OnFocus(bool focused)
    {
        if (ReferenceEquals(instance, this)) Focus = focused;
    }

    void Init()
    {
        float w = Screen.width, h = Screen.height;
        if (!Landscape) (w, h) = (h, w);
        ScreenRatio = h > 0f ? w / h : 0f;
        ScreenWidth = Display.main.systemWidth;
        ScreenHeight = Display.main.systemHeight;
        float density = Screen.dpi;
        DiagonalInches = density > 0f ? MathF.Sqrt(ScreenWidth * ScreenWidth + ScreenHeight * ScreenHeight) / density : 0f;
        Screen.sleepTimeout = Screen.NeverSleep;
        Application.targetFrameRate = 60;
        StoredSettings.SetString(CountryNameKey, GetCountryName());
    }

    IEnumerator ChangeResolution()
    {
        ResolutionChanged = true;
        yield return null;
        ResolutionChanged = false;
    }

    // ---------------- queries ----------------

    /// <summary>True when the screen lies on its side: on the desktop, a window wider than high.</summary>
    public static bool Landscape => Screen.width > Screen.height;

    /// <summary>
    /// Read: whether the network can be reached by any means. Write: switches the device's Wi-Fi
    /// through the Android bridge (no effect on the desktop); a bridge error is ignored.
    /// </summary>
    public static bool InternetEnabled
    {
        get => Application.internetReachability != NetworkReachability.NotReachable;
        set
        {
            try
            {
                using var activity = AndroidDevice.CurrentActivity();
                using var wifi = activity.Call<AndroidObject>("getSystemService", "wifi");
                wifi?.Call<bool>("setWifiEnabled", value);
            }
            catch (AndroidException) { }
        }
    }

    /// <summary>Vibrates the device for that long when the player's vibration switch is on.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (!UseVibrate) return;
        try
        {
            using var activity = AndroidDevice.CurrentActivity();
            using var vibrator = activity.Call<AndroidObject>("getSystemService", "vibrator");
            vibrator?.Call("vibrate", milliseconds);
        }
        catch (AndroidException ex)
        {
            Log.Warning($"Vibrate {milliseconds} ms: the vibrator cannot be reached ({ex.Message})");
        }
    }

    /// <summary>
    /// The English name of the player's country: the device locale's country through the Android
    /// bridge, else (the desktop) the system culture's region; "" when neither tells one.
    /// </summary>
    public static string GetCountryName()
    {
        string code = "";
        try
        {
            using var locale = new AndroidClass("java.util.Locale");
            using var current = locale.CallStatic<AndroidObject>("getDefault");
            code = current?.Call<string>("getCountry") ?? "";
        }
        catch (AndroidException) { code = ""; }
        var name = Cultures.RegionEnglishName(code);
        if (name.Length == 0) name = Cultures.RegionEnglishName(Cultures.currentRegionCode);
        return name;
    }

    /// <summary>The English names of the regions of every specific culture, each once, in the system's order.</summary>
    public static List<string> GetCountryList()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var culture in Cultures.SpecificCultures())
        {
            var name = Cultures.RegionEnglishName(culture);
            if (name.Length > 0 && seen.Add(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>The Android API level from the operating system's description; false (and 0) off Android.</summary>
    public static bool GetAndroidVersionNum(out int version)
    {
        version = 0;
        if (Application.platform != RuntimePlatform.Android) return false;
        return ParseAndroidVersionNum(SystemInfo.operatingSystem, out version);
    }

    /// <summary>
    /// The two characters after the description's first '-' (its first two when it has none)
    /// parsed as the API level; false when fewer than two characters are there or they are no number.
    /// </summary>
    public static bool ParseAndroidVersionNum(string? description, out int version)
    {
        version = 0;
        var text = description ?? "";
        int start = text.IndexOf('-') + 1;
        if (text.Length - start < 2) return false;
        return int.TryParse(text.AsSpan(start, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out version);
    }

    /// <summary>
    /// Whether the package is installed, asked of the package manager through the Android bridge;
    /// false when the bridge raises an error. The desktop has no Android packages: false there.
    /// </summary>
    public static bool IsPackageInstalled(string? packageName)
    {
        try
        {
            using var activity = AndroidDevice.CurrentActivity();
            using var manager = activity.Call<AndroidObject>("getPackageManager");
            using var info = manager?.Call<AndroidObject>("getPackageInfo", packageName ?? "", 0);
            return info != null && Application.platform == RuntimePlatform.Android;
        }
        catch (AndroidException) { return false; }
    }

    // ---------------- conversions ----------------

    static float Density => Screen.dpi > 0f ? Screen.dpi : DefaultDensity;

    public static float ConvertDpToPx(float dp) => Density * dp / 160f;

    public static float ConvertPxToDp(float px) => px * 160f / Density;

    /// <summary>A length in canvas units of the UI root as screen pixels along x (unchanged while there is no root).</summary>
    public static float ConvertCanvasToScreenX(float length)
    {
        float w = CommonUI.RectSize.X;
        return w > 0f ? Screen.width / w * length : length;
    }

    public static float ConvertCanvasToScreenY(float length)
    {
        float h = CommonUI.RectSize.Y;
        return h > 0f ? Screen.height / h * length : length;
    }

    /// <summary>A screen length in pixels as canvas units of the UI root along x.</summary>
    public static float ConvertScreenToCanvas(float length)
    {
        float w = CommonUI.RectSize.X;
        float scale = w > 0f ? Screen.width / w : 0f;
        return scale > 0f ? length / scale : length;
    }

    /// <summary>A length of the reference layout as a length of the UI root on this device.</summary>
    public static float ScaleCanvasLengthReferenceToDevice(float length)
    {
        var scaler = CommonUI.Scaler;
        float reference = EngineObject.IsAlive(scaler) ? scaler.referenceResolution.Y : 0f;
        return reference > 0f ? CommonUI.RectSize.Y / reference * length : length;
    }
}
