namespace IdleGarrow.State;

/// <summary>Unpacking a downloaded archive failed; nothing of it was applied.</summary>
public readonly struct ManagedModelDataFromServerSetMemoryErrorEvent
{
    public readonly Exception? exception;

    public ManagedModelDataFromServerSetMemoryErrorEvent(Exception? exception)
    {
        this.exception = exception;
    }
}
