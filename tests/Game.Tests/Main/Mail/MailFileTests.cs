/*
 * Pins the format of "mail.dat" and the way the model loads and saves it. MailFileTests works in
 * memory: Golden builds the expected bytes field by field, FromBytes reads them and returns null
 * or the error, and ToBytes must give the same bytes again. MailModelFileTests works on disk in a
 * temporary folder: registering a model reads the file, Save hands a write to the writer thread,
 * and Flush has to come before the file or the errors are checked. The file is the last mail id
 * followed by entries up to its end, with no entry count.
 */
using System.Text;
using Garrow.Game.Tests.State;
using IdleGarrow.State;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Models;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>
/// "mail.dat" byte for byte: golden files written by hand from the layout, each read back and written again, and
/// damaged files that keep the entries before the damage.
/// </summary>
public sealed class MailFileTests
{
    // ---- a tiny writer for the expected bytes, independent of the model's own encoder

    private sealed class Golden
    {
        private readonly List<byte> bytes = [];

        /// <summary>
        /// BitConverter uses the machine's byte order, so on a little-endian machine 42 becomes 2A
        /// 00 00 00.
        /// </summary>
        public Golden I32(int v)
        {
            bytes.AddRange(BitConverter.GetBytes(v));
            return this;
        }

        public Golden I64(long v)
        {
            bytes.AddRange(BitConverter.GetBytes(v));
            return this;
        }

        public Golden B(bool v)
        {
            bytes.Add(v ? (byte)1 : (byte)0);
            return this;
        }

        /// <summary>
        /// Puts bytes in as they are, for a fixture that must not depend on this writer's own
        /// length prefix.
        /// </summary>
        public Golden Raw(params byte[] raw)
        {
            bytes.AddRange(raw);
            return this;
        }

        // length in 7-bit groups, low first; these fixtures stay below 16,384 bytes
        public Golden S(string s)
        {
            // The prefix counts UTF-8 bytes and not characters, so "礼物" has length 6. For 200
            // bytes the low seven bits are 0x48, which with the continuation bit make 0xC8, and
            // 200 >> 7 gives the second byte 0x01.
            var utf8 = Encoding.UTF8.GetBytes(s);
            if (utf8.Length < 128)
                bytes.Add((byte)utf8.Length);
            else
                bytes.AddRange([(byte)(utf8.Length & 0x7F | 0x80), (byte)(utf8.Length >> 7)]);
            bytes.AddRange(utf8);
            return this;
        }

        /// <summary>
        /// The key is the entry's place in the map and is written apart from the mail's own id,
        /// although the fixtures give both the same value.
        /// </summary>
        public Golden Entry(int key, bool local, int id, int type, int language, bool read, string title, string body, string tip,
            long send, long expiry, string limit, bool claimed, params (int Type, string Id, long Count)[] attachments)
        {
            // The order of this chain is the file layout, so moving a call changes each fixture
            // that uses it. The attachment count comes last because the records follow it
            // directly.
            I32(key).B(local).I32(id).I32(type).I32(language).B(read).S(title).S(body).S(tip).I64(send).I64(expiry).S(limit).B(claimed).I32(attachments.Length);
            foreach (var (t, i, c) in attachments)
                I32(t).S(i).I64(c);
            return this;
        }

        public byte[] Bytes => [.. bytes];
    }

    private static MailModel Model() => new();

    public static TheoryData<string, byte[], int[]> Goldens()
    {
        // ASCII letters take one byte each, so 200 characters are also 200 bytes.
        var title200 = new string('t', 200);
        return new TheoryData<string, byte[], int[]>
        {
            { "an empty map is the four bytes of the last id", new Golden().I32(42).Bytes, [] },
            { "no attachments: the count 0 and no records", new Golden().I32(9).Entry(7, false, 7, 1, 0, false, "Hi", "Body", "", 1_700_000_000, 1_702_592_000, "", true).Bytes, [7] },
            {
                "three attachments in list order", new Golden().I32(9).Entry(8, false, 8, 1, 1, true, "礼物", "三件", "tip", 5, 6, "1.2.0", false,
                    (1000, "1000", 100), (1001, "1000", 5_000_000_000), (3002, "1006", 3)).Bytes, [8]
            },
            {
                "a 200-byte title takes the two-byte prefix 0xC8 0x01",
                new Golden().I32(0).I32(3).B(true).I32(3).I32(2).I32(0).B(false).Raw(0xC8, 0x01).Raw(Encoding.UTF8.GetBytes(title200)).S("").S("").I64(0).I64(0).S("").B(true).I32(0).Bytes,
                [3]
            },
        };
    }

