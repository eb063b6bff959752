using System.Security.Cryptography;
using System.Text;

namespace IdleGarrow.State;

/// <summary>
/// The archive exchange's cipher from the settings' key and IV texts: AES-CBC with PKCS7 padding over the UTF-8
/// bytes, keyed by the UTF-8 bytes of the key text (16, 24 or 32 bytes) and IV text (16 bytes), in Base64. This
/// only obscures the traffic (the key ships with the client); the server must authenticate players by other means.
/// </summary>
public sealed class ArchiveSettingCipher : IArchiveCipher
{
    private readonly byte[] key;
    private readonly byte[] iv;

    public ArchiveSettingCipher(string keyText, string ivText)
    {
        key = Encoding.UTF8.GetBytes(keyText ?? "");
        iv = Encoding.UTF8.GetBytes(ivText ?? "");
    }

    public static ArchiveSettingCipher From(ArchiveDataSetting setting)
    {
        if (setting.cipherScheme != 2)
            throw new NotSupportedException("archive cipher scheme not supported: " + setting.cipherScheme);
        return new ArchiveSettingCipher(setting.pw, setting.iv);
    }

    public string Encrypt(string content)
    {
        using var aes = Create();
        var plain = Encoding.UTF8.GetBytes(content);
        return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
    }

    public string Decrypt(string base64)
    {
        using var aes = Create();
        var cipher = Convert.FromBase64String(base64.Trim());
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
    }

    private Aes Create()
    {
        if (key.Length is not (16 or 24 or 32) || iv.Length != 16)
            throw new CryptographicException("archive cipher key or IV has the wrong length");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
