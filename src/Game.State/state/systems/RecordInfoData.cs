namespace IdleGarrow.State;

/// <summary>The content of "RecordInfo.txt": which login the working folder belongs to, and its record time.</summary>
public sealed class RecordInfoData
{
    public LoginState loginState = LoginState.Guest;
    public string userId = "";
    public long time;
}
