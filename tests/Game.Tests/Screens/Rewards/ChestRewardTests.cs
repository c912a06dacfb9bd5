/*
 * Checks the chest panel from the price of one chest to the gold stored at the end. Some tests
 * start the game and open the panel through its tab with OpenPanel; the Expand and Sort tests use
 * Bare, which builds a panel with a chosen number of keys. In the started game a click on a chest
 * spends a key and sends out coins, whose gold counts as pending in GoldStore until RunShower has
 * let them land.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Screens.Gold;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>The chest panel: its keys spent from the end, the chests' coins to the wallet, red tints, Expand and Sort.</summary>
public class ChestRewardTests
{
    /// <summary>
    /// Whole tens plus one, capped at twenty: 9 gives 0 + 1 = 1, 189 gives 18 + 1 = 19, and 190
    /// reaches the cap. The largest int shows that the cap also holds at the end of the range.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(100, 11)]
    [InlineData(189, 19)]
    [InlineData(190, 20)]
    [InlineData(250, 20)]
    [InlineData(int.MaxValue, 20)]
    public void AChestPaysTenGoldACoinWithOneCoinPerTenOfItsValuePlusOneUpToTwenty(int reward, int coins)
        => Assert.Equal(coins, ChestRewardItem.Coins(reward));

    /// <summary>
    /// The items come in the order of StillshotContent.ChestRewards, which the tests rely on when
    /// they work out a payout by index.
    /// </summary>
    static (ChestReward chest, List<ChestRewardItem> items) OpenPanel(TestWorld w)
    {
        Click(w, Find<MainTabMenu>("TabChest"));
        var chest = World.FindFirst<ChestReward>()!;
        Assert.NotNull(chest);
        return (chest, chest.GetComponentsInChildren<ChestRewardItem>());
    }

    static Color Tint(Component c) => c.GetComponent<Image>()!.color;

    [Fact]
    public void ThreeKeysOpenThreeChestsFromTheLastKeyOnAndEachChestsCoinsFlyToTheWallet()
    {
        using var w = Start();
        var (chest, items) = OpenPanel(w);
        Assert.Equal(3, chest.keys.Count);
        Assert.True(chest.Is());
        var item = items[0];
        // A fixed value makes the payout known: 100 / 10 + 1 = 11 coins, so 110 gold, more than
        // the chest's nominal 100.
        item.reward = 100;
        Click(w, item);
        // eleven coins of ten gold, the first at once and the others 0.35 s / 11 apart, all toward the wallet
        var coins = GoldWorld.Coins();
        Assert.Equal(11, coins.Count);
        for (int k = 0; k < coins.Count; k++)
        {
            // The floats are compared exactly, so the delay is written as a step times k; another
            // order of operations could round differently.
            Assert.Equal((10, 0.35f / 11f * k), (coins[k].nShare, coins[k].fDelay));
            Assert.Equal(Wallet.Get()!.GetPosition(), coins[k].vGoal);
            Assert.True(coins[k].bLedgered);
        }
        Assert.Equal(110, GoldStore.Pending());
        Assert.Equal((0, ChestRewardItem.Red), (item.reward, Tint(item)));
        Assert.Equal(new[] { true, true, false }, chest.keys.Select(k => k.available));
        Assert.Equal(ChestRewardItem.Red, Tint(chest.keys[2]));

        Click(w, item); // opened: nothing, even with keys left
        Assert.Equal(110, GoldStore.Pending());
        Click(w, items[1]);
        Click(w, items[2]);
        Assert.Equal(new[] { false, false, false }, chest.keys.Select(k => k.available));
        Assert.False(chest.Is());
        // Read before the click, so the check holds whatever the content gives the fourth chest.
        int reward = items[3].reward;
        Click(w, items[3]); // no key left: stays closed
        Assert.Equal((reward, Color.white), (items[3].reward, Tint(items[3])));

        GoldWorld.RunShower(w);
        int paid = 110 + 10 * ChestRewardItem.Coins(StillshotContent.ChestRewards[1]) + 10 * ChestRewardItem.Coins(StillshotContent.ChestRewards[2]);
        Assert.Equal((paid, 0), (StoredGold(), GoldStore.Pending()));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void WithoutAWalletAChestsGoldIsCreditedAtOnce()
    {
        using var w = Start();
        var (chest, items) = OpenPanel(w);
        EngineObject.Destroy(Wallet.Get()!.sceneObject);
        // Lets the wallet's destruction finish before the chest looks for it.
        w.Step();
        Click(w, items[0]);
        Assert.Equal(10 * ChestRewardItem.Coins(StillshotContent.ChestRewards[0]), StoredGold());
        Assert.Empty(GoldWorld.Coins());
        Assert.Contains(Warnings(w), e => e.message.Contains("there is no wallet"));
    }

    /// <summary>
    /// Spends keys by index through the key itself, so a test can start from patterns that spending
    /// from the end would not give. The sample's odd position (7, 8) marks keys that were never
    /// laid out.
    /// </summary>
    static ChestReward Bare(int keys, params int[] spent)
    {
        var root = SceneObject.CreateUi("Chest");
        var row = SceneObject.CreateChild(root, "Keys", true);
        for (int i = 0; i < keys; i++) SceneObject.CreateChild(row, "Key" + i, true, typeof(Image), typeof(ChestRewardKey));
        var sample = SceneObject.CreateUiTemplate("KeySample", typeof(Image), typeof(ChestRewardKey));
        sample.transform.localPosition = new Vector3(7f, 8f, 0f);
        var chest = root.AddComponent<ChestReward>();
        chest.layerKeys = row.transform;
        chest.keySample = sample;
        foreach (var i in spent) chest.keys[i].Consume();
        return chest;
    }

    [Fact]
    public void ExpandAddsTwoKeysPutsTheAvailableFirstAndLaysTheFirstFiveInARow()
    {
        using var w = new TestWorld();
        var chest = Bare(3, 0);
        var spent = chest.keys[0];
        chest.Expand();
        // Three keys with the first spent become five: the spent one moves from index 0 to 4,
        // behind the two new ones.
        Assert.Equal(new[] { true, true, true, true, false }, chest.keys.Select(k => k.available));
        Assert.Same(spent, chest.keys[4]);
        Assert.Equal(ChestReward.KeyPlaces, chest.keys.Select(k => k.transform.localPosition.X));
        Assert.All(chest.keys, k => Assert.Equal((0f, 0f), (k.transform.localPosition.Y, k.transform.localPosition.Z)));
        chest.Expand(); // five keys: no more
        Assert.Equal(5, chest.keys.Count);

        // The limit is checked before adding, not after: four keys still pass, and two more make
        // six, one beyond the five places.
        var four = Bare(4);
        four.Expand();
        Assert.Equal(6, four.keys.Count);
        Assert.Equal(new Vector3(7f, 8f, 0f), four.keys[5].transform.localPosition); // the sixth keeps the template's place
    }

    [Fact]
    public void SortPutsAvailableKeysFirstInTheirOrderAndLeavesShortListsAlone()
    {
        using var w = new TestWorld();
        var chest = Bare(3, 0, 1);
        var (a, b, c) = (chest.keys[0], chest.keys[1], chest.keys[2]);
        chest.Sort();
        // Trading the first key with the last gives this order; a stable sort would leave a before
        // b.
        Assert.Equal(new[] { c, b, a }, chest.keys); // spent, spent, available → available, spent, spent (the spent two swapped)

        var empty = Bare(0);
        empty.Sort();
        Assert.Empty(empty.keys);
        Assert.False(empty.Is());
        // With no key to take, this must simply return.
        empty.Consume();
        var one = Bare(1, 0);
        one.Sort();
        Assert.Single(one.keys);
        Assert.False(one.Is());
    }

    [Fact]
    public void TheMoreKeysButtonExpandsOnceAndAnItemOutsideAChestDoesNothing()
    {
        using var w = Start();
        var (chest, items) = OpenPanel(w);
        var more = Find<ButtonChestExpand>("ButtonMoreKeys");
        Click(w, more);
        Assert.Equal(5, chest.keys.Count);
        Assert.False(more.sceneObject.activeSelf);

        var stray = SceneObject.CreateChild(CTransformUtility.GetCanvas()!.sceneObject, "Stray", true, typeof(ChestRewardItem)).GetComponent<ChestRewardItem>()!;
        // True only says the click was taken: the reward stays at 100 and no gold becomes pending.
        Assert.True(stray.Click());
        Assert.Equal(100, stray.reward);
        Assert.Equal(0, GoldStore.Pending());
    }
}
