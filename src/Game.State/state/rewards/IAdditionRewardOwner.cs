namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the boost system: a boost of an id for a time.</summary>
public interface IAdditionRewardOwner
{
    void AddBuffByReward(int id, int seconds);
}
