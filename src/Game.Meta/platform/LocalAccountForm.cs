using System.Collections;
using System.Globalization;
using System.Text;
using IdleGarrow.Main;
using IdleGarrow.State;
using Keelwork;

namespace VARNIX;

/// <summary>How the local account form ended.</summary>
public sealed record LocalAccountOutcome(bool Ok, string UserId, string UserName, LoginFailedReason Reason, string Message);

/// <summary>
/// The logic of the desktop's local account form, standing in for the platform sign-ins: a name (3-23 bytes of
/// UTF-8) and a password (8-64 characters), "Sign in" or "Create account" against the game services, or "Cancel".
/// A refusal keeps the form open with its text (one text for a wrong name or password); success and cancel end it.
/// The password lives only in <see cref="Password"/> and the one request made from it, and is cleared whenever the
/// form ends or a request has been sent.
/// </summary>
public sealed class LocalAccountForm
{
    public const int MinNameBytes = 3, MaxNameBytes = 23, MinPasswordLength = 8, MaxPasswordLength = 64;

    public const string TitleId = "54000", NoticeId = "54001", NameId = "54002", PasswordId = "54003", SignInId = "54004",
        CreateId = "54005", CancelId = "54006", WrongId = "54007", FormRuleId = "54008", TakenId = "54009", LockedId = "54010",
        UnreachableId = "54011";

    private readonly IArchitecture architecture;
    private readonly LocalAccountClient client;

    public LocalAccountForm(IArchitecture architecture, LocalAccountClient client)
    {
        this.architecture = architecture;
        this.client = client;
    }

    public string Name { get; set; } = "";

    public string Password { get; set; } = "";

    /// <summary>The text the form shows under its fields (a refusal), empty when there is none.</summary>
    public string Notice { get; private set; } = "";

    /// <summary>A request is on its way; the buttons do nothing meanwhile.</summary>
    public bool Busy { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>Raised once, when the form ends.</summary>
    public event Action<LocalAccountOutcome>? Finished;

    /// <summary>Raised when <see cref="Notice"/>, <see cref="Busy"/> or the password changed, so the view redraws.</summary>
    public event Action? Changed;

    public static bool IsGoodName(string name) => Encoding.UTF8.GetByteCount(name.Trim()) is >= MinNameBytes and <= MaxNameBytes;

    public static bool IsGoodPassword(string password) => password.Length is >= MinPasswordLength and <= MaxPasswordLength;

    /// <summary>"Sign in" (<paramref name="create"/> false) or "Create account": checks the form, then asks the services. False when nothing was sent.</summary>
    public bool Submit(bool create)
    {
        if (Busy || Ended)
            return false;
        var name = Name.Trim();
        if (!IsGoodName(name) || !IsGoodPassword(Password))
        {
            Show(GameUtils.GetText(FormRuleId, "Names are 3-23 bytes, passwords 8-64 characters"));
            return false;
        }
        var password = Password;
        // the field's copy goes at once; the request holds the only other one
        Password = "";
        Busy = true;
        Notice = "";
        Changed?.Invoke();
        var task = client.SignInAsync(name, password, create);
        // the answer is applied on the main thread, by the host loop's routine
        architecture.GetSystem<HostLoopSystem>().StartRoutine(Await(task));
        return true;
    }

    public void Cancel()
    {
        if (Ended)
            return;
        End(new LocalAccountOutcome(false, "", "", LoginFailedReason.UserCancel, "cancelled"));
    }

    private IEnumerator Await(Task<LocalSignInReply> task)
    {
        while (!Garrow.Engine.Tasks.WorkerWait.Briefly(task, 0))
            yield return null;
        Apply(task.GetAwaiter().GetResult());
    }

    private void Apply(LocalSignInReply reply)
    {
        Busy = false;
        if (Ended)
            return;
        if (reply.Ok)
        {
            End(new LocalAccountOutcome(true, reply.UserId, reply.UserName, LoginFailedReason.None, ""));
            return;
        }
        if (reply.TransportError is not null)
        {
            TaggedLog.Warning("LocalAccount", "sign-in request failed: " + reply.TransportError);
            Show(GameUtils.GetText(UnreachableId, "The game services cannot be reached"));
            return;
        }
        Show(reply.Code switch
        {
            "1" => GameUtils.GetText(WrongId, "Wrong name or password"),
            "2" => string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(LockedId, "Too many tries. Try again in {0} min"),
                Math.Max(1, (reply.RetryAfter + 59) / 60)),
            "4" => GameUtils.GetText(TakenId, "This name is taken"),
            _ => GameUtils.GetText(FormRuleId, "Names are 3-23 bytes, passwords 8-64 characters"),
        });
    }

    private void Show(string text)
    {
        Notice = text;
        Changed?.Invoke();
    }

    private void End(LocalAccountOutcome outcome)
    {
        Ended = true;
        Password = "";
        Changed?.Invoke();
        Finished?.Invoke(outcome);
    }
}
