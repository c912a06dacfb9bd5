namespace Stillshot;

/// <summary>
/// The bridge to the device's vibrator. It tests neither the platform nor the player's vibration
/// setting: callers do. The desktop build has no vibrator, so there a request does nothing.
/// </summary>
public static class CVibrator
{
    /// <summary>The device's vibrator, set by a platform that has one; empty on the desktop.</summary>
    public static Action<long>? device;

    /// <summary>Vibrates for that many milliseconds (passed through unchanged).</summary>
    public static void Vibrate(long milliseconds) => device?.Invoke(milliseconds);
}
