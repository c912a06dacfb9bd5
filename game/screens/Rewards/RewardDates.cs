using Kestrel;
using Quillworks;

namespace Stillshot;

/// <summary>
/// The local dates and times the rewards keep in the stored settings ("OfflineTime",
/// "Weekly.Reward", "Roulette.Time"). They are written in one fixed form, the invariant round-trip
/// form, so a change of language or region between two runs (a desktop session and a service may
/// differ in <c>LANG</c>) can neither break the reading nor swap day and month. Reading accepts that
/// form first and then the current culture's own form, which files written before used. Text that
/// is neither counts as absent: the caller takes its own fallback, and a warning names the key.
/// The same form and reading as the access record's "LastAccess" (<see cref="AccessManager"/>).
/// </summary>
public static class RewardDates
{
    /// <summary>The local clock the rewards read (tests put their own in; reset at every engine start).</summary>
    public static Func<DateTime> clock = DefaultClock;

    static DateTime DefaultClock() => DateTime.Now;

    /// <summary>The present local date and time.</summary>
    public static DateTime Now() => clock();

    internal static void Reset() => clock = DefaultClock;

    /// <summary>The stored form of a date and time.</summary>
    public static string Format(DateTime value) => AccessManager.FormatDate(value);

    /// <summary>Reads a stored text: the round-trip form, then the current culture's form.</summary>
    public static bool TryParse(string? text, out DateTime value) => AccessManager.TryParseDate(text, out value);

    /// <summary>Stores the date and time under the key in the fixed form.</summary>
    public static void Write(string key, DateTime value) => StoredSettings.SetString(key, Format(value));

    /// <summary>True when the key holds text (an empty text counts as absent).</summary>
    public static bool HasText(string key) => StoredSettings.HasKey(key) && StoredSettings.GetString(key).Length > 0;

    /// <summary>
    /// The date and time stored under the key; false when the key is absent or empty, and false with
    /// a warning when its text is not a date in either form.
    /// </summary>
    public static bool TryRead(string key, out DateTime value)
    {
        value = default;
        if (!HasText(key)) return false;
        var text = StoredSettings.GetString(key);
        if (TryParse(text, out value)) return true;
        Log.Warning($"The stored \"{key}\" '{text}' is not a date: counted as absent");
        return false;
    }
}
