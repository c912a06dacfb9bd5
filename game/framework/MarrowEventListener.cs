using Kestrel;

namespace Stillshot;

/// <summary>
/// Starts the publisher's SDK: at creation it registers for the SDK's ready notification and asks
/// the SDK to initialise; once the SDK reports ready, <see cref="IsConnect"/> answers true.
/// </summary>
public class MarrowEventListener : Behaviour
{
    /// <summary>The listener created last.</summary>
    public static MarrowEventListener? Instance { get; private set; }

    [NotCopied] public bool isConnect;

    public override void OnCreate()
    {
        Instance = this;
        var sdk = PublisherSdk.instance;
        sdk.AddReadyListener(OnConnect);
        sdk.Init();
    }

    /// <summary>The SDK's ready notification.</summary>
    public void OnConnect() => isConnect = true;

    /// <summary>True once the live listener's SDK has reported ready.</summary>
    public static bool IsConnect() => EngineObject.IsAlive(Instance) && Instance.isConnect;
}
