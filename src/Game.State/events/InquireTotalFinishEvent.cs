namespace IdleGarrow.App;

/// <summary>Sent when a customer completes its requirement at a counter.</summary>
public sealed class InquireTotalFinishEvent;
