/*
 * Tests the static queries of DeviceManager: window shape, unit conversion, vibration, country,
 * Android version and network. A test builds a TestWorld, scripts the platform or the service
 * answers, and creates the component where its start-up work matters; other queries are plain
 * static calls that need no component. Android's side is played by androidAnswers, a function that
 * gets the call and returns a value or null, or throws, while androidCalls records what was asked.
 */
namespace Quillworks.Tests;

/// <summary>The device manager on windows of several shapes, with the Android bridge's neutral or scripted answers.</summary>
public class DeviceManagerTests
{
    public enum SizeClass { None, Ipad, GalaxyTab, Standard, Galaxy }

    /// <summary>
    /// Reads the four flags into one value and fails if two hold at once; a window that fits none
    /// gives None.
    /// </summary>
    static SizeClass ClassNow()
    {
        var set = new List<SizeClass>();
        if (DeviceManager.IpadScreen) set.Add(SizeClass.Ipad);
        if (DeviceManager.GalaxyTabScreen) set.Add(SizeClass.GalaxyTab);
        if (DeviceManager.StandardScreen) set.Add(SizeClass.Standard);
        if (DeviceManager.GalaxyScreen) set.Add(SizeClass.Galaxy);
        Assert.True(set.Count <= 1, "the size classes do not overlap");
        return set.Count == 0 ? SizeClass.None : set[0];
    }

    [Theory]
    [InlineData(1080, 2340, SizeClass.Galaxy, false)]     // a tall phone, about 2.17
    [InlineData(1080, 1920, SizeClass.Standard, false)]   // 16:9
    [InlineData(540, 960, SizeClass.Standard, false)]     // the game's window
    [InlineData(1000, 1600, SizeClass.GalaxyTab, false)]  // 10:16
    [InlineData(768, 1024, SizeClass.Ipad, false)]        // 3:4 tablet
    [InlineData(800, 800, SizeClass.Ipad, false)]         // a square window
    [InlineData(1000, 1700, SizeClass.Standard, false)]   // exactly 1.7
    [InlineData(1000, 1900, SizeClass.Galaxy, false)]     // exactly 1.9
    [InlineData(1920, 1080, SizeClass.Standard, true)]    // a window on its side
    public void TheSizeClassFollowsTheWindowSShape(int width, int height, SizeClass expected, bool landscape)
    {
        using var w = new TestWorld(width, height);
        new SceneObject("Device", typeof(DeviceManager));
        // The class depends on the long side over the short one, so 1920 by 1080 gets the same
        // class as 1080 by 1920. Standard takes 1.7 and ends short of 1.9, which already belongs
        // to Galaxy; 1.6 is GalaxyTab and 4:3 is Ipad. No frame is stepped, so the values are in
        // place once the component is created.
        Assert.Equal(expected, ClassNow());
        Assert.Equal(landscape, DeviceManager.Landscape);
        Assert.Equal(Math.Max(width, height) / (float)Math.Min(width, height), DeviceManager.ScreenRatio, 5);
        Assert.Equal((float)width, DeviceManager.ScreenWidth); // no monitor facts headless: the window
        Assert.Equal(0f, DeviceManager.DiagonalInches);        // no density reported
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
    }

    [Theory]
    [InlineData(0f, 30f, 30f)]     // no density reported: one dp is one pixel
    [InlineData(160f, 30f, 30f)]
    [InlineData(320f, 30f, 60f)]
    [InlineData(96f, 100f, 60f)]
    public void DpAndPixelsConvertByTheDensityAndNeverDivideByZero(float dpi, float dp, float px)
    {
        using var w = new TestWorld();
        w.host.platform.dpi = dpi;
        // Pixels are dp times density over 160: 30 dp at 320 give 60, and 100 dp at 96 give 60. A
        // density of 0 counts as a factor of 1 in both directions.
        Assert.Equal(px, DeviceManager.ConvertDpToPx(dp), 3);
        Assert.Equal(dp, DeviceManager.ConvertPxToDp(px), 3);
    }

