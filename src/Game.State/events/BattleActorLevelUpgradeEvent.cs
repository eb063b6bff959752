namespace IdleGarrow.App;

/// <summary>The actor's battle level rose.</summary>
public struct BattleActorLevelUpgradeEvent
{
    public bool needShowPopup;

    public BattleActorLevelUpgradeEvent(bool needShowPopup)
    {
        this.needShowPopup = needShowPopup;
    }
}
