namespace IdleGarrow.App;

/// <summary>Sent when the player follows a go-to shortcut to another feature; several panels close on it.</summary>
public struct GotoEvent;
