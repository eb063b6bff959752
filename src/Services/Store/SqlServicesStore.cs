/*
 * Stores players, bans, archives, accounts, mails, device keys, events and installs in one SQL
 * database. Operations hand a delegate to Read or Write: Read opens a connection and runs it,
 * while Write takes the writer's place, a connection and a transaction, then commits or rolls
 * back. Both turn database failures into StoreUnavailableException, and the delegates run their
 * SQL through Exec, Scalar, Text and Query, which build commands with Command. MigrateAsync has to
 * run first, since it creates the tables the others use. The upload queue shares the archive and
 * player statements kept here, and disposal waits for its writers.
 */
using System.Data;
using System.Data.Common;
using System.Security.Cryptography;

namespace Garrow.Services.Store;

/// <summary>
/// The store over one SQL database, shared by both backends: the statements are written in the SQL both SQLite and
/// PostgreSQL speak (upserts by ON CONFLICT, RETURNING), and the few differences are the subclasses' (the identity
/// column, the larger-of function, the schema lock, how a write transaction starts). Every value reaches the
/// database as a parameter.
/// </summary>
public abstract partial class SqlServicesStore : IServicesStore, IArenaStore
{
    // 1: the tables as created; 2: PostgreSQL keeps the archive text uncompressed (see UpgradeStatements)
    private const int SchemaVersion = 2;

    public abstract string Backend { get; }

    /// <summary>
    /// One object serves both interfaces, so arena calls use the same database, writer's place and
    /// lifetime as the rest; the property hands out no second store to dispose.
    /// </summary>
    public IArenaStore Arena => this;

    /// <summary>The identity column of a table's own numeric key.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>The larger of two values ("MAX(a, b)" or "GREATEST(a, b)").</summary>
    protected abstract string Greatest(string a, string b);

    /// <summary>
    /// Hands over a connection ready for commands, as Read and ReadTogether run theirs on it
    /// without opening it themselves. The caller owns it and disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that writes: it holds the write lock from its start, so concurrent writers queue rather than fail.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Takes the schema lock inside <paramref name="tx"/> (held until it ends).</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct);

    /// <summary>The statements that bring a database of version <paramref name="version"/> - 1 to <paramref name="version"/>.</summary>
    protected virtual IEnumerable<string> UpgradeStatements(int version) => [];

