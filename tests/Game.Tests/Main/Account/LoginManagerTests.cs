/*
 * Feeds raw platform sign-in replies to LoginManager by operation name and checks the outcome
 * through its two callbacks, its three token properties and the captured log. Each table row is
 * one run with a fresh manager, so no token or callback count carries over between cases. A
 * separate test covers the local account path, where the constructor's delegate answers false and
 * no form may remain open.
 */
using Garrow.Engine;
using IdleGarrow.Main;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>The platform replies of the sign-in: what fails, what is stored, and that no token reaches the log.</summary>
public sealed class LoginManagerTests
{
    private const string secretToken = "tok-SECRET-0123456789";

    /// <summary>
    /// Columns are the operation, its raw parameter, the expected failure reason (null for no
    /// failure callback) and which token property ends up filled ("" for none). An Apple reply
    /// needs reason 0, a token and a nonce to be stored: with rawNonce "" it fails as Other even
    /// though the token is present.
    /// </summary>
    public static TheoryData<string, string, LoginFailedReason?, string> Replies => new()
    {
        { nameof(LoginManager.SignInWithGoogleNativeCallback), "", LoginFailedReason.Other, "" },
        { nameof(LoginManager.SignInWithFacebookNativeCallback), "", LoginFailedReason.Other, "" },
        { nameof(LoginManager.SignInWithGoogleNativeCallback), secretToken, null, "google" },
        { nameof(LoginManager.SignInWithFacebookNativeCallback), secretToken, null, "facebook" },
        { nameof(LoginManager.SignInWithAppleNativeCallback), "{\"reason\":1,\"token\":\"" + secretToken + "\",\"rawNonce\":\"n\",\"msg\":\"cancelled\"}", LoginFailedReason.UserCancel, "" },
        { nameof(LoginManager.SignInWithAppleNativeCallback), "{\"reason\":0,\"token\":\"\",\"rawNonce\":\"n\",\"msg\":\"\"}", LoginFailedReason.Other, "" },
        { nameof(LoginManager.SignInWithAppleNativeCallback), "{\"reason\":0,\"token\":\"" + secretToken + "\",\"rawNonce\":\"\",\"msg\":\"\"}", LoginFailedReason.Other, "" },
        { nameof(LoginManager.SignInWithAppleNativeCallback), "{\"reason\":0,\"token\":\"" + secretToken + "\",\"rawNonce\":\"n-1\",\"msg\":\"\"}", null, "apple" },
        // not JSON: logged and ignored, no callback
        { nameof(LoginManager.SignInWithAppleNativeCallback), "{" + secretToken, null, "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void APlatformReplyFailsOrStoresItsTokenAndNeverLogsIt(string operation, string param, LoginFailedReason? failure, string stored)
    {
        var lines = new List<string>();
        // Attached before the manager exists, so lines logged during its construction are searched
        // for the token too.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var manager = new LoginManager(new Architecture(), _ => false);
        var failures = new List<(LoginState, LoginFailedReason, string)>();
        var successes = 0;
        manager.LoginFailedCallback += (s, r, m) => failures.Add((s, r, m));
        manager.LoginSuccessCallback += (_, _, _) => successes++;

        // True is expected in every row, the malformed JSON included: a bad parameter still counts
        // as a handled operation.
        Assert.True(manager.HandleNativeCall(operation, param));

        if (failure is { } reason)
            Assert.Equal(reason, Assert.Single(failures).Item2);
        else
            Assert.Empty(failures);
        // a platform token is never an account on this machine: nothing reports success
        Assert.Equal(0, successes);
        // All three properties are checked in each row, so a token stored under the wrong provider
        // fails as well.
        Assert.Equal(stored == "google" ? secretToken : "", manager.googleIdToken);
        Assert.Equal(stored == "facebook" ? secretToken : "", manager.facebookAccessToken);
        Assert.Equal(stored == "apple" ? secretToken : "", manager.appleIdToken);
        Assert.DoesNotContain(lines, l => l.Contains(secretToken, StringComparison.Ordinal));
    }

    [Fact]
    public void ALocalAccountFormThatCannotShowFailsWithOther()
    {
        var manager = new LoginManager(new Architecture(), _ => false);
        var failures = new List<(LoginState, LoginFailedReason)>();
        manager.LoginFailedCallback += (s, r, _) => failures.Add((s, r));
        manager.SignInWithLocalAccount();
        // Single also rules out a second report of the same failure.
        Assert.Equal((LoginState.Local, LoginFailedReason.Other), Assert.Single(failures));
        Assert.Null(manager.OpenForm);
    }
}
