namespace Kestrel.StandIns;

/// <summary>
/// The publisher's SDK (advertisements, analytics, remote configuration) on the desktop: there is
/// no service behind it. <see cref="Init"/> succeeds, and the ready listeners are called on the
/// main thread at the start of the next frame (never inside the call), unless
/// <see cref="StandInsModule.suppressSdkReady"/> is set, in which case they never are. Level
/// notifications are only written to the log (and kept in <see cref="StandInsModule.sdkEvents"/>).
/// </summary>
public sealed class PublisherSdk
{
    readonly List<Action> readyListeners = new();
    readonly StandInsModule services;

    PublisherSdk(StandInsModule services) { this.services = services; }

    /// <summary>The SDK's entry object (one per engine).</summary>
    public static PublisherSdk instance
    {
        get
        {
            var s = Engine.Current.GetModule<StandInsModule>();
            return s.sdk ??= new PublisherSdk(s);
        }
    }

    public bool isInitialized { get; private set; }
    /// <summary>True once a ready notification was delivered.</summary>
    public bool isReady { get; private set; }

    public void AddReadyListener(Action listener)
    {
        if (listener != null) readyListeners.Add(listener);
    }

    public void RemoveReadyListener(Action listener) => readyListeners.Remove(listener);

    /// <summary>Initialises with no parameters; each call brings one ready notification in the next frame.</summary>
    public void Init()
    {
        isInitialized = true;
        services.sdkReadyAfterFrame = services.engine.Time.frameCount;
    }

    internal void DeliverReady()
    {
        isReady = true;
        foreach (var l in readyListeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public void LevelStarted(int level, string detail = "") => Note("started", level, detail);
    public void LevelCompleted(int level, string detail = "") => Note("completed", level, detail);
    public void LevelFailed(int level, string detail = "") => Note("failed", level, detail);

    void Note(string what, int level, string detail)
    {
        var line = string.IsNullOrEmpty(detail) ? $"level {level} {what}" : $"level {level} {what} ({detail})";
        services.sdkEvents.Add(line);
        Log.Info($"Publisher SDK: {line}");
    }
}
