namespace IdleGarrow.App;

/// <summary>Sent after a store purchase succeeded.</summary>
public struct IapSuccessEvent;
