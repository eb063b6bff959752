using Keelwork;

namespace IdleGarrow.State;

/// <summary>What the archive asks of a model kept as one file of the working folder.</summary>
public interface IManagedModel : IModel
{
    /// <summary>Replaces the record with the one read from the bytes; throws when they are not a record.</summary>
    void FromBytes(byte[] bytes);

    /// <summary>The record's bytes, or null when there is nothing to write.</summary>
    byte[]? ToBytes();

    void FromJson(string json);

    (string? key, string? json) ToJson();

    string GetModelName();

    string GetFileName();

    object? GetSerializer();

    string GetParentPath();

    string GetSavePath();

    /// <summary>
    /// Reads bytes that came from outside (a downloaded archive): the buffer is verified before it is decoded, and
    /// nothing changes in the model. False with a reason when the bytes are not a valid record.
    /// </summary>
    bool TryDecode(byte[] bytes, out object? record, out string error);

    /// <summary>Puts a record made by <see cref="TryDecode"/> in place, recomputing what the model derives from it.</summary>
    void ApplyRecord(object record);

    /// <summary>Puts a new game's record in place (a model the archive had no file for).</summary>
    void ApplyNewRecord();
}
