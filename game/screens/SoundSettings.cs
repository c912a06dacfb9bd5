using Kestrel;

namespace Stillshot;

/// <summary>
/// The player's sound and vibration switches as the settings view stores them: a stored integer
/// that is 0 (or absent) means on, any other value off. Read on every call.
/// </summary>
public class SoundSettings
{
    public static bool IsSound() => StoredSettings.GetInt("NotSound") == 0;

    public static bool IsVibration() => StoredSettings.GetInt("NotVibration") == 0;
}
