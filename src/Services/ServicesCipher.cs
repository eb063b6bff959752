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

    /// <summary>
    /// Deciphers Base64 text (UTF-8 bytes) where it lies: the Base64 is decoded and the cipher text deciphered in the
    /// same buffer, so a large body costs no copy. The plain bytes' length, or -1 when it is not Base64 of this key's
    /// cipher text.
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
