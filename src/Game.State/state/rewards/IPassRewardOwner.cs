namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the battle pass.</summary>
public interface IPassRewardOwner
{
    void ChangeExp(int exp);

    void SetProRank();

    void SetEliteRank();
}
