namespace IdleGarrow.State;

/// <summary>
/// What the account flows need from the screens and the account service: the waiting view, the platform sign-out
/// and the binding of the device's guest saves to a platform login. The account screens provide it.
/// </summary>
public interface IAccountFlowHost
{
    void ShowWaitingView();

    void CloseWaitingView();

    /// <summary>Signs out of the platform login of the run.</summary>
    void SignOut();

    /// <summary>Asks the account service to bind the guest (device id) to the platform login; <paramref name="completed"/> gets (success, message).</summary>
    void BindGuest(string deviceId, string userId, LoginState loginType, Action<bool, string> completed);
}
