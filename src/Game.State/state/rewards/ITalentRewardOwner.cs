namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the talent system: talent chips.</summary>
public interface ITalentRewardOwner
{
    void ChangeChipsCount(int delta);

    int GetChipsCount();
}
