using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Storage;

namespace VARNIX;

/// <summary>
/// The game's sessions with the game services: a player id alone proves nothing to them, so every archive, bind,
/// mail and arena request carries the session tokens of the ids its body names in the "X-Garrow-Session" header,
/// beside the body. A token comes from "/account/api/session" with this device's key (a random key made once and
/// kept in the persistent folder, owner-only), or from the local account's password sign-in; it is kept in memory
/// until shortly before it expires, and dropped when the services refuse it (401), so the next request signs in
/// again. Without services (offline) nothing is asked and requests go without a header, as before. No token or key
/// is ever logged.
/// </summary>
public static class ServicesSession
{
    public const string Header = "X-Garrow-Session";
    public const string SessionPath = "/account/api/session";
    public const string DeviceKeyFileName = "services_device_key";

    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(6),
    };

    // by services origin and player id
    private static readonly ConcurrentDictionary<string, (string Token, DateTime Renew)> tokens = new(StringComparer.Ordinal);
    private static readonly Lock keyGate = new();
    private static (string Folder, string Key)? deviceKey;

    /// <summary>This device's key: read from the persistent folder, or made and kept there on first use (in memory only when it cannot be written).</summary>
    public static string DeviceKey()
    {
        lock (keyGate)
        {
            var folder = AppStorage.PersistentDataPath;
            if (deviceKey is { } known && known.Folder == folder)
                return known.Key;
            var path = Path.Combine(folder, DeviceKeyFileName);
            string key;
            try
            {
                key = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
                if (key.Length < 32)
                {
                    key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
                    Directory.CreateDirectory(folder);
                    var temp = path + ".tmp";
                    // worker-side: the requests read the key through Task.Run (its first read writes the file)
#pragma warning disable RS0030
                    File.WriteAllText(temp, key);
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    File.Move(temp, path, overwrite: true);
#pragma warning restore RS0030
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[ServicesSession] the device key could not be kept (" + e.GetType().Name + "); this run signs in with a key of its own");
                key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            }
            deviceKey = (folder, key);
            return key;
        }
    }

    /// <summary>Keeps a token the services answered (the local account's sign-in) for the player at the services of <paramref name="url"/>.</summary>
    public static void Remember(string url, string playerId, string token)
    {
        if (Origin(url) is { } origin && playerId.Length > 0 && token.Length > 0)
            tokens[origin + "|" + playerId] = (token, DateTime.UtcNow + TimeSpan.FromHours(20));
    }

    /// <summary>Drops the tokens held for the players at the services of <paramref name="url"/> (they were refused).</summary>
    public static void Forget(string url, params string[] playerIds)
    {
        if (Origin(url) is not { } origin)
            return;
        foreach (var id in playerIds)
            tokens.TryRemove(origin + "|" + id, out _);
    }

    /// <summary>
    /// Puts the session tokens of <paramref name="playerIds"/> on the request to <paramref name="url"/>, signing in
    /// for those not held. Never throws: an id without a token is left out, and the services answer 401.
    /// </summary>
    public static async Task AddAsync(HttpRequestMessage request, string url, params string[] playerIds)
    {
        if (await HeaderValueAsync(url, playerIds).ConfigureAwait(false) is { } value)
            request.Headers.TryAddWithoutValidation(Header, value);
    }

    /// <summary>The header's value for <paramref name="playerIds"/> at the services of <paramref name="url"/>; null when none has a token.</summary>
    public static async Task<string?> HeaderValueAsync(string url, params string[] playerIds)
    {
        if (Origin(url) is not { } origin)
            return null;
        var list = new List<string>(playerIds.Length);
        foreach (var id in playerIds.Distinct(StringComparer.Ordinal))
        {
            if (id.Length > 0 && await TokenAsync(origin, id).ConfigureAwait(false) is { } token)
                list.Add(token);
        }
        return list.Count > 0 ? string.Join(",", list) : null;
    }

    /// <summary>The header's value of the tokens already held at the services of <paramref name="url"/> (a request that names only another player's public id).</summary>
    public static string? HeldHeaderValue(string url)
    {
        if (Origin(url) is not { } origin)
            return null;
        var now = DateTime.UtcNow;
        var held = tokens.Where(p => p.Key.StartsWith(origin + "|", StringComparison.Ordinal) && p.Value.Renew > now).Select(p => p.Value.Token).Take(4).ToList();
        return held.Count > 0 ? string.Join(",", held) : null;
    }

    /// <summary>The player ids a JSON request body names as its own: "playerId", "oldPlayerId", "newPlayerId" and "player"."playerId".</summary>
    public static string[] IdsIn(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return [];
            var ids = new List<string>(2);
            foreach (var name in (ReadOnlySpan<string>)["playerId", "oldPlayerId", "newPlayerId"])
            {
                if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } id)
                    ids.Add(id);
            }
            if (root.TryGetProperty("player", out var player) && player.ValueKind == JsonValueKind.Object
                && player.TryGetProperty("playerId", out var pid) && pid.ValueKind == JsonValueKind.String && pid.GetString() is { Length: > 0 } own)
                ids.Add(own);
            return [.. ids];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>After a reply: a 401 drops the tokens sent, so the next request signs in again.</summary>
    public static void Answered(string url, System.Net.HttpStatusCode status, params string[] playerIds)
    {
        if (status == System.Net.HttpStatusCode.Unauthorized)
            Forget(url, playerIds);
    }

    private static async Task<string?> TokenAsync(string origin, string playerId)
    {
        var key = origin + "|" + playerId;
        if (tokens.TryGetValue(key, out var held) && held.Renew > DateTime.UtcNow)
            return held.Token;
        try
        {
            // the key's first read may write its file: off the main thread
            var deviceKey = await Task.Run(DeviceKey).ConfigureAwait(false);
            using var response = await http.PostAsJsonAsync(origin + SessionPath, new { playerId, deviceKey }).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning("[ServicesSession] no session: HTTP " + (int)response.StatusCode);
                return null;
            }
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String || code.GetString() != "0"
                || !root.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String)
            {
                Log.Warning("[ServicesSession] the services refused a session for this device");
                return null;
            }
            var lifetime = root.TryGetProperty("expiresIn", out var e) && e.TryGetInt64(out var seconds) ? seconds : 3600;
            var token = t.GetString()!;
            // renewed a while before it runs out, so a request in flight never carries an expired one
            tokens[key] = (token, DateTime.UtcNow + TimeSpan.FromSeconds(Math.Max(60, lifetime - 600)));
            return token;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or JsonException or OperationCanceledException or InvalidOperationException)
        {
            Log.Warning("[ServicesSession] session request failed: " + ex.GetType().Name);
            return null;
        }
    }

    private static string? Origin(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;
}
