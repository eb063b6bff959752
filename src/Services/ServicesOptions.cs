namespace Garrow.Services;

/// <summary>How one services instance runs: where it listens, which database it keeps, and the shared secrets of the protocols.</summary>
public sealed class ServicesOptions
{
    /// <summary>Addresses to listen on ("http://0.0.0.0:8080"); empty: 127.0.0.1 on a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = [];

    /// <summary>The database: a PostgreSQL connection string ("Host=...") or an SQLite file path.</summary>
    public required string Database { get; init; }

    /// <summary>Key, IV and game id of the enciphered archive and bind bodies.</summary>
    public required ServicesKeys Keys { get; init; }

    /// <summary>The archive settings' largest archive text; archive and bind bodies may be twice as large.</summary>
    public int MaxArchiveBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Archive and bind bodies past this size (bytes) take one of the large-body places first.</summary>
    public int LargeBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// The bytes of large bodies read and handled at once (each waits for its Content-Length's share). A body costs
    /// about five times its size while it is handled (the body, its text as UTF-16, the statement's UTF-8 copy and the
    /// database's), so the default 96 MB keeps a standalone instance under 1 GB (see docs/architecture/services.md).
    /// </summary>
    public long LargeBodyBudgetBytes { get; init; } = 96L * 1024 * 1024;

    /// <summary>
    /// The bytes the download's kept replies may hold (each archive's progress and its enciphered reply, about 2.4
    /// times the archive: 64 MB keeps about a hundred 270 KB archives); 0 keeps none.
    /// </summary>
    public long ArchiveReplyCacheBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>PBKDF2-SHA256 iterations of a new password hash.</summary>
    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>The clock of every stored time and of "/tm".</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the one-line request logs go (path, status, size); null: nowhere.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The log with levels (the standalone host's); when set, <see cref="Log"/> is not used.</summary>
    public Microsoft.Extensions.Logging.ILogger? Logger { get; init; }

    /// <summary>Cancelled when the host begins to stop: a request cut after it is logged as cut by the stop.</summary>
    public CancellationToken Stopping { get; init; }

    /// <summary>The content, when the caller has read it already (the standalone host checks it before it starts); null: read from <see cref="ContentFolder"/>.</summary>
    public ArenaContent? Content { get; init; }

    /// <summary>
    /// An SQLite file that will not open as a database (damaged) is moved aside ("name.corrupt-time") and a new one
    /// made, instead of every request answering 503 (the embedded instance: its data can be rebuilt from the game's
    /// own save; a standalone instance keeps the damaged file where it is for its operator).
    /// </summary>
    public bool SetAsideDamagedStore { get; init; }

    /// <summary>
    /// Seeds the arena's 50 bot line-ups when the database holds none from this content (a database seeded from other
    /// content is reseeded); never from the stand-in content. Tests of an empty ladder turn it off.
    /// </summary>
    public bool SeedArenaBots { get; init; } = true;

    /// <summary>The content folder the arena tables and mail texts come from (holding "tables/"); null: beside the executable, else the checkout's.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Extra routes and middleware added after the services' own (tests' misbehaving handlers).</summary>
    public Action<ServicesRoutes>? MapExtra { get; init; }
}
