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
