namespace IdleGarrow.App;

/// <summary>Sent after the display language changed; views that show language texts redraw them.</summary>
public struct RefreshLanguageEvent;
