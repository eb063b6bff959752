namespace IdleGarrow.State;

/// <summary>The login of a run, and the name of its save folder.</summary>
public enum LoginState
{
    None = -1,
    Guest = 0,
    Apple = 1,
    Google = 2,
    Facebook = 3,
    /// <summary>The desktop's local account on the game services, standing in for the platform sign-ins.</summary>
    Local = 4,
}

/// <summary>Which logins a player can be signed into.</summary>
public static class SignInLogins
{
    /// <summary>
    /// This build's: the guest and the desktop's local account. The platform logins (Apple, Google, Facebook) have no
    /// sign-in here, so saves a record gives to one of them could never be loaded again.
    /// </summary>
    public static readonly IReadOnlyList<LoginState> OnThisBuild = [LoginState.Guest, LoginState.Local];
}
