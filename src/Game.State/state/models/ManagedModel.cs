using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// A model whose record object <typeparamref name="T"/> is kept as one file of the archive's working folder:
/// names and places the file. The byte form is the subclass's.
/// </summary>
public abstract class ManagedModel<T> : AbstractModel, IManagedModel where T : class
{
    /// <summary>The record; null until it is loaded or created.</summary>
    public T? serializer;

    public abstract string GetModelName();

    public virtual string GetSavePath() => GetParentPath() + GetFileName();

    public virtual object? GetSerializer() => serializer;

    // PERF: the name is asked for on every save; a model's name never changes
    private string? fileName;

    public virtual string GetFileName() => fileName ??= GetModelName() + ".dat";

    /// <summary>The archive's working folder, ending in "/".</summary>
    public virtual string GetParentPath() => ArchiveManager.RootPath;

    /// <summary>State models carry no text form.</summary>
    public virtual void FromJson(string json) { }

    public virtual (string? key, string? json) ToJson() => (null, null);

    public abstract void FromBytes(byte[] bytes);

    public abstract byte[]? ToBytes();

    public abstract bool TryDecode(byte[] bytes, out object? record, out string error);

    public abstract void ApplyRecord(object record);

    public abstract void ApplyNewRecord();

    protected override void OnReset() => serializer = null;
}
