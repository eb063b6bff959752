namespace Garrow.Services.Store;

/// <summary>
/// SQLite's settings of the whole process, made once before its first connection opens (SQLite takes them only
/// before it initialises).
/// </summary>
internal static class SqliteProcessSettings
{
    private const int ConfigMemStatus = 9;
    private static int applied;

    /// <summary>
    /// Turns off SQLite's count of its allocations. PERF: with the count on, every allocation and free of every
    /// connection takes one mutex of the process, so readers on many threads queue in the kernel for it (the lobby at
    /// 64 clients: two thirds of the services' CPU in futex waits and wakes, see docs/architecture/services.md). The
    /// count feeds only sqlite3_memory_used and the soft heap limit, neither of which the services use.
    /// </summary>
    public static void Apply()
    {
        if (Interlocked.Exchange(ref applied, 1) != 0)
            return;
        SQLitePCL.Batteries_V2.Init();
        // an error means SQLite already runs in this process (another component opened a database first): it keeps
        // its count, which costs speed only
        Taken = SQLitePCL.raw.sqlite3_config(ConfigMemStatus, 0) == SQLitePCL.raw.SQLITE_OK;
    }

    /// <summary>Whether SQLite took the setting.</summary>
    public static bool Taken { get; private set; }
}
