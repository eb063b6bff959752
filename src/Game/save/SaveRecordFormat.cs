using Garrow.Engine;
using Google.FlatBuffers;

namespace IdleGarrow.Save;

/// <summary>
/// How one root record becomes the bytes of its save file and back.
/// <para>
/// Encoding: the owning model's builder is cleared, the object form packed (fields in slot order, null
/// strings, lists and tables left out, empty ones written), the buffer finished without file identifier or
/// size prefix, and the finished part copied out: those bytes are the whole file.
/// </para>
/// <para>
/// Decoding: the bytes are wrapped at position 0, the root taken from the offset in the first four bytes and
/// unpacked into a new object form. Every read is range-checked, so short or broken bytes fail instead of
/// reading past the end; the failure comes back as a <see cref="SaveDecodeResult{T}"/>. Bytes from outside
/// (a downloaded cloud save) go through <see cref="TryDecodeVerified"/>, which runs the generated structural
/// verifier first.
/// </para>
/// </summary>
public sealed class SaveRecordFormat<T> : ISaveRecordFormat
    where T : class
{
    /// <summary>The initial capacity of a model's builder; it grows as a record needs and keeps its size.</summary>
    public const int BuilderCapacity = 65536;

    private readonly Func<FlatBufferBuilder, T, int> pack;
    private readonly Func<ByteBuffer, T> unpack;
    private readonly Func<ByteBuffer, bool> verify;
    private readonly Func<T> createNew;
    private readonly Func<T, string?>? findMissingRequired;

    public SaveRecordFormat(string modelName, Func<FlatBufferBuilder, T, int> pack, Func<ByteBuffer, T> unpack,
        Func<ByteBuffer, bool> verify, Func<T> createNew, Func<T, string?>? findMissingRequired = null)
    {
        ModelName = modelName;
        FileName = DataSaveString.GetFileName(modelName);
        this.pack = pack;
        this.unpack = unpack;
        this.verify = verify;
        this.createNew = createNew;
        this.findMissingRequired = findMissingRequired;
    }

    public string ModelName { get; }

    public string FileName { get; }

    public Type RecordType => typeof(T);

    /// <summary>A builder of the size each model keeps for its saves.</summary>
    public static FlatBufferBuilder CreateBuilder() => new(BuilderCapacity);

    /// <summary>A new record with the starting values of a new save.</summary>
    public T CreateNew() => createNew();

    /// <summary>
    /// The file bytes of <paramref name="record"/>, built in <paramref name="builder"/> (cleared first).
    /// Throws <see cref="InvalidOperationException"/> when a required id is left null (the message names the
    /// entry); nothing is written then, so the caller keeps its previous file.
    /// </summary>
    public byte[] Encode(FlatBufferBuilder builder, T record)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(record);
        if (findMissingRequired?.Invoke(record) is { } missing)
            throw new InvalidOperationException("FlatBuffers: " + missing);
        Build(builder, record);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Builds the file bytes of <paramref name="record"/> in <paramref name="builder"/> (cleared first) without copying
    /// them out: they are <c>builder.DataBuffer.ToArraySegment(builder.DataBuffer.Position, builder.Offset)</c>. Throws as
    /// <see cref="Encode"/> does.
    /// </summary>
    public void Build(FlatBufferBuilder builder, T record)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(record);
        if (findMissingRequired?.Invoke(record) is { } missing)
            throw new InvalidOperationException("FlatBuffers: " + missing);
        builder.Clear();
        var root = pack(builder, record);
        builder.Finish(root);
    }

    /// <summary>
    /// Like <see cref="Encode"/>, with the failure as an error value: a record whose required id is null
    /// gives null and <paramref name="error"/>.
    /// </summary>
    public byte[]? TryEncode(FlatBufferBuilder builder, T record, out string? error)
    {
        try
        {
            error = null;
            return Encode(builder, record);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            error = $"{FileName}: record not written: {e.Message}";
            Log.Error("[Save] " + error);
            return null;
        }
    }

    /// <summary>Decodes a local save file without verification, as the models load their own files.</summary>
    public SaveDecodeResult<T> TryDecode(byte[] bytes)
    {
        if (bytes is null)
            return Failed("no bytes");
        if (bytes.Length < sizeof(int))
            return Failed($"{bytes.Length} bytes is too short for a buffer");
        try
        {
            return SaveDecodeResult<T>.Ok(unpack(new ByteBuffer(bytes)));
        }
        catch (Exception e)
        {
            // range checks of the buffer reads (ArgumentOutOfRange, IndexOutOfRange), bad UTF-8, ...
            return Failed($"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Decodes bytes that come from outside: the generated verifier checks every offset, size, alignment,
    /// string, vector and required field first, and bytes it refuses are not unpacked. Buffers longer than
    /// <see cref="SaveRecordVerifier.MaxVerifiableLength"/>, which the runtime's verifier cannot check (see
    /// <see cref="SaveRecordVerifier"/>), are checked by the same rules in <see cref="SaveBufferVerifier"/>.
    /// </summary>
    public SaveDecodeResult<T> TryDecodeVerified(byte[] bytes)
    {
        if (bytes is null)
            return Failed("no bytes");
        if (bytes.Length < sizeof(int))
            return Failed($"{bytes.Length} bytes is too short for a buffer");
        bool valid;
        try
        {
            // the runtime's verifier is right only up to its length limit; past it the same rules are
            // checked with wide positions
            valid = bytes.Length <= SaveRecordVerifier.MaxVerifiableLength
                ? verify(new ByteBuffer(bytes))
                : SaveBufferVerifier.Verify(bytes, typeof(T));
        }
        catch (Exception e)
        {
            return Failed($"verifier failed: {e.GetType().Name}: {e.Message}");
        }
        return valid ? TryDecode(bytes) : Failed("refused by the verifier");
    }

    object ISaveRecordFormat.CreateNewRecord() => CreateNew();

    byte[] ISaveRecordFormat.EncodeRecord(FlatBufferBuilder builder, object record) => Encode(builder, (T)record);

    SaveDecodeResult<object> ISaveRecordFormat.TryDecodeRecord(byte[] bytes) => Widen(TryDecode(bytes));

    SaveDecodeResult<object> ISaveRecordFormat.TryDecodeRecordVerified(byte[] bytes) => Widen(TryDecodeVerified(bytes));

    public override string ToString() => FileName;

    private static SaveDecodeResult<object> Widen(SaveDecodeResult<T> result) =>
        result.TryGet(out var record) ? SaveDecodeResult<object>.Ok(record) : SaveDecodeResult<object>.Fail(result.Error!);

    private SaveDecodeResult<T> Failed(string reason)
    {
        var message = $"{FileName}: cannot decode: {reason}";
        Log.Error("[Save] " + message);
        return SaveDecodeResult<T>.Fail(message);
    }
}
