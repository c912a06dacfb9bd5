using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// How the rewards pay: a coin shower to the wallet through the gold store, with the reward's own
/// record of its claim (the stored keys that say it was taken) committed in the same transaction as
/// the gold on its way, so no kill can fall between them; and a rising "+N" label where the coins start.
/// </summary>
public static class RewardPayout
{
    /// <summary>The UI template of the rising label that shows the amount a reward pays.</summary>
    public const string RisingLabelPath = "Effects/RisingGold";
    /// <summary>The rising label's speed at its start in canvas units a second (about half of it is the whole rise).</summary>
    public const float RisingLengthInCanvasUnits = 300f;

    /// <summary>Writes a date and time into a claim in the rewards' fixed form.</summary>
    public static SettingsBatch SetDate(this SettingsBatch claim, string key, DateTime value) => claim.SetString(key, RewardDates.Format(value));

    /// <summary>
    /// Pays <paramref name="amount"/> as a coin shower from the world position <paramref name="from"/>
    /// to the wallet, storing <paramref name="claim"/> with it; an amount of 0 or less pays nothing
    /// (the claim is still stored).
    /// </summary>
    public static void Pay(Vector3 from, int amount, SettingsBatch? claim)
    {
        GoldStore.FlyCoins(from, amount, claim);
        if (amount > 0) Rising(from, amount);
    }

    /// <summary>
    /// Pays <paramref name="coins"/> coins of <paramref name="share"/> gold each, flying from
    /// <paramref name="from"/> to the wallet one after another within <paramref name="span"/> seconds.
    /// </summary>
    public static void PayCoins(Vector3 from, int coins, int share, float span)
    {
        GoldStore.FlyCoins(from, coins, share, span, null);
        if (coins > 0 && share > 0) Rising(from, coins * share);
    }

    /// <summary>The rising "+N" label at the position (nothing without its template or a play canvas).</summary>
    public static void Rising(Vector3 from, int amount)
    {
        if (Resources.Load(RisingLabelPath) is not SceneObject) return;
        var copy = CTransformUtility.Instantiate(from, RisingLabelPath);
        if (!EngineObject.IsAlive(copy)) return;
        var label = copy.GetComponentInChildren<Kestrel.UI.Label>();
        if (EngineObject.IsAlive(label)) label.text = "+" + CUtility.Comma(amount);
        // the label rises in world units: the template gives its rise in canvas units
        var rise = copy.GetComponent<ComeUp>();
        if (EngineObject.IsAlive(rise)) rise.fLength *= MathF.Abs(copy.lossyScale.Y);
    }
}
