using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The chest panel: a row of keys and closed chest items. Tapping a closed item while a key is left
/// opens it: its coins fly to the wallet and pay as they arrive, the item turns red and pays no
/// more, and the last available key is spent (turned red). <see cref="Expand"/> adds two keys to a
/// chest of at most four and lays the first five out in a row. Nothing of it is stored: keys and
/// items start afresh with every panel, and only the gold paid lasts.
/// </summary>
public class ChestReward : Behaviour
{
    public const string TemplatePath = "ChestReward";
    /// <summary>Where <see cref="Expand"/> lays the first five keys (local x; y and z 0).</summary>
    public static readonly float[] KeyPlaces = { -300f, -150f, 0f, 150f, 300f };

    /// <summary>The keys in order: those active at creation, then those <see cref="Expand"/> adds.</summary>
    [NotCopied] public readonly List<ChestRewardKey> keys = new();
    /// <summary>Where new keys go.</summary>
    public Transform? layerKeys;
    /// <summary>The template of one key (carries a <see cref="ChestRewardKey"/>).</summary>
    public SceneObject? keySample;

    bool gathered;

    public override void OnCreate()
    {
        if (gathered) return;
        gathered = true;
        GetComponentsInChildren(false, keys);
    }

    /// <summary>True when a key is available.</summary>
    public bool Is()
    {
        foreach (var key in keys)
            if (EngineObject.IsAlive(key) && key.available) return true;
        return false;
    }

    /// <summary>Puts the available keys first (keeping their order); the spent ones follow.</summary>
    public void Sort()
    {
        int n = keys.Count;
        for (int i = 0; i < n - 1; i++)
            for (int j = i + 1; j < n; j++)
                if (!keys[i].available && keys[j].available) (keys[i], keys[j]) = (keys[j], keys[i]);
    }

    /// <summary>
    /// With four keys or fewer: two fresh keys from <see cref="keySample"/> under <see cref="layerKeys"/>,
    /// the available keys first, and the first five keys at x = −300, −150, 0, 150, 300.
    /// </summary>
    public void Expand()
    {
        if (keys.Count > 4) return;
        for (int i = 0; i < 2; i++)
        {
            var copy = CUtility.Instantiate(layerKeys, keySample);
            if (!EngineObject.IsAlive(copy))
            {
                Log.Warning("Chest: no key could be added (no key template or no key row)", this);
                continue;
            }
            var key = copy.GetComponent<ChestRewardKey>();
            if (EngineObject.IsAlive(key)) keys.Add(key);
            else Log.Warning("Chest: the key template carries no ChestRewardKey", copy);
        }
        Sort();
        for (int i = 0; i < keys.Count && i < KeyPlaces.Length; i++)
            if (EngineObject.IsAlive(keys[i])) keys[i].Transform().localPosition = new System.Numerics.Vector3(KeyPlaces[i], 0f, 0f);
    }

    /// <summary>Spends the available key with the highest index; nothing when none is left.</summary>
    public void Consume()
    {
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(keys[i]) || !keys[i].available) continue;
            keys[i].Consume();
            return;
        }
    }
}

/// <summary>One key of the chest: available until it is spent, then red.</summary>
public class ChestRewardKey : TransformBehaviour
{
    public bool available = true;

    /// <summary>Spends the key and tints its picture red.</summary>
    public void Consume()
    {
        available = false;
        ChestRewardItem.Redden(GetComponent<Image>());
    }
}

/// <summary>
/// A closed chest item: a click while its chest has a key opens it. It pays 10 gold a coin, with
/// min(⌊reward / 10⌋ + 1, 20) coins leaving one after another within 0.35 s, then turns red and
/// spends a key. An opened item, or one with no key left, does nothing.
/// </summary>
public class ChestRewardItem : ButtonBehaviour
{
    /// <summary>Gold each coin of an item pays.</summary>
    public const int CoinGold = 10;
    /// <summary>The most coins an item pays.</summary>
    public const int MaxCoins = 20;
    /// <summary>All coins of an item leave within this many seconds.</summary>
    public const float CoinSpan = 0.35f;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The item's value (the coins follow from it); 0 once opened.</summary>
    public int reward = 100;

    /// <summary>The coins an item of that value pays: min(reward / 10 + 1, 20) in single precision, truncated.</summary>
    public static int Coins(int reward) => (int)MathF.Min(CUtility.Divide((float)reward, 10f) + 1f, MaxCoins);

    public override bool Click()
    {
        if (reward <= 0 || !IsKey()) return true;
        int coins = Coins(reward);
        RewardPayout.PayCoins(transform.position, coins, CoinGold, CoinSpan);
        reward = 0;
        Redden(GetComponent<Image>());
        ConsumeKey();
        return true;
    }

    /// <summary>The chest on the item or its nearest ancestor with one; empty when none.</summary>
    public ChestReward? Chest()
    {
        var chest = GetComponentInParent<ChestReward>();
        return EngineObject.IsAlive(chest) ? chest : null;
    }

    /// <summary>True when the item's chest has an available key.</summary>
    public bool IsKey()
    {
        var chest = Chest();
        return chest != null && chest.Is();
    }

    public void ConsumeKey()
    {
        var chest = Chest();
        if (chest != null) chest.Consume();
    }

    internal static void Redden(Image? image)
    {
        if (EngineObject.IsAlive(image)) image.color = Red;
    }
}

/// <summary>The chest panel's "more keys" button: expands the chest, and goes once the chest can grow no more.</summary>
public class ButtonChestExpand : ButtonBehaviour
{
    public override bool Click()
    {
        var chest = GetComponentInParent<ChestReward>();
        if (!EngineObject.IsAlive(chest)) return false;
        chest.Expand();
        if (chest.keys.Count > 4) CUtility.Inactive(sceneObject);
        return true;
    }
}
