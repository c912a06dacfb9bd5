using Stillshot.Content;
using Stillshot.Tests.Screens.Gold;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>Gold for the time away: the start-up check, the offline view, its pick, and the quit that starts the clock.</summary>
public class OfflineRewardTests
{
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(199.0, 9)]
    [InlineData(199.99, 9)]
    [InlineData(200.0, 10)]
    [InlineData(3600.0, 180)]
    [InlineData(9999.0, 499)]
    [InlineData(10000.0, 500)]
    [InlineData(10800.0, 500)]
    [InlineData(1e300, 500)]
    [InlineData(-100.0, -5)]
    public void TheTimeAwayIsWorthOneGoldPerTwentySecondsUpToFiveHundred(double seconds, int gold)
        => Assert.Equal(gold, OfflineReward.GoldPerSecond(seconds));

    /// <summary>Seconds away (null: first start), stage index → the offline view's amount (0: none), whether the calendar opens.</summary>
    public static TheoryData<double?, int, int, bool> StartUps => new()
    {
        { 199, 0, 0, false },       // 9 gold: nothing on the first stages
        { 199, 2, 0, true },        // ... but the calendar on the third
        { 200, 2, 10, false },      // the offline view first; the calendar may follow the pick
        { 3600, 0, 180, false },
        { 3 * 3600, 0, 500, false },
        { -3600, 2, 0, true },      // a clock set back: no offline gold, the calendar's own rule
    };

    [Theory, MemberData(nameof(StartUps))]
    public void AtStartUpTheTimeAwayOpensTheOfflineViewOrElseTheCalendarWhenADayIsDue(double? away, int stageIndex, int amount, bool weekly)
    {
        var left = away.HasValue ? Now.AddSeconds(-away.Value) : default;
        using var w = Start(() => { if (away.HasValue) Store(OfflineReward.OfflineTimeKey, left); }, stageIndex);
        var view = OfflineReward.Get();
        Assert.Equal(amount, view != null ? view.nAmount : 0);
        Assert.Equal(weekly, WeeklyReward.Is());
        Assert.False(World.FindFirst<RewardInitialize>(true));
        if (view != null)
        {
            Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.m_value!.text);
            // showing the view spends the time away, picked or not
            Assert.Equal(Now, Read(OfflineReward.OfflineTimeKey));
        }
        else Assert.Equal(left, Read(OfflineReward.OfflineTimeKey)); // kept: a later start measures from the same moment
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AViewOpenedAtStartUpStaysOverTheTapToStartPromptTheStageOpensLaterAndItsCoinsOverIt()
    {
        using var w = Start(() => Store(OfflineReward.OfflineTimeKey, Now.AddHours(-1)));
        var view = OfflineReward.Get()!;
        var prompt = World.FindFirst<ViewTabToStart>(includeInactive: true)!;
        Assert.Same(view.transform.parent, prompt.transform.parent);
        Assert.True(view.transform.GetSiblingIndex() > prompt.transform.GetSiblingIndex());
        view.Pick();
        w.Step();
        Assert.All(GoldWorld.Coins(), c => Assert.True(c.transform.GetSiblingIndex() > view.transform.GetSiblingIndex()));
    }

    [Fact]
    public void TheFirstStartStartsBothClocksNowAndOpensNothing()
    {
        using var w = Start(stageIndex: 2);
        Assert.Equal((Now, Now), (Read(OfflineReward.OfflineTimeKey), Read(WeeklyReward.DateKey)));
        Assert.Null(OfflineReward.Get());
        Assert.False(WeeklyReward.Is());
        Assert.True(w.log.Contains("RewardInitialize"));
    }

    [Fact]
    public void PickingPaysTheAmountOnceAsCoinsClosesTheViewASecondLaterAndThenOpensADueCalendar()
    {
        using var w = Start(() => Store(OfflineReward.OfflineTimeKey, Now.AddHours(-1)), stageIndex: 2);
        var view = OfflineReward.Get()!;
        Assert.Equal(180, view.nAmount);
        SetNow(Now.AddSeconds(5));
        Click(w, view.m_buttonPick!);
        // 180 gold: four paying coins (50, 50, 50, 30) and sixteen that only fly
        var coins = GoldWorld.Coins();
        Assert.Equal(20, coins.Count);
        Assert.Equal(new[] { 50, 50, 50, 30 }, coins.Take(4).Select(c => c.nShare));
        // the pick's new offline time is stored in the same write as the gold on its way
        Assert.Equal((Now.AddSeconds(5), 180), (Read(OfflineReward.OfflineTimeKey), GoldStore.Pending()));
        Assert.Equal(0, view.nAmount);
        view.Pick();
        Assert.Equal(20, GoldWorld.Coins().Count); // a second pick pays nothing

        Assert.True(w.host.RunUntil(() => !view, 70));
        Assert.True(WeeklyReward.Is(), "the calendar opens as the offline view closes");
        GoldWorld.RunShower(w);
        Assert.Equal((180, 0), (GoldStore.Get(), GoldStore.Pending()));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AStoreCopiedBetweenPickAndArrivalHoldsThePickAndItsGoldTogether()
    {
        using var dir = new TempFolder();
        var db = SettingsPaths.DatabasePath(Path.Combine(dir.path, "live"));
        var copy = SettingsPaths.DatabasePath(Path.Combine(dir.path, "killed"));
        using (var w = Start(() => Store(OfflineReward.OfflineTimeKey, Now.AddHours(-1)), settings: new SqliteSettingsStore(db)))
        {
            var view = OfflineReward.Get()!;
            view.Pick();
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(db + suffix)) File.Copy(db + suffix, copy + suffix);
        }
        // what a kill right after the pick leaves: the next start shows the gold and offers nothing again
        using var next = Start(settings: new SqliteSettingsStore(copy));
        Assert.Equal((180, 0), (GoldStore.Get(), GoldStore.Pending()));
        Assert.Null(OfflineReward.Get());
    }

    [Fact]
    public void QuittingStoresTheQuitTime()
    {
        var store = new MemorySettingsStore();
        using (var w = Start(() => Store(OfflineReward.OfflineTimeKey, Now.AddDays(-3)), settings: store))
        {
            Assert.Equal(500, OfflineReward.Get()!.nAmount);
            SetNow(Now.AddMinutes(7));
            w.host.Script(0, InputEventKind.Close);
            w.Step(2);
            Assert.True(w.engine.quitRequested);
        }
        Assert.True(RewardDates.TryParse(store.GetString(OfflineReward.OfflineTimeKey), out var left));
        Assert.Equal(Now.AddMinutes(7), left);
    }

    [Fact]
    public void WithoutItsViewTheOfflineRewardOpensNothingAndKeepsTheTimeAway()
    {
        var content = StillshotContent.Create();
        content.AddTemplate(OfflineReward.TemplatePath, () => SceneObject.CreateUiTemplate(OfflineReward.TemplatePath, typeof(Kestrel.UI.Image)));
        using var w = Start(content: content);
        Store(OfflineReward.OfflineTimeKey, Now.AddHours(-2));
        OfflineReward.ON(360);
        Assert.Null(OfflineReward.Get());
        Assert.Equal(Now.AddHours(-2), Read(OfflineReward.OfflineTimeKey));
        Assert.Contains(Warnings(w), e => e.message.Contains("has no OfflineReward"));
    }
}
