namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the character system: the leader change tickets.</summary>
public interface ICharacterRewardOwner
{
    void ChangeActorChangeTicketCount(int delta);

    int GetActorChangeTicketCount();
}
