/*
 * Checks how the access record counts days and time away, how its dates survive in the stored
 * settings, and how its flags are kept. Time comes from the static AccessManager.Clock, which is
 * set before the component is created and again before the game is left. A start compares that
 * clock with the stored last access, and leaving writes the new one. Giving one settings store to
 * several worlds plays several runs of the same game.
 */
using System.Globalization;

namespace Quillworks.Tests;

/// <summary>The access record on a clock of the test's own.</summary>
public class AccessManagerTests
{
    /// <summary>Starts the record at <paramref name="now"/> and runs its first frame.</summary>
    static SceneObject StartAt(TestWorld w, DateTime now)
    {
        // Set before the component exists, so that whatever it reads on creation or in the two
        // steps is the test's time.
        AccessManager.Clock = () => now;
        var o = new SceneObject("Access", typeof(AccessManager));
        w.Step(2);
        return o;
    }

    [Fact]
    public void AFirstRunHasNoTimeAwayAndCountsNoDay()
    {
        using var w = new TestWorld();
        StartAt(w, new DateTime(2025, 3, 10, 12, 0, 0));
        Assert.Equal(TimeSpan.Zero, AccessManager.OfflineTime);
        Assert.Equal(0, AccessManager.AccessDayNum);
        Assert.False(StoredSettings.HasKey(AccessManager.LastAccessKey)); // written only when the game is left
    }

    [Theory]
    [InlineData("2025-03-10T08:00:00", "2025-03-10T20:00:00", 0)]   // the same day
    [InlineData("2025-03-09T23:59:00", "2025-03-10T00:01:00", 1)]   // just past midnight
    [InlineData("2025-02-20T10:00:00", "2025-03-10T09:00:00", 1)]   // many days away still count one
    [InlineData("2025-03-11T10:00:00", "2025-03-10T09:00:00", 0)]   // a clock set back counts nothing
    public void AStartOnALaterDayCountsOneMoreDay(string last, string now, int more)
    {
        using var w = new TestWorld();
        var lastAccess = DateTime.Parse(last, CultureInfo.InvariantCulture);
        var start = DateTime.Parse(now, CultureInfo.InvariantCulture);
        // The earlier run is seeded through the setters before the start. The flag is set to true
        // so that its reset on a new day can be seen.
        AccessManager.LastAccess = lastAccess;
        AccessManager.AccessDayNum = 4;
        AccessManager.TodayRateApp = true;

        StartAt(w, start);

        Assert.Equal(4 + more, AccessManager.AccessDayNum);
        Assert.Equal(more == 0, AccessManager.TodayRateApp);
        // The difference has no floor at zero: in the last row it is minus 25 hours. In the second
        // row two minutes are enough for a day, since calendar dates are compared and not spans of
        // 24 hours.
        Assert.Equal(start - lastAccess, AccessManager.OfflineTime);
    }

    [Fact]
    public void LeavingTheGameRecordsTheTimeSoASecondStartThatDayCountsNothing()
    {
        var day = new DateTime(2025, 3, 10);
        var store = new MemorySettingsStore(); // the stored settings outlive each run
        void Run(DateTime start, DateTime leave)
        {
            using var w = new TestWorld(settings: store);
            StartAt(w, start);
            // The clock moves on before the shutdown, because the time written there is read from
            // it.
            AccessManager.Clock = () => leave;
            w.engine.Shutdown(); // focus is lost at quit
        }

        Run(day.AddHours(9), day.AddHours(10));
        Run(day.AddHours(15), day.AddHours(16));
        Assert.Equal(0, store.GetInt(AccessManager.AccessDayNumKey));
        // The last run left on the 10th at 16:00 and this one starts on the 13th, which adds one
        // day and not three. The stored time is then the 09:00 of leaving, not the 08:00 of
        // starting.
        Run(day.AddDays(3).AddHours(8), day.AddDays(3).AddHours(9));
        Assert.Equal(1, store.GetInt(AccessManager.AccessDayNumKey));
        Assert.Equal(AccessManager.FormatDate(day.AddDays(3).AddHours(9)), store.GetString(AccessManager.LastAccessKey));
    }

    public static TheoryData<string, string> CulturePairs => new()
    {
        // written under the first culture, read under the second
        { "en-US", "de-DE" },
        { "de-DE", "en-US" },
        { "ja-JP", "fr-FR" },
        { "ar-SA", "en-GB" },   // a culture with its own calendar
        { "fa-IR", "ko-KR" },
        { "en-US", "" },        // the invariant culture
    };

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void TheLastAccessSurvivesAChangeOfLanguageOrRegion(string writer, string reader)
    {
        using var w = new TestWorld();
        // The 345 milliseconds are there to catch a stored form that stops at seconds.
        var when = new DateTime(2024, 12, 31, 23, 45, 12, 345);
        WithCulture(writer, () => AccessManager.LastAccess = when);
        WithCulture(reader, () => Assert.Equal(when, AccessManager.LastAccess));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    public void ARecordInTheCultureSOwnFormatFromBeforeIsStillRead(string culture)
    {
        using var w = new TestWorld();
        var when = new DateTime(2024, 6, 1, 18, 30, 5);
        WithCulture(culture, () =>
        {
            // Written past the setter, as plain culture text. That format has no milliseconds, so
            // the time above has none either, and the read happens under the same culture.
            StoredSettings.SetString(AccessManager.LastAccessKey, when.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(when, AccessManager.LastAccess);
        });
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("31/31/2024 99:00")]
    public void AnUnreadableRecordCountsAsNowWithNoDayMore(string stored)
    {
        using var w = new TestWorld();
        StoredSettings.SetString(AccessManager.LastAccessKey, stored);
        var now = new DateTime(2025, 3, 10, 12, 0, 0);
        StartAt(w, now);
        Assert.Equal(TimeSpan.Zero, AccessManager.OfflineTime);
        Assert.Equal(0, AccessManager.AccessDayNum);
        Assert.True(w.log.Contains("is not a date", LogLevel.Warning));
    }

    [Fact]
    public void TheFlagsAreStoredAsOneAndZeroWithTheirDefaults()
    {
        using var w = new TestWorld();
        Assert.True(AccessManager.FirstAccess);
        Assert.Equal(1, AccessManager.AccessDayInRowNum);
        Assert.False(AccessManager.RateApp || AccessManager.Social || AccessManager.TodayRateApp);
        AccessManager.FirstAccess = false;
        AccessManager.Social = true;
        Assert.Equal(0, StoredSettings.GetInt(AccessManager.FirstAccessKey));
        Assert.Equal(1, StoredSettings.GetInt(AccessManager.SocialKey));
        // A stored 7 reads as true, so the getter accepts more than the 1 that the setter writes.
        StoredSettings.SetInt(AccessManager.RateAppKey, 7);
        Assert.True(AccessManager.RateApp);
    }

    static void WithCulture(string name, Action body)
    {
        // The culture would leak into later work on this thread, so it is put back even when an
        // assertion in the body throws.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
        try { body(); }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
