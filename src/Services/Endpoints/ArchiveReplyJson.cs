using System.Buffers;
using System.Globalization;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// The download's reply, {"code":"0","data":{"progress","device_id","update_time","type"}}, written from the stored
/// bytes into a pooled buffer, byte for byte as the source-generated serializer writes <see cref="ArchiveDownloadReply"/>
/// (its default escaping: "+" as "\u002B", and so on), then enciphered where it lies. PERF: the serializer took the
/// archive as a string and escaped it through UTF-16 (a tenth of a download's time), and its buffers were arrays the
/// archive's size; an archive is Base64, ASCII, so one scan finds what to escape.
/// </summary>
internal static class ArchiveReplyJson
{
    // what the serializer's default escaping does not write as it stands, and every byte past ASCII (those go the serializer's way)
    private static readonly SearchValues<byte> stops = SearchValues.Create(
        [.. Enumerable.Range(0, 32).Select(b => (byte)b), (byte)'"', (byte)'&', (byte)'\'', (byte)'+', (byte)'<', (byte)'>', (byte)'\\', (byte)'`', .. Enumerable.Range(127, 129).Select(b => (byte)b)]);

    // the same less "+": a Base64 archive holds none of these, and its "+" are found by the single-value search
    private static readonly SearchValues<byte> stopsButPlus = SearchValues.Create(
        [.. Enumerable.Range(0, 32).Select(b => (byte)b), (byte)'"', (byte)'&', (byte)'\'', (byte)'<', (byte)'>', (byte)'\\', (byte)'`', .. Enumerable.Range(127, 129).Select(b => (byte)b)]);

    private static ReadOnlySpan<byte> Head => "{\"code\":\"0\",\"data\":{\"progress\":\""u8;

    private static ReadOnlySpan<byte> AfterProgress => "\",\"device_id\":\""u8;

    private static ReadOnlySpan<byte> AfterDevice => "\",\"update_time\":\""u8;

    private static ReadOnlySpan<byte> AfterTime => "\",\"type\":\""u8;

    private static ReadOnlySpan<byte> Tail => "\"}}"u8;

    /// <summary>
    /// The reply, enciphered and Base64-encoded into a pooled buffer that the response gives back; or the one
    /// <paramref name="kept"/> holds for this very archive; one made is kept when the archive was downloaded before.
    /// </summary>
    public static IResult Enciphered(HttpContext ctx, ServicesCipher cipher, StoredArchiveUtf8 archive, ArchiveReplyCache kept, string playerId, int source)
    {
        if (kept.Find(playerId, source, archive) is { } made)
            return new PooledReply(made, made.Length);
        var plain = Write(archive, out var length);
        if (plain is null)
            return ServicesHttp.Enciphered(cipher, Reply(archive), ServicesJson.Default.ArchiveDownloadReply, archive.Progress.Length + archive.Progress.Length / 8 + 512);
        try
        {
            var reply = ServicesHttp.RentBuffer(ServicesCipher.Base64Length(length));
            var pooled = new PooledBytes(reply);
            ctx.Response.RegisterForDispose(pooled);
            var written = cipher.EncryptInPlaceToBase64Utf8(plain, length, reply);
            if (kept.NoteMade(playerId, source, archive))
                kept.Keep(playerId, source, archive, reply.AsSpan(0, written));
            return new PooledReply(reply, written);
        }
        finally
        {
            ServicesHttp.ReturnBuffer(plain);
        }
    }

    /// <summary>The record the serializer writes (for a text past ASCII, and for the tests' comparison).</summary>
    public static ArchiveDownloadReply Reply(StoredArchiveUtf8 archive) =>
        new("0", new ArchiveData(System.Text.Encoding.UTF8.GetString(archive.Progress), archive.DeviceId, archive.UpdateTime.ToString(CultureInfo.InvariantCulture), archive.DataType));

