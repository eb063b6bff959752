using System.Text;
using System.Text.Json;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;

namespace Garrow.Services.Tests;

/// <summary>
/// The archive's byte paths: the download's reply written from the stored bytes against the serializer's, byte for
/// byte; the store's bytes against its text; an archive stored as text (as every build before wrote it) downloaded;
/// the in-place encipherment against the plain one; an upload's bytes held by the store until its batch is done.
/// </summary>
public sealed class ArchiveBytesTests
{
    private static string RandomBase64(int bytes, int seed)
    {
        var b = new byte[bytes];
        new Random(seed).NextBytes(b);
        return Convert.ToBase64String(b);
    }

    public static TheoryData<string, string, string, long> Replies()
    {
        var data = new TheoryData<string, string, string, long>
        {
            { "", "", "binary", 0 },
            { "A", "dev", "json", 1 },
            { "UEsDBAo=", "device-1", "binary", 1_767_225_600 },
            { RandomBase64(150 * 1024, 40), "", "binary", -1 },
            { "a+b/c=d", "<&>'\"\\`", "bi\u007Fnary", long.MaxValue },
            { "\b\t\n\f\r\u0000\u001F", "\u0001", "", long.MinValue },
        };
        // every ASCII character, alone and between plain ones
        for (var c = 0; c < 128; c++)
            data.Add("x" + (char)c + "y" + (char)c, "", "binary", c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheDownloadsJsonIsTheSerializersByteForByte(string progress, string device, string type, long time)
    {
        using var archive = StoredArchiveUtf8.FromText(new StoredArchive(progress, device, type, time, "desktop"));
        var expected = JsonSerializer.SerializeToUtf8Bytes(ArchiveReplyJson.Reply(archive), ServicesJson.Default.ArchiveDownloadReply);
        var written = ArchiveReplyJson.Write(archive, out var length);
        Assert.NotNull(written);
        try
        {
            Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written.AsSpan(0, length)));
            // room for the cipher's padding where the text lies
            Assert.True(written.Length >= length + 16);
        }
        finally
        {
            ServicesHttp.ReturnBuffer(written);
        }
    }

    [Theory]
    [InlineData("é", "", "binary")]
    [InlineData("UEsD", "设备", "binary")]
    [InlineData("UEsD", "", "二进制")]
    public void AReplyPastAsciiIsLeftToTheSerializer(string progress, string device, string type)
    {
        using var archive = StoredArchiveUtf8.FromText(new StoredArchive(progress, device, type, 1, "desktop"));
        Assert.Null(ArchiveReplyJson.Write(archive, out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(270_001)]
    public void TheInPlaceEnciphermentIsThePlainOnes(int length)
    {
        var cipher = new ServicesCipher(TestServices.Keys);
        var text = RandomBase64(length, length)[..length];
        var buffer = new byte[length + 16 + 7];
        Encoding.ASCII.GetBytes(text, buffer);
        var destination = new byte[ServicesCipher.Base64Length(length)];
        var written = cipher.EncryptInPlaceToBase64Utf8(buffer, length, destination);
        Assert.Equal(cipher.Encrypt(text), Encoding.ASCII.GetString(destination, 0, written));
    }

    /// <summary>The texts an archive may hold, stored the way every build wrote them (as text) and by the upload's bytes.</summary>
    private static readonly string[] storedTexts =
    [
        RandomBase64(150 * 1024, 7),
        "UEsD+/=",
        "存档 é 😀 \"quoted\" \\ <b> \u0001",
        "",
    ];

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task TheStoresBytesAreItsText(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        Assert.Null(await t.Store.GetArchiveUtf8Async("nobody", 0));
        for (var i = 0; i < storedTexts.Length; i++)
        {
            var player = "p" + i;
            await t.Store.PutArchiveAsync(player, 2, new StoredArchive(storedTexts[i], "dev-" + i, "binary", 100 + i, "desktop"));
            var text = await t.Store.GetArchiveAsync(player, 2);
            using var bytes = await t.Store.GetArchiveUtf8Async(player, 2);
            Assert.NotNull(bytes);
            Assert.Equal(storedTexts[i], Encoding.UTF8.GetString(bytes.Progress));
            Assert.Equal((text!.DeviceId, text.DataType, text.UpdateTime, text.Channel), (bytes.DeviceId, bytes.DataType, bytes.UpdateTime, bytes.Channel));
            Assert.Null(await t.Store.GetArchiveUtf8Async(player, 0));
        }
    }

    /// <summary>
    /// An archive kept as text before the reply was written from bytes comes back as it was kept, and the reply's
    /// plain text is the serializer's, byte for byte, for an ASCII archive and one past ASCII alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AnArchiveStoredAsTextDownloadsAsItWasStored(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        var cipher = new ServicesCipher(TestServices.Keys);
        for (var i = 0; i < storedTexts.Length; i++)
        {
            var player = "old-" + i;
            var stored = new StoredArchive(storedTexts[i], "dev-" + i, "binary", 1_700_000_000 + i, "desktop");
            await t.Store.PutArchiveAsync(player, 0, stored);
            var body = cipher.Encrypt(JsonSerializer.Serialize(new { player_id = player, game_id = 77, update_time = 5, progress = "", account_source = 0, channel = "desktop", type = "binary" }));
            var reply = await TestServices.SendAsync(HttpMethod.Post, t.Base + "/archive/download", body, headers: await TestServices.SessionOf(t.Base, player));
            Assert.Equal(System.Net.HttpStatusCode.OK, reply.Status);
            var plain = cipher.TryDecrypt(reply.Text);
            var expected = JsonSerializer.Serialize(new ArchiveDownloadReply("0", new ArchiveData(stored.Progress, stored.DeviceId, stored.UpdateTime.ToString(System.Globalization.CultureInfo.InvariantCulture), stored.DataType)), ServicesJson.Default.ArchiveDownloadReply);
            Assert.Equal(expected, plain);
            using var doc = JsonDocument.Parse(plain!);
            Assert.Equal(storedTexts[i], doc.RootElement.GetProperty("data").GetProperty("progress").GetString());
        }
    }

    /// <summary>
    /// The upload's bytes are the request's pooled body: a request that goes away while its upload waits for a batch
    /// must not end (and give its buffer back) before the batch has bound them, or another request's body would be
    /// written as this player's archive.
    /// </summary>
    [Fact]
    public async Task AnUploadsBytesAreHeldUntilItsBatchIsDoneEvenWhenTheRequestGoesAway()
    {
        await using var t = await TestServices.StartAsync("sqlite", bots: false);
        var store = (SqlServicesStore)t.Store;
        store.UploadWriters = 1;
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        store.BeforeUploadBatch = async _ =>
        {
            entered.TrySetResult();
            await held.Task;
        };
        var text = RandomBase64(40_000, 3);
        var buffer = Encoding.ASCII.GetBytes("..." + text + "...");
        using var gone = new CancellationTokenSource();
        var upload = store.UploadArchiveUtf8Async("p", 0, buffer.AsMemory(3, text.Length), new StoredArchive("", "dev", "binary", 100, "desktop"), 1_000, gone.Token);
        await entered.Task;
        await gone.CancelAsync();
        await Task.Delay(50);
        Assert.False(upload.IsCompleted);
        held.SetResult();
        Assert.Equal(100, await upload);
        // the buffer is the request's again: whatever it holds now, the archive is what was sent
        buffer.AsSpan().Fill((byte)'Z');
        Assert.Equal(text, (await store.GetArchiveAsync("p", 0))!.Progress);
    }
}
