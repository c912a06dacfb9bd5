using System.Globalization;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The reward for the time spent away: one gold for every 20 seconds since the game was last left,
/// at most 500. The view (template "OfflineReward") shows the amount and a pick button; picking
/// pays it as a coin shower from the button, closes the view a second later and then opens the
/// weekly calendar when a day is due. Showing the view spends the time away, picked or not.
/// </summary>
public class OfflineReward : ViewBehaviour
{
    public const string OfflineTimeKey = "OfflineTime";
    public const string TemplatePath = "OfflineReward";
    /// <summary>The most gold the time away can pay.</summary>
    public const int MaxGold = 500;
    /// <summary>Gold per second away (the single-precision 0.05: one gold per 20 s).</summary>
    public const float GoldRate = 0.05f;
    /// <summary>Seconds from a pick to the view's closing (and the weekly calendar's opening).</summary>
    public const float DismissDelay = 1f;

    static readonly CurrentInstance<OfflineReward> current = new();

    /// <summary>The last view created; empty once it is gone.</summary>
    public static OfflineReward? Get() => current.Live;

    /// <summary>The amount's label.</summary>
    public Text? m_value;
    /// <summary>The pick button: the coins start at its position.</summary>
    public RectTransform? m_buttonPick;
    /// <summary>A second button the view does not use.</summary>
    public RectTransform? m_buttonAd;
    /// <summary>The gold on offer; 0 once picked.</summary>
    public int nAmount;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    /// <summary>
    /// The gold that many seconds away are worth: seconds × 0.05 truncated toward zero, at most 500
    /// (199 s give 9, 200 s give 10, 10,000 s and more 500; a negative time gives a negative amount).
    /// </summary>
    public static int GoldPerSecond(double seconds)
    {
        double gold = seconds * GoldRate;
        int whole = gold >= int.MaxValue ? int.MaxValue : gold <= int.MinValue ? int.MinValue : (int)gold;
        return Math.Min(whole, MaxGold);
    }

    /// <summary>Stores the present local date and time under "OfflineTime".</summary>
    public static void Refresh() => RewardDates.Write(OfflineTimeKey, RewardDates.Now());

    /// <summary>Opens an offline view on the play canvas offering <paramref name="amount"/>.</summary>
    public static void ON(int amount)
    {
        var copy = CTransformUtility.Instantiate(TemplatePath);
        if (!EngineObject.IsAlive(copy))
        {
            Log.Warning($"Offline reward: the view \"{TemplatePath}\" could not be opened (no template or no play canvas)");
            return;
        }
        var view = copy.GetComponent<OfflineReward>();
        if (EngineObject.IsAlive(view)) view.Initialize(amount);
        else Log.Warning($"Offline reward: the view \"{TemplatePath}\" has no OfflineReward on its root", copy);
    }

    /// <summary>Shows the amount and offers it; the time away is spent now.</summary>
    public void Initialize(int amount)
    {
        if (EngineObject.IsAlive(m_value)) m_value.text = amount.ToString(CultureInfo.InvariantCulture);
        nAmount = amount;
        Refresh();
    }

    /// <summary>The pick button: pays the amount once (stored with the new offline time), then dismisses the view.</summary>
    public void Pick()
    {
        if (nAmount <= 0) return;
        int amount = nAmount;
        nAmount = 0;
        var from = EngineObject.IsAlive(m_buttonPick) ? m_buttonPick.position : Transform().position;
        RewardPayout.Pay(from, amount, new SettingsBatch().SetDate(OfflineTimeKey, RewardDates.Now()));
        Dismiss();
    }

    /// <summary>Closes the view a second from now and opens the weekly calendar then, when a day is due now.</summary>
    public void Dismiss()
    {
        CMessage.ON(funcRelease, DismissDelay, 0);
        if (WeeklyReward.IsAllowReward()) CMessage.ON(funcWeeklyReward, DismissDelay, 0);
    }

    public void funcRelease(object? wParam, object? lParam) => Release();

    public void funcWeeklyReward(object? wParam, object? lParam) => WeeklyReward.ON();
}

/// <summary>The offline view's pick button.</summary>
public class ButtonOfflinePick : ButtonBehaviour
{
    public override bool Click()
    {
        var view = GetComponentInParent<OfflineReward>();
        if (!EngineObject.IsAlive(view)) return false;
        view.Pick();
        return true;
    }
}
