namespace IdleGarrow.Battle;

/// <summary>
/// The hand-over flags and loot counters that pass between the battle commands, the battle HUD, the victory view and
/// the auto-loot view, which are not open together. One per battle system (so one per container, read as
/// <see cref="BattleSystem.RunState"/>); not saved.
/// </summary>
public sealed class BattleRunState
{
    /// <summary>An auto loot broke gear down into experience: the loot flies coin and experience icons.</summary>
    public bool needFlyCoinAndExp;

    /// <summary>A loot runs; false lets the main screen mark a waiting gear piece.</summary>
    public bool haveLoot;

    /// <summary>A victory happened while another stage was shown.</summary>
    public bool haveVictory;

    /// <summary>The battle level count of the last victory.</summary>
    public int victoryLevel;

    /// <summary>Pieces in the current loot batch.</summary>
    public int lootCount;

    /// <summary>1 manual loot, 2 automatic loot (3 before the first loot).</summary>
    public int lootType = 3;

    /// <summary>Pieces looted since automatic looting started.</summary>
    public int currentLootCount;

    /// <summary>1: the HUD opens the enemy panel one frame after it opened (set by the screens that switch to the fight).</summary>
    public int autoOpenViewType;

    public void Reset()
    {
        autoOpenViewType = 0;
        needFlyCoinAndExp = false;
        haveLoot = false;
        haveVictory = false;
        victoryLevel = 0;
        lootCount = 0;
        lootType = 3;
        currentLootCount = 0;
    }
}