    [Theory]
    [MemberData(nameof(Goldens))]
    public void AGoldenFileReadsAndWritesBackByteForByte(string what, byte[] golden, int[] keys)
    {
        var model = Model();
        // FromBytes returns its error instead of throwing it, and null means the whole file was
        // read.
        Assert.True(model.FromBytes(golden) is null, what);
        Assert.Equal(keys, model.MailContentInfoItemDic.Keys.ToArray());
        Assert.Equal(golden, model.ToBytes());
    }

    [Fact]
    public void TheFieldsReadBackAsWritten()
    {
        // A round trip would still pass if reader and writer swapped the same two fields, so this
        // test checks each value under its name. The count 5,000,000,000 does not fit in 32 bits
        // and shows that the full 64 are kept.
        var model = Model();
        model.FromBytes(new Golden().I32(12).Entry(8, true, 8, 3, 1, true, "礼物", "三件", "tip", 5, 6, "1.2.0", false,
            (1000, "1000", 100), (1001, "1000", 5_000_000_000)).Bytes);
        var m = model.MailContentInfoItemDic[8];
        Assert.Equal(12, model.LastMailId);
        Assert.Equal((true, 8, 3, 1, true, "礼物", "三件", "tip", 5L, 6L, "1.2.0", false), (m.isLocalMail, m.id, m.type, m.languageType, m.isRead, m.title, m.body, m.tip, m.sendTime, m.expiryTime, m.limitVersion, m.isClaimedAttachments));
        Assert.Equal([(1000, "1000", 100L), (1001, "1000", 5_000_000_000L)], m.mailRewardItemList.Select(a => (a.type, a.id, a.count)));
    }

    [Fact]
    public void OfTwoEntriesUnderOneKeyTheLaterWinsAndAnyNonZeroByteIsTrue()
    {
        var bytes = new Golden().I32(1)
            .Entry(5, false, 5, 1, 0, false, "first", "", "", 0, 0, "", false)
            .Entry(5, false, 5, 1, 0, false, "second", "", "", 0, 0, "", false).Bytes;
        // the second entry's isRead byte is 2: still true
        // after it: title "second" (7), body and tip (1 each), two times (8 each), the limit (1), claimed (1), the count (4)
        var readAt = bytes.Length - 1 - (7 + 1 + 1 + 8 + 8 + 1 + 1 + 4);
        // The tail adds up to 31 bytes, so readAt is the length minus 32. The check stops the test
        // if a changed fixture puts a non-zero byte there.
        Assert.Equal(0, bytes[readAt]);
        bytes[readAt] = 2;
        var model = Model();
        Assert.Null(model.FromBytes(bytes));
        var m = Assert.Single(model.MailContentInfoItemDic).Value;
        Assert.Equal("second", m.title);
        Assert.True(m.isRead);
    }

    /// <summary>
    /// Each function turns the good file into one damaged only in its second entry. The cut leaves
    /// 3 of the 8 bytes of the attachment's count. Changing the prefix 0x06 to 0x86 sets the
    /// continuation bit, so the following 'B' (0x42) joins the length: 6 + 66 * 128 = 8454, far
    /// past the end. The bytes 0xFF and 0xFE never occur in UTF-8, and four bytes of 0xFF read as
    /// the count -1.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "cut inside the second entry", b => b[..^5] },
        { "a text length that runs past the file in the second entry", b => Replace(b, [0x06, 0x42, 0x52], [0x86, 0x42, 0x52]) },
        { "bad UTF-8 in the second entry's title", b => Replace(b, Encoding.UTF8.GetBytes("BROKEN"), [0x42, 0xFF, 0xFE, 0x4B, 0x45, 0x4E]) },
        { "a negative attachment count in the second entry", b => Replace(b, [1, 0, 0, 0, 1, 0, 0, 0, 2], [0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 2]) },
    };

    private static byte[] Replace(byte[] b, byte[] find, byte[] with)
    {
        // The last match is taken so that the damage lands in the second entry. The new bytes
        // overwrite in place, so they must be as many as those searched for.
        var at = b.AsSpan().LastIndexOf(find);
        // Without this, a fixture that lost the pattern would fail with a less clear copy error.
        Assert.True(at >= 0);
        var copy = b.ToArray();
        with.CopyTo(copy, at);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileKeepsTheEntriesBeforeTheDamageAndReportsIt(string what, Func<byte[], byte[]> damage)
    {
        var good = new Golden().I32(4)
            .Entry(1, false, 1, 1, 0, false, "good", "", "", 0, 0, "", true)
            .Entry(2, false, 2, 1, 0, false, "BROKEN", "", "", 0, 0, "", false, (1, "\u00EE", 1)).Bytes;
        var model = Model();
        var error = model.FromBytes(damage(good));
        Assert.True(error is InvalidDataException, what);
        // The last id stands before the entries, so damage further on does not reach it.
        Assert.Equal(4, model.LastMailId);
        Assert.Equal("good", Assert.Single(model.MailContentInfoItemDic).Value.title);
    }

    [Fact]
    public void NullAndEmptyBytesAreNoMails() =>
        Assert.All(new[] { null, Array.Empty<byte>() }, b =>
        {
            // An entry is put in first to show that reading nothing clears the map. What is then
            // written is just the last id, 0, in four bytes.
            var model = Model();
            model.MailContentInfoItemDic[1] = new MailContentInfoItem();
            Assert.Null(model.FromBytes(b));
            Assert.Empty(model.MailContentInfoItemDic);
            Assert.Equal([0, 0, 0, 0], model.ToBytes());
        });
}

