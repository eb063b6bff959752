using IdleGarrow.Save;

namespace IdleGarrow.State;

public partial class PassModel : IPassRewardOwner
{
    protected override void OnInit()
    {
        base.OnInit();
        // answers rewards until its feature's system, registered after the models, sets its own owner
        RewardOwners.Of(GetArchitecture()).Pass = this;
    }

    public const int MaxExp = 1500;
    public const int MaxLevel = 15;

    public void ChangeExp(int exp)
    {
        Data.CurrenExp = Math.Min(Data.CurrenExp + exp, MaxExp);
        Save();
    }

    /// <summary>The pass level: experience / 100, at most 15; 0 without a record.</summary>
    public int GetCurrentLevel() => serializer is null ? 0 : Math.Min(Data.CurrenExp / 100, MaxLevel);

    public void SetProRank()
    {
        Data.IsPro = true;
        Save();
    }

    public void SetEliteRank()
    {
        Data.IsElite = true;
        Save();
    }
}
