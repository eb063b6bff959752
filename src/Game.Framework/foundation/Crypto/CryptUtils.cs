using System.Security.Cryptography;
using System.Text;

namespace VARNIX;

/// <summary>
/// Text ciphers and digests. The key and IV are texts whose UTF-8 bytes are used as they are; callers take both from
/// their settings (never from code) and never log them. Every malformed input throws, so callers at a component
/// border catch and report a failure.
/// </summary>
public static class CryptUtils
{
    private static readonly Encoding strictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Enciphers the UTF-8 bytes of <paramref name="content"/> with the scheme and gives Base64 text.
    /// <paramref name="useDotnet"/> chose between the platform's cipher and a library one; both give the same
    /// bytes, and here both are the platform's.
    /// </summary>
    public static string Encrypt(string content, string pw, string iv, EncryptType type = EncryptType.T, bool useDotnet = true)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var cipher = CreateCipher(pw, iv, type);
        var plain = strictUtf8.GetBytes(content);
        var sealedBytes = cipher.EncryptCbc(plain, cipher.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>
    /// Reverses <see cref="Encrypt"/>: Base64 text in, text out. Throws <see cref="FormatException"/> for bad Base64,
    /// <see cref="CryptographicException"/> for a wrong key or damaged data, <see cref="DecoderFallbackException"/>
    /// when the result is not UTF-8.
    /// </summary>
    public static string Decrypt(string content, string pw, string iv, EncryptType type = EncryptType.T, bool useDotnet = true)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var cipher = CreateCipher(pw, iv, type);
        var sealedBytes = Convert.FromBase64String(content);
        var plain = cipher.DecryptCbc(sealedBytes, cipher.IV, PaddingMode.PKCS7);
        return strictUtf8.GetString(plain);
    }

    /// <summary>The MD5 digest of the text's bytes in the encoding, as 32 lowercase hexadecimal characters.</summary>
    public static string Md5(string text, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(encoding);
        return Md5(encoding.GetBytes(text));
    }

    /// <summary>The MD5 digest of the bytes as 32 lowercase hexadecimal characters.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "a checksum the file and server formats name; nothing secret rests on it")]
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5350", Justification = "scheme C of the archive format is TripleDES: files written with it must still open")]
    private static SymmetricAlgorithm CreateCipher(string pw, string iv, EncryptType type)
    {
        ArgumentNullException.ThrowIfNull(pw);
        ArgumentNullException.ThrowIfNull(iv);
        var key = strictUtf8.GetBytes(pw);
        var vector = strictUtf8.GetBytes(iv);
        SymmetricAlgorithm cipher = type switch
        {
            EncryptType.T => Aes.Create(),
            EncryptType.C => TripleDES.Create(),
            EncryptType.N => throw new NotSupportedException("cipher scheme N is not defined"),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown cipher scheme"),
        };
        try
        {
            if (!cipher.ValidKeySize(key.Length * 8))
                throw new ArgumentException($"a {type} key must not be {key.Length} bytes long", nameof(pw));
            if (vector.Length != cipher.BlockSize / 8)
                throw new ArgumentException($"a {type} IV must be {cipher.BlockSize / 8} bytes long, not {vector.Length}", nameof(iv));
            cipher.Key = key;
            cipher.IV = vector;
            return cipher;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }
}
