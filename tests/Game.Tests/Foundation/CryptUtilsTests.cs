/*
 * Checks the text encryption against fixed ciphertexts, by round trips and with malformed input,
 * and the MD5 helper against known digests. Keys and IVs are passed as strings, and their length
 * has to suit the chosen EncryptType.
 */
using System.Security.Cryptography;
using System.Text;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class CryptUtilsTests
{
    private const string Key16 = "0123456789abcdef";
    private const string Iv16 = "fedcba9876543210";

    /// <summary>
    /// The 13 bytes of the sample are padded to 16, which is one AES block or two triple-DES
    /// blocks, so both expected texts decode to 16 bytes.
    /// </summary>
    [Theory]
    // vectors made independently with `openssl enc -aes-128-cbc` / `-des-ede3-cbc` over the UTF-8 key and IV bytes
    [InlineData(EncryptType.T, Key16, Iv16, "MiSVG6wLrDhgHbwkkRo7/g==")]
    [InlineData(EncryptType.C, "0123456789abcdefghijklmn", "01234567", "nEKvxPrxZOEJpk7M2rSILQ==")]
    public void FixedVector(EncryptType type, string key, string iv, string expected)
    {
        Assert.Equal(expected, CryptUtils.Encrypt("hello, garrow", key, iv, type, true));
        Assert.Equal("hello, garrow", CryptUtils.Decrypt(expected, key, iv, type, true));
    }

    [Theory]
    [InlineData(EncryptType.T, Key16, true)]
    [InlineData(EncryptType.T, "0123456789abcdef0123456789abcdef", false)]
    [InlineData(EncryptType.C, "0123456789abcdefghijklmn", true)]
    public void RoundTripOfLongAndEmptyText(EncryptType type, string key, bool useDotnet)
    {
        // Triple DES works on 8-byte blocks and so takes an 8-byte IV, where AES takes 16.
        var iv = type == EncryptType.C ? "01234567" : Iv16;
        var text = "{\"uid\":\"账号-1\",\"data\":\"" + new string('x', 5000) + "\"}";
        foreach (var sample in new[] { text, "" })
        {
            var sealedText = CryptUtils.Encrypt(sample, key, iv, type, useDotnet);
            Assert.NotEqual(sample, sealedText);
            // Decrypting with the opposite flag proves that text sealed under one setting opens
            // under the other.
            Assert.Equal(sample, CryptUtils.Decrypt(sealedText, key, iv, type, !useDotnet));
        }
    }

    [Fact]
    public void MalformedInputThrows()
    {
        var good = CryptUtils.Encrypt("secret", Key16, Iv16);
        Assert.Throws<FormatException>(() => CryptUtils.Decrypt("not base64!", Key16, Iv16));
        // Fifteen bytes are valid Base64 but not a whole number of 16-byte blocks, so the failure
        // has to come from the cipher and not from the decoding.
        Assert.Throws<CryptographicException>(() => CryptUtils.Decrypt(Convert.ToBase64String(new byte[15]), Key16, Iv16));
        Assert.ThrowsAny<Exception>(() => CryptUtils.Decrypt(good, "fedcba9876543210", Iv16)); // wrong key: padding or UTF-8 fails
        Assert.Throws<ArgumentException>(() => CryptUtils.Encrypt("x", "short", Iv16));
        // Eight characters would do as the IV for type C above, so the length must be judged
        // against the cipher in use.
        Assert.Throws<ArgumentException>(() => CryptUtils.Encrypt("x", Key16, "short iv"));
        Assert.Throws<NotSupportedException>(() => CryptUtils.Encrypt("x", Key16, Iv16, EncryptType.N));
    }

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    public void Md5IsLowercaseHex(string text, string expected) => Assert.Equal(expected, CryptUtils.Md5(text, Encoding.UTF8));

    /// <summary>
    /// The character is three bytes in UTF-8 and two in UTF-16, so the digests differ only if the
    /// encoding argument is really used.
    /// </summary>
    [Fact]
    public void Md5FollowsTheEncoding() =>
        Assert.NotEqual(CryptUtils.Md5("中", Encoding.UTF8), CryptUtils.Md5("中", Encoding.Unicode));
}
