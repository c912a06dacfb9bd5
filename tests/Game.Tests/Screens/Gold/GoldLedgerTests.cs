using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>Gold on its way is kept in a ledger in the store: a closed window, a kill or a lost coin loses none of it and pays none twice.</summary>
public class GoldLedgerTests
{
    static int Arrived() => StoredSettings.GetInt(GoldStore.GoldKey);

    [Fact]
    public void ClosingTheGameDuringAShowerKeepsEveryClaimedCoin()
    {
        using var dir = new TempFolder();
        var db = SettingsPaths.DatabasePath(dir.path);
        using (var w = Start(settings: new SqliteSettingsStore(db)))
        {
            GoldStore.FlyCoins(Centre, 2_600, new SettingsBatch().SetInt("Reward.Claimed", 1));
            Assert.True(w.host.RunUntil(() => Arrived() > 0, 120));
            w.Step(3);
            Assert.InRange(Arrived(), 50, 2_550);
            Assert.Equal(2_600, Arrived() + GoldStore.Pending());
        }
        // closing destroyed the coins still flying, and each paid its share as it went
        using (var store = new SqliteSettingsStore(db))
            Assert.Equal((2_600, false, 1), (store.GetInt(GoldStore.GoldKey), store.HasKey(GoldStore.PendingKey), store.GetInt("Reward.Claimed")));
    }

    [Fact]
    public void AStoreCopiedMidShowerAsAKillWouldLeaveItShowsTheFullAmountAtTheNextStart()
    {
        using var dir = new TempFolder();
        var db = SettingsPaths.DatabasePath(Path.Combine(dir.path, "live"));
        var copy = SettingsPaths.DatabasePath(Path.Combine(dir.path, "killed"));
        int arrivedAtKill;
        using (var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, 500), new SqliteSettingsStore(db)))
        {
            GoldStore.FlyCoins(Centre, 1_234);
            Assert.True(w.host.RunUntil(() => Arrived() > 600, 120));
            arrivedAtKill = Arrived();
            // the files as they are on disk between two frames: what a kill at this moment leaves behind
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(db + suffix)) File.Copy(db + suffix, copy + suffix);
        }
        Assert.InRange(arrivedAtKill, 550, 1_700);
        using var next = Start(settings: new SqliteSettingsStore(copy));
        Assert.Equal((1_734, 0), (GoldStore.Get(), GoldStore.Pending()));
        Assert.Equal("1,734", WalletText);
        Assert.True(next.log.Contains("was still on its way when the game last ended"));
    }

    [Fact]
    public void ACoinDestroyedInFlightPaysItsShareOnceAndTheOthersStillPayTheirs()
    {
        using var w = Start();
        GoldStore.FlyCoins(Centre, 120);
        w.Step(30);
        var second = Coins()[1];
        Assert.Equal(50, second.nShare);
        Assert.Equal(0, GoldStore.Get());
        EngineObject.Destroy(second.sceneObject);
        w.Step();
        Assert.Equal((50, 70), (GoldStore.Get(), GoldStore.Pending()));
        RunShower(w);
        Assert.Equal((120, 0), (GoldStore.Get(), GoldStore.Pending()));
        Assert.Empty(Warnings(w));
    }

    [Fact]
    public void TheCoinsOfOneFrameMoveTogetherAndAMoveWhoseQueueWasClearedStillHappens()
    {
        using var w = Start();
        GoldStore.FlyCoins(Centre, 150);
        // three coins land in one frame: one move of all three shares when the frame's steps are done
        var coins = Coins().Take(3).ToList();
        foreach (var c in coins) c.ON(c.vGoal, c.fAmount, 0f, TakeItemKind.NOTHING);
        Assert.True(w.host.RunUntil(() => !coins[0], 120));
        Assert.All(coins, c => Assert.False(c));
        Assert.Equal((150, 0), (Arrived(), GoldStore.Pending()));

        // an arrival whose queued move is lost with the queue is moved by the next read of the gold
        GoldStore.FlyCoins(Centre, 30);
        GoldStore.Receive(30, atOnce: false);
        CMessage.Clear();
        Assert.Equal((150, 30), (Arrived(), StoredSettings.GetInt(GoldStore.PendingKey)));
        w.Step();
        Assert.Equal(180, GoldStore.Get());
        Assert.Equal((180, false), (Arrived(), StoredSettings.HasKey(GoldStore.PendingKey)));
        foreach (var c in Coins()) EngineObject.Destroy(c.sceneObject);
        w.Step();
        // the coin that already paid pays nothing more when it goes; the ledger held only its share
        Assert.Equal(180, GoldStore.Get());
        Assert.Contains(Warnings(w), e => e.message.Contains("credited before"));
    }

    public static TheoryData<int, int, int, string?> Leftovers => new()
    {
        { 100, 250, 350, "250 gold was still on its way" },
        { 0, 2_600, 2_600, "2,600 gold was still on its way" },
        // the sum stops at the largest amount
        { int.MaxValue - 5, 100, int.MaxValue, "at its largest" },
        // a broken ledger is cleared and pays nothing
        { 7, -3, 7, "was -3; cleared" },
    };

    [Theory, MemberData(nameof(Leftovers))]
    public void AtStartUpALeftoverLedgerIsCreditedOnceAndCleared(int gold, int pending, int expected, string? line)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GoldStore.GoldKey, gold);
        store.SetInt(GoldStore.PendingKey, pending);
        using var w = Start(settings: store);
        Assert.Equal(expected, store.GetInt(GoldStore.GoldKey));
        Assert.False(store.HasKey(GoldStore.PendingKey));
        Assert.Equal(CUtility.Comma(expected), WalletText);
        Assert.Contains(w.log.entries, e => e.message.Contains(line!));

        // settled once: a shower of this session is not credited again by later reads
        GoldStore.FlyCoins(Centre, 40);
        Assert.Equal(expected, GoldStore.Get());
        RunShower(w);
        Assert.Equal((int)Math.Min(int.MaxValue, (long)expected + 40), GoldStore.Get());
    }
}