    /// <summary>
    /// The reply's JSON in a pooled buffer with room for the cipher's padding (give it back with
    /// <see cref="ServicesHttp.ReturnBuffer"/>), or null when a field holds text past ASCII.
    /// </summary>
    internal static byte[]? Write(StoredArchiveUtf8 archive, out int length)
    {
        length = 0;
        Span<byte> small = stackalloc byte[3 * 256];
        var device = Utf8(archive.DeviceId, small[..256]);
        var type = Utf8(archive.DataType, small.Slice(256, 256));
        Span<byte> time = stackalloc byte[24];
        if (device.IsEmpty && archive.DeviceId.Length > 0 || type.IsEmpty && archive.DataType.Length > 0 || !archive.UpdateTime.TryFormat(time, out var timeLength, default, CultureInfo.InvariantCulture))
            return null;
        time = time[..timeLength];
        var progress = archive.Progress;
        // PERF: a Base64 archive takes two vectorised passes (no other stop; its "+" counted) and one search per "+"
        var plusOnly = !progress.ContainsAny(stopsButPlus);
        int p = plusOnly ? progress.Length + 5 * progress.Count((byte)'+') : EscapedLength(progress), d = EscapedLength(device), y = EscapedLength(type);
        if (p < 0 || d < 0 || y < 0)
            return null;
        var total = Head.Length + p + AfterProgress.Length + d + AfterDevice.Length + time.Length + AfterTime.Length + y + Tail.Length;
        // the cipher text is at most one block longer, and is written over the plain text where it lies
        var buffer = ServicesHttp.RentBuffer(total + 16);
        var to = buffer.AsSpan();
        var n = Put(Head, to, 0);
        n += plusOnly ? WritePlusEscaped(progress, to[n..]) : WriteEscaped(progress, to[n..]);
        n = Put(AfterProgress, to, n);
        n += WriteEscaped(device, to[n..]);
        n = Put(AfterDevice, to, n);
        n = Put(time, to, n);
        n = Put(AfterTime, to, n);
        n += WriteEscaped(type, to[n..]);
        n = Put(Tail, to, n);
        length = n;
        return buffer;
    }

    private static int Put(ReadOnlySpan<byte> what, Span<byte> to, int at)
    {
        what.CopyTo(to[at..]);
        return at + what.Length;
    }

    // a short field's UTF-8 bytes, or empty when they do not fit (then the serializer writes the reply)
    private static ReadOnlySpan<byte> Utf8(string text, Span<byte> room) =>
        System.Text.Encoding.UTF8.TryGetBytes(text, room, out var written) ? room[..written] : [];

    /// <summary>The length of <paramref name="text"/> escaped as the serializer escapes it, or -1 when it holds a byte past ASCII.</summary>
    internal static int EscapedLength(ReadOnlySpan<byte> text)
    {
        var length = text.Length;
        var i = 0;
        while (true)
        {
            var stop = text[i..].IndexOfAny(stops);
            if (stop < 0)
                return length;
            i += stop;
            var b = text[i++];
            if (b >= 0x80)
                return -1;
            // a short escape ("\n", "\\") adds one byte, "\u00XX" five
            length += b is (byte)'\b' or (byte)'\t' or (byte)'\n' or (byte)'\f' or (byte)'\r' or (byte)'\\' ? 1 : 5;
        }
    }

    /// <summary>Writes <paramref name="text"/> (ASCII, see <see cref="EscapedLength"/>) escaped as the serializer escapes it; the bytes written.</summary>
    internal static int WriteEscaped(ReadOnlySpan<byte> text, Span<byte> to)
    {
        var n = 0;
        var i = 0;
        while (true)
        {
            var stop = text[i..].IndexOfAny(stops);
            var plain = stop < 0 ? text.Length - i : stop;
            text.Slice(i, plain).CopyTo(to[n..]);
            n += plain;
            i += plain;
            if (stop < 0)
                return n;
            var b = text[i++];
            to[n++] = (byte)'\\';
            switch (b)
            {
                case (byte)'\b': to[n++] = (byte)'b'; break;
                case (byte)'\t': to[n++] = (byte)'t'; break;
                case (byte)'\n': to[n++] = (byte)'n'; break;
                case (byte)'\f': to[n++] = (byte)'f'; break;
                case (byte)'\r': to[n++] = (byte)'r'; break;
                case (byte)'\\': to[n++] = (byte)'\\'; break;
                default:
                    to[n++] = (byte)'u';
                    to[n++] = (byte)'0';
                    to[n++] = (byte)'0';
                    to[n++] = Hex(b >> 4);
                    to[n++] = Hex(b & 15);
                    break;
            }
        }
    }

    // a text whose only byte to escape is "+"
    private static int WritePlusEscaped(ReadOnlySpan<byte> text, Span<byte> to)
    {
        var n = 0;
        var i = 0;
        while (true)
        {
            var stop = text[i..].IndexOf((byte)'+');
            var plain = stop < 0 ? text.Length - i : stop;
            text.Slice(i, plain).CopyTo(to[n..]);
            n += plain;
            i += plain;
            if (stop < 0)
                return n;
            "\\u002B"u8.CopyTo(to[n..]);
            n += 6;
            i++;
        }
    }

    private static byte Hex(int digit) => (byte)(digit < 10 ? '0' + digit : 'A' + digit - 10);

    private sealed class PooledBytes(byte[] array) : IDisposable
    {
        public void Dispose() => ServicesHttp.ReturnBuffer(array);
    }

    private sealed class PooledReply(byte[] bytes, int length) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "application/json";
            response.ContentLength = length;
            return response.Body.WriteAsync(bytes.AsMemory(0, length), httpContext.RequestAborted).AsTask();
        }
    }
}
