using Kestrel;

namespace Stillshot;

/// <summary>
/// The one place where the game makes the device vibrate, through the engine's bridge to Android.
/// On first use it looks up the player class, reads the running activity from it and asks that
/// for the system vibrator; later requests reuse the three. It tests neither the platform nor the
/// player's vibration setting: callers do. When the vibrator cannot be reached the request is
/// dropped with a warning, and the call always returns normally.
/// </summary>
public static class AndroidVibrator
{
    /// <summary>The engine's Android class that publishes the running activity.</summary>
    public const string PlayerClassName = "com.kestrel.player.KestrelPlayerActivity";

    static AndroidClass? playerClass;
    static AndroidObject? activity;
    static AndroidObject? vibrator;

    /// <summary>Forgets the three looked up (they belong to the engine that answered them).</summary>
    internal static void Reset()
    {
        playerClass = null;
        activity = null;
        vibrator = null;
    }

    /// <summary>Asks the vibrator to vibrate for that many milliseconds (passed through unchanged).</summary>
    public static void Vibrate(long milliseconds)
    {
        try
        {
            playerClass ??= new AndroidClass(PlayerClassName);
            activity ??= playerClass.GetStatic<AndroidObject>("currentActivity");
            vibrator ??= activity?.Call<AndroidObject>("getSystemService", "vibrator");
            if (vibrator == null) return;
            vibrator.Call("vibrate", milliseconds);
        }
        catch (AndroidException ex)
        {
            Log.Warning($"Vibrate {milliseconds} ms: the vibrator cannot be reached ({ex.Message})");
        }
    }
}
