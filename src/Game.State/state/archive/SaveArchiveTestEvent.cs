namespace IdleGarrow.State;

/// <summary>Sent at every step boundary of a transaction.</summary>
public readonly struct SaveArchiveTestEvent
{
    public readonly SaveArchiveTestStep preStep;
    public readonly SaveArchiveTestStep nextStep;

    public SaveArchiveTestEvent(SaveArchiveTestStep preStep, SaveArchiveTestStep nextStep)
    {
        this.preStep = preStep;
        this.nextStep = nextStep;
    }
}
