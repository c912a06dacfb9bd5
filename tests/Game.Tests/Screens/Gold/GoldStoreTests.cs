/*
 * Checks how gold is stored, added and paid out by a coin shower, in a game that GoldWorld.Start
 * has brought up to its first stage. Start comes before the other helpers, because Centre, Coins
 * and WalletText read the live canvas, coins and wallet. FlyCoins books the amount as pending at
 * the call, and landing coins then move it to the stored total, so the tests look once before a
 * frame runs and again after RunShower has stepped until no coin is left. Results are read from
 * the stored settings, the wallet's label, the warning log and the audio backend's list of plays.
 */
using System.Numerics;
using Stillshot.Content;
using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>The stored gold, its additions and the coin shower that pays a reward coin by coin.</summary>
public class GoldStoreTests
{
    // amount → paying coins' shares (compressed: count × share, then the last), fillers, spacing
    public static TheoryData<int, int, int[], int, float> Showers => new()
    {
        { 0, 0, [], 0, 0f },
        { 1, 1, [1], 19, 0.35f / 20f },
        { 120, 3, [50, 50, 20], 17, 0.35f / 20f },
        { 950, 19, Shares(19, 0), 1, 0.35f / 20f },
        { 999, 20, Shares(19, 49), 0, 0.35f / 20f },
        { 1000, 20, Shares(20, 0), 0, 1f / 60f },
        // above 2,500 the last paying coin carries everything left, so the whole amount is paid
        { 2600, 50, Shares(49, 150), 0, 0.007f },
        { int.MaxValue - 1, 50, Shares(49, int.MaxValue - 1 - 49 * 50), 0, 0.007f },
        { int.MaxValue, 50, Shares(49, int.MaxValue - 49 * 50), 0, 0.007f },
    };

    /// <summary>
    /// Builds the expected shares: a run of fifties, then the remainder unless it is 0. Shares(19,
    /// 49) has 20 entries that sum to 999, while Shares(19, 0) has 19 entries that sum to 950.
    /// </summary>
    static int[] Shares(int fifties, int last) => Enumerable.Repeat(50, fifties).Concat(last > 0 ? [last] : []).ToArray();

    [Theory, MemberData(nameof(Showers))]
    public void AShowerSpreadsTheWholeAmountOverItsCoinsAndStoresItAllOnceTheyArrive(int amount, int paying, int[] shares, int fillers, float spacing)
    {
        using var w = Start();
        GoldStore.FlyCoins(Centre, amount);

        // Coins lists in spawn order and payers are spawned before fillers, so Take and Skip
        // separate them. For 120 the first three carry 50, 50 and 20, and 17 fillers bring the
        // count to 20.
        var coins = Coins();
        Assert.Equal(paying + fillers, coins.Count);
        Assert.Equal(shares, coins.Take(paying).Select(c => c.nShare).ToArray());
        Assert.All(coins.Take(paying), c => Assert.True(c.bLedgered));
        Assert.All(coins.Skip(paying), c => Assert.Equal((0f, 0), (c.fAmount, c.nShare)));
        for (int i = 0; i < coins.Count; i++)
        {
            // Delays grow by one spacing per coin, fillers included: at 0.35 / 20 = 0.0175 s the
            // twentieth coin waits 19 × 0.0175 = 0.3325 s.
            Assert.Equal(spacing * i, coins[i].fDelay, 6);
            Assert.Equal(TakeItemKind.NOTHING, coins[i].eKind);
            Assert.Equal(Wallet.Get()!.GetPosition(), coins[i].vGoal);
            Assert.True(Vector3.Distance(Centre, coins[i].transform.position) < 1e-3f);
        }
        // the whole amount is on its way before the first coin moves
        Assert.Equal((0, amount), (GoldStore.Get(), GoldStore.Pending()));

        RunShower(w);
        // Pending reads 0 for a missing key too, so HasKey is needed to show that the emptied
        // ledger was removed and not stored as zero.
        Assert.Equal((amount, 0, false), (Stored(GoldStore.GoldKey), GoldStore.Pending(), StoredSettings.HasKey(GoldStore.PendingKey)));
        Assert.Equal(CUtility.Comma(amount), WalletText);
        Assert.Empty(Warnings(w));
    }

