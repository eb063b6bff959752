using System.Runtime.Intrinsics;
using System.Text;

namespace Garrow.Services;

/// <summary>
/// A JSON string's raw UTF-8 bytes (as they lie in the body, escapes and all) to its text, in two passes over the
/// bytes and no buffer between: the first counts the characters and checks every escape, the second fills the
/// string. PERF: the reader's own unescaping rents a buffer the size of the value from the shared pool, which keeps
/// it, so each large archive text (Base64 whose "+" the game's writer escapes) left one of its size with the process.
/// </summary>
internal static class ServicesJsonText
{
    /// <summary>The text, or null when an escape is malformed or a surrogate stands alone (the bytes are known to be UTF-8).</summary>
    public static string? Unescape(ReadOnlyMemory<byte> raw) => Unescape(raw, out _);

    /// <summary>As <see cref="Unescape(ReadOnlyMemory{byte})"/>; <paramref name="holdsNul"/> tells whether the text holds a NUL (only an escape can make one).</summary>
    public static string? Unescape(ReadOnlyMemory<byte> raw, out bool holdsNul)
    {
        // PERF: the archive text is Base64, all ASCII: its characters are its bytes less the escapes' length, and
        // each plain run is widened as it is, without the UTF-8 decoder's per-call work
        var ascii = Ascii.IsValid(raw.Span);
        var length = Count(raw.Span, ascii, out holdsNul);
        if (length < 0)
            return null;
        return ascii
            ? string.Create(length, raw, static (chars, bytes) => Fill(bytes.Span, chars, ascii: true))
            : string.Create(length, raw, static (chars, bytes) => Fill(bytes.Span, chars, ascii: false));
    }

    private static readonly System.Buffers.SearchValues<byte> stringStops = System.Buffers.SearchValues.Create(
        [(byte)'"', (byte)'\\', 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]);

