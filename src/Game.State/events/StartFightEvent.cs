namespace IdleGarrow.App;

/// <summary>A street fight started.</summary>
public struct StartFightEvent;
