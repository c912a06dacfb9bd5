using Kestrel;

namespace Stillshot;

/// <summary>
/// The player's sound, background-sound and vibration switches as the settings view stores them:
/// a stored integer that is 0 (or absent) means on, any other value off. Read on every call, so a
/// switch takes effect with the next sound or vibration asked for.
/// </summary>
public class SoundSettings
{
    public static bool IsSound() => !CUtility.ToBool(StoredSettings.GetInt(ConfigKeys.Sound));

    /// <summary>Stored only: the game plays no background music.</summary>
    public static bool IsBgsound() => !CUtility.ToBool(StoredSettings.GetInt(ConfigKeys.Bgsound));

    public static bool IsVibration() => !CUtility.ToBool(StoredSettings.GetInt(ConfigKeys.Vibration));
}

/// <summary>The stored keys of the three switches (each means "off" when nonzero).</summary>
public static class ConfigKeys
{
    public static readonly string Bgsound = "NotBgsound";
    public static readonly string Sound = "NotSound";
    public static readonly string Vibration = "NotVibration";
}