/// <summary>The model in a container: the file is read when it registers and written by the writer thread.</summary>
public sealed class MailModelFileTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The place where the registered model reads and writes, worked out here so that tests can
    /// inspect or prepare the file directly.
    /// </summary>
    private string MailFile => Path.Combine(h.Folder.Path, ArchiveDataSetting.Instance.WorkingFolderName, MailModel.FileName);

    [Fact]
    public void ASaveLandsThroughTheWriterAndTheNextStartReadsIt()
    {
        var model = new MailModel();
        h.Container.RegisterModel(model);
        Assert.Empty(model.MailContentInfoItemDic);
        model.LastMailId = 12;
        model.AddMailContentInfoItem(new MailContentInfoItem { id = 12, title = "Welcome", mailRewardItemList = [new MailAttachmentItem { type = 1000, id = "1000", count = 100 }] });
        // an id already stored keeps its entry
        model.AddMailContentInfoItem(new MailContentInfoItem { id = 12, title = "Other" });
        model.Save();
        // Save only hands the bytes over, so the file is compared after Flush has waited for the
        // writer.
        model.Flush();
        Assert.Equal(model.ToBytes(), File.ReadAllBytes(MailFile));

        var again = new MailModel();
        var errors = new List<ReadFileExceptionEvent>();
        // A second container stands for the next start. The handler is added before the model
        // because the file is read during registration, and an error sent then would otherwise be
        // missed.
        var other = new Keelwork.Architecture();
        other.RegisterEvent<ReadFileExceptionEvent>(errors.Add);
        other.RegisterModel(again);
        Assert.Empty(errors);
        Assert.Equal(12, again.LastMailId);
        // "Welcome" also shows that adding keeps the first mail under an id, whereas reading a
        // file lets the later one win.
        Assert.Equal("Welcome", again.GetMailContentInfoItemById(12)!.title);
    }

    [Fact]
    public void ATruncatedFileOnDiskStartsWithTheGoodEntriesAndSendsTheEvent()
    {
        // This model is never registered and serves only to produce bytes, so the writer thread
        // takes no part.
        var model = new MailModel();
        model.AddMailContentInfoItem(new MailContentInfoItem { id = 1, title = "kept" });
        model.AddMailContentInfoItem(new MailContentInfoItem { id = 2, title = "cut" });
        Directory.CreateDirectory(Path.GetDirectoryName(MailFile)!);
        // Neither mail has attachments, so the second entry ends in its four-byte count, and
        // dropping three bytes leaves it unfinished.
        File.WriteAllBytes(MailFile, model.ToBytes()[..^3]);

        var errors = new List<ReadFileExceptionEvent>();
        h.Container.RegisterEvent<ReadFileExceptionEvent>(errors.Add);
        var read = new MailModel();
        h.Container.RegisterModel(read);
        Assert.Single(errors);
        Assert.Equal("kept", Assert.Single(read.MailContentInfoItemDic).Value.title);
    }

    [Fact]
    public void AWriteThatFailsComesBackAsTheEventOnTheMainThread()
    {
        var model = new MailModel();
        h.Container.RegisterModel(model);
        var errors = new List<ReadFileExceptionEvent>();
        h.Container.RegisterEvent<ReadFileExceptionEvent>(errors.Add);
        // a folder where the file should be: the safe write cannot replace it
        Directory.CreateDirectory(MailFile);
        model.Save();
        model.Flush();
        // No frame is run in between, so Flush must also deliver the failure as the event.
        Assert.Single(errors);
        // the list in memory stays; the next save writes the whole file again
        Directory.Delete(MailFile);
        // Changes the data after the failure, so the comparison below shows that the later save
        // wrote the current state.
        model.LastMailId = 3;
        model.Save();
        model.Flush();
        Assert.Equal(model.ToBytes(), File.ReadAllBytes(MailFile));
    }
}