    [Fact]
    public void TheStoredGoldRisesCoinByCoinAndTheWalletButtonShowsEachStep()
    {
        using var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, 1_000));
        Assert.Equal("1,000", WalletText);
        GoldStore.FlyCoins(Centre, 120);
        var shown = new List<string> { WalletText };
        var stored = new List<int> { GoldStore.Get() };
        // The frame bound ends the loop even if a coin never goes away; the lists below would then
        // show how far the payment came.
        while (Coins().Count > 0 && w.Frame < 400)
        {
            w.Step();
            if (WalletText != shown[^1]) shown.Add(WalletText);
            if (GoldStore.Get() != stored[^1]) stored.Add(GoldStore.Get());
        }
        Assert.Equal(["1,000", "1,050", "1,100", "1,120"], shown);
        Assert.Equal([1_000, 1_050, 1_100, 1_120], stored);
        // 20 coins land about a frame apart, fillers too; the tick sounds at most once per 0.035 s
        var ticks = TickFrames();
        // Two frames of 1/60 s last 0.033 s, just under the 0.035 s limit, so ticks are at least
        // three frames apart. Twenty landings spread over about 20 frames leave room for ticks at
        // offsets 0, 3, 6 and so on up to 18, which makes seven.
        Assert.Equal(7, ticks.Count);
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 3));
    }

    [Theory]
    [InlineData(1_000, 250, 1_250, "1,250")]
    [InlineData(1_000, 0, 1_000, "1,000")]
    [InlineData(1_000, -5, 1_000, "1,000")]
    [InlineData(1_234_000, 567, 1_234_567, "1,234,567")]
    // the sum stops at the largest 32-bit value instead of wrapping negative
    [InlineData(int.MaxValue - 10, 25, int.MaxValue, "2,147,483,647")]
    public void AddStoresTheSumAndRefreshesTheWalletButton(int before, int amount, int after, string shown)
    {
        using var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, before));
        var label = WalletBehaviour.Get()!.m_text!;
        // The marker text tells a refresh from no refresh: for 0 and -5 it must survive, since Add
        // then leaves the label alone.
        label.text = "untouched";
        GoldStore.Add(amount);
        Assert.Equal(after, GoldStore.Get());
        Assert.Equal(amount > 0 ? shown : "untouched", label.text);
        // The sum is taken as long, because an int sum would wrap and hide the overflow. For
        // int.MaxValue - 10 plus 25 it lies 15 above the limit, so a warning is expected.
        Assert.Equal(before + (long)amount > int.MaxValue, Warnings(w).Any(e => e.message.Contains("at its largest")));
    }

    [Fact]
    public void AShowerAboveTheLargestAmountSaturatesAndSaysSo()
    {
        // The shower itself fits an int; it is the 100 already stored that pushes the total over
        // the limit while the coins pay in.
        using var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, 100));
        GoldStore.FlyCoins(Centre, int.MaxValue);
        RunShower(w);
        Assert.Equal(int.MaxValue, GoldStore.Get());
        Assert.Contains(Warnings(w), e => e.message.Contains("at its largest"));
    }

    public static TheoryData<string> MissingPieces => new() { "wallet", "canvas", "hidden canvas", "template", "pickup" };

    /// <summary>Whatever no working coin can carry is credited at once, and the missing piece is named.</summary>
    [Theory, MemberData(nameof(MissingPieces))]
    public void AShowerWithAMissingPieceCreditsTheAmountAtOnceAndSaysWhy(string missing)
    {
        // The two template cases change the catalogue before Start, as the world is built from it.
        // The other cases take a piece away from the running game.
        var content = StillshotContent.Create();
        if (missing == "template") content.AddLazy(GoldStore.CoinPath, () => null);
        if (missing == "pickup") content.AddTemplate(GoldStore.CoinPath, () => SceneObject.CreateUiTemplate("Coin"));
        using var w = Start(content: content);
        // Centre is read through the play canvas, so it has to be taken while the canvas is still
        // there and visible.
        var from = Centre;
        if (missing == "wallet") EngineObject.Destroy(Wallet.Get()!.sceneObject);
        // This frame lets the wallet's destruction finish. The canvas cases come after it, so no
        // frame runs between their change and the shower.
        w.Step();
        if (missing == "canvas") PlayBehaviourBase.This!.uiCanvas = null;
        if (missing == "hidden canvas") PlayCanvas.sceneObject.SetActive(false);

        GoldStore.FlyCoins(from, 120);
        // No frame has run since the call, so the gold must have been credited inside FlyCoins and
        // not by a landing coin.
        Assert.Equal(120, GoldStore.Get());
        Assert.Equal(0, GoldStore.Pending());
        var why = missing switch
        {
            "wallet" => "no wallet",
            "canvas" => "no play canvas",
            "hidden canvas" => "play canvas is hidden",
            "template" => "no \"Coin\" template",
            _ => "has no TakeItem",
        };
        Assert.Contains(Warnings(w), e => e.message.Contains(why) && e.message.Contains("120 gold credited at once"));
        // a copy without its pickup stays on the canvas as spawned; otherwise nothing was spawned
        Assert.Equal(missing == "pickup" ? 20 : 0, World.FindAll<RectTransform>().Count(r => r.name == "Coin(Clone)"));
        if (missing != "wallet") Assert.Equal("120", WalletText);
        // Another second of frames shows that nothing pays the 120 a second time.
        w.Step(60);
        Assert.Equal(120, GoldStore.Get());
    }

    [Fact]
    public void ClaimAndLedgerAreCommittedTogetherAndAZeroShowerStillStoresTheClaim()
    {
        using var w = Start();
        GoldStore.FlyCoins(Centre, 300, new SettingsBatch().SetInt("Weekly.Reward.Daily", 3));
        // Both values are read before any frame runs: the batch handed to FlyCoins is stored by
        // the same call that books the pending gold.
        Assert.Equal((3, 300), (Stored("Weekly.Reward.Daily"), GoldStore.Pending()));
        // An amount of 0 spawns no coin, yet its batch must still be written. The 300 of the first
        // shower are still flying and must not be disturbed, as the last check shows.
        GoldStore.FlyCoins(Centre, 0, new SettingsBatch().SetInt("Weekly.Reward.Daily", 4));
        Assert.Equal(4, Stored("Weekly.Reward.Daily"));
        RunShower(w);
        Assert.Equal(300, GoldStore.Get());
    }

    [Fact]
    public void AShowerShowsAHiddenWalletAndTheWalletComesBackWithEveryStage()
    {
        using var w = Start();
        var first = Wallet.Get()!;
        // The stage's OnStart hides the wallet, which sets up the state that the shower has to
        // undo.
        StageBehaviour.Get()!.OnStart();
        Assert.False(first.sceneObject.activeSelf);

        GoldStore.FlyCoins(Centre, 10);
        Assert.True(first.sceneObject.activeSelf);
        RunShower(w);

        StageBehaviour.Get()!.OnStart();
        ApplicationBehaviourBase.This!.Game!.NextStage(false);
        // Up alone could already be true with the old wallet, so the wait also asks for a
        // different one. The old wallet then tests as false because it has been destroyed.
        Assert.True(w.host.RunUntil(() => Up() && Wallet.Get() != first, 120));
        Assert.False(first);
        Assert.True(Wallet.Get()!.sceneObject.activeInHierarchy);
        Assert.Equal("10", WalletText);
        // The wallet's position is the coins' goal, and a coin whose goal is practically the
        // origin pays at the end of its bounce without flying, as TakeItemTests shows.
        Assert.NotEqual(Vector3.Zero, Wallet.Get()!.GetPosition());
    }
}
