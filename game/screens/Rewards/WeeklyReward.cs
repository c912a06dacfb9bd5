using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The weekly calendar: seven daily rewards, one claim per new calendar date, from the third stage
/// on. The view (template "WeeklyReward") marks the days claimed so far and the due day; its claim
/// button pays the due day's gold as coins from the button and closes the view two seconds later.
/// Days need not follow each other; after the seventh claim the calendar is never offered again.
/// <para>
/// A claim is due when nothing was claimed yet, or when today's local date is after the date of
/// the last claim (whole dates: the same day a year later is a new day, a clock set back is not).
/// </para>
/// </summary>
public class WeeklyReward : ViewBehaviour
{
    public const string DateKey = "Weekly.Reward";
    public const string DailyKey = "Weekly.Reward.Daily";
    public const string TemplatePath = "WeeklyReward";
    /// <summary>Days in the calendar.</summary>
    public const int Days = 7;
    /// <summary>The first stage number the calendar is offered at.</summary>
    public const int FirstStage = 3;
    /// <summary>Seconds from a claim to the view's closing.</summary>
    public const float ReleaseDelay = 2f;

    static readonly CurrentInstance<WeeklyReward> current = new();

    /// <summary>The days of the view in hierarchy order, gathered at creation.</summary>
    [NotCopied] public readonly List<WeeklyRewardDaily> m_days = new();
    /// <summary>The claim button: the coins start at its position.</summary>
    public RectTransform? m_buttonClaim;
    /// <summary>The due day; empty when none.</summary>
    [NotCopied] public WeeklyRewardDaily? m_current;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        GetComponentsInChildren(false, m_days);
    }

    /// <summary>True while a calendar view exists.</summary>
    public static bool Is() => current.Live != null;

    /// <summary>The current view; empty when none.</summary>
    public static WeeklyReward? Get() => current.Live;

    /// <summary>Days claimed so far.</summary>
    public static int Claimed() => StoredSettings.GetInt(DailyKey);

    /// <summary>
    /// Whether a day can be claimed now: from stage 3 on, at once when nothing was claimed, else
    /// while fewer than seven are claimed and today is a later date than the last claim's (or at
    /// every start inside the editor). A missing or unreadable claim date is set to now.
    /// </summary>
    public static bool IsAllowReward()
    {
        if (GameBehaviour.GetStageNumber(false) < FirstStage) return false;
        int claimed = Claimed();
        if (claimed <= 0) return true;
        if (RewardDates.TryRead(DateKey, out var last))
            return claimed < Days && (RewardDates.Now().Date > last.Date || CPlatform.IsEditor());
        Refresh();
        return false;
    }

    /// <summary>Stores the present local date and time under "Weekly.Reward".</summary>
    public static void Refresh() => RewardDates.Write(DateKey, RewardDates.Now());

    /// <summary>Opens the calendar on the play canvas unless one is open.</summary>
    public static void ON()
    {
        if (Is()) return;
        var copy = CTransformUtility.Instantiate(TemplatePath);
        if (!EngineObject.IsAlive(copy)) Log.Warning($"Weekly reward: the view \"{TemplatePath}\" could not be opened (no template or no play canvas)");
    }

    /// <summary>When a day is due: the days before it checked, the due day marked.</summary>
    public override void OnFirstFrame()
    {
        if (!IsAllowReward()) return;
        int claimed = Claimed();
        foreach (var day in m_days)
        {
            if (!EngineObject.IsAlive(day)) continue;
            if (day.nDaily > claimed)
            {
                m_current = day;
                day.Active();
                return;
            }
            day.Check();
        }
    }

    /// <summary>
    /// The claim button: pays the due day (stored with the new count and date), checks it and closes
    /// the view two seconds later; with no due day, or the day already taken, it closes the view now.
    /// </summary>
    public void Claim()
    {
        var day = m_current;
        if (!EngineObject.IsAlive(day) || day.Is())
        {
            Release();
            return;
        }
        var claim = new SettingsBatch().SetDate(DateKey, RewardDates.Now()).SetInt(DailyKey, Claimed() + 1);
        var from = EngineObject.IsAlive(m_buttonClaim) ? m_buttonClaim.position : Transform().position;
        if (day.Take(from, claim)) CMessage.ON(funcRelease, ReleaseDelay, 0);
        day.Check();
    }

    public void funcRelease(object? wParam, object? lParam) => Release();
}

/// <summary>One day of the weekly calendar: its number, its gold, its due/claimed mark and check mark.</summary>
public class WeeklyRewardDaily : Behaviour
{
    /// <summary>The day's number, 1 to 7.</summary>
    public int nDaily;
    /// <summary>Shown on the due day and every claimed day.</summary>
    public SceneObject? m_active;
    /// <summary>The check mark of a claimed day.</summary>
    public SceneObject? m_check;
    /// <summary>The day's gold.</summary>
    public int nGold;

    /// <summary>Marks the day claimed.</summary>
    public void Check()
    {
        CUtility.Active(m_check);
        CUtility.Active(m_active);
    }

    /// <summary>Marks the day due.</summary>
    public void Active() => CUtility.Active(m_active);

    /// <summary>Pays the day's gold as coins from <paramref name="from"/>, stored with <paramref name="claim"/>; true.</summary>
    public virtual bool Take(Vector3 from, SettingsBatch? claim = null)
    {
        RewardPayout.Pay(from, nGold, claim);
        return true;
    }

    /// <summary>True while the check mark's own switch is on.</summary>
    public bool Is() => EngineObject.IsAlive(m_check) && m_check.activeSelf;
}

/// <summary>The weekly calendar's claim button.</summary>
public class ButtonWeeklyClaim : ButtonBehaviour
{
    public override bool Click()
    {
        var view = GetComponentInParent<WeeklyReward>();
        if (!EngineObject.IsAlive(view)) return false;
        view.Claim();
        return true;
    }
}
