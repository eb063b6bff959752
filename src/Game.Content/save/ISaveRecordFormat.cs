using Google.FlatBuffers;

namespace IdleGarrow.Save;

/// <summary>
/// A save root seen without its record type, for code that walks every save file
/// (cloud copies, diagnostics, the round-trip checks).
/// </summary>
public interface ISaveRecordFormat
{
    /// <summary>The model name, also the file's name without ".dat".</summary>
    string ModelName { get; }

    /// <summary>The model name followed by ".dat".</summary>
    string FileName { get; }

    /// <summary>The object form of the root ("UserDataT" ...).</summary>
    Type RecordType { get; }

    /// <summary>A new record with the starting values of a new save.</summary>
    object CreateNewRecord();

    /// <summary>Encodes a record of <see cref="RecordType"/>; see <see cref="SaveRecordFormat{T}.Encode"/>.</summary>
    byte[] EncodeRecord(FlatBufferBuilder builder, object record);

    /// <summary>Decodes a local file; see <see cref="SaveRecordFormat{T}.TryDecode"/>.</summary>
    SaveDecodeResult<object> TryDecodeRecord(byte[] bytes);

    /// <summary>Decodes bytes from outside after the structural check; see <see cref="SaveRecordFormat{T}.TryDecodeVerified"/>.</summary>
    SaveDecodeResult<object> TryDecodeRecordVerified(byte[] bytes);

    /// <summary>Decodes a save as every load does: size, shape and meaning checked; see <see cref="SaveRecordFormat{T}.TryDecodeChecked"/>.</summary>
    SaveDecodeResult<object> TryDecodeRecordChecked(byte[] bytes);
}
