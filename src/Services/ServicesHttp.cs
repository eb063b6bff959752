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

    /// <summary>The whole body, refused with 413 past <paramref name="cap"/> bytes and 400 when empty.</summary>
    public static async Task<byte[]> ReadBodyAsync(HttpContext ctx, int cap)
    {
        if (ctx.Request.ContentLength > cap)
            throw new BadBodyException(StatusCodes.Status413PayloadTooLarge, "body too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + read > cap)
                throw new BadBodyException(StatusCodes.Status413PayloadTooLarge, "body too large");
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            throw new BadBodyException(StatusCodes.Status400BadRequest, "empty body");
        return buffer.ToArray();
    }

    public static string Utf8(byte[] bytes)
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

    /// <summary>The body as one JSON object.</summary>
    public static async Task<JsonElement> ReadJsonAsync(HttpContext ctx, int cap = SmallBodyCap) => ParseObject(Utf8(await ReadBodyAsync(ctx, cap)));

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

    /// <summary>A text member; absent or null gives <paramref name="fallback"/>, another type is a 400.</summary>
    public static string Str(this JsonElement o, string name, string fallback = "")
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw WrongType(name);
    }

    /// <summary>A whole-number member (a number, or a text holding one); absent gives <paramref name="fallback"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "named for the JSON value it reads, beside Str and Obj")]
    public static long Int(this JsonElement o, string name, long fallback = 0)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
            return n;
        if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n))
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
            list.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw WrongType(name));
        return list;
    }

    private static BadBodyException WrongType(string name) => new(StatusCodes.Status400BadRequest, "wrong type for " + name);

    /// <summary>
    /// A handler as a plain request delegate that writes its result: no parameter binding is generated per route,
    /// which keeps the first start of the embedded instance short.
    /// </summary>
    public static RequestDelegate Handler(Func<HttpContext, Task<IResult>> handler) => async ctx => await (await handler(ctx)).ExecuteAsync(ctx);

    public static RequestDelegate Handler(Func<HttpContext, IResult> handler) => ctx => handler(ctx).ExecuteAsync(ctx);

    public static IResult Json(object value) => new TextReply(JsonSerializer.Serialize(value), "application/json; charset=utf-8", StatusCodes.Status200OK);

    public static IResult Error(int status, string message) =>
        new TextReply(JsonSerializer.Serialize(new { error = message }), "application/json; charset=utf-8", status);

    /// <summary>A text answer in UTF-8 under <paramref name="contentType"/> as given.</summary>
    public static IResult Text(string text, string contentType, int status = StatusCodes.Status200OK) => new TextReply(text, contentType, status);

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
