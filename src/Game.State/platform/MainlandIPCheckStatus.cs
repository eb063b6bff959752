namespace VARNIX;

/// <summary>The result of the start-up region check.</summary>
public enum MainlandIPCheckStatus
{
    NotChecked = 0,
    Pass = 1,
    NotPass = 2,
    Checking = 3,
}
