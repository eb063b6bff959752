namespace IdleGarrow.State;

/// <summary>The start-up recovery failed; the files it could not fix are left as they are.</summary>
public readonly struct InvalidArchiveEvent
{
    public readonly InvalidArchiveType type;
    public readonly Exception? exception;

    public InvalidArchiveEvent(InvalidArchiveType type, Exception? exception)
    {
        this.type = type;
        this.exception = exception;
    }
}
