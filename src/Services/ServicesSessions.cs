using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services;

/// <summary>
/// Session tokens: "v1." + Base64url(expiry as 8 bytes, big-endian, then the player id's UTF-8) + "." + Base64url of
/// the HMAC-SHA256 of those bytes under the instance's session key. Nothing is stored per session: any instance
/// holding the key checks a token with one HMAC (compared in fixed time), so the check needs no database round trip.
/// A token cannot be withdrawn before it expires; its lifetime is kept short for that (<see cref="Lifetime"/>).
/// </summary>
public sealed class SessionTokens
{
    /// <summary>The header a request carries its tokens in: one or more, joined by ",".</summary>
    public const string Header = "X-Garrow-Session";

    /// <summary>How long a token holds; the game signs in again with its device key when one runs out.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    public const int MaxTokenLength = 512;
    public const int MaxTokensPerRequest = 4;

    private const string prefix = "v1.";
    private readonly byte[] key;

    public SessionTokens(byte[] key)
    {
        if (key.Length < 32)
            throw new ArgumentException("a session key has at least 32 bytes", nameof(key));
        this.key = key;
    }

    public string Issue(string playerId, long now)
    {
        var id = Encoding.UTF8.GetBytes(playerId);
        var payload = new byte[8 + id.Length];
        BinaryPrimitives.WriteInt64BigEndian(payload, now + (long)Lifetime.TotalSeconds);
        id.CopyTo(payload, 8);
        return prefix + Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The player id of a token that this key signed and that has not expired at <paramref name="now"/>; null otherwise.</summary>
    public string? Read(ReadOnlySpan<char> token, long now)
    {
        token = token.Trim();
        if (token.Length > MaxTokenLength || !token.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        token = token[prefix.Length..];
        var dot = token.IndexOf('.');
        if (dot <= 0)
            return null;
        Span<byte> payload = stackalloc byte[MaxTokenLength];
        Span<byte> mac = stackalloc byte[64];
        if (!TryFromBase64Url(token[..dot], payload, out var payloadLength) || payloadLength < 9
            || !TryFromBase64Url(token[(dot + 1)..], mac, out var macLength) || macLength != 32)
            return null;
        Span<byte> expected = stackalloc byte[32];
        HMACSHA256.HashData(key, payload[..payloadLength], expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, mac[..32]))
            return null;
        if (BinaryPrimitives.ReadInt64BigEndian(payload) <= now)
            return null;
        try
        {
            return new UTF8Encoding(false, true).GetString(payload[8..payloadLength]);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>The players the request's session header proves, or null when it carries no usable token.</summary>
    public IReadOnlyList<string>? Callers(HttpContext ctx, long now)
    {
        var header = ctx.Request.Headers[Header];
        if (header.Count == 0)
            return null;
        List<string>? ids = null;
        var seen = 0;
        foreach (var value in header)
        {
            foreach (var part in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (++seen > MaxTokensPerRequest)
                    return null;
                if (Read(part, now) is { } id)
                    (ids ??= []).Add(id);
            }
        }
        return ids;
    }

    private static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryFromBase64Url(ReadOnlySpan<char> text, Span<byte> into, out int written)
    {
        written = 0;
        if (text.Length == 0 || text.Length > MaxTokenLength)
            return false;
        Span<char> padded = stackalloc char[MaxTokenLength + 4];
        var n = 0;
        foreach (var c in text)
        {
            padded[n++] = c switch
            {
                '-' => '+',
                '_' => '/',
                '+' or '/' or '=' => '\0',
                _ => c,
            };
            if (padded[n - 1] == '\0')
                return false;
        }
        while (n % 4 != 0)
            padded[n++] = '=';
        return Convert.TryFromBase64Chars(padded[..n], into, out written);
    }
}

/// <summary>The session check of one request: who its tokens prove, and the refusals when a body names someone else.</summary>
public static class Sessions
{
    /// <summary>The request's proven players; refused with 401 before its body is read when it has none.</summary>
    public static IReadOnlyList<string> Require(HttpContext ctx, ServicesContext s) =>
        s.Sessions.Callers(ctx, s.Now) ?? throw new BadBodyException(StatusCodes.Status401Unauthorized, "no valid session");

    /// <summary>Refuses with 403 (the field named, never the id) unless <paramref name="playerId"/> is one of the request's sessions.</summary>
    public static void Own(this IReadOnlyList<string> callers, string playerId, string field)
    {
        foreach (var c in callers)
        {
            if (string.Equals(c, playerId, StringComparison.Ordinal))
                return;
        }
        throw new BadBodyException(StatusCodes.Status403Forbidden, field + " is not the session's player");
    }
}
