namespace Garrow.Services.Store;

/// <summary>
/// A stored archive as the download reads it: its progress as UTF-8 bytes in a buffer of the bodies' pool, the rest
/// as <see cref="StoredArchive"/> has it. Dispose it to give the buffer back; its progress must not be used after.
/// </summary>
public sealed class StoredArchiveUtf8(byte[] buffer, int length, string deviceId, string dataType, long updateTime, string channel) : IDisposable
{
    private byte[]? buffer = buffer;

    /// <summary>The progress's UTF-8 bytes.</summary>
    public ReadOnlySpan<byte> Progress => (buffer ?? throw new ObjectDisposedException(nameof(StoredArchiveUtf8))).AsSpan(0, length);

    public string DeviceId { get; } = deviceId;

    public string DataType { get; } = dataType;

    public long UpdateTime { get; } = updateTime;

    public string Channel { get; } = channel;

    /// <summary>The bytes of an archive read as text (a store that reads no bytes).</summary>
    public static StoredArchiveUtf8 FromText(StoredArchive archive)
    {
        var length = System.Text.Encoding.UTF8.GetByteCount(archive.Progress);
        var bytes = ServicesHttp.RentBuffer(Math.Max(length, 1));
        System.Text.Encoding.UTF8.GetBytes(archive.Progress, bytes);
        return new StoredArchiveUtf8(bytes, length, archive.DeviceId, archive.DataType, archive.UpdateTime, archive.Channel);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref buffer, null) is { } held)
            ServicesHttp.ReturnBuffer(held);
    }
}
