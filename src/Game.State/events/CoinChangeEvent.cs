namespace IdleGarrow.App;

/// <summary>Sent whenever the coin balance changes; a new record per send.</summary>
public sealed class CoinChangeEvent;
