using Stillshot.Content;
using Stillshot.Tests.Screens.Gold;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>The weekly calendar: when a day is due, the view's marks, the claim and its payment, a whole week.</summary>
public class WeeklyRewardTests
{
    /// <summary>
    /// Stage number, days claimed, the last claim's date as days from now (null: none stored), inside
    /// the editor → whether a day is due now.
    /// </summary>
    public static TheoryData<int, int, double?, bool, bool> Rules => new()
    {
        { 2, 0, null, false, false },     // not before the third stage, even with nothing claimed
        { 3, 0, 0.0, false, true },       // the first claim: at once, even on the day the date was written
        { 3, 3, 0.0, false, false },      // one claim per calendar date
        { 3, 3, -0.5, false, false },     // earlier today (now is 15:30)
        { 3, 3, -0.7, false, true },      // yesterday evening: a new date
        { 3, 3, -30.0, false, true },     // a missed day only delays the next
        { 3, 3, -365.0, false, true },    // the same day of the year, a year ago, is a new date
        { 3, 3, 1.0, false, false },      // the clock set back a day gives no extra claim
        { 3, 7, -5.0, false, false },     // after seven claims never again
        { 3, 3, 0.0, true, true },        // the editor offers a day at every start...
        { 3, 7, 0.0, true, false },       // ... but not an eighth
        { 3, 3, null, false, false },     // claims without a date: none today (the date is set now)
    };

    [Theory, MemberData(nameof(Rules))]
    public void ADayIsDueOnEachNewCalendarDateFromTheThirdStageForSevenDays(int stage, int claimed, double? lastDays, bool editor, bool due)
    {
        using var host = new HeadlessHost(new EngineOptions { content = Content(), isEditor = editor }, 1f / 60f, 540, 960);
        SetNow(Now);
        GameBehaviour.stageIndex = stage - 1;
        StoredSettings.SetInt(WeeklyReward.DailyKey, claimed);
        if (lastDays.HasValue) Store(WeeklyReward.DateKey, Now.AddDays(lastDays.Value));
        Assert.Equal(due, WeeklyReward.IsAllowReward());
        if (!lastDays.HasValue && claimed > 0 && stage >= 3) Assert.Equal(Now, Read(WeeklyReward.DateKey));
    }

    static ContentCatalog Content()
    {
        var content = new ContentCatalog();
        ClassWideState.ResetAtEngineStart(content);
        return content;
    }

    [Fact]
    public void TheViewChecksTheClaimedDaysMarksTheDueOnePaysItAndClosesTwoSecondsLater()
    {
        using var w = Start(() =>
        {
            Store(OfflineReward.OfflineTimeKey, Now);
            StoredSettings.SetInt(WeeklyReward.DailyKey, 2);
            Store(WeeklyReward.DateKey, Now.AddDays(-1));
        }, stageIndex: 2);
        var view = WeeklyReward.Get()!;
        Assert.NotNull(view);
        Assert.Equal(Enumerable.Range(1, 7), view.m_days.Select(d => d.nDaily));
        var days = view.m_days;
        Assert.All(days.Take(2), d => Assert.True(d.Is() && d.m_active!.activeSelf));
        Assert.True(days[2].m_active!.activeSelf && !days[2].Is());
        Assert.All(days.Skip(3), d => Assert.False(d.m_active!.activeSelf || d.m_check!.activeSelf));
        Assert.Same(days[2], view.m_current);

        WeeklyReward.ON();
        Assert.Single(World.FindAll<WeeklyReward>()); // one calendar at a time

        SetNow(Now.AddMinutes(1));
        Click(w, view.m_buttonClaim!);
        Assert.True(days[2].Is());
        // the count and the claim's date are stored in the same write as the day's gold on its way
        Assert.Equal((3, Now.AddMinutes(1), days[2].nGold), (StoredSettings.GetInt(WeeklyReward.DailyKey), Read(WeeklyReward.DateKey), GoldStore.Pending()));
        int frame = w.Frame;
        Assert.True(w.host.RunUntil(() => !view, 200));
        Assert.InRange(w.Frame - frame, 119, 122);
        GoldWorld.RunShower(w);
        Assert.Equal(150, StoredGold());
        Assert.False(WeeklyReward.IsAllowReward());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ASecondPressOrAViewWithNoDueDayOnlyCloses()
    {
        using var w = Start(() => Store(OfflineReward.OfflineTimeKey, Now), stageIndex: 2);
        var view = WeeklyReward.Get()!;
        view.Claim();
        Assert.Equal(50, GoldStore.Pending());
        view.Claim(); // within the two seconds: the due day is taken, the view goes now
        w.Step();
        Assert.False(view);
        Assert.Equal(1, StoredSettings.GetInt(WeeklyReward.DailyKey));

        // opened while no day is due: nothing is marked, and the claim button closes it
        WeeklyReward.ON();
        w.Step();
        var idle = WeeklyReward.Get()!;
        Assert.Null(idle.m_current);
        Assert.All(idle.m_days, d => Assert.False(d.m_active!.activeSelf));
        idle.Claim();
        w.Step();
        Assert.False(idle);
        GoldWorld.RunShower(w);
        Assert.Equal((50, 1), (StoredGold(), StoredSettings.GetInt(WeeklyReward.DailyKey)));
    }

    [Fact]
    public void AWeekOfStartsOnSevenDatesPaysEachDaysGoldAndThenOffersNoMore()
    {
        var store = new MemorySettingsStore();
        int paid = 0;
        for (int day = 0; day < 9; day++)
        {
            var today = Now.AddDays(day);
            using var w = Start(() => { Store(OfflineReward.OfflineTimeKey, today); StoredSettings.SetInt(GameBehaviour.StageIndexKey, 2); },
                now: today, settings: store);
            var view = WeeklyReward.Get();
            if (day >= 7)
            {
                Assert.Null(view);
                continue;
            }
            Assert.NotNull(view);
            Assert.Equal(day + 1, view!.m_current!.nDaily);
            view.Claim();
            paid += StillshotContent.WeeklyGold[day];
            GoldWorld.RunShower(w);
            Assert.Equal(paid, StoredGold());
        }
        Assert.Equal(7, store.GetInt(WeeklyReward.DailyKey));
        Assert.Equal(1550, paid);
    }
}
