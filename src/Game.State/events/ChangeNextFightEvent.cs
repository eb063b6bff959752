namespace IdleGarrow.App;

/// <summary>The next-fight cooldown moved.</summary>
public struct ChangeNextFightEvent;
