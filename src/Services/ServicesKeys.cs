using System.Security.Cryptography;
using System.Text.Json;

namespace Garrow.Services;

/// <summary>
/// The shared secrets of the protocols: the archive cipher's key and IV texts and the game id (archive, bind) and
/// the analytics app id and key (the "sign" digests). None is built into the source: a standalone instance reads
/// them from GARROW_ARCHIVE_PW / _IV / _GAMEID (and GARROW_ANALYTICS_APPID / _APPKEY), and the embedded instance
/// makes them once per data folder (<see cref="LoadOrCreate"/>).
/// </summary>
public sealed record ServicesKeys(string Pw, string Iv, int GameId, string AnalyticsAppId, string AnalyticsAppKey)
{
    public const string FileName = "keys.json";

    /// <summary>
    /// The key that signs session tokens (at least 32 characters): GARROW_SESSION_KEY for a standalone instance, made
    /// once into "keys.json" for the embedded one. It never leaves the services (unlike the archive key, which the
    /// game holds too). Empty: a random key of this process (<see cref="SessionKeyBytes"/>), so sessions end with it.
    /// </summary>
    public string SessionKey { get => sessionKey; init => sessionKey = value ?? ""; }

    private readonly string sessionKey = "";

    // one per record object (not part of its value): instances over one database that share the record share it
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ServicesKeys, byte[]> processSessionKeys = new();

    /// <summary>The session key's bytes: <see cref="SessionKey"/>'s UTF-8, or a random key of this record object when it is too short.</summary>
    public byte[] SessionKeyBytes() => SessionKey.Length >= 32
        ? System.Text.Encoding.UTF8.GetBytes(SessionKey)
        : processSessionKeys.GetValue(this, static _ => RandomNumberGenerator.GetBytes(32));

    /// <summary>From the environment; null with the names of what is missing when the cipher keys are not all given.</summary>
    public static ServicesKeys? FromEnvironment(Func<string, string?> read, out string? missing)
    {
        var pw = read("GARROW_ARCHIVE_PW") ?? "";
        var iv = read("GARROW_ARCHIVE_IV") ?? "";
        var gameIdText = read("GARROW_ARCHIVE_GAMEID") ?? "";
        var list = new List<string>();
        if (pw.Length is not (16 or 24 or 32))
            list.Add("GARROW_ARCHIVE_PW (16, 24 or 32 characters)");
        if (iv.Length != 16)
            list.Add("GARROW_ARCHIVE_IV (16 characters)");
        if (!int.TryParse(gameIdText, out var gameId) || gameId <= 0)
            list.Add("GARROW_ARCHIVE_GAMEID (a positive number)");
        missing = list.Count > 0 ? string.Join(", ", list) : null;
        if (missing is not null)
            return null;
        return new ServicesKeys(pw, iv, gameId, read("GARROW_ANALYTICS_APPID") ?? "garrow", read("GARROW_ANALYTICS_APPKEY") ?? "")
        {
            SessionKey = read("GARROW_SESSION_KEY") ?? "",
        };
    }

    /// <summary>
    /// The keys of one data folder: read from "keys.json" in <paramref name="folder"/>, or made at random and written
    /// there (owner-only on Unix) the first time. A damaged file is replaced: the keys only guard the traffic between
    /// this game and its own embedded services, both of which read them from here.
    /// </summary>
    public static ServicesKeys LoadOrCreate(string folder, Action<string>? log = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize(File.ReadAllText(path), ServicesKeysJson.Default.ServicesKeys) is { } read && read.IsUsable)
            {
                if (read.SessionKey.Length >= 32)
                    return read;
                // a file from before sessions: the other keys stay, a session key is added
                read = read with { SessionKey = RandomText(48) };
                Write(path, read);
                return read;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Invoke("services keys unreadable, making new ones: " + e.GetType().Name);
        }
        var keys = new ServicesKeys(RandomText(32), RandomText(16), RandomNumberGenerator.GetInt32(100_000, int.MaxValue),
            "garrow" + RandomNumberGenerator.GetInt32(1000, 10000), RandomText(32)) { SessionKey = RandomText(48) };
        Directory.CreateDirectory(folder);
        Write(path, keys);
        return keys;
    }

    private static void Write(string path, ServicesKeys keys)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(keys, ServicesKeysJson.Default.ServicesKeys));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    private bool IsUsable => Pw is { Length: 32 } && Iv is { Length: 16 } && GameId > 0 && !string.IsNullOrEmpty(AnalyticsAppKey);

    private static string RandomText(int length)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(alphabet, length);
    }
}

// PERF: the embedded services read (or make) their keys before the game's first frame; the generated reader and
// writer spare that start the reflection reader's first-time set-up (60-100 ms of a worker the first frame waits for).
// The file's form is the reflection reader's: the record's property names as they stand.
[System.Text.Json.Serialization.JsonSerializable(typeof(ServicesKeys))]
internal sealed partial class ServicesKeysJson : System.Text.Json.Serialization.JsonSerializerContext;
