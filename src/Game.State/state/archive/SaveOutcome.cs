namespace IdleGarrow.State;

/// <summary>Whether a save request put the new bytes in place; a model whose bytes did not land stays dirty.</summary>
public enum SaveOutcome
{
    /// <summary>Every regular file holds the new bytes.</summary>
    Written,

    /// <summary>The regular files still hold their old bytes (or the request was refused); the change must be saved again.</summary>
    NotWritten,
}
