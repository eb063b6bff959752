using System.Globalization;
using System.Text.Json;

namespace IdleGarrow.Analytics;

/// <summary>The kinds of value an analytics event can carry: exactly the ones its batch file can store.</summary>
public enum QKind : byte
{
    None,
    Bool,
    Byte,
    SByte,
    Char,
    Short,
    UShort,
    Int,
    UInt,
    Long,
    ULong,
    Float,
    Double,
    Decimal,
    String,
    Bytes,
    Chars,
}

/// <summary>
/// One scalar value of an analytics event, held without boxing: a kind tag and the value in one of three slots.
/// Its text is the value's invariant-culture text; its JSON form a string, number or bool; its file form the
/// foundation's tagged-value form ("int" then four little-endian bytes, ...).
/// </summary>
public readonly struct QValue : IEquatable<QValue>
{
    private readonly long whole;
    private readonly double real;
    private readonly decimal money;
    private readonly object? reference;

    private QValue(QKind kind, long whole = 0, double real = 0, decimal money = 0, object? reference = null)
    {
        Kind = kind;
        this.whole = whole;
        this.real = real;
        this.money = money;
        this.reference = reference;
    }

    public QKind Kind { get; }

    /// <summary>The empty text: what an absent value stands for.</summary>
    public static QValue Empty => new(QKind.String, reference: string.Empty);

    public static implicit operator QValue(bool v) => new(QKind.Bool, whole: v ? 1 : 0);
    public static implicit operator QValue(byte v) => new(QKind.Byte, whole: v);
    public static implicit operator QValue(sbyte v) => new(QKind.SByte, whole: v);
    public static implicit operator QValue(char v) => new(QKind.Char, whole: v);
    public static implicit operator QValue(short v) => new(QKind.Short, whole: v);
    public static implicit operator QValue(ushort v) => new(QKind.UShort, whole: v);
    public static implicit operator QValue(int v) => new(QKind.Int, whole: v);
    public static implicit operator QValue(uint v) => new(QKind.UInt, whole: v);
    public static implicit operator QValue(long v) => new(QKind.Long, whole: v);
    public static implicit operator QValue(ulong v) => new(QKind.ULong, whole: unchecked((long)v));
    public static implicit operator QValue(float v) => new(QKind.Float, real: v);
    public static implicit operator QValue(double v) => new(QKind.Double, real: v);
    public static implicit operator QValue(decimal v) => new(QKind.Decimal, money: v);

    /// <summary>A text; null stands for the empty text (an event never holds an absent value).</summary>
    public static implicit operator QValue(string? v) => new(QKind.String, reference: v ?? string.Empty);

    public static QValue FromBytes(byte[] v) => new(QKind.Bytes, reference: v ?? []);

    public static QValue FromChars(char[] v) => new(QKind.Chars, reference: v ?? []);

    /// <summary>
    /// A value of any kind as the event stores it: the storable kinds as themselves, an enumeration value as its member
    /// name, null as the empty text, anything else as its invariant text.
    /// </summary>
    public static QValue From(object? value) => value switch
    {
        null => Empty,
        bool v => v,
        byte v => v,
        sbyte v => v,
        char v => v,
        short v => v,
        ushort v => v,
        int v => v,
        uint v => v,
        long v => v,
        ulong v => v,
        float v => v,
        double v => v,
        decimal v => v,
        string v => v,
        byte[] v => FromBytes(v),
        char[] v => FromChars(v),
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    public bool IsText => Kind == QKind.String;

    /// <summary>The text of a text value; null for other kinds.</summary>
    public string? AsString => Kind == QKind.String ? (string)reference! : null;

    public bool TryGetLong(out long value)
    {
        value = whole;
        return Kind == QKind.Long;
    }

    public bool TryGetInt(out int value)
    {
        value = (int)whole;
        return Kind == QKind.Int;
    }

    /// <summary>The value's text in the invariant culture (a bool is "True" or "False", a float its shortest round-trip text).</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return Kind switch
        {
            QKind.Bool => whole != 0 ? "True" : "False",
            QKind.Char => ((char)whole).ToString(),
            QKind.ULong => unchecked((ulong)whole).ToString(inv),
            QKind.Byte or QKind.SByte or QKind.Short or QKind.UShort or QKind.Int or QKind.UInt or QKind.Long => whole.ToString(inv),
            QKind.Float => ((float)real).ToString(inv),
            QKind.Double => real.ToString(inv),
            QKind.Decimal => money.ToString(inv),
            QKind.String => (string)reference!,
            QKind.Chars => new string((char[])reference!),
            QKind.Bytes => Convert.ToHexString((byte[])reference!),
            _ => string.Empty,
        };
    }

    /// <summary>Writes the JSON form: texts as strings, numbers as numbers (a float that is not finite as its text), bools as bools.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        switch (Kind)
        {
            case QKind.Bool:
                writer.WriteBooleanValue(whole != 0);
                break;
            case QKind.Byte or QKind.SByte or QKind.Short or QKind.UShort or QKind.Int or QKind.UInt or QKind.Long:
                writer.WriteNumberValue(whole);
                break;
            case QKind.ULong:
                writer.WriteNumberValue(unchecked((ulong)whole));
                break;
            case QKind.Float when float.IsFinite((float)real):
                writer.WriteNumberValue((float)real);
                break;
            case QKind.Double when double.IsFinite(real):
                writer.WriteNumberValue(real);
                break;
            case QKind.Decimal:
                writer.WriteNumberValue(money);
                break;
            default:
                writer.WriteStringValue(ToString());
                break;
        }
    }

    /// <summary>The foundation's tagged-value form: the kind's tag, then the value little-endian (texts with a 7-bit length prefix).</summary>
    public void Write(BinaryWriter writer)
    {
        switch (Kind)
        {
            case QKind.Bool: writer.Write("bool"); writer.Write(whole != 0); break;
            case QKind.Byte: writer.Write("byte"); writer.Write((byte)whole); break;
            case QKind.SByte: writer.Write("sbyte"); writer.Write((sbyte)whole); break;
            case QKind.Char:
                // a lone surrogate has no UTF-8 form: stored as its code as text
                if (char.IsSurrogate((char)whole))
                {
                    writer.Write("string");
                    writer.Write(whole.ToString(CultureInfo.InvariantCulture));
                    break;
                }
                writer.Write("char");
                writer.Write((char)whole);
                break;
            case QKind.Short: writer.Write("short"); writer.Write((short)whole); break;
            case QKind.UShort: writer.Write("ushort"); writer.Write((ushort)whole); break;
            case QKind.Int: writer.Write("int"); writer.Write((int)whole); break;
            case QKind.UInt: writer.Write("uint"); writer.Write((uint)whole); break;
            case QKind.Long: writer.Write("long"); writer.Write(whole); break;
            case QKind.ULong: writer.Write("ulong"); writer.Write(unchecked((ulong)whole)); break;
            case QKind.Float: writer.Write("float"); writer.Write((float)real); break;
            case QKind.Double: writer.Write("double"); writer.Write(real); break;
            case QKind.Decimal: writer.Write("decimal"); writer.Write(money); break;
            case QKind.Bytes:
            {
                var bytes = (byte[])reference!;
                writer.Write("byte[]");
                writer.Write(bytes.Length);
                writer.Write(bytes);
                break;
            }
            case QKind.Chars:
            {
                var chars = (char[])reference!;
                writer.Write("char[]");
                writer.Write(chars.Length);
                writer.Write(System.Text.Encoding.UTF8.GetBytes(chars));
                break;
            }
            default:
                writer.Write("string");
                writer.Write(ToString());
                break;
        }
    }

    /// <summary>Reads a tagged value; an unknown tag throws (the rest of the record would be misread).</summary>
    public static QValue Read(BinaryReader reader)
    {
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
                var count = reader.ReadInt32();
                var bytes = count >= 0 ? reader.ReadBytes(count) : throw new InvalidDataException("negative byte[] length");
                return bytes.Length == count ? FromBytes(bytes) : throw new EndOfStreamException("byte[] value cut short");
            }
            case "char[]":
            {
                var count = reader.ReadInt32();
                var chars = count >= 0 ? reader.ReadChars(count) : throw new InvalidDataException("negative char[] length");
                return chars.Length == count ? FromChars(chars) : throw new EndOfStreamException("char[] value cut short");
            }
            default:
                throw new InvalidDataException("unknown value tag \"" + tag + "\"");
        }
    }

    public bool Equals(QValue other)
    {
        if (Kind != other.Kind)
            return false;
        return Kind switch
        {
            QKind.Float or QKind.Double => real.Equals(other.real),
            QKind.Decimal => money == other.money,
            QKind.String => string.Equals((string?)reference, (string?)other.reference, StringComparison.Ordinal),
            QKind.Bytes => ((byte[])reference!).AsSpan().SequenceEqual((byte[])other.reference!),
            QKind.Chars => ((char[])reference!).AsSpan().SequenceEqual((char[])other.reference!),
            _ => whole == other.whole,
        };
    }

    public override bool Equals(object? obj) => obj is QValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, whole, real, money, reference is string s ? s.GetHashCode(StringComparison.Ordinal) : 0);

    public static bool operator ==(QValue a, QValue b) => a.Equals(b);

    public static bool operator !=(QValue a, QValue b) => !a.Equals(b);
}
