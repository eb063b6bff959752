namespace IdleGarrow.State;

/// <summary>How the start-up preparation of the save folder ended.</summary>
public enum RecordInitResult
{
    /// <summary>Not run yet, or still running.</summary>
    Pending,

    /// <summary>The working folder holds the current login's saves; the models may load.</summary>
    Ready,

    /// <summary>Too little free storage: the launch stops behind its quit dialog.</summary>
    StorageShort,

    /// <summary>A folder copy failed; nothing was deleted, and the launch must not go on with this folder.</summary>
    FolderSwapFailed,
}
