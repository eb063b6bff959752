using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;
using Garrow.Engine.Storage;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>
/// The per-login save folders beside the working folder, the record file "RecordInfo.txt" that names the working
/// folder's owner, and the start-up swap that puts the current login's saves into the working folder. Folder copies
/// go to a temporary folder first and replace their target only once complete, and nothing is deleted unless a copy
/// of it exists.
/// </summary>
public sealed class LoginFolders
{
    public const string RecordInfoFileName = "RecordInfo.txt";
    public const string UnclaimedFolderName = "Unclaimed";
    private const string copying_suffix = ".copying";
    private const string replaced_suffix = ".replaced";

    private static readonly JsonSerializerOptions json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // UTF-8 as it stands: a user id with non-ASCII letters must read back exactly
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new NumberEnumConverter() },
    };

    private static readonly Dictionary<string, ISaveRecordFormat> formats = BuildFormatIndex();

    private readonly IArchiveFileSystem fs;
    private readonly object recordGate = new();
    // the record writes the main thread posts, in order on a worker; the record posted and not yet on the disk (it
    // answers the reads until then) and its turn; the turn of the record on the disk and the last turn taken
    private readonly OrderedWrites recordWrites = new("the record file");
    private readonly object postGate = new();
    private RecordInfoData? unlanded;
    private long unlandedTurn;
    private long landedTurn;
    private long lastTurn;
    private readonly Func<string, byte[], bool?> decodes;
    private readonly Func<string, bool> isModelFile;
    // the record file is rewritten at every record-time stamp: on a full disk its failure line backs off
    private readonly RepeatedFailureLog recordWriteFailures;
    private readonly Func<LoginState, bool>? canSignIn;
    // the login of the start-up swap running now: a login that can sign in, whatever the list says
    private LoginState? starting;

    /// <param name="fs">The file operations.</param>
    /// <param name="persistentPath">The persistent data folder.</param>
    /// <param name="gameDir">The working folder.</param>
    /// <param name="decodes">
    /// Whether a file's bytes are a valid record for its name: true or false for a model file, null for any other
    /// file, whatever the bytes; the save records' checked decode (size, shape and meaning) when not given.
    /// </param>
    /// <param name="clock">Milliseconds for the backoff of repeated failure lines; the tick count when not given.</param>
    /// <param name="canSignIn">
    /// Whether a player can be signed into a login (the one the start-up swap runs for always can); every defined
    /// login when not given. A record naming any other login counts as a record of no login.
    /// </param>
    public LoginFolders(IArchiveFileSystem fs, string persistentPath, string gameDir, Func<string, byte[], bool?>? decodes = null, Func<long>? clock = null,
        Func<LoginState, bool>? canSignIn = null)
    {
        this.canSignIn = canSignIn;
        recordWriteFailures = new RepeatedFailureLog("RecordInfo.txt not written", clock);
        this.fs = fs;
        this.decodes = decodes ?? DecodesWithReason;
        isModelFile = decodes is null ? formats.ContainsKey : name => decodes(name, []) is not null;
        PersistentPath = persistentPath.TrimEnd('/');
        GameDir = gameDir.TrimEnd('/');
    }

    /// <summary>The folder that keeps a working folder nobody claimed.</summary>
    public string UnclaimedFolder => PersistentPath + "/" + UnclaimedFolderName;

    /// <summary>
    /// Whether a file is a valid record of the model it is named after: the checked decode of the save records for
    /// a model file name, null for any other name.
    /// </summary>
    public static bool? DecodesAsSaveRecord(string fileName, byte[] bytes) =>
        formats.TryGetValue(fileName, out var format) ? format.TryDecodeRecordChecked(bytes).Success : null;

    // the checked decode, keeping why the last file was refused for the line that reports it
    private bool? DecodesWithReason(string fileName, byte[] bytes)
    {
        lastRefusal = null;
        if (!formats.TryGetValue(fileName, out var format))
            return null;
        var result = format.TryDecodeRecordChecked(bytes);
        lastRefusal = result.Error;
        return result.Success;
    }

    private string? lastRefusal;

    private static Dictionary<string, ISaveRecordFormat> BuildFormatIndex()
    {
        var index = new Dictionary<string, ISaveRecordFormat>(StringComparer.Ordinal);
        foreach (var format in IdleGarrow.Save.SaveRecordFormats.All)
            index[format.FileName] = format;
        return index;
    }

    /// <summary>
    /// Checks a file that would be copied: null for a file that is no model file, true when it reads and decodes,
    /// false when it does not (logged).
    /// </summary>
    private bool? CheckModelFile(string path)
    {
        var name = Path.GetFileName(path);
        if (!IsModelFileName(name))
            return null;
        byte[] bytes;
        lastRefusal = null;
        try
        {
            var length = fs.GetFileLength(path);
            if (length > SaveRecordMeaning.MaxRecordBytes)
            {
                lastRefusal = $"{length} bytes is more than a record may hold";
                return false;
            }
            bytes = fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Warning($"Record: {path} unreadable: {e.Message}");
            return false;
        }
        lastRefusal = null;
        var folder = Path.GetDirectoryName(path) ?? "";
        if (!manifests.TryGetValue(folder, out var manifest))
            manifests[folder] = manifest = SaveChecksums.Read(fs, folder);
        if (SaveChecksums.Mismatch(manifest, name, bytes) is { } mismatch)
        {
            lastRefusal = mismatch;
            return false;
        }
        return decodes(name, bytes) == true;
    }

    // the manifests of the folders one copy reads
    private readonly Dictionary<string, Dictionary<string, ulong>> manifests = new(StringComparer.Ordinal);

    private string Why => lastRefusal is { } why ? " (" + why + ")" : "";

    private bool IsModelFileName(string name) => isModelFile(name);

    public string PersistentPath { get; }

    /// <summary>The working folder, without a trailing "/".</summary>
    public string GameDir { get; }

    public string RecordFilePath => GameDir + "/" + RecordInfoFileName;

    /// <summary>The folder kept for a login: persistent folder + "/" + the login's name.</summary>
    public string LoginFolder(LoginState state) => PersistentPath + "/" + state;

    /// <summary>The record file of the working folder, or null when it is missing or unreadable (logged as a warning).</summary>
    public RecordInfoData? ReadRecord()
    {
        var record = ReadRecord(out var problem);
        if (problem is not null)
            Log.Warning("Record: " + problem);
        return record;
    }

    /// <summary>
    /// The record file of the working folder, or null with <paramref name="problem"/> saying why (null too when the
    /// file is simply missing). A login the game cannot use (no login, -1, or a value it does not know) counts as no
    /// record: the saves it owns are never given away to a folder nobody can log into.
    /// </summary>
    public RecordInfoData? ReadRecord(out string? problem)
    {
        problem = null;
        try
        {
            RecordInfoData? record;
            lock (postGate)
                record = unlanded is { } posted ? new RecordInfoData { loginState = posted.loginState, userId = posted.userId, time = posted.time } : null;
            if (record is null)
            {
                if (!fs.FileExists(RecordFilePath))
                    return null;
                var text = Encoding.UTF8.GetString(fs.ReadAllBytes(RecordFilePath));
                record = JsonSerializer.Deserialize<RecordInfoData>(text, json);
            }
            if (record is null)
            {
                problem = "RecordInfo.txt holds no record";
                return null;
            }
            if (!IsUsableLogin(record.loginState))
            {
                problem = Enum.IsDefined(record.loginState) && record.loginState != LoginState.None
                    ? $"RecordInfo.txt names the login {record.loginState} ({(int)record.loginState}), which nobody can sign into on this build"
                    : $"RecordInfo.txt names the login {(int)record.loginState}, which this game cannot use";
                return null;
            }
            record.userId ??= "";
            return record;
        }
        catch (Exception e)
        {
            problem = "RecordInfo.txt unreadable: " + e.Message;
            return null;
        }
    }

    // "None" (-1) is a defined value but no login anybody can be signed into; nor is a platform login this build has
    // no sign-in for
    private bool IsUsableLogin(LoginState state) =>
        state != LoginState.None && Enum.IsDefined(state) && (canSignIn is null || state == starting || canSignIn(state));

    /// <summary>
    /// Writes the record file (UTF-8 JSON, pretty-printed) through a temporary file on the calling thread; false when it
    /// failed (logged). For a worker: the save writer's autosave stamp, the start-up swap's steps. The main thread
    /// posts its records (<see cref="PostRecord"/>).
    /// </summary>
    public bool WriteRecord(RecordInfoData record) => WriteRecord(record, TakeRecordTurn());

    /// <summary>
    /// As <see cref="WriteRecord(RecordInfoData)"/> for a record whose turn was taken when it was made (on the main
    /// thread, <see cref="TakeRecordTurn"/>): a record made before one already on the disk is not written over it.
    /// </summary>
    public bool WriteRecord(RecordInfoData record, long turn)
    {
        lock (recordGate)
        {
            if (turn < landedTurn)
                return true;
            if (!WriteRecordNow(record))
                return false;
            landedTurn = turn;
        }
        // the file answers now, unless a newer record is still on its way (or failed: it answers until one lands)
        lock (postGate)
        {
            if (unlandedTurn <= turn)
                unlanded = null;
        }
        return true;
    }

    /// <summary>The next turn of the record writes: a record made later gets a later turn.</summary>
    public long TakeRecordTurn() => Interlocked.Increment(ref lastTurn);

    /// <summary>
    /// Hands the record file's write to a worker and returns at once: the writes land in order, and until this one
    /// has landed <see cref="ReadRecord(out string?)"/> answers with the record posted. The task ends with the write (false when
    /// it failed, logged); the quit waits for it.
    /// </summary>
    public Task<bool> PostRecord(RecordInfoData record)
    {
        var copy = new RecordInfoData { loginState = record.loginState, userId = record.userId, time = record.time };
        var turn = TakeRecordTurn();
        lock (postGate)
        {
            unlanded = copy;
            unlandedTurn = turn;
        }
        return recordWrites.Post(RecordInfoFileName, () => WriteRecord(copy, turn));
    }

    /// <summary>Blocks until the record writes posted so far have ended (landed or failed).</summary>
    public void WaitForRecordWrites() => recordWrites.WaitForWrites();

    /// <summary>
    /// Waits for the record writes posted so far and forgets a posted record that did not land: the folder
    /// operations call it first, as they copy, replace or delete the record file itself.
    /// </summary>
    public void SettleRecordWrites()
    {
        recordWrites.WaitForWrites();
        lock (postGate)
            unlanded = null;
    }

    private bool WriteRecordNow(RecordInfoData record)
    {
        try
        {
            fs.CreateDirectory(GameDir);
            var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record, json));
            var temp = RecordFilePath + ArchiveTransaction.TempSuffix;
            fs.WriteAllBytes(temp, bytes);
            fs.Replace(temp, RecordFilePath);
            recordWriteFailures.Succeeded();
            return true;
        }
        catch (Exception e)
        {
            recordWriteFailures.Failed(e.Message);
            return false;
        }
    }

    /// <summary>Both guests match without comparing ids; otherwise login and user id must both be equal.</summary>
    public static bool CompairRecordInfo(RecordInfoData a, RecordInfoData b)
    {
        if (a.loginState == LoginState.Guest && b.loginState == LoginState.Guest)
        {
            Log.Info("Record: a guest save is not compared by id");
            return true;
        }
        return a.loginState == b.loginState && string.Equals(a.userId, b.userId, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes <paramref name="target"/> a copy of <paramref name="source"/>: the copy is made in a temporary folder
    /// and swapped in only when complete, so a failed copy leaves the target as it was. The source is never changed.
    /// Every model file of the source is read and decoded first: one that does not decode (or a folder in a model
    /// file's place) never replaces a target's copy that does, which is kept instead (logged). False (logged) when
    /// the copy failed. A write in flight of a working folder's other writer (<see cref="WorkingFolderWriters"/>, the
    /// mail file) is waited for first, and the next one waits for the copy.
    /// </summary>
    public bool Mirror(string source, string target) => WorkingFolderWriters.Swap(() => MirrorNow(source, target));

    private bool MirrorNow(string source, string target)
    {
        var copying = target + copying_suffix;
        var replaced = target + replaced_suffix;
        // the record file is copied or replaced with the folder: what was posted lands first
        SettleRecordWrites();
        try
        {
            RepairInterruptedSwap(target);
            // PERF: the start-up swap mirrors the working folder to the login's folder and straight back; a target
            // that already holds exactly the source's files is left as it is (no copy, no flush, no folder swap)
            if (HoldsSameFiles(source, target))
            {
                Log.Info($"Record: {target} already holds the files of {source}; nothing copied");
                fs.DeleteDirectory(copying);
                return true;
            }
            fs.DeleteDirectory(copying);
            fs.CreateDirectory(copying);
            if (fs.DirectoryExists(source))
                CopyModelFolder(source, copying, target);
            if (fs.DirectoryExists(target))
                fs.MoveDirectory(target, replaced);
            fs.MoveDirectory(copying, target);
            SyncParent(target);
            // the copy is in place: an old folder that cannot be removed (a file in it that cannot be deleted) is a
            // leftover, not a failed copy
            RemoveSideCopy(replaced);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Record: copy of {source} to {target} failed: {e.Message}");
            try
            {
                RepairInterruptedSwap(target);
                fs.DeleteDirectory(copying);
            }
            catch (Exception cleanup)
            {
                Log.Error("Record: cleanup after a failed copy failed: " + cleanup.Message);
            }
            return false;
        }
    }

    /// <summary>Deletes a folder once no working folder's write is in flight; false (logged) when it failed.</summary>
    public bool Delete(string folder) => WorkingFolderWriters.Swap(() => DeleteNow(folder));

    private bool DeleteNow(string folder)
    {
        SettleRecordWrites();
        try
        {
            fs.DeleteDirectory(folder);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Record: delete of {folder} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the working folder holds any file.</summary>
    public bool GameDirHasFiles() => fs.DirectoryExists(GameDir) && (fs.GetFiles(GameDir, "*").Length > 0 || fs.GetDirectories(GameDir).Length > 0);

    public bool Exists(string folder) => fs.DirectoryExists(folder);

    /// <summary>
    /// The start-up swap, one folder step per frame (each <c>yield return null</c> waits for the next frame): the
    /// working folder's content goes to the folder of the login its record names (or, with no record, to
    /// "Unclaimed", so unowned files are never deleted without a copy); then the current login's folder replaces the
    /// working folder, or the working folder is cleared when that login has none; a record naming another user of
    /// the same login clears it again; finally the record file is written for the current login at once.
    /// <paramref name="done"/> gets false when a copy failed: then nothing more is changed, and the launch must not
    /// go on with this folder.
    /// </summary>
    public System.Collections.IEnumerator InitLocalRecord(LoginState loginType, string userId, Action<bool> done)
    {
        var current = new RecordInfoData { loginState = loginType, userId = userId };
        SettleRecordWrites();
        UnclaimedCopyMade = false;
        starting = loginType;
        // a swap of the working folder cut short leaves its newest saves under the side name: put them back before the
        // record and the saves are read
        try
        {
            RepairInterruptedSwap(GameDir);
        }
        catch (Exception e)
        {
            Log.Error("Record: an interrupted folder swap could not be repaired: " + e.Message);
            done(false);
            yield break;
        }
        var record = ReadRecord(out var problem);
        if (record is null && GameDirHasFiles() && HasDecodableModelFile(GameDir))
        {
            // the record file is missing, damaged or names a login nobody can use, but the saves themselves read: they
            // are the newest progress on the device, so they stay in the working folder for the current login (its
            // record is rewritten below). A copy goes to "Unclaimed" first, in case they were someone else's.
            Log.Warning($"Record: {problem ?? "RecordInfo.txt missing"}; the working folder's saves decode and are kept for {loginType}; a copy is kept in {UnclaimedFolder}");
            if (!Mirror(GameDir, UnclaimedFolder))
            {
                done(false);
                yield break;
            }
            UnclaimedCopyMade = true;
            record = current;
        }
        if (record is not null)
        {
            // another login's saves leave the working folder: never without a line saying where they went
            if (record.loginState != loginType)
                Log.Warning($"Record: the working folder belongs to the login {record.loginState}; its saves are kept in {LoginFolder(record.loginState)} and {loginType}'s saves are loaded");
            else
                Log.Info("Record: the working save folder is copied to the login folder");
            if (!Mirror(GameDir, LoginFolder(record.loginState)))
            {
                done(false);
                yield break;
            }
        }
        else if (GameDirHasFiles())
        {
            Log.Warning($"Record: {problem ?? "RecordInfo.txt missing"}; the working folder is kept in {UnclaimedFolder}");
            if (!Mirror(GameDir, UnclaimedFolder))
            {
                done(false);
                yield break;
            }
            UnclaimedCopyMade = true;
        }
        yield return null;

        var own = LoginFolder(loginType);
        if (fs.DirectoryExists(own))
        {
            Log.Info("Record: the channel folder holds a save, copied it to the working folder");
            if (!Mirror(own, GameDir))
            {
                done(false);
                yield break;
            }
        }
        else if (fs.DirectoryExists(GameDir))
        {
            Log.Info("Record: cleared the save in the working folder");
            if (!Delete(GameDir))
            {
                done(false);
                yield break;
            }
        }
        yield return null;

        // the record that came with the login's folder; one the game cannot use is rewritten below
        var mine = ReadRecord(out _);
        if (mine is not null && !CompairRecordInfo(mine, current))
        {
            // the login folder this came from keeps its copy
            Log.Info("Record: the working folder belongs to another user id, cleared its save");
            if (!Delete(GameDir))
            {
                done(false);
                yield break;
            }
            mine = null;
        }
        yield return null;

        // claim the working folder now, so that files written before the first record-time update still have an owner
        current.time = mine?.time ?? 0;
        done(WriteRecord(current));
    }

    /// <summary>True when the last start-up swap copied the working folder to "Unclaimed".</summary>
    public bool UnclaimedCopyMade { get; private set; }

    private bool HasDecodableModelFile(string folder)
    {
        foreach (var file in fs.GetFiles(folder, "*"))
        {
            if (CheckModelFile(file) == true)
                return true;
        }
        return false;
    }

    // a swap cut short between its two renames leaves the old target under its side name: put it back
    private void RepairInterruptedSwap(string target)
    {
        var replaced = target + replaced_suffix;
        if (!fs.DirectoryExists(replaced))
            return;
        if (fs.DirectoryExists(target) && !IsEmptyFolder(target))
        {
            // the swap's second rename landed: the side copy is the old target
            RemoveSideCopy(replaced);
            return;
        }
        // the target is missing, or an empty folder made since (the working folder is created on first use): the
        // side copy is the newest whole folder there is
        if (fs.DirectoryExists(target))
            fs.DeleteDirectory(target);
        fs.MoveDirectory(replaced, target);
        Log.Warning($"Record: an interrupted folder swap was repaired; {target} is back from {Path.GetFileName(replaced)}");
        SyncParent(target);
    }

    // the old target after a swap landed: deleted, or, when something in it cannot be deleted, moved out of the way
    // under a name of its own (so the next swap has the side name free), with a warning; never a reason to fail
    private void RemoveSideCopy(string replaced)
    {
        if (!fs.DirectoryExists(replaced))
            return;
        try
        {
            fs.DeleteDirectory(replaced);
            return;
        }
        catch (Exception e)
        {
            var aside = replaced + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                fs.MoveDirectory(replaced, aside);
                Log.Warning($"Record: the old folder {replaced} could not be removed ({e.Message}); it is left as {Path.GetFileName(aside)}");
            }
            catch (Exception moveError)
            {
                Log.Warning($"Record: the old folder {replaced} could not be removed ({e.Message}) nor moved aside ({moveError.Message})");
                throw;
            }
        }
    }

    private bool IsEmptyFolder(string folder) => fs.GetFiles(folder, "*").Length == 0 && fs.GetDirectories(folder).Length == 0;

    // the folder renames of a swap are durable only once the folder holding them is flushed
    private void SyncParent(string folder)
    {
        var parent = Path.GetDirectoryName(folder.TrimEnd('/'));
        if (!string.IsNullOrEmpty(parent))
            fs.FlushDirectory(parent);
    }

    // the top of a save folder: model files are checked before they are copied, the rest is copied as it is
    // both folders exist, neither has subfolders, and they hold the same file names with the same bytes
    private bool HoldsSameFiles(string source, string target)
    {
        if (!fs.DirectoryExists(source) || !fs.DirectoryExists(target))
            return false;
        if (fs.GetDirectories(source).Length > 0 || fs.GetDirectories(target).Length > 0)
            return false;
        var files = fs.GetFiles(source, "*");
        if (files.Length == 0 || files.Length != fs.GetFiles(target, "*").Length)
            return false;
        foreach (var file in files)
        {
            var other = target + "/" + Path.GetFileName(file);
            if (!fs.FileExists(other))
                return false;
            if (!fs.ReadAllBytes(file).AsSpan().SequenceEqual(fs.ReadAllBytes(other)))
                return false;
        }
        return true;
    }

    private void CopyModelFolder(string source, string copying, string target)
    {
        manifests.Clear();
        // the copy's manifest carries the line of every model file it takes whose folder had one: a good file's line
        // (its bytes were just checked against it), and a file refused for its checksum keeps the line it fails
        // against, so it is refused the same way after the copy. Without the lines, a file the next session does not
        // write again would come back unchecked at the start after it.
        var copied = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var file in fs.GetFiles(source, "*"))
        {
            var name = Path.GetFileName(file);
            if (name == SaveChecksums.FileName)
                continue;
            if (CheckModelFile(file) == false)
            {
                var refused = Why;
                var kept = target + "/" + name;
                if (fs.FileExists(kept) && CheckModelFile(kept) == true)
                {
                    Log.Warning($"Record: {file} does not decode{refused}; the good copy {kept} is kept");
                    fs.CopyFile(kept, copying + "/" + name);
                    CarryLine(target, name, copied);
                    continue;
                }
                // no good copy anywhere: the bytes travel on (nothing good is overwritten by them), and the model's
                // load puts them aside; a file too big to be any record is left out, so it cannot slow every start
                if (fs.GetFileLength(file) > SaveRecordMeaning.MaxRecordBytes)
                {
                    Log.Warning($"Record: {file} is too big to be a record and has no good copy in {target}; left out of the copy");
                    continue;
                }
                Log.Warning($"Record: {file} does not decode{refused} and has no good copy in {target}; copied as it is");
                // a file refused for its checksum keeps the line it fails against, so the copy is refused the same way
            }
            CarryLine(source, name, copied);
            fs.CopyFile(file, copying + "/" + name);
        }
        // a model file the source lacks but the target holds in good shape is kept: a missing file would otherwise
        // become a new record on the next load
        foreach (var kept in fs.GetFiles(target, "*"))
        {
            var name = Path.GetFileName(kept);
            if (!IsModelFileName(name) || fs.FileExists(source + "/" + name) || fs.FileExists(copying + "/" + name))
                continue;
            if (CheckModelFile(kept) == true)
            {
                Log.Warning($"Record: {name} is missing from {source}; the good copy {kept} is kept");
                fs.CopyFile(kept, copying + "/" + name);
                CarryLine(target, name, copied);
            }
        }
        foreach (var dir in fs.GetDirectories(source))
        {
            var name = Path.GetFileName(dir);
            if (IsModelFileName(name))
            {
                // a folder where a model file belongs: never copied, and a good copy of the file is kept
                var kept = target + "/" + name;
                if (fs.FileExists(kept) && CheckModelFile(kept) == true)
                {
                    Log.Warning($"Record: {dir} is a folder in a model file's place; the good copy {kept} is kept");
                    fs.CopyFile(kept, copying + "/" + name);
                    CarryLine(target, name, copied);
                }
                else
                {
                    Log.Warning($"Record: {dir} is a folder in a model file's place; left out of the copy");
                }
                continue;
            }
            var sub = copying + "/" + name;
            fs.CreateDirectory(sub);
            CopyTree(dir, sub);
        }
        if (copied.Count > 0)
            fs.WriteAllBytes(copying + "/" + SaveChecksums.FileName, SaveChecksums.Format(copied));
    }

    // the line a model file's folder manifest has for it, carried into the copy's manifest; read from the manifests
    // the checks of this copy loaded (a folder whose files were not checked has none to carry)
    private void CarryLine(string folder, string name, Dictionary<string, ulong> copied)
    {
        if (IsModelFileName(name) && manifests.TryGetValue(folder.TrimEnd('/'), out var lines) && lines.TryGetValue(name, out var line))
            copied[name] = line;
    }

    private void CopyTree(string source, string target)
    {
        foreach (var file in fs.GetFiles(source, "*"))
            fs.CopyFile(file, target + "/" + Path.GetFileName(file));
        foreach (var dir in fs.GetDirectories(source))
        {
            var sub = target + "/" + Path.GetFileName(dir);
            fs.CreateDirectory(sub);
            CopyTree(dir, sub);
        }
    }

    // the record file keeps the login state as its number
    private sealed class NumberEnumConverter : JsonConverter<LoginState>
    {
        public override LoginState Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (LoginState)reader.GetInt32();

        public override void Write(Utf8JsonWriter writer, LoginState value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((int)value);
    }
}
