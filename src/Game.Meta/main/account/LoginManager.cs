using System.Text.Json;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Main;

/// <summary>Why a sign-in did not succeed.</summary>
public enum LoginFailedReason
{
    None = 0,
    UserCancel = 1,
    NotSupported = 2,
    Other = 3,
}

/// <summary>
/// Signs in with a social login through the platform side and reports the outcome to whoever registered on the two
/// callbacks. The platform answers by name (<see cref="HandleNativeCall"/>, addressed to <see cref="ObjectName"/>).
/// Nothing on this machine turns a platform token into an account, so the platform logins only store their tokens;
/// the desktop signs in with a local account on the game services instead (<see cref="SignInWithLocalAccount"/>),
/// which reports success with <see cref="LoginState.Local"/>. Tokens and passwords never reach the log: only lengths.
/// </summary>
public sealed class LoginManager
{
    public const string ObjectName = "__LOGIN_MANAGER__";
    public const string TokenNullMessage = "Token from Native Side is Null.";
    private const string tag = "LoginManager";

    private readonly IArchitecture architecture;
    private readonly Func<LocalAccountForm, bool> showForm;
    private readonly LocalAccountClient? localAccounts;

    public Action<LoginState, string, string>? LoginSuccessCallback;
    public Action<LoginState, LoginFailedReason, string>? LoginFailedCallback;

    public string googleIdToken = "";
    public string facebookAccessToken = "";
    public string appleIdToken = "";
    public string appleRawNonce = "";

    /// <param name="architecture">The container whose services and screens the sign-in uses.</param>
    /// <param name="showForm">Shows the local account form; the desktop's <see cref="LocalAccountView"/> when not given (false when it cannot show).</param>
    /// <param name="localAccounts">Where the local accounts are; the game services of the container's run when not given.</param>
    public LoginManager(IArchitecture architecture, Func<LocalAccountForm, bool>? showForm = null, LocalAccountClient? localAccounts = null)
    {
        this.architecture = architecture;
        this.localAccounts = localAccounts;
        this.showForm = showForm ?? (static form => LocalAccountView.Show(form) is not null);
        TaggedLog.Info(tag, "Init LoginManager");
    }

    /// <summary>The container's manager, made and registered on first ask.</summary>
    public static LoginManager Of(IArchitecture architecture)
    {
        if (architecture.GetUtility<LoginManager>() is { } manager)
            return manager;
        manager = new LoginManager(architecture);
        architecture.RegisterUtility(manager);
        return manager;
    }

    /// <summary>The local account form that is open, if any.</summary>
    public LocalAccountForm? OpenForm { get; private set; }

    public void SignInWithGoogle() => QZNative.Instance.CallAction_Void(NativeActions.ACTION_VOID_SIGN_IN_WITH_GOOGLE_ID, "");

    public void SignInWithFacebook() => QZNative.Instance.CallAction_Void(NativeActions.ACTION_VOID_SIGN_IN_WITH_FACEBOOK, "");

    /// <summary>Apple's sign-in exists on iOS only; this build has no iOS side.</summary>
    public void SignInWithApple()
    {
    }

    public bool IsSignInWithAppleSupported() => false;

    public void SignOut()
    {
        TaggedLog.Info(tag, "Calling SignOut");
        QZNative.Instance.CallAction_Void(NativeActions.ACTION_VOID_SIGN_OUT, "");
    }

    /// <summary>
    /// Opens the local account form (name and password on the game services). It reports success as
    /// <see cref="LoginState.Local"/>, a cancel as <see cref="LoginFailedReason.UserCancel"/>, and a form that cannot
    /// open (no screen, no services) as <see cref="LoginFailedReason.Other"/>.
    /// </summary>
    public void SignInWithLocalAccount()
    {
        if (OpenForm is not null)
            return;
        var form = new LocalAccountForm(architecture, localAccounts ?? LocalAccountClient.ForGameServices());
        form.Finished += outcome =>
        {
            OpenForm = null;
            if (outcome.Ok)
                Succeed(LoginState.Local, outcome.UserId, outcome.UserName);
            else
                Fail(LoginState.Local, outcome.Reason, outcome.Message);
        };
        OpenForm = form;
        bool shown;
        try
        {
            shown = showForm(form);
        }
        catch (Exception e)
        {
            TaggedLog.Error(tag, "local account form failed to open: " + e.Message);
            shown = false;
        }
        if (!shown)
        {
            OpenForm = null;
            Fail(LoginState.Local, LoginFailedReason.Other, "the local account form cannot be shown");
        }
    }

