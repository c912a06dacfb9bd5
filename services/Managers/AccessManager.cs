using System.Globalization;
using Kestrel;

namespace Quillworks;

/// <summary>
/// The player's access record in the stored settings: when the game was last left, how long the
/// player was away, on how many days the game was opened, and the flags of the rate-the-app and
/// social screens. Every property reads its key on each access and writes it on each assignment.
/// </summary>
public class AccessManager : Behaviour
{
    public const string LastAccessKey = "LastAccess";
    public const string AccessDayNumKey = "AccessDayNum";
    public const string TodayRateAppKey = "TodayRateApp";
    public const string RateAppKey = "RateApp";
    public const string SocialKey = "Social";
    public const string FirstAccessKey = "FirstAccess";
    public const string AccessDayInRowNumKey = "AccessDayInRowNum";

    /// <summary>The registered access record (a plain class-wide field).</summary>
    public static AccessManager? Instance;

    /// <summary>How long the player was away before this start (now minus <see cref="LastAccess"/> at creation).</summary>
    public static TimeSpan OfflineTime;

    /// <summary>The clock the record reads (the local time; tests put their own in).</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    /// <summary>
    /// When the game was last left. Written in the invariant round-trip form, so a change of
    /// language or region between runs cannot break it; read in that form first, then in the
    /// current culture's form (records written before). Absent or unreadable: now.
    /// </summary>
    public static DateTime LastAccess
    {
        get
        {
            if (!StoredSettings.HasKey(LastAccessKey)) return Clock();
            var text = StoredSettings.GetString(LastAccessKey);
            if (TryParseDate(text, out var when)) return when;
            Log.Warning($"The stored \"{LastAccessKey}\" '{text}' is not a date: counted as now");
            return Clock();
        }
        set => StoredSettings.SetString(LastAccessKey, FormatDate(value));
    }

    /// <summary>The stored form of a date and time.</summary>
    public static string FormatDate(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date: the round-trip form first, then the current culture's general form.</summary>
    public static bool TryParseDate(string? text, out DateTime value)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)) return true;
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value)) return true;
        }
        value = default;
        return false;
    }

    public static int AccessDayNum
    {
        get => StoredSettings.GetInt(AccessDayNumKey, 0);
        set => StoredSettings.SetInt(AccessDayNumKey, value);
    }

    public static bool TodayRateApp
    {
        get => StoredSettings.GetInt(TodayRateAppKey, 0) != 0;
        set => StoredSettings.SetInt(TodayRateAppKey, value ? 1 : 0);
    }

    public static bool RateApp
    {
        get => StoredSettings.GetInt(RateAppKey, 0) != 0;
        set => StoredSettings.SetInt(RateAppKey, value ? 1 : 0);
    }

    public static bool Social
    {
        get => StoredSettings.GetInt(SocialKey, 0) != 0;
        set => StoredSettings.SetInt(SocialKey, value ? 1 : 0);
    }

    public static bool FirstAccess
    {
        get => StoredSettings.GetInt(FirstAccessKey, 1) != 0;
        set => StoredSettings.SetInt(FirstAccessKey, value ? 1 : 0);
    }

    public static int AccessDayInRowNum
    {
        get => StoredSettings.GetInt(AccessDayInRowNumKey, 1);
        set => StoredSettings.SetInt(AccessDayInRowNumKey, value);
    }

    public override void OnCreate()
    {
        if (!Singleton.Register(ref Instance, this)) return;
        OfflineTime = Clock() - LastAccess;
    }

    public override void OnFirstFrame()
    {
        if (!ReferenceEquals(Instance, this)) return;
        // a start on a later calendar day than the last visit counts one more day, however many lay between
        if (Clock().Date > LastAccess)
        {
            AccessDayNum = AccessDayNum + 1;
            TodayRateApp = false;
        }
    }

    public override void OnFocus(bool focused)
    {
        if (!focused && ReferenceEquals(Instance, this)) LastAccess = Clock();
    }

    public override void OnDestruct() => Singleton.Release(ref Instance, this);
}
