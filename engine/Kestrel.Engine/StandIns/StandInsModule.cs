using System.Net.NetworkInformation;

namespace Kestrel.StandIns;

/// <summary>
/// Per-engine state of the desktop stand-ins for the services the game was written against (the
/// publisher SDK, the Android bridge and vibrator, the video player, the address opener): what
/// they recorded, the switches tests use (also the forced network answer), the SDK's ready notification and the video players
/// waiting to be prepared. Obtain it with <c>Engine.Current.GetModule&lt;StandInsModule&gt;()</c>.
/// The recordings keep the latest <see cref="RecordedEntries"/> entries each: a long session
/// vibrates on every shot.
/// </summary>
public sealed class StandInsModule : EngineModule
{
    /// <summary>How many entries each recording keeps (the oldest go first).</summary>
    public const int RecordedEntries = 256;

    // ---- network ----

    /// <summary>Forces the answer of <see cref="Application.internetReachability"/> (a setting or a test); empty asks the system.</summary>
    public NetworkReachability? reachabilityOverride;
    double reachabilityCheckedAt = double.NegativeInfinity;
    NetworkReachability reachabilityCached;

    internal NetworkReachability Reachability()
    {
        if (reachabilityOverride is NetworkReachability forced) return forced;
        double now = engine.Time.realtimeAsDouble;
        // the system is asked at most every two seconds: callers poll it once a second or more
        if (now - reachabilityCheckedAt >= 2.0 || now < reachabilityCheckedAt)
        {
            reachabilityCheckedAt = now;
            bool up;
            try { up = NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { up = false; }
            reachabilityCached = up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        return reachabilityCached;
    }

    // ---- addresses ----

    /// <summary>Addresses handed to the opener, in order (refused ones are not listed); the latest ones.</summary>
    public readonly RecentList<string> openedAddresses = new(RecordedEntries);
    /// <summary>
    /// Start the system's opener (the browser) for addresses: only when set to true and frames are
    /// drawn to a display. The program sets it for a person's own window run; scripted, screenshot,
    /// headless and test runs leave it empty and only record (and log) the addresses.
    /// </summary>
    public bool? launchAddresses;
    internal bool ShouldLaunch => launchAddresses == true && engine.Platform.hasDisplay;

    // ---- Android bridge and vibration ----

    /// <summary>The calls made through the Android bridge stand-in, in order; the latest ones.</summary>
    public readonly RecentList<AndroidCall> androidCalls = new(RecordedEntries);
    /// <summary>
    /// Answers bridge calls in place of the neutral values (tests): return a value for the call,
    /// or null for the neutral answer; an exception thrown here reaches the caller as an <see cref="AndroidException"/>.
    /// </summary>
    public Func<AndroidCall, object?>? androidAnswers;
    /// <summary>Durations of the vibrations asked for, in milliseconds; the latest ones.</summary>
    public readonly RecentList<long> vibrations = new(RecordedEntries);
    /// <summary>Called with the duration of each vibration (a short camera shake, for instance).</summary>
    public Action<long>? vibrationShake;

    // ---- publisher SDK ----

    /// <summary>Keeps the publisher SDK's ready notification from ever arriving (tests of the waiting state).</summary>
    public bool suppressSdkReady;
    internal PublisherSdk? sdk;
    internal int sdkReadyAfterFrame = -1;
    /// <summary>Level notifications sent to the publisher SDK, as logged; the latest ones.</summary>
    public readonly RecentList<string> sdkEvents = new(RecordedEntries);

    // ---- video ----

    internal readonly List<VideoPlayer> videos = new();

    protected internal override void EarlyFrame()
    {
        int frame = engine.Time.frameCount;
        if (sdk != null && sdkReadyAfterFrame >= 0 && frame > sdkReadyAfterFrame)
        {
            sdkReadyAfterFrame = -1;
            if (!suppressSdkReady) sdk.DeliverReady();
        }
        float dt = engine.Time.unscaledDeltaTime;
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            try { v.Tick(frame, dt); }
            catch (Exception ex) { Log.Exception(ex, v.sceneObject); }
        }
    }

    protected internal override void Shutdown()
    {
        videos.Clear();
        vibrationShake = null;
        androidAnswers = null;
    }
}
