using System.Security.Cryptography;
using System.Text;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// "/account/api/sign-in": {name, password, mode, deviceKey} signs in, or creates the account when the name is new.
/// Only a PBKDF2-SHA256 hash is kept (16-byte salt, the instance's iterations), compared in fixed time. Tries are
/// counted per name and caller address before the hash, in one conditional write, so a burst gets at most
/// <see cref="MaxTries"/>; the last of them locks the pair for ten minutes, and a locked pair answers "2" to right and
/// wrong passwords alike without hashing. An unknown name costs the same hash as a known one. Replies
/// {"code":"0", userId, userName, created, token}, {"code":"1"} for a wrong password, {"code":"2", retryAfter} while
/// locked, {"code":"3"} for a name or password of the wrong form. A "mode" of "create" only creates ({"code":"4"}
/// when the name is taken); "sign-in" only signs in (an unknown name answers "1", as a wrong password does, so the
/// reply does not tell which names exist); no mode does either. A "deviceKey" given with a right password lets that
/// device open the account's sessions later without it ("/account/api/session").
/// Names are 3-23 bytes of UTF-8 (letters, digits, "_" or "-"), passwords 8-64 characters.
///
/// "/account/api/session": {playerId, deviceKey} answers a session token for the player when the key is one of
/// the player's device keys; a guest id (no account's) seen for the first time takes the key as its own.
/// {"code":"0", userId, token, expiresIn} or {"code":"1"} (refused), {"code":"3"} (wrong form).
/// </summary>
public static class AccountEndpoints
{
    public const int MaxTries = 5;
    public const int LockSeconds = 600;
    public const int MinNameBytes = 3, MaxNameBytes = 23, MinPasswordLength = 8, MaxPasswordLength = 64;
    public const int MinDeviceKeyLength = 32, MaxDeviceKeyLength = 128;

    // the hash an unknown name is checked against, so its answer takes as long as a known name's
    private static readonly byte[] unknownSalt = RandomNumberGenerator.GetBytes(16);

    public static void Map(ServicesRoutes app, ServicesContext s)
    {
        app.MapPost("/account/api/sign-in", ServicesHttp.Handler(ctx => SignIn(ctx, s)));
        app.MapPost("/account/api/session", ServicesHttp.Handler(ctx => OpenSession(ctx, s)));
    }

    /// <summary>The stored form of a device key: SHA-256 hex (the key is 32+ random characters, so no slow hash is needed).</summary>
    public static string KeyHash(string deviceKey) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceKey)));

    private static bool IsGoodDeviceKey(string key) => key.Length is >= MinDeviceKeyLength and <= MaxDeviceKeyLength;

    private static async Task<IResult> OpenSession(HttpContext ctx, ServicesContext s)
    {
        var (playerId, deviceKey) = (await WireRequests.ReadAsync(ctx, ServicesRequestJson.Default.SessionRequest)).Checked();
        if (playerId.Length == 0 || !IsGoodDeviceKey(deviceKey))
            return ServicesHttp.Json(new CodeMessageReply("3", "playerId and a deviceKey of 32-128 characters"), ServicesJson.Default.CodeMessageReply);
        if (!await s.Store.OpenSessionAsync(playerId, KeyHash(deviceKey), mayRegister: true, s.Now, ctx.RequestAborted))
        {
            s.Log.Warning("a session was refused: the device key is not the player's");
            return ServicesHttp.Json(new CodeMessageReply("1", "not this device's player"), ServicesJson.Default.CodeMessageReply);
        }
        return ServicesHttp.Json(new SessionReply("0", playerId, s.Sessions.Issue(playerId, s.Now), (long)SessionTokens.Lifetime.TotalSeconds), ServicesJson.Default.SessionReply);
    }

    private static async Task<IResult> SignIn(HttpContext ctx, ServicesContext s)
    {
        var (name, password, mode, deviceKey) = (await WireRequests.ReadAsync(ctx, ServicesRequestJson.Default.SignInRequest)).Checked();
        if (!IsGoodName(name) || password.Length is < MinPasswordLength or > MaxPasswordLength || mode is not ("" or "create" or "sign-in")
            || (deviceKey.Length > 0 && !IsGoodDeviceKey(deviceKey)))
            return ServicesHttp.Json(new CodeMessageReply("3", "name: 3-23 bytes of letters, digits, _ or -; password: 8-64 characters"), ServicesJson.Default.CodeMessageReply);
        var key = name.ToLowerInvariant();
        var source = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        var now = s.Now;
        var account = await s.Store.GetAccountAsync(key, ctx.RequestAborted);
        if (account is not null && mode == "create")
            return ServicesHttp.Json(new CodeMessageReply("4", "name taken"), ServicesJson.Default.CodeMessageReply);
        if (account is null && mode != "sign-in")
        {
            var salt = RandomNumberGenerator.GetBytes(16);
            var iterations = Iterations(s);
            var created = new AccountRow(key, "u" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), Convert.ToBase64String(salt),
                Convert.ToBase64String(Hash(password, salt, iterations)), iterations, 0, 0, now);
            if (await s.Store.CreateAccountAsync(created, ctx.RequestAborted))
                return await SignedIn(ctx, s, created.UserId, name, true, deviceKey);
            // taken a moment ago by another request: check the password against that account
            if (mode == "create")
                return ServicesHttp.Json(new CodeMessageReply("4", "name taken"), ServicesJson.Default.CodeMessageReply);
            account = await s.Store.GetAccountAsync(key, ctx.RequestAborted) ?? throw new StoreUnavailableException("account vanished");
        }
        // counted before the hash: a burst of guesses gets at most MaxTries hashes
        var (tries, lockedUntil) = await s.Store.CountSignInTryAsync(key, source, MaxTries, now, now + LockSeconds, ctx.RequestAborted);
        if (tries > MaxTries)
            return ServicesHttp.Json(new LockedReply("2", "locked", Math.Max(1, lockedUntil - now)), ServicesJson.Default.LockedReply);
        var expected = account is null ? null : Convert.FromBase64String(account.Hash);
        var actual = account is null
            ? Hash(password, unknownSalt, Iterations(s))
            : Hash(password, Convert.FromBase64String(account.Salt), account.Iterations);
        if (expected is null || !CryptographicOperations.FixedTimeEquals(expected, actual))
            return ServicesHttp.Json(new CodeMessageReply("1", "wrong name or password"), ServicesJson.Default.CodeMessageReply);
        await s.Store.ClearSignInTriesAsync(key, source, ctx.RequestAborted);
        return await SignedIn(ctx, s, account!.UserId, name, false, deviceKey);
    }

    private static async Task<IResult> SignedIn(HttpContext ctx, ServicesContext s, string userId, string name, bool created, string deviceKey)
    {
        if (deviceKey.Length > 0)
            await s.Store.AddDeviceKeyAsync(userId, KeyHash(deviceKey), s.Now, ctx.RequestAborted);
        return ServicesHttp.Json(new SignInReply("0", userId, name, created, s.Sessions.Issue(userId, s.Now)), ServicesJson.Default.SignInReply);
    }

    private static int Iterations(ServicesContext s) => Math.Max(10_000, s.Options.PasswordIterations);

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    private static bool IsGoodName(string name) =>
        Encoding.UTF8.GetByteCount(name) is >= MinNameBytes and <= MaxNameBytes
        && name.EnumerateRunes().All(r => Rune.IsLetterOrDigit(r) || r.Value is '_' or '-');
}