    /// <summary>A platform reply by operation name, as the native bridge delivers it to <see cref="ObjectName"/>; false for an unknown name.</summary>
    public bool HandleNativeCall(string operation, string param)
    {
        switch (operation)
        {
            case nameof(SignInWithGoogleNativeCallback):
                SignInWithGoogleNativeCallback(param);
                return true;
            case nameof(SignInWithFacebookNativeCallback):
                SignInWithFacebookNativeCallback(param);
                return true;
            case nameof(SignInWithAppleNativeCallback):
                SignInWithAppleNativeCallback(param);
                return true;
            default:
                TaggedLog.Warning(tag, "unknown native call " + operation);
                return false;
        }
    }

    public void SignInWithGoogleNativeCallback(string idToken)
    {
        TaggedLog.Info(tag, "SignInWithGoogleNativeCallback : token of " + (idToken?.Length ?? 0) + " chars");
        if (string.IsNullOrEmpty(idToken))
        {
            TokenFailure(LoginState.Google);
            return;
        }
        googleIdToken = idToken;
    }

    public void SignInWithFacebookNativeCallback(string facebookAccessToken)
    {
        TaggedLog.Info(tag, "Sign In With Native Callback = token of " + (facebookAccessToken?.Length ?? 0) + " chars");
        if (string.IsNullOrEmpty(facebookAccessToken))
        {
            TokenFailure(LoginState.Facebook);
            return;
        }
        this.facebookAccessToken = facebookAccessToken;
    }

    /// <summary>{reason, token, rawNonce, msg}: a non-zero reason fails with it; an empty token or nonce is a token failure; bad JSON is logged and ignored.</summary>
    public void SignInWithAppleNativeCallback(string param)
    {
        int reason;
        string token, nonce, msg;
        try
        {
            using var doc = JsonDocument.Parse(param ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            reason = root.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var ri) ? ri : 0;
            token = Text(root, "token");
            nonce = Text(root, "rawNonce");
            msg = Text(root, "msg");
        }
        catch (JsonException e)
        {
            TaggedLog.Error(tag, "Apple sign-in reply is not JSON (" + (param?.Length ?? 0) + " chars): " + e.GetType().Name);
            return;
        }
        if (reason != 0)
        {
            TaggedLog.Info(tag, "Apple Id Login Failed for iOS");
            Fail(LoginState.Apple, Enum.IsDefined((LoginFailedReason)reason) ? (LoginFailedReason)reason : LoginFailedReason.Other, msg);
            return;
        }
        if (token.Length == 0 || nonce.Length == 0)
        {
            TokenFailure(LoginState.Apple);
            return;
        }
        appleIdToken = token;
        appleRawNonce = nonce;
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";

    private void TokenFailure(LoginState type)
    {
        TaggedLog.Info(tag, TokenNullMessage);
        Fail(type, LoginFailedReason.Other, TokenNullMessage);
    }

    private void Succeed(LoginState state, string userId, string userName)
    {
        TaggedLog.Info(tag, "signed in with " + state);
        if (LoginSuccessCallback is null)
            return;
        try
        {
            LoginSuccessCallback(state, userId, userName);
        }
        catch (Exception e)
        {
            TaggedLog.Error(tag, "sign-in success handler failed: " + e.Message);
        }
    }

    private void Fail(LoginState state, LoginFailedReason reason, string message)
    {
        TaggedLog.Info(tag, "sign-in with " + state + " failed: " + reason);
        if (LoginFailedCallback is null)
            return;
        try
        {
            LoginFailedCallback(state, reason, message);
        }
        catch (Exception e)
        {
            TaggedLog.Error(tag, "sign-in failure handler failed: " + e.Message);
        }
    }
}
