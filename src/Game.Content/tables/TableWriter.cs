using System.Buffers.Binary;
using System.Text;

namespace IdleGarrow.Tables;

/// <summary>
/// Writes the primitives of a table block, the encoder side of <see cref="TableReader"/>. It writes to a
/// seekable stream because a language field goes back to fill in its length once the text is written.
/// </summary>
public sealed class TableWriter
{
    private readonly Stream stream;
    private readonly byte[] scratch = new byte[8];

    public TableWriter(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite)
            throw new ArgumentException("a table writer needs a writable, seekable stream", nameof(stream));
        this.stream = stream;
    }

    public Stream BaseStream => stream;

    public long Position => stream.Position;

    public void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(scratch, value);
        stream.Write(scratch, 0, 4);
    }

    public void Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(scratch, value);
        stream.Write(scratch, 0, 8);
    }

    public void Write(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(scratch, value);
        stream.Write(scratch, 0, 4);
    }

    /// <summary>One byte, 1 or 0.</summary>
    public void Write(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>A length-prefixed UTF-8 string; null is written as the empty string.</summary>
    public void Write(string? value)
    {
        value ??= string.Empty;
        var bytes = Encoding.UTF8.GetBytes(value);
        Write7BitEncodedInt(bytes.Length);
        stream.Write(bytes, 0, bytes.Length);
    }

    public void Write7BitEncodedInt(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            stream.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        stream.WriteByte((byte)v);
    }

    public void Write(int[]? values)
    {
        values ??= [];
        Write(values.Length);
        foreach (var v in values)
            Write(v);
    }

    public void Write(float[]? values)
    {
        values ??= [];
        Write(values.Length);
        foreach (var v in values)
            Write(v);
    }

    public void Write(string[]? values)
    {
        values ??= [];
        Write(values.Length);
        foreach (var v in values)
            Write(v);
    }

    public long Seek(long offset, SeekOrigin origin) => stream.Seek(offset, origin);
}
