namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the arena battle system.</summary>
public interface IPvpRewardOwner
{
    void ChangePvpTicketCount(int delta);

    int GetPvpTicketCount();

    void ChangePvpHonorCount(int delta);

    int GetPvpHonorCount();
}
