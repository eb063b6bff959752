/*
 * Carries an unlocked ability's id and level by value; a default instance has a null id.
 */
namespace IdleGarrow.App;

/// <summary>An idle ability unlocked.</summary>
public struct UnlockIdleAbilityEvent
{
    public string id;
    public int currentLevel;

    public UnlockIdleAbilityEvent(string id, int currentLevel)
    {
        this.id = id;
        this.currentLevel = currentLevel;
    }
}
