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
    private readonly Func<ByteBuffer, int, bool> verify;
    private readonly Func<T> createNew;
    private readonly Func<T, string?>? findMissingRequired;
    private readonly Func<T, string?>? checkMeaning;

    public SaveRecordFormat(string modelName, Func<FlatBufferBuilder, T, int> pack, Func<ByteBuffer, T> unpack,
        Func<ByteBuffer, int, bool> verify, Func<T> createNew, Func<T, string?>? findMissingRequired = null,
        Func<T, string?>? checkMeaning = null)
    {
        this.checkMeaning = checkMeaning;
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
    public SaveDecodeResult<T> TryDecode(byte[] bytes) => Decode(bytes, log: true);

    private SaveDecodeResult<T> Decode(byte[] bytes, bool log)
    {
        if (bytes is null)
            return Failed("no bytes", log);
        if (bytes.Length < sizeof(int))
            return Failed($"{bytes.Length} bytes is too short for a buffer", log);
        try
        {
            return SaveDecodeResult<T>.Ok(unpack(new ByteBuffer(bytes)));
        }
        catch (Exception e)
        {
            // range checks of the buffer reads (ArgumentOutOfRange, IndexOutOfRange), bad UTF-8, ...
            return Failed($"{e.GetType().Name}: {e.Message}", log);
        }
    }

    /// <summary>
    /// Decodes bytes after the structural check: the generated verifier checks every offset, size, alignment, string,
    /// vector and required field first, and bytes it refuses are not unpacked. Buffers longer than
    /// <see cref="SaveRecordVerifier.MaxVerifiableLength"/>, which the runtime's verifier cannot check (see
    /// <see cref="SaveRecordVerifier"/>), are checked by the same rules in <see cref="SaveBufferVerifier"/>.
    /// The values are not judged; every load of a save uses <see cref="TryDecodeChecked"/>.
    /// </summary>
    public SaveDecodeResult<T> TryDecodeVerified(byte[] bytes) => DecodeVerified(bytes, 1_000_000, log: true);

    /// <summary>
    /// Decodes a save file as every load does (the model's own file, the start-up copy between folders, a downloaded
    /// cloud save), refusing what cannot be a record the game can use: a file above
    /// <see cref="SaveRecordMeaning.MaxRecordBytes"/> unread; a buffer the structural verifier refuses
    /// (<see cref="TryDecodeVerified"/>), or that visits more tables than its bytes can hold, which is what a shared
    /// sub-table multiplying the object count looks like; and a record whose values make no sense
    /// (<see cref="SaveRecordMeaning"/>, then the model's own rules).
    /// </summary>
    public SaveDecodeResult<T> TryDecodeChecked(byte[] bytes)
    {
        // the caller logs the one line a refused file gets (it knows what happens next)
        if (bytes is not null && bytes.Length > SaveRecordMeaning.MaxRecordBytes)
            return Failed($"{bytes.Length} bytes is more than a record may hold ({SaveRecordMeaning.MaxRecordBytes})", log: false);
        var decoded = DecodeVerified(bytes!, SaveRecordMeaning.TableLimit(bytes?.Length ?? 0), log: false);
        if (!decoded.TryGet(out var record))
            return decoded;
        string? why;
        try
        {
            why = SaveRecordMeaning.Check(record) ?? checkMeaning?.Invoke(record);
        }
        catch (Exception e)
        {
            why = $"check failed: {e.GetType().Name}: {e.Message}";
        }
        return why is null ? decoded : Failed("makes no sense: " + why, log: false);
    }

    private SaveDecodeResult<T> DecodeVerified(byte[] bytes, int tableLimit, bool log)
    {
        if (bytes is null)
            return Failed("no bytes", log);
        if (bytes.Length < sizeof(int))
            return Failed($"{bytes.Length} bytes is too short for a buffer", log);
        bool valid;
        try
        {
            // the runtime's verifier is right only up to its length limit; past it the same rules are
            // checked with wide positions
            valid = bytes.Length <= SaveRecordVerifier.MaxVerifiableLength
                ? verify(new ByteBuffer(bytes), tableLimit)
                : SaveBufferVerifier.Verify(bytes, typeof(T), tableLimit);
        }
        catch (Exception e)
        {
            return Failed($"verifier failed: {e.GetType().Name}: {e.Message}", log);
        }
        return valid ? Decode(bytes, log) : Failed("refused by the verifier", log);
    }

    object ISaveRecordFormat.CreateNewRecord() => CreateNew();

    byte[] ISaveRecordFormat.EncodeRecord(FlatBufferBuilder builder, object record) => Encode(builder, (T)record);

    SaveDecodeResult<object> ISaveRecordFormat.TryDecodeRecord(byte[] bytes) => Widen(TryDecode(bytes));

    SaveDecodeResult<object> ISaveRecordFormat.TryDecodeRecordVerified(byte[] bytes) => Widen(TryDecodeVerified(bytes));

    SaveDecodeResult<object> ISaveRecordFormat.TryDecodeRecordChecked(byte[] bytes) => Widen(TryDecodeChecked(bytes));

    public override string ToString() => FileName;

    private static SaveDecodeResult<object> Widen(SaveDecodeResult<T> result) =>
        result.TryGet(out var record) ? SaveDecodeResult<object>.Ok(record) : SaveDecodeResult<object>.Fail(result.Error!);

    private SaveDecodeResult<T> Failed(string reason, bool log)
    {
        var message = $"{FileName}: cannot decode: {reason}";
        if (log)
            Log.Error("[Save] " + message);
        return SaveDecodeResult<T>.Fail(message);
    }
}