    [Fact]
    public void CanvasLengthsConvertThroughTheUIRoot()
    {
        using var w = new TestWorld(540, 960);
        Assert.Equal(50f, DeviceManager.ConvertCanvasToScreenX(50f)); // no root yet: unchanged
        new LibraryScene();
        w.Step();
        // the root is 1024 reference units wide on 540 pixels, 1024 × 960 / 540 high
        Assert.Equal(new System.Numerics.Vector2(1024f, 1024f * 960f / 540f), CommonUI.RectSize);
        // With the root in place the factor is 540 / 1024 in X, and the same in Y, where about
        // 1820.4 units cover 960 pixels.
        Assert.Equal(540f, DeviceManager.ConvertCanvasToScreenX(1024f), 3);
        Assert.Equal(960f, DeviceManager.ConvertCanvasToScreenY(CommonUI.RectSize.Y), 3);
        Assert.Equal(1024f, DeviceManager.ConvertScreenToCanvas(540f), 3);
        Assert.Equal(CommonUI.RectSize.Y, DeviceManager.ScaleCanvasLengthReferenceToDevice(2048f), 3);
        Assert.Equal(1024f * 960f / 540f, CommonUI.CanvasHeight, 3);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheVibrationSwitchIsOnExactlyWhenStoredAsOne(int? stored, bool on)
    {
        using var w = new TestWorld();
        // The null row leaves the key unwritten, which counts as on. A stored 2 counts as off, so
        // the test is for exactly 1 and not for a nonzero value.
        if (stored is int v) StoredSettings.SetInt(DeviceManager.UseVibrateKey, v);
        Assert.Equal(on, DeviceManager.UseVibrate);
        DeviceManager.Vibrate(40);
        Assert.Equal(on ? new long[] { 40 } : Array.Empty<long>(), w.services.vibrations);
        DeviceManager.UseVibrate = !on;
        Assert.Equal(on ? 0 : 1, StoredSettings.GetInt(DeviceManager.UseVibrateKey));
    }

    [Fact]
    public void TheCountryIsWrittenAgainAtEveryStart()
    {
        using var w = new TestWorld();
        // A wrong name is stored first, so the assertion shows that creating the component
        // overwrites it. The device's code FR is turned into the region's English name.
        StoredSettings.SetString(DeviceManager.CountryNameKey, "Atlantis");
        w.services.androidAnswers = call => call.member == "getCountry" ? "FR" : null;
        new SceneObject("Device", typeof(DeviceManager));
        Assert.Equal("France", DeviceManager.CountryName);
        Assert.Contains(w.services.androidCalls, c => c.target == "java.util.Locale" && c.member == "getDefault");
    }

    [Fact]
    public void WithoutACountryFromTheDeviceTheSystemSRegionOrEmptyTextIsStored()
    {
        using var w = new TestWorld();
        // The throwing answer forces the fallback to the region of the current culture: de-AT
        // gives Austria. The invariant culture names no region, and then empty text is stored,
        // with the key present all the same.
        w.services.androidAnswers = call => call.member == "getCountry" ? throw new InvalidOperationException("no locale") : null;
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-AT");
            Assert.Equal("Austria", DeviceManager.GetCountryName());
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            new SceneObject("Device", typeof(DeviceManager));
            Assert.Equal("", DeviceManager.CountryName);
            Assert.True(StoredSettings.HasKey(DeviceManager.CountryNameKey));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheCountryListNamesEachRegionOnce()
    {
        using var w = new TestWorld();
        var list = DeviceManager.GetCountryList();
        Assert.Contains("France", list);
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.DoesNotContain("", list);
    }

    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1)", true, 29)]
    [InlineData("Android OS 14 / API-34", true, 34)]
    [InlineData("31 and more", true, 31)]    // no '-': the first two characters
    [InlineData("API-3", false, 0)]           // one character after the '-'
    [InlineData("API-", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("A", false, 0)]
    [InlineData("API-xy", false, 0)]
    public void TheAPILevelIsReadFromTwoCharactersAfterTheFirstDash(string description, bool parsed, int level)
    {
        // The two characters after the first dash must both be there and form a number. In the
        // second row the 14 before the dash is passed over and 34 is read; API-3 is one character
        // short. On failure the level is 0.
        Assert.Equal(parsed, DeviceManager.ParseAndroidVersionNum(description, out int v));
        Assert.Equal(level, v);
    }

    [Fact]
    public void TheAndroidOnlyQueriesAnswerNeutralValuesOnTheDesktop()
    {
        using var w = new TestWorld();
        Assert.False(DeviceManager.GetAndroidVersionNum(out int level));
        Assert.Equal(0, level);

        Assert.False(DeviceManager.IsPackageInstalled("com.example.unknown"));
        Assert.Contains(w.services.androidCalls, c => c.member == "getPackageInfo" && (string)c.args[0]! == "com.example.unknown" && (int)c.args[1]! == 0);
        w.services.androidAnswers = call => call.member == "getPackageInfo" ? throw new InvalidOperationException("NameNotFound") : null;
        // Both a neutral answer and an exception from the package lookup mean not installed.
        Assert.False(DeviceManager.IsPackageInstalled("com.example.unknown"));

        DeviceManager.InternetEnabled = false; // recorded, nothing switched
        Assert.Contains(w.services.androidCalls, c => c.member == "setWifiEnabled" && (bool)c.args[0]! == false);
        w.services.androidAnswers = _ => throw new InvalidOperationException("no Wi-Fi service");
        DeviceManager.InternetEnabled = true; // an error on the Android side is ignored
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void TheNetworkCountsWhenReachableByAnyMeans(NetworkReachability reach, bool enabled)
    {
        using var w = new TestWorld();
        w.services.reachabilityOverride = reach;
        // The getter reports reachability, while the setter goes to the Wi-Fi service, so reading
        // the property back need not return the value just set.
        Assert.Equal(enabled, DeviceManager.InternetEnabled);
    }

    [Fact]
    public void TheFirstFrameAfterStartIsFlaggedAndPauseAndFocusAreKept()
    {
        using var w = new TestWorld();
        new SceneObject("Device", typeof(DeviceManager));
        // Up as soon as the component exists and down after one step, so a reader has just this
        // first frame to notice it.
        Assert.True(DeviceManager.ResolutionChanged);
        w.Step(); // the routine waits one frame
        Assert.False(DeviceManager.ResolutionChanged);

        // Queued for the coming frame, so the change takes effect during the step that follows.
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.Blur));
        w.Step();
        Assert.False(DeviceManager.Focus);
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.Focus));
        w.Step();
        Assert.True(DeviceManager.Focus);
    }
}
