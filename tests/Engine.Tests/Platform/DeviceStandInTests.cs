using System.Globalization;
using Kestrel.StandIns;

namespace Kestrel.Tests.Platform;

public class DeviceStandInTests
{
    /// <summary>
    /// Counts the ready notifications and keeps the frame of the latest, so a test can check both
    /// that it came once and when.
    /// </summary>
    sealed class SdkListener : Behaviour
    {
        public int readyCalls, readyFrame;
        public override void OnCreate()
        {
            var sdk = PublisherSdk.instance;
            // The listener is added before Init, so the notification cannot be missed.
            sdk.AddReadyListener(() => { readyCalls++; readyFrame = Time.frameCount; });
            sdk.Init();
        }
    }

    [Fact]
    public void TheSdkReportsReadyOnTheMainThreadInTheNextFrame()
    {
        using var w = new TestWorld();
        w.Step();
        var listener = new SceneObject("Sdk").AddComponent<SdkListener>();
        // The frame in which Init was called; the notification is due exactly one frame later.
        int created = w.Frame;
        Assert.Equal(0, listener.readyCalls);
        w.Step();
        Assert.Equal(1, listener.readyCalls);
        Assert.Equal(created + 1, listener.readyFrame);
        Assert.True(PublisherSdk.instance.isReady);
        // Further frames must not repeat the notification.
        w.Step(5);
        Assert.Equal(1, listener.readyCalls);

        PublisherSdk.instance.LevelCompleted(3);
        Assert.True(w.log.Contains("Publisher SDK: level 3 completed"));
    }

    [Fact]
    public void TheTestSwitchKeepsTheReadyNotificationFromArriving()
    {
        using var w = new TestWorld();
        // Set before the component is added, because its OnCreate starts the SDK.
        w.engine.GetModule<StandInsModule>().suppressSdkReady = true;
        var listener = new SceneObject("Sdk").AddComponent<SdkListener>();
        // Ten frames are well past the single frame the notification takes in the test above.
        w.Step(10);
        Assert.Equal(0, listener.readyCalls);
        Assert.False(PublisherSdk.instance.isReady);
    }

    [Fact]
    public void TheAndroidBridgeAnswersNeutrallyRecordsCallsAndRoutesVibration()
    {
        using var w = new TestWorld();
        var services = w.engine.GetModule<StandInsModule>();
        var shaken = new List<long>();
        services.vibrationShake = ms => shaken.Add(ms);

        using var player = new AndroidClass("com.example.Player");
        // Follows the usual Android path from the player class to its activity and on to the
        // vibrator service. The bridge returns usable objects at each step, and the final
        // "vibrate" call reaches the vibration record, the shake hook and the log.
        var activity = player.GetStatic<AndroidObject>("currentActivity");
        var vibrator = activity.Call<AndroidObject>("getSystemService", "vibrator");
        vibrator.Call("vibrate", 100L);

        Assert.Equal(new[] { 100L }, services.vibrations);
        Assert.Equal(new[] { 100L }, shaken);
        Assert.True(w.log.Contains("Vibrate 100 ms"));
        // One entry per bridge step, in order: the constructor, the static read and the two calls.
        // This is compared before the calls below, which would add entries of their own.
        Assert.Equal(new[] { AndroidCallKind.FindClass, AndroidCallKind.GetStatic, AndroidCallKind.Call, AndroidCallKind.Call },
            services.androidCalls.Select(c => c.kind));

        var locale = new AndroidClass("java.util.Locale").CallStatic<AndroidObject>("getDefault");
        // Unscripted calls answer with a neutral value of the requested type: an empty string, 0
        // or false. For an object it is a non-null one, or this line would fail on the locale.
        Assert.Equal("", locale.Call<string>("getCountry"));
        Assert.Equal(0, activity.Call<int>("getSdkInt"));
        Assert.False(activity.Call<bool>("isWifiEnabled"));

        // a test can script an answer, including an Android-side error
        services.androidAnswers = c => c.member == "getPackageInfo" ? throw new InvalidOperationException("not installed") : null;
        // The exception thrown by the script reaches the caller as an AndroidException. For other
        // members the script returns null.
        Assert.Throws<AndroidException>(() => activity.Call<AndroidObject>("getPackageInfo", "com.example.other", 0));
    }

    [Fact]
    public void PlatformQueriesAnswerForTheDesktop()
    {
        // The block disposes this world before the second host is created, since Application is
        // static and answers for the current engine.
        using (var w = new TestWorld())
        {
            Assert.False(Application.isEditor);
            Assert.True(Application.isDesktopPlatform);
            Assert.False(Application.isMobilePlatform);
            if (OperatingSystem.IsLinux()) Assert.Equal(RuntimePlatform.LinuxPlayer, Application.platform);
            Assert.Equal("Desktop", SystemInfo.deviceModel);
            Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
            Assert.Equal(0f, Screen.dpi);
            Assert.Equal(540, Display.main.systemWidth);
            Screen.sleepTimeout = Screen.NeverSleep;      // accepted, no effect
            var services = w.engine.GetModule<StandInsModule>();
            services.reachabilityOverride = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
            // Quit only raises a request on the engine here; the test goes on running.
            Application.Quit();
            Assert.True(w.engine.quitRequested);
        }
        using var host = new HeadlessHost(new EngineOptions { isEditor = true });
        Assert.True(Application.isEditor);
        if (OperatingSystem.IsLinux()) Assert.Equal(RuntimePlatform.LinuxEditor, Application.platform);
    }

    /// <summary>
    /// Codes are matched without regard to case, as "us" shows. Unknown, empty, null or malformed
    /// codes give an empty string, so callers need no exception handling.
    /// </summary>
    [Theory]
    [InlineData("KR", "South Korea")]
    [InlineData("us", "United States")]
    [InlineData("IV", "")]     // the invariant culture's region
    [InlineData("ZZ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("en-US", "")]  // not a two-letter code
    public void ARegionsEnglishNameComesFromItsTwoLetterCodeAndNeverThrows(string? code, string expected)
    {
        Assert.Equal(expected, Cultures.RegionEnglishName(code));
    }

    [Fact]
    public void CultureHelpersCopeWithTheInvariantCultureAndIgnoreDiacritics()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // The invariant culture has no region, so the region is null while the code and the
            // name are empty strings.
            Assert.Null(Cultures.currentRegion);
            Assert.Equal("", Cultures.currentRegionCode);
            Assert.Equal("", Cultures.RegionEnglishName(Cultures.current));

            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal("FR", Cultures.currentRegionCode);
            Assert.True(Cultures.EqualsIgnoringDiacritics("Émile Zoé", "Emile Zoe"));
            // An extra letter is a real difference; only the accents are ignored.
            Assert.False(Cultures.EqualsIgnoringDiacritics("Emile", "Emilie"));
            Assert.True(Cultures.EqualsIgnoringDiacritics("ÉMILE", "emile", ignoreCase: true));

            var specific = Cultures.SpecificCultures();
            Assert.Contains(specific, c => c.Name == "ko-KR");
            // Neutral cultures such as "ko" name a language without a region, so they must be left
            // out.
            Assert.DoesNotContain(specific, c => c.IsNeutralCulture);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
