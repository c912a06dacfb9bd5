using Kestrel;

namespace Stillshot;

/// <summary>
/// The rewards' start-up check, made once when the first play is on its way: at its first frame it
/// measures the time away since "OfflineTime" and opens the offline view when that is worth 10 gold
/// or more, else the weekly calendar when a day is due. At the first start (no time stored, or one
/// that cannot be read) it starts both clocks now and opens nothing. Then it removes itself.
/// </summary>
public class RewardInitialize : Behaviour
{
    /// <summary>The least offline gold that opens the offline view.</summary>
    public const int MinOfflineGold = 10;

    public override void OnFirstFrame()
    {
        Log.Info("RewardInitialize", this);
        if (RewardDates.TryRead(OfflineReward.OfflineTimeKey, out var left))
        {
            double seconds = (RewardDates.Now() - left).TotalSeconds;
            int gold = OfflineReward.GoldPerSecond(seconds);
            if (gold >= MinOfflineGold) OfflineReward.ON(gold);
            else if (WeeklyReward.IsAllowReward()) WeeklyReward.ON();
        }
        else
        {
            OfflineReward.Refresh();
            WeeklyReward.Refresh();
        }
        EngineObject.Destroy(sceneObject);
    }
}
