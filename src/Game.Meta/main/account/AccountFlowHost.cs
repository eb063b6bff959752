using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// What the save system's account flows use of the screens and the account service: the waiting view, the sign-out
/// of the login manager, and the guest bind through <see cref="AccountBindHelper"/> (the device id's guest save to
/// the platform login). Registered in the game container by the game root.
/// </summary>
public sealed class AccountFlowHost(IArchitecture architecture) : IAccountFlowHost
{
    public void ShowWaitingView() => architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<IapWaitingView>();

    public void CloseWaitingView() => architecture.GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IapWaitingView>();

    public void SignOut() => LoginManager.Of(architecture).SignOut();

    public void BindGuest(string deviceId, string userId, LoginState loginType, Action<bool, string> completed) =>
        architecture.GetSystem<HostLoopSystem>().StartRoutine(
            AccountBindHelper.Of(architecture).RequestAccountBindAsync(deviceId, (int)LoginState.Guest, userId, (int)loginType, completed));
}
