namespace IdleGarrow.App;

/// <summary>A starter pack was marked bought.</summary>
public struct RefreshStarterPackEvent;
