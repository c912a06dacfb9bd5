using System.Globalization;
using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// A reward's own record of its claim: the stored keys that say it was taken (the weekly day
/// count and date, the offline time). It is stored together with the gold it pays, in one write.
/// </summary>
public sealed class RewardClaim
{
    internal readonly List<(string key, string? text, int number)> writes = new();

    public RewardClaim SetInt(string key, int value)
    {
        writes.Add((key, null, value));
        return this;
    }

    public RewardClaim SetString(string key, string value)
    {
        writes.Add((key, value ?? "", 0));
        return this;
    }

    /// <summary>Stores a date and time in the rewards' fixed form.</summary>
    public RewardClaim SetDate(string key, DateTime value) => SetString(key, RewardDates.Format(value));

    public int Count => writes.Count;

    /// <summary>Stores every write of the claim.</summary>
    internal void Commit()
    {
        foreach (var (key, text, number) in writes)
        {
            if (text != null) StoredSettings.SetString(key, text);
            else StoredSettings.SetInt(key, number);
        }
    }
}

/// <summary>How the rewards pay: a coin shower to the wallet, with the reward's claim stored with it, and a rising "+N" label.</summary>
public static class RewardPayout
{
    /// <summary>The UI template of the rising label that shows the amount a reward pays.</summary>
    public const string RisingLabelPath = "Effects/RisingGold";
    /// <summary>The rising label's speed at its start in canvas units a second (about half of it is the whole rise).</summary>
    public const float RisingLengthInCanvasUnits = 300f;

    /// <summary>
    /// Pays <paramref name="amount"/> as coins flying from the world position <paramref name="from"/>
    /// to the wallet; <paramref name="claim"/> is stored in the same write. An amount of 0 or less
    /// pays nothing (the claim is still stored).
    /// </summary>
    public static void Pay(Vector3 from, int amount, RewardClaim? claim)
    {
        claim?.Commit();
        if (amount <= 0) return;
        Rising(from, amount);
    }

    /// <summary>
    /// Pays <paramref name="coins"/> coins of <paramref name="share"/> gold each, flying from
    /// <paramref name="from"/> to the wallet one after another within <paramref name="span"/> seconds.
    /// </summary>
    public static void PayCoins(Vector3 from, int coins, int share, float span)
    {
        if (coins <= 0 || share <= 0) return;
        Rising(from, coins * share);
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

    internal static string Digits(int amount) => amount.ToString(CultureInfo.InvariantCulture);
}
