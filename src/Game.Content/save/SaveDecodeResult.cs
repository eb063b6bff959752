namespace IdleGarrow.Save;

/// <summary>
/// The outcome of decoding a save file: the record, or the reason it could not be read.
/// Decoding never lets an exception out; callers decide what a failure means for them
/// (start a new record, skip a cloud save's file, ...).
/// </summary>
public readonly struct SaveDecodeResult<T>
    where T : class
{
    private SaveDecodeResult(T? record, string? error)
    {
        Record = record;
        Error = error;
    }

    /// <summary>The decoded record; null exactly when <see cref="Success"/> is false.</summary>
    public T? Record { get; }

    /// <summary>Why decoding failed; null on success.</summary>
    public string? Error { get; }

    public bool Success => Record is not null;

    public static SaveDecodeResult<T> Ok(T record) => new(record ?? throw new ArgumentNullException(nameof(record)), null);

    public static SaveDecodeResult<T> Fail(string error) => new(null, error);

    public bool TryGet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
    {
        record = Record;
        return record is not null;
    }
}
