namespace Garrow.Services.Store;

/// <summary>
/// Everything the services keep, behind one interface so that the embedded SQLite file and a shared PostgreSQL
/// database answer alike. Every write is one transaction; counters and flags change by conditional updates, so
/// several instances over one database never lose an update. A failure of the database surfaces as
/// <see cref="StoreUnavailableException"/> (the endpoints answer 503).
/// </summary>
public interface IServicesStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Backend { get; }

    /// <summary>Creates or upgrades the schema under a lock (several instances may start at once).</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>One cheap read that proves the database answers and holds this build's schema (the readiness check).</summary>
    Task PingAsync(CancellationToken ct = default);

    Task TouchPlayerAsync(string playerId, long now, CancellationToken ct = default);

    Task<bool> IsBannedAsync(string userId, int loginType, CancellationToken ct = default);

    Task SetBanAsync(string userId, int loginType, bool banned, CancellationToken ct = default);

    Task<StoredArchive?> GetArchiveAsync(string playerId, int source, CancellationToken ct = default);

    /// <summary>As <see cref="GetArchiveAsync"/>, the progress as its UTF-8 bytes in a pooled buffer (the caller disposes the result).</summary>
    async Task<StoredArchiveUtf8?> GetArchiveUtf8Async(string playerId, int source, CancellationToken ct = default) =>
        await GetArchiveAsync(playerId, source, ct) is { } archive ? StoredArchiveUtf8.FromText(archive) : null;

    /// <summary>Keeps the archive of (player, source); the same progress as stored keeps its stored time. Returns the kept time.</summary>
    Task<long> PutArchiveAsync(string playerId, int source, StoredArchive archive, CancellationToken ct = default);

    /// <summary>An upload: notes the player as seen at <paramref name="now"/> and keeps the archive as <see cref="PutArchiveAsync"/> does, in one write. Returns the kept time.</summary>
    Task<long> UploadArchiveAsync(string playerId, int source, StoredArchive archive, long now, CancellationToken ct = default);

    /// <summary>
    /// As <see cref="UploadArchiveAsync"/>, the progress given as its UTF-8 bytes (<paramref name="archive"/>'s own
    /// progress is not read): a store that binds the bytes as they are makes no text of them. The bytes may be the
    /// request's pooled buffer: the store reads them until the returned task completes and never after it.
    /// </summary>
    Task<long> UploadArchiveUtf8Async(string playerId, int source, ReadOnlyMemory<byte> progressUtf8, StoredArchive archive, long now, CancellationToken ct = default) =>
        UploadArchiveAsync(playerId, source, archive with { Progress = System.Text.Encoding.UTF8.GetString(progressUtf8.Span) }, now, ct);

    /// <summary>
    /// The account bind in one transaction: the progress (when given) is kept under the bound login, and the guest's
    /// mails move to the bound id, its welcome mail only when the bound id has had none. A guest id is bound once:
    /// a second bind to another id changes nothing and answers <see cref="BindResult.AlreadyBound"/> (a resend of the
    /// same bind keeps the progress and moves nothing again).
    /// </summary>
    Task<BindResult> BindAsync(string playerId, string bindPlayerId, int bindSource, StoredArchive? archive, long now, CancellationToken ct = default);

    /// <summary>
    /// Whether a device key (its SHA-256, hex) may open a session for the player: it is one of the player's keys, or
    /// the player has no key yet, is no account's id and <paramref name="mayRegister"/> holds, and then the key becomes
    /// the player's (a guest's first sign-in). One write, so two first sign-ins of one id register one key.
    /// </summary>
    Task<bool> OpenSessionAsync(string playerId, string keyHash, bool mayRegister, long now, CancellationToken ct = default);

    /// <summary>Adds a device key to the player's keys (an account signed in with its password on that device).</summary>
    Task AddDeviceKeyAsync(string playerId, string keyHash, long now, CancellationToken ct = default);

    /// <summary>
    /// Counts one sign-in try of (name, source) before its password is checked, in one conditional write: the tries
    /// of the current spell, and the time the pair stays locked (0 when it is not). The <paramref name="maxTries"/>-th
    /// try locks the pair until <paramref name="lockUntil"/>; a try after a lock has run out starts a new spell.
    /// </summary>
    Task<(int Tries, long LockedUntil)> CountSignInTryAsync(string name, string source, int maxTries, long now, long lockUntil, CancellationToken ct = default);

    /// <summary>A right password ends the pair's spell.</summary>
    Task ClearSignInTriesAsync(string name, string source, CancellationToken ct = default);

    Task<AccountRow?> GetAccountAsync(string name, CancellationToken ct = default);

    /// <summary>False when the name is taken.</summary>
    Task<bool> CreateAccountAsync(AccountRow row, CancellationToken ct = default);

    /// <summary>The player's mails above <paramref name="lastMailId"/> that are not deleted; <paramref name="welcome"/> is given once per new player first.</summary>
    Task<IReadOnlyList<MailRow>> ListMailsAsync(string playerId, long lastMailId, MailRow? welcome, CancellationToken ct = default);

    Task<long> AddMailAsync(MailRow mail, CancellationToken ct = default);

    /// <summary>Read, receive or delete every listed mail of the player at once; nothing changes unless all succeed.</summary>
    Task<MailChange> ChangeMailsAsync(string playerId, IReadOnlyList<long> ids, MailAction action, CancellationToken ct = default);

    /// <summary>Stores each event once per (uid, seq, time, action); returns how many were new.</summary>
    Task<int> AddEventsAsync(IReadOnlyList<EventRow> events, long now, CancellationToken ct = default);

    Task AddInstallAsync(string uid, string query, long now, CancellationToken ct = default);

    Task<StatusSnapshot> GetStatusAsync(int lastEvents, CancellationToken ct = default);

    IArenaStore Arena { get; }
}

public sealed record StoredArchive(string Progress, string DeviceId, string DataType, long UpdateTime, string Channel);

public sealed record AccountRow(string Name, string UserId, string Salt, string Hash, int Iterations, int Failures, long LockedUntil, long Created);

public sealed record MailRow(long Id, string PlayerId, int Type, int Language, string Title, string Body, string Tip, string Items,
    long SendTime, long Retention, string LimitVersion, bool Read, bool Received);

public enum BindResult
{
    Bound,

    /// <summary>The guest id was bound to another id before; nothing changed.</summary>
    AlreadyBound,
}

public enum MailAction
{
    Read,
    Receive,
    Delete,
}

public enum MailChange
{
    Done,

    /// <summary>Some id is not one of the caller's mails (or is deleted).</summary>
    NotFound,

    /// <summary>Receive: some mail was already received.</summary>
    AlreadyReceived,
}

public sealed record EventRow(string Uid, string Seq, string Time, string Action, string Json);

public sealed record StatusSnapshot(IReadOnlyDictionary<string, long> Counts, IReadOnlyList<(string Action, string Seq)> LastEvents);

/// <summary>The database failed or could not be reached.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
