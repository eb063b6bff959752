using System.Security.Cryptography;
using System.Text;

namespace Garrow.Services;

/// <summary>
/// The archive and bind bodies' cipher (the game's scheme T): AES-CBC with PKCS7 padding, the key and IV texts'
/// UTF-8 bytes as they are, Base64 text on the wire. It only obscures the traffic; the key ships with the client.
/// </summary>
public sealed class ServicesCipher
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly byte[] key;
    private readonly byte[] iv;

    public ServicesCipher(ServicesKeys keys)
    {
        key = strictUtf8.GetBytes(keys.Pw);
        iv = strictUtf8.GetBytes(keys.Iv);
    }

    public string Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(strictUtf8.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    /// <summary>The length of <see cref="EncryptToBase64Utf8"/>'s output for <paramref name="plainLength"/> plain bytes.</summary>
    public static int Base64Length(int plainLength) => System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length((plainLength / 16 + 1) * 16);

    /// <summary>
    /// Enciphers <paramref name="plain"/> and writes its Base64 text as UTF-8 into <paramref name="destination"/>
    /// (at least <see cref="Base64Length"/> bytes). The bytes written.
    /// </summary>
    public int EncryptToBase64Utf8(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var cipherLength = aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7);
        var total = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(cipherLength);
        // PERF: the cipher text in a pooled buffer of its own, then encoded into the destination: the encoder from one
        // buffer to another is vectorised, its in-place form goes byte by byte (6 % of an upload's time at 16 clients)
        var cipherText = ServicesHttp.RentBuffer(cipherLength);
        try
        {
            var written = aes.EncryptCbc(plain, iv, cipherText.AsSpan(0, cipherLength), PaddingMode.PKCS7);
            if (System.Buffers.Text.Base64.EncodeToUtf8(cipherText.AsSpan(0, written), destination, out _, out var encoded) != System.Buffers.OperationStatus.Done || encoded != total)
                throw new InvalidOperationException("the Base64 text did not fit");
            return encoded;
        }
        finally
        {
            ServicesHttp.ReturnBuffer(cipherText);
        }
    }

    /// <summary>
    /// Enciphers the first <paramref name="plainLength"/> bytes of <paramref name="buffer"/> where they lie (the
    /// buffer holds at least one block more) and writes the cipher text's Base64 as UTF-8 into
    /// <paramref name="destination"/> (at least <see cref="Base64Length"/> bytes). The bytes written.
    /// </summary>
    public int EncryptInPlaceToBase64Utf8(byte[] buffer, int plainLength, Span<byte> destination)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var cipherLength = aes.GetCiphertextLengthCbc(plainLength, PaddingMode.PKCS7);
        var written = aes.EncryptCbc(buffer.AsSpan(0, plainLength), iv, buffer.AsSpan(0, cipherLength), PaddingMode.PKCS7);
        if (System.Buffers.Text.Base64.EncodeToUtf8(buffer.AsSpan(0, written), destination, out _, out var encoded) != System.Buffers.OperationStatus.Done)
            throw new InvalidOperationException("the Base64 text did not fit");
        return encoded;
    }

    /// <summary>
    /// Deciphers Base64 text (UTF-8 bytes) into the same buffer: the Base64 is decoded into a pooled buffer and the
    /// cipher text deciphered from there back to the buffer's start, so the plain bytes lie where the body did. The
    /// plain bytes' length, or -1 when it is not Base64 of this key's cipher text.
    /// </summary>
    public int TryDecryptInPlace(Span<byte> base64)
    {
        var start = 0;
        var end = base64.Length;
        while (start < end && IsSpace(base64[start]))
            start++;
        while (end > start && IsSpace(base64[end - 1]))
            end--;
        var text = base64[start..end];
        if (text.Length > InPlaceAbove)
            return TryDecryptWhereItLies(base64, start, text);
        // PERF: decoded from one buffer into another (vectorised; the in-place decoder goes byte by byte, 6 % of an
        // upload's time at 16 clients), then deciphered back into the body's buffer
        var cipherText = ServicesHttp.RentBuffer(System.Buffers.Text.Base64.GetMaxDecodedFromUtf8Length(text.Length));
        try
        {
            if (System.Buffers.Text.Base64.DecodeFromUtf8(text, cipherText, out _, out var cipherLength) != System.Buffers.OperationStatus.Done || cipherLength == 0 || cipherLength % 16 != 0)
                return -1;
            using var aes = Aes.Create();
            aes.Key = key;
            return aes.DecryptCbc(cipherText.AsSpan(0, cipherLength), iv, base64, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return -1;
        }
        finally
        {
            ServicesHttp.ReturnBuffer(cipherText);
        }
    }

    // bodies past this are decoded where they lie: no second buffer of their size while the large-body budget holds them
    private const int InPlaceAbove = 16 * 1024 * 1024;

    private int TryDecryptWhereItLies(Span<byte> base64, int start, Span<byte> text)
    {
        if (System.Buffers.Text.Base64.DecodeFromUtf8InPlace(text, out var cipherLength) != System.Buffers.OperationStatus.Done || cipherLength == 0 || cipherLength % 16 != 0)
            return -1;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(text[..cipherLength], iv, text[..cipherLength], PaddingMode.PKCS7);
            if (start > 0)
                text[..plain].CopyTo(base64);
            return plain;
        }
        catch (CryptographicException)
        {
            return -1;
        }
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';

    /// <summary>The plain text, or null when the body is not Base64 of this key's cipher text or not UTF-8.</summary>
    public string? TryDecrypt(string base64)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return strictUtf8.GetString(aes.DecryptCbc(Convert.FromBase64String(base64.Trim()), iv, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }
}
