using Google.FlatBuffers;

namespace IdleGarrow.State;

/// <summary>
/// The base of every state model: one FlatBuffers root record (object form <typeparamref name="T"/>) kept in the file
/// model name + ".dat". Registration announces the model to the save data system and loads the record (or makes a
/// new one); mutators end with <see cref="Save"/>, which only marks the model, and the save data system turns the
/// mark into a one-model transaction on the next frame.
/// </summary>
public abstract class SaveDataModel<T> : ManagedModel<T>, ISaveModel where T : class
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
    public bool HasData() => ArchiveManager.FileSystem.FileExists(GetSavePath());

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
        var fs = ArchiveManager.FileSystem;
        var path = GetSavePath();
        if (TryLoadFile(fs, path))
            return;
        if (fs.FileExists(path))
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            LogError($"存档文件无法读取，已另存为 {Path.GetFileName(aside)}");
            try
            {
                fs.Replace(path, aside);
            }
            catch (Exception e)
            {
                LogError("存档文件另存失败：" + e.Message);
            }
            if (TryLoadFile(fs, path + ArchiveTransaction.BackupSuffix))
            {
                LogWarning("已从备份存档读取");
                Save();
                return;
            }
        }
        SetNewData();
        OnRecordLoaded();
    }

    private bool TryLoadFile(IArchiveFileSystem fs, string path)
    {
        byte[] bytes;
        try
        {
            if (!fs.FileExists(path))
                return false;
            bytes = fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            LogError($"读取存档失败：{path} {e.Message}");
            return false;
        }
        if (!TryDecode(bytes, out var record, out var error))
        {
            LogError($"存档数据无效：{Path.GetFileName(path)} {error}");
            return false;
        }
        serializer = (T)record!;
        OnRecordLoaded();
        return true;
    }

    /// <summary>Makes a new record with the values of a new game.</summary>
    public abstract void SetNewData();

    /// <summary>Puts the values of a new game into the record.</summary>
    public abstract void ResetData();

    /// <summary>Derives the model's working values from a record just loaded or put in place.</summary>
    protected virtual void OnRecordLoaded() { }

    public override void FromBytes(byte[] bytes) => serializer = Decode(new ByteBuffer(bytes));

    public override byte[]? ToBytes()
    {
        if (serializer is null)
            return null;
        var fbb = _fbb ??= new FlatBufferBuilder(builder_size);
        fbb.Clear();
        Finish(fbb, Pack(fbb, serializer));
        return fbb.SizedByteArray();
    }

    public override bool TryDecode(byte[] bytes, out object? record, out string error)
    {
        record = null;
        try
        {
            var buffer = new ByteBuffer(bytes);
            if (bytes.Length < 8 || !Verify(buffer))
            {
                error = "not a valid record";
                return false;
            }
            record = Decode(buffer);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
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

    /// <summary>Reads the root record from a finished buffer (at position 0) and unpacks it.</summary>
    protected abstract T Decode(ByteBuffer buffer);

    /// <summary>Runs the record's FlatBuffers verifier over the buffer.</summary>
    protected abstract bool Verify(ByteBuffer buffer);

    /// <summary>Packs the record into the builder and gives the root's offset.</summary>
    protected abstract int Pack(FlatBufferBuilder builder, T record);

    /// <summary>Finishes the buffer without file identifier or size prefix.</summary>
    protected virtual void Finish(FlatBufferBuilder builder, int rootOffset) => builder.Finish(rootOffset);
}
