using Kestrel;

namespace Quillworks;

/// <summary>The library's facts about the device; here only the player's vibration switch.</summary>
public class DeviceManager : Behaviour
{
    const string UseVibrateKey = "UseVibrate";

    /// <summary>The vibration switch: true exactly when the stored "UseVibrate" is 1 (absent counts as 1); writing stores 1 or 0.</summary>
    public static bool UseVibrate
    {
        get => StoredSettings.GetInt(UseVibrateKey, 1) == 1;
        set => StoredSettings.SetInt(UseVibrateKey, value ? 1 : 0);
    }
}
