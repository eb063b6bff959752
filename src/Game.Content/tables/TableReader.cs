using System.Buffers.Binary;
using System.Text;

namespace IdleGarrow.Tables;

/// <summary>
/// Reads the little-endian primitives of a table block straight out of its byte array. Every read checks the
/// remaining length first and throws <see cref="EndOfStreamException"/> on a short block, so a truncated asset
/// never yields a half-read value.
/// </summary>
public sealed class TableReader
{
    private readonly byte[] buffer;
    private readonly int end;
    private int position;

    public TableReader(byte[] buffer)
        : this(buffer, 0, buffer.Length)
    {
    }

    public TableReader(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if ((uint)offset > (uint)buffer.Length || (uint)count > (uint)(buffer.Length - offset))
            throw new ArgumentOutOfRangeException(nameof(count));
        this.buffer = buffer;
        position = offset;
        end = offset + count;
    }

    /// <summary>Bytes left after the read position.</summary>
    public int Remaining => end - position;

    /// <summary>The read position within the buffer.</summary>
    public int Position => position;

    public int ReadInt32()
    {
        need(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position, 4));
        position += 4;
        return value;
    }

    public long ReadInt64()
    {
        need(8);
        var value = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(position, 8));
        position += 8;
        return value;
    }

    public float ReadSingle()
    {
        need(4);
        var value = BinaryPrimitives.ReadSingleLittleEndian(buffer.AsSpan(position, 4));
        position += 4;
        return value;
    }

    /// <summary>One byte; any non-zero value is true.</summary>
    public bool ReadBoolean()
    {
        need(1);
        return buffer[position++] != 0;
    }

    /// <summary>A 7-bit encoded unsigned length: low group first, high bit set on every byte but the last, at most 5 bytes.</summary>
    public int Read7BitEncodedInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            need(1);
            var b = buffer[position++];
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue)
                    throw new InvalidDataException("string length out of range");
                return (int)result;
            }
        }
        throw new InvalidDataException("bad 7-bit encoded length");
    }

    /// <summary>A length-prefixed UTF-8 string; the empty string is the single byte 0.</summary>
    public string ReadString()
    {
        var length = Read7BitEncodedInt();
        if (length == 0)
            return string.Empty;
        need(length);
        var text = Encoding.UTF8.GetString(buffer, position, length);
        position += length;
        return text;
    }

    public int[] ReadInt32Array()
    {
        var count = readCount(4);
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = ReadInt32();
        return values;
    }

    public float[] ReadSingleArray()
    {
        var count = readCount(4);
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = ReadSingle();
        return values;
    }

    public string[] ReadStringArray()
    {
        var count = readCount(1);
        var values = new string[count];
        for (var i = 0; i < count; i++)
            values[i] = ReadString();
        return values;
    }

    /// <summary>Moves the position forward by <paramref name="count"/> bytes.</summary>
    public void Skip(long count)
    {
        if (count < 0 || count > Remaining)
            throw new EndOfStreamException("skip past the end of the table block");
        position += (int)count;
    }

    // an element count is checked against the bytes left so a corrupt count cannot allocate gigabytes
    private int readCount(int minElementSize)
    {
        var count = ReadInt32();
        if (count < 0 || (long)count * minElementSize > Remaining)
            throw new EndOfStreamException("array count " + count + " runs past the end of the table block");
        return count;
    }

    private void need(int count)
    {
        if (end - position < count)
            throw new EndOfStreamException("unexpected end of the table block");
    }
}
