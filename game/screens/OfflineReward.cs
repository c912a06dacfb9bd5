using System.Globalization;
using Kestrel;

namespace Stillshot;

/// <summary>The reward for the time spent away from the game.</summary>
public class OfflineReward : FrameworkBehaviour
{
    public const string OfflineTimeKey = "OfflineTime";

    /// <summary>Stores the present local date and time (short date, long time of the current culture) under "OfflineTime".</summary>
    public static void Refresh() => StoredSettings.SetString(OfflineTimeKey, DateTime.Now.ToString("G", CultureInfo.CurrentCulture));
}
