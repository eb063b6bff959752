namespace IdleGarrow.App;

/// <summary>Sent when the player's leader has been changed (the leader selection views refresh on it).</summary>
public sealed class ChangeActorFinishEvent;