    // the same, and every byte past ASCII: a scan that stops at the first of them knows the text is ASCII until then
    private static readonly System.Buffers.SearchValues<byte> asciiStringStops = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, 32).Select(b => (byte)b), (byte)'"', (byte)'\\', .. Enumerable.Range(128, 128).Select(b => (byte)b)]);

    /// <summary>What one scan of a JSON string found: its text's length when it is all ASCII (-1 otherwise), and whether its escapes hold a NUL or a lone surrogate.</summary>
    public readonly record struct StringScan(int AsciiLength, bool HoldsNul, bool LoneSurrogate, bool HasEscapes = false);

    /// <summary>
    /// Where a JSON string ends: <paramref name="from"/> starts just after its opening quote; the index of its closing
    /// quote, or -1 when it is no well-formed string (a raw control character, an escape that is none, no end). In the
    /// same pass it learns what <see cref="UnescapeScanned"/> needs.
    /// </summary>
    public static int StringEnd(ReadOnlySpan<byte> from, out StringScan scan)
    {
        var i = 0;
        var ascii = true;
        var saved = 0;
        var nul = false;
        var lone = false;
        var pendingHigh = false;
        while (true)
        {
            var stop = from[i..].IndexOfAny(ascii ? asciiStringStops : stringStops);
            if (stop < 0)
            {
                scan = default;
                return -1;
            }
            if (stop > 0)
                lone |= pendingHigh;
            if (stop > 0)
                pendingHigh = false;
            i += stop;
            var b = from[i];
            if (b == (byte)'"')
            {
                scan = new StringScan(ascii ? i - saved : -1, nul, lone || pendingHigh, saved > 0);
                return i;
            }
            if (b >= 0x80)
            {
                // past ASCII: the rest is scanned for the string's end alone, and its text counted when unescaped
                ascii = false;
                lone |= pendingHigh;
                pendingHigh = false;
                continue;
            }
            if (b != (byte)'\\' || !TryEscape(from[i..], out var c, out var used))
            {
                scan = default;
                return -1;
            }
            lone |= pendingHigh != char.IsLowSurrogate(c);
            pendingHigh = char.IsHighSurrogate(c);
            nul |= c == '\0';
            saved += used - 1;
            i += used;
        }
    }

    /// <summary>
    /// The text of a string <see cref="StringEnd"/> scanned: for an ASCII one a
    /// single filling pass, its length known; otherwise as <see cref="Unescape(ReadOnlyMemory{byte}, out bool)"/>.
    /// Null as there.
    /// </summary>
    public static string? UnescapeScanned(ReadOnlyMemory<byte> raw, StringScan scan)
    {
        if (scan.AsciiLength < 0)
            return Unescape(raw, out _);
        if (scan.LoneSurrogate)
            return null;
        return string.Create(scan.AsciiLength, raw, static (chars, bytes) => Fill(bytes.Span, chars, ascii: true));
    }

    /// <summary>
    /// As <see cref="StringEnd"/>, and in the same pass the string's escapes decoded where it lies: its UTF-8 bytes
    /// end up at the start of <paramref name="from"/>, <paramref name="length"/> of them (the decoded bytes are never
    /// more than the escaped ones: "\u00e9" six for two, a pair twelve for four, so each is written at or before
    /// where it was read). A string whose scan finds a lone surrogate is refused by its caller, so what its bytes
    /// became does not matter. PERF: one scan and one move of the text, no array of it (a 200 KB archive's copy was
    /// a large-object allocation per upload, and a second pass over it stopped at each of its escaped "+").
    /// </summary>
    public static int StringEndUnescapingInPlace(Span<byte> from, out StringScan scan, out int length)
    {
        var i = 0;
        var w = 0;
        var ascii = true;
        var saved = 0;
        var nul = false;
        var lone = false;
        var pendingHigh = false;
        var high = '\0';
        while (true)
        {
            // an ASCII run is scanned and moved down in one pass; past ASCII, found and then moved
            var stop = ascii ? MoveAsciiRun(from, i, w) : from[i..].IndexOfAny(stringStops);
            if (stop < 0)
            {
                scan = default;
                length = 0;
                return -1;
            }
            if (stop > 0)
            {
                lone |= pendingHigh;
                pendingHigh = false;
                if (!ascii && w != i)
                    from.Slice(i, stop).CopyTo(from[w..]);
                w += stop;
                i += stop;
            }
            var b = from[i];
            if (b == (byte)'"')
            {
                scan = new StringScan(ascii ? i - saved : -1, nul, lone || pendingHigh, saved > 0);
                length = w;
                return i;
            }
            if (b >= 0x80)
            {
                // past ASCII: the rest is scanned for the string's end alone (the byte is the next run's first)
                ascii = false;
                lone |= pendingHigh;
                pendingHigh = false;
                continue;
            }
            // PERF: the game's writer escapes every "+" of the Base64 archive (one in 64 of its characters): written
            // as it stands, without the general escape's decoding and the surrogates' bookkeeping
            if (from.Length - i >= 6 && from.Slice(i, 6).SequenceEqual("\\u002B"u8))
            {
                lone |= pendingHigh;
                pendingHigh = false;
                from[w++] = (byte)'+';
                saved += 5;
                i += 6;
                continue;
            }
            if (b != (byte)'\\' || !TryEscape(from[i..], out var c, out var used))
            {
                scan = default;
                length = 0;
                return -1;
            }
            if (pendingHigh && char.IsLowSurrogate(c))
                w += new Rune(high, c).EncodeToUtf8(from[w..]);
            else if (!char.IsSurrogate(c))
                w += new Rune(c).EncodeToUtf8(from[w..]);
            lone |= pendingHigh != char.IsLowSurrogate(c);
            pendingHigh = char.IsHighSurrogate(c);
            high = c;
            nul |= c == '\0';
            saved += used - 1;
            i += used;
        }
    }

    /// <summary>
    /// The length of the plain ASCII run at <paramref name="i"/> (up to the first quote, backslash, control character or
    /// byte past ASCII), its bytes moved down to <paramref name="w"/> (at or before <paramref name="i"/>) on the way; -1
    /// when the span ends first. PERF: the archive's runs are short (an escaped "+" in every 64 characters or so), and
    /// a search and a separate move per run cost more in their calls than in their bytes: here each 32 bytes are
    /// tested and, when all plain, stored where they go, in the one loop. A store lands below the bytes not yet read
    /// (its end is at most the end of the bytes just loaded), so the move never overwrites what it has still to read.
    /// </summary>
    private static int MoveAsciiRun(Span<byte> from, int i, int w)
    {
        var start = i;
        var shift = start - w;
        ref var b = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(from);
        if (Vector256.IsHardwareAccelerated)
        {
            var quote = Vector256.Create((byte)'"');
            var slash = Vector256.Create((byte)'\\');
            var space = Vector256.Create((sbyte)0x20);
            for (; i <= from.Length - 32; i += 32)
            {
                var v = Vector256.LoadUnsafe(ref b, (nuint)i);
                // as signed bytes, one comparison finds both the control characters and every byte past ASCII
                var stops = Vector256.LessThan(v.AsSByte(), space).AsByte()
                    | Vector256.Equals(v, quote) | Vector256.Equals(v, slash);
                if (stops != Vector256<byte>.Zero)
                {
                    var k = System.Numerics.BitOperations.TrailingZeroCount(stops.ExtractMostSignificantBits());
                    if (shift != 0)
                        from.Slice(i, k).CopyTo(from[(i - shift)..]);
                    return i - start + k;
                }
                if (shift != 0)
                    v.StoreUnsafe(ref b, (nuint)(i - shift));
            }
        }
        for (; i < from.Length; i++)
        {
            var c = from[i];
            if (c < 0x20 || c >= 0x80 || c == (byte)'"' || c == (byte)'\\')
                return i - start;
            from[i - shift] = c;
        }
        return -1;
    }

    private static int Count(ReadOnlySpan<byte> raw, bool ascii, out bool holdsNul)
    {
        holdsNul = false;
        var n = 0;
        var i = 0;
        var pendingHigh = false;
        while (i < raw.Length)
        {
            var slash = raw[i..].IndexOf((byte)'\\');
            var plain = slash < 0 ? raw[i..] : raw.Slice(i, slash);
            if (plain.Length > 0)
            {
                if (pendingHigh)
                    return -1;
                n += ascii ? plain.Length : Encoding.UTF8.GetCharCount(plain);
                i += plain.Length;
            }
            if (slash < 0)
                break;
            if (!TryEscape(raw[i..], out var c, out var used))
                return -1;
            if (pendingHigh != char.IsLowSurrogate(c))
                return -1;
            pendingHigh = char.IsHighSurrogate(c);
            holdsNul |= c == '\0';
            i += used;
            n++;
        }
        return pendingHigh ? -1 : n;
    }

    private static void Fill(ReadOnlySpan<byte> raw, Span<char> chars, bool ascii)
    {
        var n = 0;
        var i = 0;
        while (i < raw.Length)
        {
            var slash = raw[i..].IndexOf((byte)'\\');
            var plain = slash < 0 ? raw[i..] : raw.Slice(i, slash);
            if (ascii)
            {
                Ascii.ToUtf16(plain, chars[n..], out var widened);
                n += widened;
            }
            else
            {
                n += Encoding.UTF8.GetChars(plain, chars[n..]);
            }
            i += plain.Length;
            if (slash < 0)
                break;
            TryEscape(raw[i..], out chars[n++], out var used);
            i += used;
        }
    }

    // one escape at the start of raw ("\n", "\u002B", ...): its character and its length in bytes
    private static bool TryEscape(ReadOnlySpan<byte> raw, out char c, out int used)
    {
        used = 2;
        c = '\0';
        if (raw.Length < 2)
            return false;
        switch (raw[1])
        {
            case (byte)'"': c = '"'; return true;
            case (byte)'\\': c = '\\'; return true;
            case (byte)'/': c = '/'; return true;
            case (byte)'b': c = '\b'; return true;
            case (byte)'f': c = '\f'; return true;
            case (byte)'n': c = '\n'; return true;
            case (byte)'r': c = '\r'; return true;
            case (byte)'t': c = '\t'; return true;
            case (byte)'u':
                used = 6;
                if (raw.Length < 6)
                    return false;
                var value = 0;
                foreach (var b in raw.Slice(2, 4))
                {
                    var digit = b switch
                    {
                        >= (byte)'0' and <= (byte)'9' => b - '0',
                        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
                        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
                        _ => -1,
                    };
                    if (digit < 0)
                        return false;
                    value = value * 16 + digit;
                }
                c = (char)value;
                return true;
            default:
                return false;
        }
    }
}
