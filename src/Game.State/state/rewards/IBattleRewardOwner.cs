namespace IdleGarrow.State;

/// <summary>What the reward grant asks of the battle system: hammers and hammer levels.</summary>
public interface IBattleRewardOwner
{
    void ChangeHammerCount(int delta);

    int GetCurrentHammerCount();

    void AddHammerLevelDirect(int delta);
}
