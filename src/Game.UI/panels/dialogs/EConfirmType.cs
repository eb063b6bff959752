namespace IdleGarrow.UI;

/// <summary>Which buttons a confirm dialog shows.</summary>
public enum EConfirmType
{
    Both = 0,
    OnlyOk = 1,
    OnlyCancel = 2,
}
