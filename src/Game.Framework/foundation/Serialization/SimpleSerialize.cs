using System.Text;

namespace VARNIX;

/// <summary>
/// Writes and reads dynamically typed scalars: a length-prefixed UTF-8 tag naming the kind, then the value in
/// little-endian binary form (the <see cref="BinaryWriter"/> layout: 7-bit length-prefixed UTF-8 text, a char as its
/// UTF-8 bytes, a decimal as 16 bytes, arrays as an int32 count then the elements).
/// </summary>
public static class SimpleSerialize
{
    // the writers are made with a throwing UTF-8 encoding so a lone surrogate char fails instead of turning into '?'
    private static readonly Encoding strictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A writer over the stream in the format <see cref="WriteObject"/> expects.</summary>
    public static BinaryWriter CreateWriter(Stream stream, bool leaveOpen = false) => new(stream, strictUtf8, leaveOpen);

    /// <summary>A reader over the stream in the format <see cref="ReadObject"/> expects.</summary>
    public static BinaryReader CreateReader(Stream stream, bool leaveOpen = false) => new(stream, strictUtf8, leaveOpen);

    /// <summary>
    /// Writes the value's tag and value. Throws <see cref="ArgumentNullException"/> for null and
    /// <see cref="NotSupportedException"/> for any other kind than the sixteen below.
    /// </summary>
    public static void WriteObject(BinaryWriter writer, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (value)
        {
            case null:
                throw new ArgumentNullException(nameof(value), "an absent value cannot be written");
            case bool v: writer.Write("bool"); writer.Write(v); break;
            case byte v: writer.Write("byte"); writer.Write(v); break;
            case sbyte v: writer.Write("sbyte"); writer.Write(v); break;
            case char v:
                // checked before the tag so a refused char leaves nothing half-written
                if (char.IsSurrogate(v))
                    throw new ArgumentException("a lone surrogate char has no UTF-8 form", nameof(value));
                writer.Write("char");
                writer.Write(v);
                break;
            case short v: writer.Write("short"); writer.Write(v); break;
            case ushort v: writer.Write("ushort"); writer.Write(v); break;
            case int v: writer.Write("int"); writer.Write(v); break;
            case uint v: writer.Write("uint"); writer.Write(v); break;
            case long v: writer.Write("long"); writer.Write(v); break;
            case ulong v: writer.Write("ulong"); writer.Write(v); break;
            case float v: writer.Write("float"); writer.Write(v); break;
            case double v: writer.Write("double"); writer.Write(v); break;
            case decimal v: writer.Write("decimal"); writer.Write(v); break;
            case string v: writer.Write("string"); writer.Write(v); break;
            case byte[] v:
                writer.Write("byte[]");
                writer.Write(v.Length);
                writer.Write(v);
                break;
            case char[] v:
                var bytes = strictUtf8.GetBytes(v); // throws on a broken surrogate pair before anything is written
                writer.Write("char[]");
                writer.Write(v.Length);
                writer.Write(bytes);
                break;
            default:
                throw new NotSupportedException("SimpleSerialize cannot write a " + value.GetType().FullName);
        }
    }

    /// <summary>
    /// Reads a tag and the value written after it. An unknown tag gives null and nothing more is read. A stream that
    /// ends early throws <see cref="EndOfStreamException"/>.
    /// </summary>
    public static object? ReadObject(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var tag = reader.ReadString();
        switch (tag)
        {
            case "bool": return reader.ReadBoolean();
            case "byte": return reader.ReadByte();
            case "sbyte": return reader.ReadSByte();
            case "char": return reader.ReadChar();
            case "short": return reader.ReadInt16();
            case "ushort": return reader.ReadUInt16();
            case "int": return reader.ReadInt32();
            case "uint": return reader.ReadUInt32();
            case "long": return reader.ReadInt64();
            case "ulong": return reader.ReadUInt64();
            case "float": return reader.ReadSingle();
            case "double": return reader.ReadDouble();
            case "decimal": return reader.ReadDecimal();
            case "string": return reader.ReadString();
            case "byte[]":
            {
                var count = ReadCount(reader);
                var bytes = reader.ReadBytes(count);
                if (bytes.Length != count)
                    throw new EndOfStreamException("byte[] value cut short");
                return bytes;
            }
            case "char[]":
            {
                var count = ReadCount(reader);
                var chars = reader.ReadChars(count);
                if (chars.Length != count)
                    throw new EndOfStreamException("char[] value cut short");
                return chars;
            }
            default:
                return null;
        }
    }

    private static int ReadCount(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException("negative element count " + count);
        return count;
    }
}
