namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the subscription.</summary>
public interface ISubscribeRewardOwner
{
    void GetNewSubscribe();
}
