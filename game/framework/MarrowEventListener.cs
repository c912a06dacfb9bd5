using Kestrel;

namespace Stillshot;

/// <summary>
/// Starts the publisher's SDK: at creation it registers for the SDK's ready notification and asks
/// the SDK to initialise; once the SDK reports ready, <see cref="IsConnect"/> answers true.
/// </summary>
public class MarrowEventListener : Behaviour
{
    /// <summary>The listener created last.</summary>
    public static MarrowEventListener? Instance => current.Value;

    static readonly CurrentInstance<MarrowEventListener> current = new();

    [NotCopied] public bool isConnect;

    public override void OnCreate()
    {
        current.Claim(this);
        var sdk = PublisherSdk.instance;
        sdk.AddReadyListener(OnConnect);
        sdk.Init();
    }

    /// <summary>The SDK's ready notification.</summary>
    public void OnConnect() => isConnect = true;

    public override void OnDestruct() => current.Release(this);

    /// <summary>True once the live listener's SDK has reported ready.</summary>
    public static bool IsConnect()
    {
        var listener = current.Live;
        return listener != null && listener.isConnect;
    }
}
