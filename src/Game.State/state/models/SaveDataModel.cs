using Google.FlatBuffers;
using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>
/// The base of every state model: one FlatBuffers root record (object form <typeparamref name="T"/>) kept in the file
/// model name + ".dat". Registration announces the model to the save data system and loads the record (or makes a
/// new one); mutators end with <see cref="Save"/>, which only marks the model, and the save data system turns the
/// mark into a one-model transaction on the next frame.
/// </summary>
public abstract class SaveDataModel<T> : ManagedModel<T>, IMarkableModel, IFrameBatchedModel, IPooledEncoding where T : class
{
    private const int builder_size = 65536;

    /// <summary>The builder that encodes the record, made once and cleared before each encoding.</summary>
    protected FlatBufferBuilder? _fbb;

    /// <summary>The dirty flag: set by <see cref="Save"/>, cleared by the write it causes.</summary>
    protected bool _canSave;

    /// <summary>The record (the same object as <see cref="ManagedModel{T}.serializer"/>).</summary>
    public T Data
    {
        get => serializer!;
        set => serializer = value;
    }

    /// <summary>Whether a change waits to be written.</summary>
    public bool IsDirty => _canSave;

    /// <summary>Whether the model's file exists.</summary>
    public bool HasData()
    {
        // a write of this file still with the save writer lands first
        ArchiveManager.WaitForWritesOf(GetFileName());
        return ArchiveManager.FileSystem.FileExists(GetSavePath());
    }

    protected override void OnInit()
    {
        SendEvent(new AddModelToSaveSystemEvent(this));
        _fbb ??= new FlatBufferBuilder(builder_size);
        LoadData();
    }

    /// <summary>Marks the model changed; it is written on the next frame.</summary>
    public void Save() => _canSave = true;

    public virtual void SaveData()
    {
        if (!_canSave)
            return;
        _canSave = false;
        // a write that did not land keeps the mark, so the change is tried again instead of waiting for the next one
        if (ArchiveManager.SaveModel(this) == SaveOutcome.NotWritten)
            _canSave = true;
    }

    /// <summary>Clears the mark and tells whether it was set: the save data system collects a frame's dirty models into one transaction.</summary>
    bool IFrameBatchedModel.TakeMark()
    {
        if (!_canSave)
            return false;
        _canSave = false;
        return true;
    }

    public virtual void ForceSave()
    {
        if (ArchiveManager.SaveModel(this) == SaveOutcome.NotWritten)
            _canSave = true;
    }

    /// <summary>
    /// Loads the record when none is present: from the model's file when it exists, else a new record. A file that
    /// is not a valid record is renamed aside (never overwritten), then its backup is tried, then a new record is made.
    /// </summary>
    public virtual void LoadData()
    {
        if (serializer is not null)
            return;
        // an interrupted transaction is settled before any model reads a file it may have half moved
        ArchiveManager.EnsureRecovered();
        // a write of this file still with the save writer (a forced save, an unpacked download) lands first
        ArchiveManager.WaitForWritesOf(GetFileName());
        var fs = ArchiveManager.FileSystem;
        var path = GetSavePath();
        if (TryLoadFile(fs, path, out var why, checksummed: true))
            return;
        if (fs.FileExists(path))
        {
            // a file that is damaged or makes no sense: set aside (never overwritten), then the backup, then a new
            // record; one warning says which file, why, and what is used instead
            var aside = path + ArchiveManager.CorruptInfix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            // the rename runs on a worker; the next write of this file waits for it
            ArchiveManager.SetAside(path, aside);
            if (TryLoadFile(fs, path + ArchiveTransaction.BackupSuffix, out var backupWhy, checksummed: false))
            {
                LogWarning($"{GetFileName()} set aside as {Path.GetFileName(aside)}: {why}; its backup is used");
                Save();
                return;
            }
            LogWarning($"{GetFileName()} set aside as {Path.GetFileName(aside)}: {why}; {(backupWhy is null ? "no backup" : "the backup is no better")}, a new record is used");
        }
        else
        {
            Log($"The save file is missing or unreadable, starting a new save: {GetFileName()}");
        }
        SetNewData();
        OnRecordLoaded();
    }

