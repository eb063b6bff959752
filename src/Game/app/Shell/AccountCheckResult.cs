namespace IdleGarrow.App;

/// <summary>What the account ban check learned.</summary>
public enum AccountCheckResult
{
    /// <summary>No ban server is configured; nothing was asked.</summary>
    Skipped,

    /// <summary>The server answered that the account is not banned.</summary>
    Valid,

    /// <summary>The server answered that the account is banned.</summary>
    Banned,

    /// <summary>No usable answer (unreachable, timed out, an error status or a reply that is not the expected JSON).</summary>
    Failed,
}
