using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class PvpModel : IPvpRewardOwner
{
    protected override void OnInit()
    {
        base.OnInit();
        // answers rewards until its feature's system, registered after the models, sets its own owner
        RewardOwners.Of(GetArchitecture()).Pvp = this;
    }

    public int GetPvpTicketCount() => Data.PvpTicketCount;

    public void ChangePvpTicketCount(int delta)
    {
        Data.PvpTicketCount += delta;
        Save();
    }

    public int GetPvpHonorCount() => Data.PvpHonorCount;

    public void ChangePvpHonorCount(int delta)
    {
        Data.PvpHonorCount += delta;
        Save();
    }

    public long GetNextRefreshTime() => Data.NextRefreshTime;

    public void SetNextRefreshTime(long time)
    {
        Data.NextRefreshTime = time;
        Save();
    }

    /// <summary>True until the first entry into the arena has been recorded.</summary>
    public bool CheckFirstIntoPvp() => !Data.NotFirstIntoPvp;

    public void SetFirstIntoPvp(bool value)
    {
        Data.NotFirstIntoPvp = !value;
        Save();
    }
}
