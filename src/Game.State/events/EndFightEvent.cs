namespace IdleGarrow.App;

/// <summary>A street fight ended; <see cref="isVictory"/> when the hero won.</summary>
public struct EndFightEvent
{
    public bool isVictory;

    public EndFightEvent(bool isVictory)
    {
        this.isVictory = isVictory;
    }
}