    // why is null when the file does not exist; a checksummed file must match the folder's manifest when it names it
    private bool TryLoadFile(IArchiveFileSystem fs, string path, out string? why, bool checksummed)
    {
        why = null;
        byte[] bytes;
        try
        {
            if (!fs.FileExists(path))
                return false;
            // a file far bigger than any record is refused unread
            var length = fs.GetFileLength(path);
            if (length > SaveRecordMeaning.MaxRecordBytes)
            {
                why = $"{length} bytes is more than a record may hold ({SaveRecordMeaning.MaxRecordBytes})";
                return false;
            }
            bytes = fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            why = "unreadable: " + e.Message;
            return false;
        }
        if (checksummed && SaveChecksums.Mismatch(SaveChecksums.Read(fs, GetParentPath()), GetFileName(), bytes) is { } mismatch)
        {
            why = mismatch;
            return false;
        }
        if (!TryDecode(bytes, out var record, out var error))
        {
            why = error;
            return false;
        }
        serializer = (T)record!;
        OnRecordLoaded();
        return true;
    }

    /// <summary>How the record is encoded, decoded and made new.</summary>
    protected abstract SaveRecordFormat<T> Format { get; }

    /// <summary>Makes a new record with the values of a new game.</summary>
    public virtual void SetNewData()
    {
        Data = Format.CreateNew();
        ResetData();
    }

    /// <summary>Puts the values of a new game into the record.</summary>
    public virtual void ResetData() => Data = Format.CreateNew();

    /// <summary>Derives the model's working values from a record just loaded or put in place.</summary>
    protected virtual void OnRecordLoaded() { }

    public override void FromBytes(byte[] bytes)
    {
        var result = Format.TryDecode(bytes);
        if (!result.TryGet(out var record))
            throw new InvalidDataException(result.Error);
        serializer = record;
    }

    public override byte[]? ToBytes()
    {
        if (serializer is null)
            return null;
        var fbb = _fbb ??= new FlatBufferBuilder(builder_size);
        if (!pooledEncode)
            return Format.Encode(fbb, serializer);
        // the per-frame save's copy goes into a pooled buffer the writer thread gives back once it is written
        Format.Build(fbb, serializer);
        var bytes = fbb.DataBuffer.ToArraySegment(fbb.DataBuffer.Position, fbb.Offset).AsSpan();
        var buffer = SaveBufferPool.Current.Rent(Math.Max(1, bytes.Length));
        bytes.CopyTo(buffer);
        pooledLength = bytes.Length;
        return buffer;
    }

    private bool pooledEncode;
    private int pooledLength;
    private bool lastPooled;

    bool IPooledEncoding.IsPooled => lastPooled;

    /// <summary>
    /// The record's file bytes in a buffer rented from the save's own pool (<see cref="SaveBufferPool"/>; the first
    /// <paramref name="length"/> bytes); false when there is nothing to write. Goes through <see cref="ToBytes"/>, so
    /// what a model does around its encoding (the working currencies, the preference snapshot) still happens.
    /// </summary>
    public bool TryEncodePooled(out byte[] buffer, out int length)
    {
        pooledEncode = true;
        pooledLength = -1;
        lastPooled = false;
        try
        {
            var bytes = ToBytes();
            if (bytes is null || pooledLength < 0)
            {
                // an override that made its own array: written as it is
                buffer = bytes ?? [];
                length = bytes?.Length ?? 0;
                return bytes is not null;
            }
            buffer = bytes;
            length = pooledLength;
            lastPooled = true;
            return true;
        }
        finally
        {
            pooledEncode = false;
        }
    }

    public override bool TryDecode(byte[] bytes, out object? record, out string error)
    {
        // size, shape and meaning: a record the game could not use is refused like a damaged file
        var result = Format.TryDecodeChecked(bytes);
        if (!result.TryGet(out var decoded))
        {
            record = null;
            error = result.Error ?? "not a record";
            return false;
        }
        record = decoded;
        error = "";
        return true;
    }

    public override void ApplyRecord(object record)
    {
        serializer = (T)record;
        OnRecordLoaded();
    }

    public override void ApplyNewRecord()
    {
        SetNewData();
        OnRecordLoaded();
    }
}
