/*
 * Matches UnlockIdleAbilityEvent field for field but is a distinct type, separating level-ups from
 * unlocks.
 */
namespace IdleGarrow.App;

/// <summary>An idle ability levelled up.</summary>
public struct UpgradeIdleAbilityEvent
{
    public string id;
    public int currentLevel;

    public UpgradeIdleAbilityEvent(string id, int currentLevel)
    {
        this.id = id;
        this.currentLevel = currentLevel;
    }
}
