namespace IdleGarrow.State;

/// <summary>The archive as the server gives it.</summary>
public sealed class ArchiveData
{
    public string? progress;
    /// <summary>The server's seconds for the archive, as text.</summary>
    public string? update_time;
    public DataType dataType = DataType.json;
    public string? device_id;
}
