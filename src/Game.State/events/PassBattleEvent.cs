namespace IdleGarrow.App;

/// <summary>A street fight was won; the battle level count before it was raised.</summary>
public struct PassBattleEvent
{
    public int levelId;

    public PassBattleEvent(int levelId)
    {
        this.levelId = levelId;
    }
}
