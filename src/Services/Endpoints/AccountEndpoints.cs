using System.Security.Cryptography;
using System.Text;
using Garrow.Services.Store;
using Microsoft.AspNetCore.Http;

namespace Garrow.Services.Endpoints;

/// <summary>
/// "/account/api/sign-in": {name, password} signs in, or creates the account when the name is new. Only a
/// PBKDF2-SHA256 hash is kept (16-byte salt, the instance's iterations), compared in fixed time; five failures lock
/// the name for ten minutes. Replies {"code":"0", userId, userName, created}, {"code":"1"} for a wrong password,
/// {"code":"2", retryAfter} while locked, {"code":"3"} for a name or password of the wrong form. A "mode" of
/// "create" only creates ({"code":"4"} when the name is taken); "sign-in" only signs in (an unknown name answers "1",
/// as a wrong password does, so the reply does not tell which names exist); no mode does either.
/// Names are 3-23 bytes of UTF-8 (letters, digits, "_" or "-"), passwords 8-64 characters.
/// </summary>
public static class AccountEndpoints
{
    public const int MaxFailures = 5;
    public const int LockSeconds = 600;
    public const int MinNameBytes = 3, MaxNameBytes = 23, MinPasswordLength = 8, MaxPasswordLength = 64;

    public static void Map(ServicesRoutes app, ServicesContext s) =>
        app.MapPost("/account/api/sign-in", ServicesHttp.Handler(ctx => SignIn(ctx, s)));

    private static async Task<IResult> SignIn(HttpContext ctx, ServicesContext s)
    {
        var body = await ServicesHttp.ReadJsonAsync(ctx);
        var name = body.Str("name").Trim();
        var password = body.Str("password");
        var mode = body.Str("mode");
        if (!IsGoodName(name) || password.Length is < MinPasswordLength or > MaxPasswordLength || mode is not ("" or "create" or "sign-in"))
            return ServicesHttp.Json(new { code = "3", msg = "name: 3-23 bytes of letters, digits, _ or -; password: 8-64 characters" });
        var key = name.ToLowerInvariant();
        var now = s.Now;
        var account = await s.Store.GetAccountAsync(key, ctx.RequestAborted);
        if (account is not null && mode == "create")
            return ServicesHttp.Json(new { code = "4", msg = "name taken" });
        if (account is null && mode == "sign-in")
            return ServicesHttp.Json(new { code = "1", msg = "wrong name or password" });
        if (account is null)
        {
            var salt = RandomNumberGenerator.GetBytes(16);
            var iterations = Math.Max(10_000, s.Options.PasswordIterations);
            var created = new AccountRow(key, "u" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), Convert.ToBase64String(salt),
                Convert.ToBase64String(Hash(password, salt, iterations)), iterations, 0, 0, now);
            if (await s.Store.CreateAccountAsync(created, ctx.RequestAborted))
                return ServicesHttp.Json(new { code = "0", userId = created.UserId, userName = name, created = true });
            // taken a moment ago by another request: check the password against that account
            if (mode == "create")
                return ServicesHttp.Json(new { code = "4", msg = "name taken" });
            account = await s.Store.GetAccountAsync(key, ctx.RequestAborted);
            if (account is null)
                throw new StoreUnavailableException("account vanished");
        }
        if (account.LockedUntil > now)
            return ServicesHttp.Json(new { code = "2", msg = "locked", retryAfter = account.LockedUntil - now });
        var expected = Convert.FromBase64String(account.Hash);
        var actual = Hash(password, Convert.FromBase64String(account.Salt), account.Iterations);
        if (!CryptographicOperations.FixedTimeEquals(expected, actual))
        {
            await s.Store.RecordSignInFailureAsync(key, MaxFailures, now + LockSeconds, ctx.RequestAborted);
            return ServicesHttp.Json(new { code = "1", msg = "wrong name or password" });
        }
        if (account.Failures > 0)
            await s.Store.ClearSignInFailuresAsync(key, ctx.RequestAborted);
        return ServicesHttp.Json(new { code = "0", userId = account.UserId, userName = name, created = false });
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    private static bool IsGoodName(string name) =>
        Encoding.UTF8.GetByteCount(name) is >= MinNameBytes and <= MaxNameBytes
        && name.EnumerateRunes().All(r => Rune.IsLetterOrDigit(r) || r.Value is '_' or '-');
}
