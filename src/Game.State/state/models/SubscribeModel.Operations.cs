using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class SubscribeModel : ISubscribeRewardOwner
{
    protected override void OnInit()
    {
        base.OnInit();
        // answers rewards until its feature's system, registered after the models, sets its own owner
        RewardOwners.Of(GetArchitecture()).Subscribe = this;
    }

    /// <summary>The subscription ends at the 09:00 UTC boundary seven game days ahead.</summary>
    public void GetNewSubscribe()
    {
        Data.EndTime = GameUtils.GetHourTime(AfterDailyReset() ? 7 : 6, 9);
        Save();
    }

    /// <summary>Stores the latest 09:00 UTC boundary at or before now as the day of the last claim.</summary>
    public void GetReward()
    {
        Data.LastGetRewardTime = GameUtils.GetHourTime(AfterDailyReset() ? 0 : -1, 9);
        Save();
    }

    private static bool AfterDailyReset() => VARNIX.Time.DateTime.UtcNow.TimeOfDay >= TimeSpan.FromHours(9);
}
