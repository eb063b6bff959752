using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>A request the services refuse before any work: 400 (unreadable) or 413 (too large), answered as {"error"}.</summary>
public sealed class BadBodyException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>Reading bodies within their caps, and the typed field reads that turn a wrong type into a 400.</summary>
public static class ServicesHttp
{
    public const int SmallBodyCap = 64 * 1024;
    public const int AnalyticsBodyCap = 1024 * 1024;

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The body into one buffer from the shared pool, sized by the known Content-Length (a body without one grows
    /// within <paramref name="cap"/>); refused with 413 past the cap and 400 when empty. The buffer goes back to the
    /// pool when the request ends, so what is parsed from it must not outlive the request.
    /// </summary>
    public static async Task<ReadOnlyMemory<byte>> ReadBodyAsync(HttpContext ctx, int cap)
    {
        var length = ctx.Request.ContentLength;
        if (length > cap)
            throw new BadBodyException(StatusCodes.Status413PayloadTooLarge, "body too large");
        var buffer = new PooledBuffer(length is > 0 ? (int)length.Value : Math.Min(cap, 16 * 1024));
        ctx.Response.RegisterForDispose(buffer);
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Array.Length)
            {
                if (filled >= cap || length is > 0)
                {
                    // a body longer than it said, or past the cap: one byte more tells
                    var probe = new byte[1];
                    if (await ctx.Request.Body.ReadAsync(probe, ctx.RequestAborted) == 0)
                        break;
                    throw new BadBodyException(StatusCodes.Status413PayloadTooLarge, "body too large");
                }
                buffer.Grow(Math.Min(cap, filled * 2));
            }
            var read = await ctx.Request.Body.ReadAsync(buffer.Array.AsMemory(filled, Math.Min(buffer.Array.Length, cap) - filled), ctx.RequestAborted);
            if (read == 0)
                break;
            filled += read;
        }
        if (filled == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "empty body");
        return buffer.Array.AsMemory(0, filled);
    }

    // PERF: bodies of 1-16 MB come from a pool of their own that keeps two buffers of a size, not the shared pool,
    // which keeps a returned buffer per core and thread; larger ones are not kept at all (an attack's 60 MB bodies
    // would otherwise stay with the process)
    private static readonly System.Buffers.ArrayPool<byte> largeBodies = System.Buffers.ArrayPool<byte>.Create(16 * 1024 * 1024, 2);

    private const int largeBody = 1024 * 1024, unpooledBody = 16 * 1024 * 1024;

    /// <summary>A buffer of at least <paramref name="size"/> bytes under the bodies' pooling rules; give it back with <see cref="ReturnBuffer"/>.</summary>
    internal static byte[] RentBuffer(int size) => size switch
    {
        > unpooledBody => GC.AllocateUninitializedArray<byte>(size),
        > largeBody => largeBodies.Rent(size),
        _ => System.Buffers.ArrayPool<byte>.Shared.Rent(size),
    };

    internal static void ReturnBuffer(byte[] array)
    {
        if (array.Length > unpooledBody)
            return;
        if (array.Length > largeBody)
            largeBodies.Return(array);
        else
            System.Buffers.ArrayPool<byte>.Shared.Return(array);
    }

    private sealed class PooledBuffer(int size) : IDisposable
    {
        public byte[] Array { get; private set; } = RentBuffer(size);

        private static byte[] Rent(int size) => RentBuffer(size);

        private static void Return(byte[] array) => ReturnBuffer(array);

        public void Grow(int size)
        {
            var larger = Rent(size);
            Array.AsSpan().CopyTo(larger);
            Return(Array);
            Array = larger;
        }

        public void Dispose() => Return(Array);
    }

    public static string Utf8(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not UTF-8 text");
        }
    }

    /// <summary>The body as one JSON object, parsed where it was read (the document lives until the request ends).</summary>
    public static async Task<JsonElement> ReadJsonAsync(HttpContext ctx, int cap = SmallBodyCap) => ParseObject(ctx, await ReadBodyAsync(ctx, cap));

    /// <summary>UTF-8 JSON bytes as one object, without a copy; the document is disposed when the request ends.</summary>
    public static JsonElement ParseObject(HttpContext ctx, ReadOnlyMemory<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8);
        }
        catch (JsonException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
        }
        ctx.Response.RegisterForDispose(doc);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not a JSON object");
        return doc.RootElement;
    }

    /// <summary>
    /// A JSON object whose member <paramref name="large"/> may hold a very large text (an archive): that text is read
    /// straight from the bytes with the checks of <see cref="Str"/>, and the other members are parsed as a small
    /// object of their own. PERF: a document over the whole body would rent index space the size of the body from
    /// the shared pool, which keeps it; and the large text is scanned once, by <see cref="ServicesJsonText.StringEnd"/>
    /// and its unescaping, not first by the JSON reader as well (its validating scan was a quarter of an upload's
    /// parse). <paramref name="knownUtf8"/>: the caller has checked the bytes are UTF-8.
    /// </summary>
    public static (JsonElement Others, string LargeText) ParseObjectTakingText(HttpContext ctx, ReadOnlyMemory<byte> utf8, string large, int maxLength, bool knownUtf8 = false)
    {
        var (others, text) = TakeLargeText(utf8, large, maxLength, knownUtf8);
        return (ParseObject(ctx, others), text);
    }

    /// <summary>As <see cref="ParseObjectTakingText"/>, the other members as the UTF-8 JSON of an object of their own (for a request record).</summary>
    public static (ReadOnlyMemory<byte> Others, string LargeText) TakeLargeText(ReadOnlyMemory<byte> utf8, string large, int maxLength, bool knownUtf8 = false)
    {
        var (others, raw, scan) = TakeLargeRaw(utf8, large, knownUtf8);
        if (raw.IsEmpty)
            return (others, "");
        var text = ServicesJsonText.UnescapeScanned(raw, scan) ?? throw new BadBodyException(StatusCodes.Status400BadRequest, large + " is not valid text");
        CheckLarge(large, text.Length, maxLength, scan);
        return (others, text);
    }

    /// <summary>
    /// As <see cref="TakeLargeText"/>, the large text as its UTF-8 bytes (its escapes decoded where they lie, in
    /// <paramref name="utf8"/>'s own buffer, which this changes) and its length in characters: no UTF-16 text and
    /// no copy of it is made (PERF: the 400 KB string of a 200 KB archive and its UTF-8 copy for the statement were a
    /// fifth of an upload's time, the array of its bytes a large-object allocation per upload after them).
    /// </summary>
    public static (ReadOnlyMemory<byte> Others, ReadOnlyMemory<byte> LargeUtf8) TakeLargeTextUtf8(ReadOnlyMemory<byte> utf8, string large, int maxLength, bool knownUtf8 = false)
    {
        var (others, bytes, scan) = TakeLargeRaw(utf8, large, knownUtf8, unescapeInPlace: true);
        if (bytes.IsEmpty && !scan.HasEscapes)
            return (others, ReadOnlyMemory<byte>.Empty);
        if (scan.LoneSurrogate)
            throw new BadBodyException(StatusCodes.Status400BadRequest, large + " is not valid text");
        // an ASCII text's characters are its bytes; another's are counted only when its bytes could pass the cap
        var chars = scan.AsciiLength >= 0 ? scan.AsciiLength : bytes.Length <= maxLength ? bytes.Length : Encoding.UTF8.GetCharCount(bytes.Span);
        CheckLarge(large, chars, maxLength, scan);
        return (others, bytes);
    }

    private static void CheckLarge(string large, int chars, int maxLength, ServicesJsonText.StringScan scan)
    {
        if (chars > maxLength)
            throw new BadBodyException(StatusCodes.Status400BadRequest, large + " is longer than " + maxLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
        // valid UTF-8 holds no surrogate and the unescaping refuses a lone one: only a NUL is left to refuse
        if (scan.HoldsNul)
            throw new BadBodyException(StatusCodes.Status400BadRequest, large + " holds a NUL");
    }

    // the other members copied, and the last large text's raw bytes (escapes and all) with what its scan found
    // (with unescapeInPlace, the text's decoded UTF-8 bytes instead, decoded where they lay in utf8's buffer)
    private static (ReadOnlyMemory<byte> Others, ReadOnlyMemory<byte> Raw, ServicesJsonText.StringScan Scan) TakeLargeRaw(ReadOnlyMemory<byte> utf8, string large, bool knownUtf8, bool unescapeInPlace = false)
    {
        if (!knownUtf8 && !System.Text.Unicode.Utf8.IsValid(utf8.Span))
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not UTF-8 text");
        var rest = new System.Buffers.ArrayBufferWriter<byte>(256);
        ReadOnlyMemory<byte> found = default;
        ServicesJsonText.StringScan foundScan = default;
        try
        {
            using var w = new Utf8JsonWriter(rest);
            w.WriteStartObject();
            // the members up to the large text, the large text by hand, then the members after it: the bytes after
            // it are read again as an object of their own ("{" and what follows its ",")
            var part = utf8;
            while (true)
            {
                var after = CopyMembersUntil(part.Span, large, w);
                if (after < 0)
                    break;
                ServicesJsonText.StringScan scan;
                int end, decoded;
                if (unescapeInPlace)
                {
                    end = ServicesJsonText.StringEndUnescapingInPlace(System.Runtime.InteropServices.MemoryMarshal.AsMemory(part).Span[(after + 1)..], out scan, out decoded);
                }
                else
                {
                    end = ServicesJsonText.StringEnd(part.Span[(after + 1)..], out scan);
                    decoded = end;
                }
                if (end < 0)
                    throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
                // a repeated member is read as its last, as the reader reads it; an empty text is no text
                found = end == 0 ? default : part.Slice(after + 1, decoded);
                foundScan = scan;
                var tail = part.Span[(after + 1 + end + 1)..].TrimStart(" \t\r\n"u8);
                if (tail.Length > 0 && tail[0] == (byte)'}')
                    break;
                // a "," must lead to another member (JSON takes no trailing comma)
                if (tail.Length == 0 || tail[0] != (byte)',' || !tail[1..].TrimStart(" \t\r\n"u8).StartsWith("\""u8))
                    throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
                var next = new byte[tail.Length];
                next[0] = (byte)'{';
                tail[1..].CopyTo(next.AsSpan(1));
                part = next;
            }
            w.WriteEndObject();
        }
        catch (JsonException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
        }
        return (rest.WrittenMemory, found, foundScan);
    }

    /// <summary>
    /// Copies an object's members into <paramref name="w"/> until the member <paramref name="large"/> when it holds a
    /// string: the index of that string's opening quote, or -1 when the object ended without one (a null large member
    /// is left out; another type is a 400).
    /// </summary>
    private static int CopyMembersUntil(ReadOnlySpan<byte> utf8, string large, Utf8JsonWriter w)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals(large))
            {
                // the value's first byte: after the name, its colon and any white space
                var at = (int)reader.BytesConsumed;
                while (at < utf8.Length && utf8[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)':')
                    at++;
                if (at < utf8.Length && utf8[at] == (byte)'"')
                    return at;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Null)
                    continue;
                throw WrongType(large);
            }
            string name;
            try
            {
                name = reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw new BadBodyException(StatusCodes.Status400BadRequest, "a member's name is not valid text");
            }
            reader.Read();
            w.WritePropertyName(name);
            // as it stands, escapes and all: the member's own read checks its text
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            w.WriteRawValue(utf8[start..(int)reader.BytesConsumed], skipInputValidation: true);
        }
        return -1;
    }

    public static JsonElement ParseObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, "body is not JSON");
        }
    }

    /// <summary>The longest text a member may hold unless its read names another cap.</summary>
    public const int DefaultTextCap = 1024;

    /// <summary>The longest player id (and public arena id, fight id) taken.</summary>
    public const int MaxIdLength = 64;

    /// <summary>
    /// A text member; absent or null gives <paramref name="fallback"/>, another type is a 400. Text that is not valid
    /// UTF-16 (a lone surrogate), holds a NUL or runs past <paramref name="maxLength"/> characters is a 400 that names
    /// the member.
    /// </summary>
    public static string Str(this JsonElement o, string name, string fallback = "", int maxLength = DefaultTextCap)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (v.ValueKind != JsonValueKind.String)
            throw WrongType(name);
        return CheckText(v, name, maxLength);
    }

    private static string CheckText(JsonElement v, string name, int maxLength)
    {
        string text;
        try
        {
            text = v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is not valid text");
        }
        return CheckText(text, name, maxLength);
    }

    internal static string CheckText(string text, string name, int maxLength)
    {
        if (text.Length > maxLength)
            throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is longer than " + maxLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0')
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " holds a NUL");
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is not valid text");
        }
        return text;
    }

    /// <summary>A player id (or public arena id): up to <see cref="MaxIdLength"/> of letters, digits and "-_.:@"; anything else is a 400 naming the member. Absent gives "".</summary>
    public static string Id(this JsonElement o, string name) => IdChars(o.Str(name, "", MaxIdLength), name);

    internal static string IdChars(string id, string name)
    {
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':' or '@'))
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is not an id");
        }
        return id;
    }

    /// <summary>
    /// A shown name: up to <paramref name="maxBytes"/> bytes of UTF-8, no control or format characters (direction
    /// marks) and no markup brackets (other players' lists show it); else a 400 naming the member.
    /// </summary>
    public static string Name(this JsonElement o, string name, int maxBytes) => ShownName(o.Str(name, "", maxBytes), name, maxBytes);

    /// <summary>The checks of <see cref="Name"/> on a text already read and within <paramref name="maxBytes"/> characters.</summary>
    internal static string ShownName(string text, string name, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(text) > maxBytes)
            throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is longer than " + maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format)
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " holds a control character");
            if (r.Value is '<' or '>')
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " holds markup");
        }
        return text;
    }

    /// <summary>A whole number within [<paramref name="min"/>, <paramref name="max"/>]; absent gives <paramref name="fallback"/>; outside is a 400 naming the member.</summary>
    public static int Int32In(this JsonElement o, string name, int min, int max, int fallback = 0)
    {
        var n = o.Int(name, fallback);
        return n >= min && n <= max ? (int)n : throw new BadBodyException(StatusCodes.Status400BadRequest, name + " is out of range");
    }

    /// <summary>A whole-number member (a number, or a text holding one); absent gives <paramref name="fallback"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "named for the JSON value it reads, beside Str and Obj")]
    public static long Int(this JsonElement o, string name, long fallback = 0)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
            return n;
        if (v.ValueKind == JsonValueKind.String && long.TryParse(o.Str(name, "", 32), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n))
            return n;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean() ? 1 : 0;
        throw WrongType(name);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "named for the JSON value it reads, beside Str and Obj")]
    public static int Int32(this JsonElement o, string name, int fallback = 0)
    {
        var n = o.Int(name, fallback);
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw WrongType(name);
    }

    public static JsonElement Obj(this JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return ParseObject("{}");
        return v.ValueKind == JsonValueKind.Object ? v : throw WrongType(name);
    }

    public static List<string> StrArray(this JsonElement o, string name)
    {
        var list = new List<string>();
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return list;
        if (v.ValueKind != JsonValueKind.Array)
            throw WrongType(name);
        foreach (var e in v.EnumerateArray())
        {
            if (list.Count >= 64)
                throw new BadBodyException(StatusCodes.Status400BadRequest, name + " has too many entries");
            list.Add(e.ValueKind == JsonValueKind.String ? IdChars(CheckText(e, name, MaxIdLength), name) : throw WrongType(name));
        }
        return list;
    }

    private static BadBodyException WrongType(string name) => new(StatusCodes.Status400BadRequest, "wrong type for " + name);

    /// <summary>
    /// A handler as a plain request delegate that writes its result: no parameter binding is generated per route,
    /// which keeps the first start of the embedded instance short.
    /// </summary>
    public static RequestDelegate Handler(Func<HttpContext, Task<IResult>> handler) => async ctx => await (await handler(ctx)).ExecuteAsync(ctx);

    public static RequestDelegate Handler(Func<HttpContext, IResult> handler) => ctx => handler(ctx).ExecuteAsync(ctx);

    /// <summary>A reply record as UTF-8 JSON, written by the source-generated serializer straight to bytes.</summary>
    public static IResult Json<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) =>
        new BytesReply(JsonSerializer.SerializeToUtf8Bytes(value, info), "application/json; charset=utf-8", StatusCodes.Status200OK);

    /// <summary>
    /// A reply record enciphered (the archive and bind replies): serialized to UTF-8, enciphered and Base64-encoded
    /// into one pooled buffer, written as it is; no text of the reply is made.
    /// </summary>
    public static IResult Enciphered<T>(ServicesCipher cipher, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, int sizeHint = 256)
    {
        var plain = new System.Buffers.ArrayBufferWriter<byte>(sizeHint);
        using (var w = new Utf8JsonWriter(plain))
            JsonSerializer.Serialize(w, value, info);
        return new EncipheredReply(cipher, plain);
    }

    public static IResult Error(int status, string message) =>
        new BytesReply(JsonSerializer.SerializeToUtf8Bytes(new Endpoints.ErrorReply(message), ServicesJson.Default.ErrorReply), "application/json; charset=utf-8", status);

    /// <summary>A text answer in UTF-8 under <paramref name="contentType"/> as given.</summary>
    public static IResult Text(string text, string contentType, int status = StatusCodes.Status200OK) => new TextReply(text, contentType, status);

    private sealed class BytesReply(byte[] bytes, string contentType, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = contentType;
            response.ContentLength = bytes.Length;
            return response.Body.WriteAsync(bytes, httpContext.RequestAborted).AsTask();
        }
    }

    private sealed class EncipheredReply(ServicesCipher cipher, System.Buffers.ArrayBufferWriter<byte> plain) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            var buffer = new PooledBuffer(ServicesCipher.Base64Length(plain.WrittenCount));
            httpContext.Response.RegisterForDispose(buffer);
            var length = cipher.EncryptToBase64Utf8(plain.WrittenSpan, buffer.Array);
            var response = httpContext.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "application/json";
            response.ContentLength = length;
            await response.Body.WriteAsync(buffer.Array.AsMemory(0, length), httpContext.RequestAborted);
        }
    }

    // writes itself: the framework's own results ask the request's services for a logger, and these requests have none
    private sealed class TextReply(string text, string contentType, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = contentType;
            response.ContentLength = bytes.Length;
            return response.Body.WriteAsync(bytes, httpContext.RequestAborted).AsTask();
        }
    }
}
