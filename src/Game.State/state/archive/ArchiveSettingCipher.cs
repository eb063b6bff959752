using VARNIX;

namespace IdleGarrow.State;

/// <summary>
/// The archive exchange's cipher: the foundation's scheme named by the settings (AES-CBC, scheme T, by default)
/// keyed by the settings' key and IV texts. This only obscures the traffic, since the key ships with the client;
/// the server must authenticate players by other means.
/// </summary>
public sealed class ArchiveSettingCipher : IArchiveCipher
{
    private readonly string key;
    private readonly string iv;
    private readonly EncryptType scheme;

    public ArchiveSettingCipher(string keyText, string ivText, EncryptType scheme = EncryptType.T)
    {
        key = keyText ?? "";
        iv = ivText ?? "";
        this.scheme = scheme;
    }

    public static ArchiveSettingCipher From(ArchiveDataSetting setting) =>
        new(setting.pw, setting.iv, (EncryptType)setting.cipherScheme);

    public string Encrypt(string content) => CryptUtils.Encrypt(content, key, iv, scheme, useDotnet: true);

    public string Decrypt(string base64) => CryptUtils.Decrypt(base64.Trim(), key, iv, scheme, useDotnet: true);
}
