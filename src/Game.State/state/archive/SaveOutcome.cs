namespace IdleGarrow.State;

/// <summary>Whether a save request put the new bytes in place; a model whose bytes did not land stays dirty.</summary>
public enum SaveOutcome
{
    /// <summary>Every regular file holds the new bytes.</summary>
    Written,

    /// <summary>The regular files still hold their old bytes (or the request was refused); the change must be saved again.</summary>
    NotWritten,

    /// <summary>
    /// Handed to the save writer: it lands after everything handed over before it, and what it came to returns on a
    /// later frame as a write result (a model whose file did not land is marked again).
    /// </summary>
    Queued,
}
