using System.Security.Cryptography;
using System.Text;

namespace IdleGarrow.Content;

/// <summary>
/// The bundle byte scrambler: every byte is combined by XOR with one that depends on its position and on a
/// 32-byte schedule made from the key, and a 3-byte marker is appended. It hides bytes, it does not protect them;
/// nothing in the game calls it (bundles are read as stored), and the key is a secret setting, never shipped.
/// </summary>
public static class BinaryFileEncryptHelper
{
    public const int DECRYPT_KEY_SIZE = 32;
    public const int ENCRYPT_FLAG_SIZE = 3;

    private static readonly byte[] flag = [0x51, 0x5A, 0x45];

    public static byte[] EncryptData(byte[] data, string key)
    {
        var schedule = Schedule(key);
        var result = new byte[data.Length + ENCRYPT_FLAG_SIZE];
        for (var i = 0; i < data.Length; i++)
            result[i] = (byte)(data[i] ^ Mask(schedule, i));
        flag.CopyTo(result, data.Length);
        return result;
    }

    /// <summary>Data without the marker is returned unchanged; otherwise the marker is removed and the bytes restored.</summary>
    public static byte[] DecryptData(byte[] data, string key)
    {
        var schedule = Schedule(key);
        if (data.Length < ENCRYPT_FLAG_SIZE || !data.AsSpan(data.Length - ENCRYPT_FLAG_SIZE).SequenceEqual(flag))
            return data;
        var result = new byte[data.Length - ENCRYPT_FLAG_SIZE];
        for (var i = 0; i < result.Length; i++)
            result[i] = (byte)(data[i] ^ Mask(schedule, i));
        return result;
    }

    private static byte Mask(byte[] schedule, int position) => (byte)(schedule[position % DECRYPT_KEY_SIZE] ^ (position * 31 + 7));

    private static byte[] Schedule(string key)
    {
        if (key is null || key.Length != DECRYPT_KEY_SIZE)
            throw new ArgumentException("Decrypt key length must be 32", nameof(key));
        return SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }
}
