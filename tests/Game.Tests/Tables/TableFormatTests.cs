/*
 * Checks the binary table format by writing blocks with TableWriter, reading them back with
 * TableReader or a table class, and comparing bytes or rows. A block is a row count followed by
 * the rows, and its strings carry a length prefix. Loads that cannot succeed return null, and
 * several tests then look at the log and at the rows loaded earlier. The loaded tables are reached
 * through static members, so tests load or reset the table they depend on before the step they
 * check.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

public class TableFormatTests
{
    /// <summary>
    /// The bytes are taken as soon as the callback returns and the writer is never flushed here, so
    /// what it writes must have reached the stream by then.
    /// </summary>
    private static byte[] Write(Action<TableWriter> write)
    {
        using var stream = new MemoryStream();
        write(new TableWriter(stream));
        return stream.ToArray();
    }

    /// <summary>
    /// Seven bits go into a byte, lowest first, and the high bit says that another byte follows.
    /// 127 still fits in one byte; 128 leaves seven zero bits with the flag (0x80) and then 1, read
    /// as 0 + 1 * 128. 16384 is 128 * 128 and so needs a third byte.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(1, new byte[] { 0x01 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void StringLengthPrefixIsSevenBitEncoded(int length, byte[] prefix)
    {
        var text = new string('a', length);
        var bytes = Write(w => w.Write(text));
        Assert.Equal(prefix, bytes.Take(prefix.Length).ToArray());
        Assert.Equal(prefix.Length + length, bytes.Length);
        Assert.Equal(text, new TableReader(bytes).ReadString());
    }

    [Fact]
    public void PrefixCountsUtf8BytesNotCharacters()
    {
        // Each of the two characters takes three bytes in UTF-8, hence a prefix of 6 and not 2.
        var bytes = Write(w => w.Write("加罗"));
        Assert.Equal(6, bytes[0]);
        Assert.Equal("加罗", new TableReader(bytes).ReadString());
    }

    /// <summary>
    /// The first case promises five bytes and holds one, the second ends while its prefix still
    /// announces another byte, and the third has a prefix of six bytes where five groups of seven
    /// bits already cover a 32-bit length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x05, 0x61 })]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    public void BadStringsFailInsteadOfReadingPastTheBlock(byte[] bytes)
    {
        var reader = new TableReader(bytes);
        var error = Record.Exception(() => reader.ReadString());
        // A read that succeeds leaves error null, which matches neither type and fails the
        // assertion too.
        Assert.True(error is EndOfStreamException or InvalidDataException, error?.GetType().Name);
    }

    // every ordinary table of the shipped content reads row by row and writes back byte for byte
    public static TheoryData<string> OrdinaryTables()
    {
        var data = new TheoryData<string>();
        foreach (var t in TableCatalog.All)
        {
            // Tables with language fields are left out because the round trip loads with a null
            // language, which such a table refuses.
            if (!t.HasLanguageFields)
                data.Add(t.ClassName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OrdinaryTables))]
    public void ShippedBlockRoundTripsByteForByte(string className)
    {
        var block = ShippedContent.Block(className);
        var table = TableCatalog.All.Single(t => t.ClassName == className);
        Assert.True(table.Load(block, null));
        var rows = table.Rows;
        // The count has to come first, as in the shipped block; comparing the whole arrays then
        // also catches a row that writes too much or too little.
        var written = Write(w =>
        {
            w.Write(rows.Count);
            foreach (var row in rows)
                ((IRawData)row).WriteToStream(w);
        });
        Assert.Equal(block, written);
    }

    [Fact]
    public void ActorRowsReadWithTheirColumnsInFileOrder()
    {
        var row = new ActorTemplate { key = "7", prefabName = "P", skinName = "S", actorName = "10", describe = "11", actorIcon = "I", actorType = -3, partIndex = 2, unlockDialog = "12" };
        var block = Write(w =>
        {
            w.Write(1);
            row.WriteToStream(w);
        });
        // FromBytes reads a single row, so the count is consumed first. Nothing may remain
        // afterwards: a skipped or added column would leave bytes over or run past the end.
        var reader = new TableReader(block);
        Assert.Equal(1, reader.ReadInt32());
        var read = ActorTemplateBase.FromBytes(reader);
        Assert.Equal(0, reader.Remaining);
        Assert.Equal(("7", "P", "S", -3, 2, "12"), (read.key, read.prefabName, read.skinName, read.actorType, read.partIndex, read.unlockDialog));
    }

    private static byte[] LanguageBlock(params (string Key, string Current, string Zh, string En)[] rows) => Write(w =>
    {
        w.Write(rows.Length);
        foreach (var (key, current, zh, en) in rows)
            new LanguageTemplate { key = key, current = current, ChineseSimplified = zh, English = en }.WriteToStream(w);
    });

    /// <summary>
    /// A named language fills its own field and current, and the other field stays null. With "all"
    /// both fields are filled and current ends as the English text. "French" has no field in the
    /// block and "english" differs in case, so both keep the stored current.
    /// </summary>
    [Theory]
    [InlineData("English", "hello", null, "hello")]
    [InlineData("ChineseSimplified", "你好", "你好", null)]
    [InlineData("all", "hello", "你好", "hello")]
    [InlineData("French", "stored", null, null)]
    [InlineData("english", "stored", null, null)]
    public void LanguageFieldsFollowTheRequestedLanguage(string language, string current, string? zh, string? en)
    {
        Assert.NotNull(LanguageTemplateByte.ReloadByBytes(LanguageBlock(("1", "stored", "你好", "hello")), language));
        var row = LanguageTemplateByte.LoadedInstance!.Tem("1")!;
        Assert.Equal((current, zh, en), (row.current, row.ChineseSimplified, row.English));
    }

    [Fact]
    public void LanguageFieldLengthCoversTheTextAndItsPrefixAndEscapesAreResolved()
    {
        // The authored text has four characters, with a backslash and an n in the middle. Resolved
        // it is three bytes, and one prefix byte makes the field length 4.
        var bytes = Write(w => w.WriteLanguageField("English", "a\\nb"));
        var reader = new TableReader(bytes);
        Assert.Equal("English", reader.ReadString());
        Assert.Equal(4L, reader.ReadInt64());
        Assert.Equal("a\nb", reader.ReadString());
        Assert.Equal(0, reader.Remaining);
    }

    /// <summary>
    /// A doubled backslash is consumed as a pair, so the n after it stays a letter and does not
    /// become a line break. An unknown escape such as \p and a lone backslash at the end come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("tab\\there", "tab\there")]
    [InlineData("say \\\"hi\\\"", "say \"hi\"")]
    [InlineData("\\\\n", "\\n")]
    [InlineData("c:\\path", "c:\\path")]
    [InlineData("end\\", "end\\")]
    public void AuthoredEscapesResolveOnceAndUnknownOnesStay(string authored, string resolved) =>
        Assert.Equal(resolved, StringFieldExtension.ResolveEscapes(authored));

    [Fact]
    public void LanguageTableCannotLoadWithoutALanguageAndKeepsItsRows()
    {
        // This load supplies the row that must survive the refused one below.
        LanguageTemplateByte.ReloadByBytes(LanguageBlock(("1", "x", "甲", "a")), "English");
        using var log = new LogCapture();
        Assert.Null(LanguageTemplateByte.ReloadByBytes(LanguageBlock(("2", "y", "乙", "b")), null));
        Assert.Equal("a", LanguageTemplateByte.LoadedInstance!.Tem("1")!.current);
        Assert.True(log.Has(LogLevel.Error, "LanguageTemplateByte"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void EmptyBytesAreLoggedAndLeaveTheTable(byte[]? bytes)
    {
        using var log = new LogCapture();
        Assert.Null(ZombieTemplateByte.ReloadByBytes(bytes));
        Assert.True(log.Has(LogLevel.Error, "Error bytes data!"));
    }

    [Fact]
    public void TruncatedBlockKeepsTheOldRowsAtEveryCutPoint()
    {
        var good = QueryTests.Block("1", "2", "3");
        var replacement = QueryTests.Block("7", "8");
        Assert.NotNull(ZombieTemplateByte.ReloadByBytes(good));
        var table = ZombieTemplateByte.LoadedInstance!;
        var rowsBefore = table.data;
        using var log = new LogCapture();
        // Cutting starts at 1 because zero bytes is the separate empty case, and stops one short
        // of the full length, so no pass sees a complete block.
        for (var cut = 1; cut < replacement.Length; cut++)
        {
            Assert.Null(ZombieTemplateByte.ReloadByBytes(replacement[..cut]));
            // The same list object must remain, and the lookups by key must still answer from it:
            // a partly read row 7 may not show up in either.
            Assert.Same(rowsBefore, table.data);
            Assert.Equal(["1", "2", "3"], table.Data.Select(r => r.key));
            Assert.NotNull(table.Tem("3"));
            Assert.Null(table.Tem("7"));
            Assert.Equal(3, table.Lis("").Count);
        }
        Assert.True(log.Has(LogLevel.Error, "keeps its previous rows"));
    }

    [Fact]
    public void OrdinaryTableReadWithALanguageIsRefused()
    {
        using var log = new LogCapture();
        Assert.Null(ZombieTemplateByte.ReloadByBytes(QueryTests.Block("1"), "English"));
        Assert.True(log.Has(LogLevel.Error, "read nothing"));
    }

    /// <summary>
    /// The block holds a count and no rows, so a negative count and one far beyond the remaining
    /// bytes must both be turned down.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ImpossibleRowCountIsRefused(int count)
    {
        var block = Write(w => w.Write(count));
        using var log = new LogCapture();
        Assert.Null(ZombieTemplateByte.ReloadByBytes(block));
    }

    [Fact]
    public void TruncatedBlockWithoutAnInstanceLeavesNone()
    {
        // Another test may have loaded this table already; the reset makes sure that an instance
        // found at the end could come only from this load.
        TableCatalog.Find("Plant")!.Reset();
        var block = Write(w =>
        {
            // Two rows are announced and one is written, so reading breaks off at the second.
            w.Write(2);
            new PlantTemplate { key = "1" }.WriteToStream(w);
        });
        Assert.Null(PlantTemplateByte.ReloadByBytes(block));
        Assert.Null(PlantTemplateByte.LoadedInstance);
    }
}
