namespace IdleGarrow.State;

/// <summary>The cipher of the archive server exchange: text in, Base64 text out, and back. Both throw on bad input.</summary>
public interface IArchiveCipher
{
    string Encrypt(string content);

    string Decrypt(string base64);
}
