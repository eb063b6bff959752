namespace VARNIX;

/// <summary>The cipher schemes of <see cref="CryptUtils"/>.</summary>
public enum EncryptType
{
    /// <summary>TripleDES-CBC with PKCS7 padding: a 16- or 24-byte key, an 8-byte IV.</summary>
    C = 1,

    /// <summary>AES-CBC with PKCS7 padding: a 16-, 24- or 32-byte key, a 16-byte IV. The archive and account servers speak this one.</summary>
    T = 2,

    /// <summary>Reserved: no cipher is defined for it, so it is refused rather than passing text through unenciphered.</summary>
    N = 3,
}
