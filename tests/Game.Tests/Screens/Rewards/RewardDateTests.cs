using System.Globalization;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>
/// The rewards' stored dates: one fixed form whatever the language and region, read back under any
/// of them; the regional forms older files hold; and text that is no date counting as absent.
/// </summary>
public class RewardDateTests
{
    /// <summary>4 March: a date whose day and month a wrong regional reading would swap.</summary>
    static readonly DateTime When = new(2026, 3, 4, 13, 2, 3);
    static readonly DateTime Swapped = new(2026, 4, 3, 13, 2, 3);

    static readonly string[] Cultures = { "en-US", "de-DE", "fr-FR", "ja-JP", "" };

    static T Under<T>(string culture, Func<T> read)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            return read();
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>The stored text in each form: the fixed one, the regional forms of en-US and de-DE, garbage and empty.</summary>
    public static TheoryData<string, string, string> Forms()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var reader in Cultures)
        {
            data.Add("invariant", RewardDates.Format(When), reader);
            data.Add("en-US", When.ToString("G", CultureInfo.GetCultureInfo("en-US")), reader);
            data.Add("de-DE", When.ToString("G", CultureInfo.GetCultureInfo("de-DE")), reader);
            data.Add("garbage", "next Tuesday-ish", reader);
            data.Add("empty", "", reader);
        }
        return data;
    }

    [Theory, MemberData(nameof(Forms))]
    public void AStoredDateReadsBackUnderEveryCultureOrCountsAsAbsentWithoutEverThrowing(string form, string text, string reader)
    {
        var (ok, value) = Under(reader, () => (RewardDates.TryParse(text, out var v), v));
        switch (form)
        {
            case "invariant":
                Assert.True(ok);
                Assert.Equal(When, value);
                break;
            case "garbage":
            case "empty":
                Assert.False(ok);
                break;
            default:
                // an old regional form reads back exactly under its own culture; elsewhere it may be
                // unreadable (absent), and at worst has day and month swapped, never another date
                if (form == reader) Assert.Equal((true, When), (ok, value));
                else if (ok) Assert.Contains(value, new[] { When, Swapped });
                break;
        }
    }

    [Fact]
    public void WhatTheRewardsStoreUnderOneCultureReadsBackExactlyUnderAnother()
    {
        using var w = Start();
        SetNow(When);
        Under("de-DE", () => { OfflineReward.Refresh(); WeeklyReward.Refresh(); return 0; });
        foreach (var reader in Cultures)
        {
            Assert.Equal(When, Under(reader, () => Read(OfflineReward.OfflineTimeKey)));
            Assert.Equal(When, Under(reader, () => Read(WeeklyReward.DateKey)));
        }
        // the fixed form: the same text whatever the culture it was written under
        Assert.Equal(RewardDates.Format(When), StoredSettings.GetString(OfflineReward.OfflineTimeKey));
        Assert.StartsWith("2026-03-04T13:02:03", StoredSettings.GetString(OfflineReward.OfflineTimeKey));
    }

    [Fact]
    public void UnreadableDatesTakeTheirFallbacksWithAWarningAndNeverThrowInAFrame()
    {
        const string junk = "32/13/2026 25:61:61";
        using var w = Start(() =>
        {
            StoredSettings.SetString(OfflineReward.OfflineTimeKey, junk);
            StoredSettings.SetString(WeeklyReward.DateKey, junk);
            StoredSettings.SetInt(WeeklyReward.DailyKey, 2);
            StoredSettings.SetString(RouletteReward.TimeKey, junk);
        }, stageIndex: 4);
        // the offline time: the first-start path (both clocks start now, nothing opens)
        Assert.Equal((Now, Now), (Read(OfflineReward.OfflineTimeKey), Read(WeeklyReward.DateKey)));
        Assert.Null(OfflineReward.Get());
        Assert.False(WeeklyReward.Is());
        // the roulette time: five minutes ago, so the free spin is ready, and the button stores that
        Assert.Equal(Now.AddSeconds(-300), Read(RouletteReward.TimeKey));
        Assert.Equal("SPIN!", World.FindFirst<ButtonRoulette>()!.m_text!.text);
        Assert.Contains(Warnings(w), e => e.message.Contains("\"OfflineTime\"") && e.message.Contains(junk));

        // a calendar date that cannot be read is set to now and offers nothing today
        StoredSettings.SetString(WeeklyReward.DateKey, junk);
        Assert.False(WeeklyReward.IsAllowReward());
        Assert.Equal(Now, Read(WeeklyReward.DateKey));
        Assert.Empty(w.log.errors);
    }
}
