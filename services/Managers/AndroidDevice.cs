using Kestrel;

namespace Quillworks;

/// <summary>The library's way into the Android side through the engine's bridge.</summary>
internal static class AndroidDevice
{
    /// <summary>The engine's Android class that publishes the running activity.</summary>
    public const string PlayerClassName = "com.kestrel.player.KestrelPlayerActivity";

    /// <summary>The running activity (a bridge error reaches the caller as an <see cref="AndroidException"/>).</summary>
    public static AndroidObject CurrentActivity()
    {
        using var player = new AndroidClass(PlayerClassName);
        return player.GetStatic<AndroidObject>("currentActivity");
    }
}
