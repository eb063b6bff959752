/*
 * Pairs the reason a save request failed with the exception behind it, which may be null, in one
 * immutable value.
 */
namespace IdleGarrow.State;

/// <summary>A save request failed.</summary>
public readonly struct SaveArchiveFailedEvent
{
    public readonly SaveArchiveFailedType type;
    public readonly Exception? exception;

    public SaveArchiveFailedEvent(SaveArchiveFailedType type, Exception? exception)
    {
        this.type = type;
        this.exception = exception;
    }
}
