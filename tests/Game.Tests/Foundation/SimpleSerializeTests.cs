/*
 * Checks the binary format of SimpleSerialize, in which a value is written as a type tag followed
 * by its data. Tests write into a MemoryStream, rewind it or copy its bytes, and read back through
 * CreateReader. Besides round trips they pin the exact byte layout and three failures: an unknown
 * tag gives null, a refused value leaves no bytes behind, and a cut-off value throws.
 */
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class SimpleSerializeTests
{
    /// <summary>
    /// Holds limits, empty values and text outside ASCII. The emoji is a surrogate pair, so that
    /// array has four chars; the pair is valid together, while half of one is refused in
    /// RefusedValuesWriteNothing.
    /// </summary>
    public static TheoryData<object> EveryKind => new()
    {
        true, (byte)250, (sbyte)-7, 'é', '中', (short)-12345, (ushort)65000, int.MinValue, uint.MaxValue,
        long.MinValue, ulong.MaxValue, 3.25f, -1e300, 79228162514264337593543950335m, -0.0001m,
        "", "coin:100,中文 ✓", new byte[] { 0, 1, 255 }, Array.Empty<byte>(), "a😀b".ToCharArray(), Array.Empty<char>(),
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void RoundTripKeepsKindAndValue(object value)
    {
        var stream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for reading
        // afterwards.
        using (var writer = SimpleSerialize.CreateWriter(stream, leaveOpen: true))
        {
            SimpleSerialize.WriteObject(writer, value);
            SimpleSerialize.WriteObject(writer, 42); // a second value right behind it must still read
        }
        stream.Position = 0;
        using var reader = SimpleSerialize.CreateReader(stream);
        var back = SimpleSerialize.ReadObject(reader);
        Assert.NotNull(back);
        // The type is checked apart from the value, so a short coming back as an int fails here.
        Assert.Equal(value.GetType(), back.GetType());
        Assert.Equal(value, back);
        Assert.Equal(42, SimpleSerialize.ReadObject(reader));
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void LayoutIsTagThenLittleEndianValue()
    {
        var stream = new MemoryStream();
        using (var writer = SimpleSerialize.CreateWriter(stream, leaveOpen: true))
            SimpleSerialize.WriteObject(writer, 0x01020304);
        // 3 is the length of the tag "int"; the value 0x01020304 follows with its lowest byte
        // first.
        Assert.Equal(new byte[] { 3, (byte)'i', (byte)'n', (byte)'t', 4, 3, 2, 1 }, stream.ToArray());
    }

    [Fact]
    public void UnknownTagGivesNullAndReadsNothingMore()
    {
        var stream = new MemoryStream();
        using (var writer = SimpleSerialize.CreateWriter(stream, leaveOpen: true))
        {
            // The tag takes one length byte plus four letters, 5 bytes in all, and the number lies
            // right behind it.
            writer.Write("Guid");
            writer.Write(12345);
        }
        stream.Position = 0;
        using var reader = SimpleSerialize.CreateReader(stream);
        Assert.Null(SimpleSerialize.ReadObject(reader));
        Assert.Equal(5, stream.Position); // the tag only
        Assert.Equal(12345, reader.ReadInt32());
    }

    [Fact]
    public void RefusedValuesWriteNothing()
    {
        var stream = new MemoryStream();
        using var writer = SimpleSerialize.CreateWriter(stream, leaveOpen: true);
        Assert.Throws<ArgumentNullException>(() => SimpleSerialize.WriteObject(writer, null));
        Assert.Throws<NotSupportedException>(() => SimpleSerialize.WriteObject(writer, Guid.Empty));
        Assert.Throws<NotSupportedException>(() => SimpleSerialize.WriteObject(writer, new[] { 1, 2 }));
        Assert.Throws<ArgumentException>(() => SimpleSerialize.WriteObject(writer, '\ud800'));
        // A low surrogate without its high half cannot be encoded. ThrowsAny also accepts
        // subclasses of ArgumentException, which Throws would reject.
        Assert.ThrowsAny<ArgumentException>(() => SimpleSerialize.WriteObject(writer, new[] { 'a', '\udc00' }));
        // Pushes out anything still buffered, so a tag written before the refusal would show in
        // the length.
        writer.Flush();
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void TruncatedValueThrowsEndOfStream()
    {
        var stream = new MemoryStream();
        using (var writer = SimpleSerialize.CreateWriter(stream, leaveOpen: true))
            SimpleSerialize.WriteObject(writer, new byte[] { 1, 2, 3, 4 });
        var cut = new MemoryStream(stream.ToArray()[..^2]);
        using var reader = SimpleSerialize.CreateReader(cut);
        Assert.Throws<EndOfStreamException>(() => SimpleSerialize.ReadObject(reader));
    }
}