    /// <summary>
    /// Waits for the upload writers running at the time of the call. DrainUploadsAsync swallows
    /// their exceptions, because each upload's own task reports its failure, so a failed batch does
    /// not fail the disposal. An override that closes connections of its own should do so after
    /// this has completed: a batch under way still needs one.
    /// </summary>
    public virtual async ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        await DrainUploadsAsync();
    }

    /// <summary>
    /// Runs at each migration, so each statement is IF NOT EXISTS and leaves existing tables as
    /// they are. A column changed here therefore reaches new databases but not old ones; those need
    /// a higher SchemaVersion and a step in UpgradeStatements. Numbers and flags are BIGINT,
    /// matching the long that Command makes of int and bool. It is an instance method because
    /// IdColumn comes from the subclass.
    /// </summary>
    private string[] SchemaStatements() =>
    [
        "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, num BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, first_seen BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS bans (user_id TEXT NOT NULL, login_type BIGINT NOT NULL, PRIMARY KEY (user_id, login_type))",
        "CREATE TABLE IF NOT EXISTS archives (player_id TEXT NOT NULL, account_source BIGINT NOT NULL, progress TEXT NOT NULL, device_id TEXT NOT NULL, data_type TEXT NOT NULL, update_time BIGINT NOT NULL, channel TEXT NOT NULL, PRIMARY KEY (player_id, account_source))",
        "CREATE TABLE IF NOT EXISTS accounts (name TEXT PRIMARY KEY, user_id TEXT NOT NULL UNIQUE, salt TEXT NOT NULL, hash TEXT NOT NULL, iterations BIGINT NOT NULL, failures BIGINT NOT NULL, locked_until BIGINT NOT NULL, created BIGINT NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS mails (id {IdColumn}, player_id TEXT NOT NULL, type BIGINT NOT NULL, language BIGINT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, tip TEXT NOT NULL, items TEXT NOT NULL, send_time BIGINT NOT NULL, retention BIGINT NOT NULL, limit_version TEXT NOT NULL, is_read BIGINT NOT NULL, received BIGINT NOT NULL, deleted BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS mails_player ON mails (player_id, id)",
        "CREATE TABLE IF NOT EXISTS mail_welcome (player_id TEXT PRIMARY KEY)",
        // which mails are welcome mails (a bind moves one only to an id that has had none)
        "CREATE TABLE IF NOT EXISTS welcome_mails (mail_id BIGINT PRIMARY KEY)",
        // the device keys (SHA-256) that may open a player's sessions
        "CREATE TABLE IF NOT EXISTS device_keys (player_id TEXT NOT NULL, key_hash TEXT NOT NULL, added BIGINT NOT NULL, PRIMARY KEY (player_id, key_hash))",
        // a guest id whose first device key is set: later keys come only from an account's password sign-in
        "CREATE TABLE IF NOT EXISTS guest_claims (player_id TEXT PRIMARY KEY, claimed BIGINT NOT NULL)",
        // the sign-in tries of a name from one address
        "CREATE TABLE IF NOT EXISTS sign_in_tries (name TEXT NOT NULL, source TEXT NOT NULL, tries BIGINT NOT NULL, locked_until BIGINT NOT NULL, PRIMARY KEY (name, source))",
        // a guest id is bound once
        "CREATE TABLE IF NOT EXISTS binds (guest_id TEXT PRIMARY KEY, bound_id TEXT NOT NULL, bound BIGINT NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS events (id {IdColumn}, uid TEXT NOT NULL, seq TEXT NOT NULL, time TEXT NOT NULL, action TEXT NOT NULL, json TEXT NOT NULL, received BIGINT NOT NULL, UNIQUE (uid, seq, time, action))",
        $"CREATE TABLE IF NOT EXISTS installs (id {IdColumn}, uid TEXT NOT NULL, query TEXT NOT NULL, received BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS arena_profiles (player_id TEXT PRIMARY KEY, public_id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, avatar BIGINT NOT NULL, level BIGINT NOT NULL, power BIGINT NOT NULL, is_vip BIGINT NOT NULL, score BIGINT NOT NULL, last_change BIGINT NOT NULL, reward_status BIGINT NOT NULL, season_reward_status BIGINT NOT NULL, equipment TEXT NOT NULL, is_bot BIGINT NOT NULL, updated BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS arena_profiles_score ON arena_profiles (score)",
        "CREATE TABLE IF NOT EXISTS arena_fights (player_id TEXT NOT NULL, fight_id TEXT NOT NULL, player_score BIGINT NOT NULL, player_change BIGINT NOT NULL, enemy_score BIGINT NOT NULL, enemy_change BIGINT NOT NULL, victory BIGINT NOT NULL, PRIMARY KEY (player_id, fight_id))",
        $"CREATE TABLE IF NOT EXISTS arena_logs (id {IdColumn}, owner_id TEXT NOT NULL, enemy_id TEXT NOT NULL, change BIGINT NOT NULL, result BIGINT NOT NULL, status BIGINT NOT NULL, battle_time BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS arena_logs_owner ON arena_logs (owner_id, id)",
        // the opponents a lobby offered, each to be fought once
        "CREATE TABLE IF NOT EXISTS arena_offers (player_id TEXT NOT NULL, enemy_id TEXT NOT NULL, offered BIGINT NOT NULL, PRIMARY KEY (player_id, enemy_id))",
        // when each scored fight was fought and against whom (the rates)
        "CREATE TABLE IF NOT EXISTS arena_scored (player_id TEXT NOT NULL, enemy_id TEXT NOT NULL, fought BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS arena_scored_player ON arena_scored (player_id, fought)",
        "CREATE TABLE IF NOT EXISTS arena_cuts (kind TEXT NOT NULL, period BIGINT NOT NULL, player_id TEXT NOT NULL, rank BIGINT NOT NULL, score BIGINT NOT NULL, PRIMARY KEY (kind, period, player_id))",
    ];

    /// <summary>
    /// Brings the database to SchemaVersion in a single write transaction, so a failed step leaves
    /// the recorded version unchanged. A new database gets the number 1, runs the upgrade for 2 and
    /// records 2. One already at 2 runs the IF NOT EXISTS statements and changes nothing more.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await Write(async (c, tx) =>
        {
            // Taken before the first CREATE, so two processes starting together migrate one after
            // the other, and the second reads the version the first recorded.
            await LockSchemaAsync(c, tx, ct);
            foreach (var sql in SchemaStatements())
                await Exec(c, tx, sql, ct);
            // the statements above create version 1's tables; a new database takes the same upgrades as an old one
            await Exec(c, tx, "INSERT INTO meta (key, num) VALUES ('schema', 1) ON CONFLICT (key) DO NOTHING", ct);
            // The insert above has made sure of the row, so the 0 that Scalar gives for a missing
            // row does not occur here.
            var version = await Scalar(c, tx, "SELECT num FROM meta WHERE key = 'schema'", ct);
            // A database at 3 stops here: the exception leaves the transaction uncommitted, so a
            // build that knows versions up to 2 changes nothing in it.
            if (version > SchemaVersion)
                throw new StoreUnavailableException($"the database's schema {version} is newer than this build's {SchemaVersion}");
            // Steps run in rising order, so each may rely on the one before. From version 1 the
            // loop runs once, with v = 2; from version 2 it does not run.
            for (var v = (int)version + 1; v <= SchemaVersion; v++)
                foreach (var sql in UpgradeStatements(v))
                    await Exec(c, tx, sql, ct);
            // Written after the upgrades and in their transaction: the number cannot claim a step
            // that was not committed.
            if (version < SchemaVersion)
                await Exec(c, tx, "UPDATE meta SET num = @v WHERE key = 'schema'", ct, ("v", SchemaVersion));
            // Write needs a result; this one carries no meaning and the caller gets a plain Task.
            return 0;
        }, ct);
    }

    /// <summary>
    /// Records the first sighting. A player touched at 100 and again at 200 keeps first_seen 100,
    /// because the conflict leaves the row alone.
    /// </summary>
    public Task TouchPlayerAsync(string playerId, long now, CancellationToken ct = default) =>
        Write((c, tx) => Exec(c, tx, TouchPlayerSql, ct, ("p", playerId), ("t", now)), ct);

    /// <summary>
    /// Checks the connection and the migration together. A missing version row reads as 0 and fails
    /// the comparison, and a missing meta table fails the query itself, which Read reports as
    /// StoreUnavailableException. A version equal to or above SchemaVersion answers true.
    /// </summary>
    public Task PingAsync(CancellationToken ct = default) =>
        Read(async c => await Scalar(c, null, "SELECT num FROM meta WHERE key = 'schema'", ct) >= SchemaVersion ? true : throw new StoreUnavailableException("the schema is not migrated"), ct);

    /// <summary>
    /// A ban belongs to the pair of user id and login type: banning a user under type 1 does not
    /// ban the same id under type 2.
    /// </summary>
    public Task<bool> IsBannedAsync(string userId, int loginType, CancellationToken ct = default) =>
        Read(async c => await Scalar(c, null, "SELECT COUNT(*) FROM bans WHERE user_id = @u AND login_type = @l", ct, ("u", userId), ("l", loginType)) > 0, ct);

    /// <summary>
    /// Can be repeated in both directions: a second ban meets the key conflict and does nothing,
    /// and lifting a ban that is not there deletes no row.
    /// </summary>
    public Task SetBanAsync(string userId, int loginType, bool banned, CancellationToken ct = default) =>
        Write((c, tx) => Exec(c, tx, banned
            ? "INSERT INTO bans (user_id, login_type) VALUES (@u, @l) ON CONFLICT (user_id, login_type) DO NOTHING"
            : "DELETE FROM bans WHERE user_id = @u AND login_type = @l", ct, ("u", userId), ("l", loginType)), ct);

    /// <summary>
    /// Archives are kept per player and account source, so null means nothing is stored for this
    /// pair, even if the player has an archive under another source.
    /// </summary>
    public Task<StoredArchive?> GetArchiveAsync(string playerId, int source, CancellationToken ct = default) =>
        Read(async c =>
        {
            await using var r = await Query(c, null, "SELECT progress, device_id, data_type, update_time, channel FROM archives WHERE player_id = @p AND account_source = @s",
                ct, ("p", playerId), ("s", source));
            // The indexes follow the order of the SELECT's columns; a column moved or added there
            // has to be moved here too.
            return await r.ReadAsync(ct) ? new StoredArchive(r.GetString(0), r.GetString(1), r.GetString(2), L(r, 3), r.GetString(4)) : null;
        }, ct);

    /// <summary>As <see cref="GetArchiveAsync"/>, the progress as its UTF-8 bytes in a pooled buffer (a backend that reads the column's bytes makes no text of it).</summary>
    public virtual async Task<StoredArchiveUtf8?> GetArchiveUtf8Async(string playerId, int source, CancellationToken ct = default) =>
        await GetArchiveAsync(playerId, source, ct) is { } archive ? StoredArchiveUtf8.FromText(archive) : null;

    /// <summary>
    /// Writes at once in its own transaction, without the upload queue and without recording the
    /// player. The answer is the time kept, which may not be the one given: with progress X stored
    /// at 100, putting X at 200 answers 100, while putting Y at 200 answers 200. Device id, data
    /// type and channel are replaced in both cases.
    /// </summary>
    public Task<long> PutArchiveAsync(string playerId, int source, StoredArchive archive, CancellationToken ct = default) =>
        Write((c, tx) => PutArchive(c, tx, playerId, source, archive, ct), ct);

    // UploadArchiveAsync: SqlServicesStore.Uploads.cs (group commit)

    protected const string TouchPlayerSql = "INSERT INTO players (player_id, first_seen) VALUES (@p, @t) ON CONFLICT (player_id) DO NOTHING";

    // the stored time stays when the progress is the same: an unchanged save is not "newer" for the device that compares times
    // the progress is cast to text: an upload may bind it as the body's UTF-8 bytes, which SQLite reads as text as
    // they are (a cast of text to text changes nothing)
    protected const string PutArchiveSql = "INSERT INTO archives (player_id, account_source, progress, device_id, data_type, update_time, channel) VALUES (@p, @s, CAST(@g AS TEXT), @d, @y, @t, @c) "
        + "ON CONFLICT (player_id, account_source) DO UPDATE SET update_time = CASE WHEN archives.progress = excluded.progress THEN archives.update_time ELSE excluded.update_time END, "
        + "progress = excluded.progress, device_id = excluded.device_id, data_type = excluded.data_type, channel = excluded.channel RETURNING update_time";

    /// <summary>
    /// The names have to match the placeholders of PutArchiveSql. The upload batch uses the same
    /// list twice, to create its one command and to bind it anew for each upload, so a parameter
    /// added to the statement belongs here.
    /// </summary>
    protected static (string, object?)[] ArchiveArgs(string playerId, int source, StoredArchive a) =>
        [("p", playerId), ("s", source), ("g", a.Progress), ("d", a.DeviceId), ("y", a.DataType), ("t", a.UpdateTime), ("c", a.Channel)];

    /// <summary>
    /// Runs inside the caller's transaction, so BindAsync can write an archive together with its
    /// other changes. Scalar reads the statement's RETURNING value, the update time kept.
    /// </summary>
    private static Task<long> PutArchive(DbConnection c, DbTransaction tx, string playerId, int source, StoredArchive a, CancellationToken ct) =>
        Scalar(c, tx, PutArchiveSql, ct, ArchiveArgs(playerId, source, a));

    /// <summary>
    /// Ties a guest id to another id, with its archive and mails, in one transaction. A first bind
    /// does everything. Repeating it with the same target writes the archive again but moves no
    /// mail, and a different target answers AlreadyBound. When both ids are equal there is nothing
    /// to tie, so only the archive and the player's row are written.
    /// </summary>
    public Task<BindResult> BindAsync(string playerId, string bindPlayerId, int bindSource, StoredArchive? archive, long now, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            // Stays true when the ids are equal, which is why the mail step below tests the ids
            // again as well.
            var first = true;
            if (playerId != bindPlayerId)
            {
                // Zero rows means the guest already has a row in binds. Inserting first and
                // looking afterwards lets the primary key decide between two binds of one guest.
                if (await Exec(c, tx, "INSERT INTO binds (guest_id, bound_id, bound) VALUES (@o, @n, @t) ON CONFLICT (guest_id) DO NOTHING", ct,
                        ("o", playerId), ("n", bindPlayerId), ("t", now)) == 0)
                {
                    var boundTo = await Text(c, tx, "SELECT bound_id FROM binds WHERE guest_id = @o", ct, ("o", playerId));
                    // With g bound to a, a bind of g to a goes on as a repeat, and a bind of g to
                    // b ends here. Nothing has been written by then, since the insert did nothing,
                    // so the commit that follows changes no data.
                    if (boundTo != bindPlayerId)
                        return BindResult.AlreadyBound;
                    first = false;
                }
            }
            // Null leaves the target's stored archive as it is.
            if (archive is not null)
                await PutArchive(c, tx, bindPlayerId, bindSource, archive, ct);
            await Exec(c, tx, TouchPlayerSql, ct, ("p", bindPlayerId), ("t", now));
            // Mails move on the first bind only; on a repeat, mail that reached the guest id since
            // then stays there.
            if (playerId != bindPlayerId && first)
            {
                // the guest's welcome mail goes along only to an id that has had none, and then counts as its welcome
                var welcomed = await Scalar(c, tx, "SELECT COUNT(*) FROM mail_welcome WHERE player_id = @n", ct, ("n", bindPlayerId)) > 0;
                // If the target has had its own welcome, the guest's welcome mail is left under
                // the guest id and the other mails move. Otherwise all of them move. Deleted mails
                // go along too, still marked deleted.
                await Exec(c, tx, welcomed
                    ? "UPDATE mails SET player_id = @n WHERE player_id = @o AND id NOT IN (SELECT mail_id FROM welcome_mails)"
                    : "UPDATE mails SET player_id = @n WHERE player_id = @o", ct, ("n", bindPlayerId), ("o", playerId));
                // Marks the target as welcomed when the guest was, so that ListMailsAsync does not
                // give it a second welcome mail beside the one just moved.
                if (!welcomed && await Scalar(c, tx, "SELECT COUNT(*) FROM mail_welcome WHERE player_id = @o", ct, ("o", playerId)) > 0)
                    await Exec(c, tx, "INSERT INTO mail_welcome (player_id) VALUES (@n) ON CONFLICT (player_id) DO NOTHING", ct, ("n", bindPlayerId));
            }
            return BindResult.Bound;
        }, ct);

    /// <summary>
    /// Answers whether this device key may open the player's session. A known key may; an unknown
    /// one is accepted just once per id, as the first key of a guest without an account, and only
    /// if mayRegister allows it.
    /// </summary>
    public Task<bool> OpenSessionAsync(string playerId, string keyHash, bool mayRegister, long now, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            // Looked up first, so a registered device gets in whatever mayRegister says and
            // whether or not the id has since got an account.
            if (await Scalar(c, tx, "SELECT COUNT(*) FROM device_keys WHERE player_id = @p AND key_hash = @k", ct, ("p", playerId), ("k", keyHash)) > 0)
                return true;
            // An id that has an account gets no key this way; for such an id AddDeviceKeyAsync is
            // the way to add one.
            if (!mayRegister || await Scalar(c, tx, "SELECT COUNT(*) FROM accounts WHERE user_id = @p", ct, ("p", playerId)) > 0)
                return false;
            // the claim is a key conflict: of two first sign-ins at once the second waits for the first and finds it taken
            if (await Exec(c, tx, "INSERT INTO guest_claims (player_id, claimed) VALUES (@p, @t) ON CONFLICT (player_id) DO NOTHING", ct, ("p", playerId), ("t", now)) == 0)
                return false;
            // Shares the claim's transaction: a claim committed without its key would refuse the
            // guest's first device from then on.
            await Exec(c, tx, "INSERT INTO device_keys (player_id, key_hash, added) VALUES (@p, @k, @t) ON CONFLICT DO NOTHING", ct, ("p", playerId), ("k", keyHash), ("t", now));
            return true;
        }, ct);

    /// <summary>
    /// Looks at neither claims nor accounts, so the caller must have established that this device
    /// may have the key. Adding a known key again keeps its first time.
    /// </summary>
    public Task AddDeviceKeyAsync(string playerId, string keyHash, long now, CancellationToken ct = default) =>
        Write((c, tx) => Exec(c, tx, "INSERT INTO device_keys (player_id, key_hash, added) VALUES (@p, @k, @t) ON CONFLICT DO NOTHING", ct,
            ("p", playerId), ("k", keyHash), ("t", now)), ct);

    /// <summary>
    /// Counts one try and answers the count and lock after it. With maxTries 3, the first two tries
    /// give (1, 0) and (2, 0), and the third gives 3 with lockUntil. Tries during the lock raise
    /// the count but do not extend the lock. The first try once now has reached the lock's end
    /// starts over with (1, 0). The CASE branches read the row as it was before the update.
    /// </summary>
    public Task<(int Tries, long LockedUntil)> CountSignInTryAsync(string name, string source, int maxTries, long now, long lockUntil, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            // one statement: the count is taken and raised together, so a burst of tries counts each one
            await using var r = await Query(c, tx,
                "INSERT INTO sign_in_tries (name, source, tries, locked_until) VALUES (@n, @s, 1, CASE WHEN 1 >= @m THEN @u ELSE 0 END) "
                + "ON CONFLICT (name, source) DO UPDATE SET "
                + "tries = CASE WHEN sign_in_tries.locked_until > 0 AND sign_in_tries.locked_until <= @now THEN 1 ELSE sign_in_tries.tries + 1 END, "
                + "locked_until = CASE WHEN sign_in_tries.locked_until > 0 AND sign_in_tries.locked_until <= @now THEN 0 "
                + "WHEN sign_in_tries.locked_until > @now THEN sign_in_tries.locked_until "
                + "WHEN sign_in_tries.tries + 1 >= @m THEN @u ELSE 0 END "
                + "RETURNING tries, locked_until", ct, ("n", name), ("s", source), ("m", maxTries), ("u", lockUntil), ("now", now));
            // Inserted or updated, the statement returns one row, so the result of the read needs
            // no check. The reader is disposed when the delegate ends, before Write commits.
            await r.ReadAsync(ct);
            return ((int)L(r, 0), L(r, 1));
        }, ct);

    /// <summary>
    /// Deletes the row, so count and lock go together and the next try counts as 1. Rows for the
    /// same name from other sources stay.
    /// </summary>
    public Task ClearSignInTriesAsync(string name, string source, CancellationToken ct = default) =>
        Write((c, tx) => Exec(c, tx, "DELETE FROM sign_in_tries WHERE name = @n AND source = @s", ct, ("n", name), ("s", source)), ct);

    /// <summary>
    /// Null when no account has the name; the match is the database's plain equality, with no
    /// change of case here.
    /// </summary>
    public Task<AccountRow?> GetAccountAsync(string name, CancellationToken ct = default) =>
        Read(async c =>
        {
            await using var r = await Query(c, null, "SELECT name, user_id, salt, hash, iterations, failures, locked_until, created FROM accounts WHERE name = @n", ct, ("n", name));
            return await r.ReadAsync(ct)
                ? new AccountRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), (int)L(r, 4), (int)L(r, 5), L(r, 6), L(r, 7))
                : null;
        }, ct);

    /// <summary>
    /// The conflict clause names no column, so it covers both the name and the unique user_id:
    /// false means one of the two is taken, without telling which. Failures and lock start at 0
    /// whatever the row carries.
    /// </summary>
    public Task<bool> CreateAccountAsync(AccountRow row, CancellationToken ct = default) =>
        Write(async (c, tx) => await Exec(c, tx,
            "INSERT INTO accounts (name, user_id, salt, hash, iterations, failures, locked_until, created) VALUES (@n, @u, @s, @h, @i, 0, 0, @c) ON CONFLICT DO NOTHING",
            ct, ("n", row.Name), ("u", row.UserId), ("s", row.Salt), ("h", row.Hash), ("i", row.Iterations), ("c", row.Created)) == 1, ct);

    /// <summary>
    /// A write although it lists, because the first call with a welcome mail also creates it. The
    /// mails come in id order, after lastMailId: with 7, the list starts at the first id above 7.
    /// </summary>
    public Task<IReadOnlyList<MailRow>> ListMailsAsync(string playerId, long lastMailId, MailRow? welcome, CancellationToken ct = default) =>
        Write<IReadOnlyList<MailRow>>(async (c, tx) =>
        {
            // One inserted row means this player has had no welcome yet. The mark outlives the
            // mail, so a deleted welcome mail is not given again, and of two calls at once only
            // one gets the 1.
            if (welcome is not null
                && await Exec(c, tx, "INSERT INTO mail_welcome (player_id) VALUES (@p) ON CONFLICT (player_id) DO NOTHING", ct, ("p", playerId)) == 1)
            {
                // The welcome is a template; its own PlayerId is replaced by the player asking.
                var id = await InsertMail(c, tx, welcome with { PlayerId = playerId }, ct);
                // Remembered so that BindAsync can tell this mail from ordinary ones when it moves
                // a guest's mails.
                await Exec(c, tx, "INSERT INTO welcome_mails (mail_id) VALUES (@i)", ct, ("i", id));
            }
            var list = new List<MailRow>();
            // Runs in the same transaction as the insert above, so a welcome mail just created is
            // seen here as well.
            await using var r = await Query(c, tx,
                "SELECT id, player_id, type, language, title, body, tip, items, send_time, retention, limit_version, is_read, received FROM mails "
                + "WHERE player_id = @p AND id > @l AND deleted = 0 ORDER BY id", ct, ("p", playerId), ("l", lastMailId));
            while (await r.ReadAsync(ct))
                list.Add(new MailRow(L(r, 0), r.GetString(1), (int)L(r, 2), (int)L(r, 3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7),
                    L(r, 8), L(r, 9), r.GetString(10), L(r, 11) != 0, L(r, 12) != 0));
            return list;
        }, ct);

    public Task<long> AddMailAsync(MailRow mail, CancellationToken ct = default) => Write((c, tx) => InsertMail(c, tx, mail, ct), ct);

    /// <summary>
    /// The mail's own id is not used: the database assigns one and RETURNING brings it back. A mail
    /// starts undeleted, while its read and received flags are taken from the row.
    /// </summary>
    private static Task<long> InsertMail(DbConnection c, DbTransaction tx, MailRow m, CancellationToken ct) =>
        Scalar(c, tx, "INSERT INTO mails (player_id, type, language, title, body, tip, items, send_time, retention, limit_version, is_read, received, deleted) "
            + "VALUES (@p, @ty, @la, @ti, @bo, @tp, @it, @st, @re, @lv, @rd, @rc, 0) RETURNING id", ct,
            ("p", m.PlayerId), ("ty", m.Type), ("la", m.Language), ("ti", m.Title), ("bo", m.Body), ("tp", m.Tip), ("it", m.Items), ("st", m.SendTime),
            ("re", m.Retention), ("lv", m.LimitVersion), ("rd", m.Read ? 1 : 0), ("rc", m.Received ? 1 : 0));

    /// <summary>
    /// All or nothing. If mail 2 of 1, 2 and 3 was already received, the change to mail 1 is rolled
    /// back and the answer is AlreadyReceived. An empty list answers Done.
    /// </summary>
    public Task<MailChange> ChangeMailsAsync(string playerId, IReadOnlyList<long> ids, MailAction action, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            // Receiving tests received = 0, so a second claim matches no row and cannot succeed
            // twice. Reading has no such test: marking a read mail as read still matches its row
            // and counts as done. Any action other than the first two deletes.
            var sql = action switch
            {
                MailAction.Read => "UPDATE mails SET is_read = 1 WHERE id = @i AND player_id = @p AND deleted = 0",
                MailAction.Receive => "UPDATE mails SET received = 1, is_read = 1 WHERE id = @i AND player_id = @p AND deleted = 0 AND received = 0",
                _ => "UPDATE mails SET deleted = 1 WHERE id = @i AND player_id = @p AND deleted = 0",
            };
            // Without Distinct, an id given twice would match no row the second time when
            // receiving or deleting, and so undo the whole change.
            foreach (var id in ids.Distinct())
            {
                if (await Exec(c, tx, sql, ct, ("i", id), ("p", playerId)) == 1)
                    continue;
                // No row matched, so this asks why: a live mail of this player can only have
                // missed the Receive statement by being received already. A foreign, deleted or
                // unknown id is NotFound.
                var mine = await Scalar(c, tx, "SELECT COUNT(*) FROM mails WHERE id = @i AND player_id = @p AND deleted = 0", ct, ("i", id), ("p", playerId)) > 0;
                // Thrown rather than returned, because a returned result would make Write commit
                // the changes made so far.
                throw new AbortWriteException(mine && action == MailAction.Receive ? MailChange.AlreadyReceived : MailChange.NotFound);
            }
            return MailChange.Done;
        }, ct);

    /// <summary>
    /// Answers how many events were new. Sending five of which two are stored adds three, so a
    /// sender may repeat a batch without making doubles. A failure on one event leaves none of the
    /// batch stored.
    /// </summary>
    public Task<int> AddEventsAsync(IReadOnlyList<EventRow> events, long now, CancellationToken ct = default) =>
        Write(async (c, tx) =>
        {
            var added = 0;
            foreach (var e in events)
                added += await Exec(c, tx, "INSERT INTO events (uid, seq, time, action, json, received) VALUES (@u, @s, @t, @a, @j, @r) ON CONFLICT (uid, seq, time, action) DO NOTHING",
                    ct, ("u", e.Uid), ("s", e.Seq), ("t", e.Time), ("a", e.Action), ("j", e.Json), ("r", now));
            return added;
        }, ct);

    /// <summary>
    /// Installs have no unique key besides the row id, so each call adds a row, even for the same
    /// uid and query.
    /// </summary>
    public Task AddInstallAsync(string uid, string query, long now, CancellationToken ct = default) =>
        Write((c, tx) => Exec(c, tx, "INSERT INTO installs (uid, query, received) VALUES (@u, @q, @r)", ct, ("u", uid), ("q", query), ("r", now)), ct);

    /// <summary>
    /// The statements run one by one without a shared transaction, so the counts may stem from
    /// slightly different moments while others write.
    /// </summary>
    public Task<StatusSnapshot> GetStatusAsync(int lastEvents, CancellationToken ct = default) =>
        Read(async c =>
        {
            var counts = new Dictionary<string, long>();
            foreach (var (name, sql) in new[]
                     {
                         ("players", "SELECT COUNT(*) FROM players"),
                         ("archives", "SELECT COUNT(*) FROM archives"),
                         ("accounts", "SELECT COUNT(*) FROM accounts"),
                         ("bans", "SELECT COUNT(*) FROM bans"),
                         ("mails", "SELECT COUNT(*) FROM mails WHERE deleted = 0"),
                         ("mailsReceived", "SELECT COUNT(*) FROM mails WHERE received = 1"),
                         ("arenaPlayers", "SELECT COUNT(*) FROM arena_profiles WHERE is_bot = 0"),
                         ("arenaBots", "SELECT COUNT(*) FROM arena_profiles WHERE is_bot = 1"),
                         ("arenaFights", "SELECT COUNT(*) FROM arena_fights"),
                         ("events", "SELECT COUNT(*) FROM events"),
                         ("installs", "SELECT COUNT(*) FROM installs"),
                     })
                counts[name] = await Scalar(c, null, sql, ct);
            var last = new List<(string, string)>();
            // Newest first, by the row id rather than by the event's own time, which is the
            // sender's text. Fewer than lastEvents come back when fewer are stored.
            await using var r = await Query(c, null, "SELECT action, seq FROM events ORDER BY id DESC LIMIT @n", ct, ("n", lastEvents));
            while (await r.ReadAsync(ct))
                last.Add((r.GetString(0), r.GetString(1)));
            return new StatusSnapshot(counts, last);
        }, ct);

    // ---- plumbing: every statement parameterised, every database failure one exception type

    protected async Task<T> Read<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        try
        {
            // Opened inside the try, so a failure to connect is reported the same way as a failing
            // statement. The connection lives until the delegate's task has ended, so the delegate
            // must not hand out a reader.
            await using var c = await OpenAsync(ct);
            return await work(c);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            throw new StoreUnavailableException("the services database failed: " + e.GetType().Name, e);
        }
    }

    /// <summary>A transaction of reads that share one snapshot, or null where each statement of a command reads alone.</summary>
    protected virtual Task<DbTransaction?> BeginReadAsync(DbConnection connection, CancellationToken ct) => Task.FromResult<DbTransaction?>(null);

    /// <summary>Reads in one read transaction where the backend has one (<see cref="BeginReadAsync"/>).</summary>
    protected async Task<T> ReadTogether<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            // Null is fine here: await using skips it, and the delegate's commands then run
            // without a transaction.
            await using var tx = await BeginReadAsync(c, ct);
            var result = await work(c, tx);
            // If the delegate throws, the commit is skipped and disposal ends the transaction.
            if (tx is not null)
                await tx.CommitAsync(ct);
            return result;
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            throw new StoreUnavailableException("the services database failed: " + e.GetType().Name, e);
        }
    }

    /// <summary>A place in this process's queue of writers, or null where the database queues them itself.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriterAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// The connection a write runs on, taken inside the writer's place (<see cref="EnterWriterAsync"/>): one from the
    /// pool unless the backend keeps one for its writes. Given back by <see cref="ReleaseWriterAsync"/>.
    /// </summary>
    protected virtual Task<DbConnection> OpenWriterAsync(CancellationToken ct) => OpenAsync(ct);

    /// <summary>Gives back a write's connection; <paramref name="failed"/> when the write threw (a kept connection is then closed and the next write opens another).</summary>
    protected virtual ValueTask ReleaseWriterAsync(DbConnection connection, bool failed) => connection.DisposeAsync();

    /// <summary>
    /// Runs the delegate in one write transaction and commits when it returns. The writer's place
    /// is taken first, then the connection, then the transaction, and they are given back in
    /// reverse, so the next writer in this process does not start on a connection still in use.
    /// </summary>
    protected async Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        try
        {
            using var writer = await EnterWriterAsync(ct);
            var c = await OpenWriterAsync(ct);
            // Starts true, so whatever throws from here on, be it the begin, the work, the commit
            // or a cancellation, counts as a failure without a catch for each.
            var failed = true;
            try
            {
                T result;
                // This block ends before the finally below, so the transaction is disposed, and
                // rolled back if uncommitted, before the connection is given back.
                await using (var tx = await BeginWriteAsync(c, ct))
                {
                    try
                    {
                        result = await work(c, tx);
                        // Inside the try but after the work: an exception from the delegate skips
                        // it, and nothing of the write is kept.
                        await tx.CommitAsync(ct);
                    }
                    catch (AbortWriteException abort)
                    {
                        await tx.RollbackAsync(ct);
                        // The cast requires the abort to carry a value of the type this Write
                        // answers, as ChangeMailsAsync does with MailChange; another type would
                        // throw InvalidCastException here.
                        result = (T)abort.Result;
                    }
                }
                // An abort gets here too: the rollback worked, so the connection is still good for
                // the next write.
                failed = false;
                return result;
            }
            finally
            {
                await ReleaseWriterAsync(c, failed);
            }
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            throw new StoreUnavailableException("the services database failed: " + e.GetType().Name, e);
        }
    }

    /// <summary>
    /// Decides which exceptions Read, Write and the uploads wrap in StoreUnavailableException.
    /// InvalidOperationException counts because ADO.NET throws it for a connection in the wrong
    /// state, so one thrown by a delegate's own code is wrapped too. ObjectDisposedException
    /// derives from it and is let through, as is a cancellation.
    /// </summary>
    private static bool IsStoreFailure(Exception e) =>
        e is DbException or TimeoutException or IOException or System.Net.Sockets.SocketException
        || (e is InvalidOperationException && e is not ObjectDisposedException);

    /// <summary>Thrown inside a write to undo everything it did and answer <see cref="Result"/>.</summary>
    protected sealed class AbortWriteException(object result) : Exception
    {
        public object Result { get; } = result;
    }

    /// <summary>
    /// Names come without the @, which is added here. Null becomes DBNull, and int and bool become
    /// long, as the numeric columns are BIGINT. Bind makes the same conversions, so a parameter
    /// bound anew keeps its type; a change here belongs there too.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value switch
            {
                null => DBNull.Value,
                int i => (long)i,
                bool b => b ? 1L : 0L,
                _ => value,
            };
            if (p.Value is string)
                p.DbType = DbType.String;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Answers the number of rows changed. After ON CONFLICT DO NOTHING, 1 means the row is new and
    /// 0 that it was there already, which several callers use as their test.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A missing row and a NULL both read as 0, so a caller that has to tell them from a real 0
    /// needs Query instead. COUNT(*) gives a row in any case.
    /// </summary>
    protected static async Task<long> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var value = await cmd.ExecuteScalarAsync(ct);
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null stands for no row, for a NULL and for a value that is not text.
    /// </summary>
    protected static async Task<string?> Text(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// The command is not disposed on return, because the reader still depends on it. The caller
    /// disposes the reader, and has to do so before the transaction commits.
    /// </summary>
    protected static async Task<DbDataReader> Query(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteReaderAsync(CommandBehavior.Default, ct);
    }

    /// <summary>
    /// Converts whatever integer type the provider returns. A NULL would throw
    /// InvalidCastException, so it suits NOT NULL columns, as the numeric columns of the schema
    /// are.
    /// </summary>
    protected static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A public arena id: random, so it tells nothing about the player id behind it.</summary>
    protected static string NewPublicId() => "a" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
