namespace IdleGarrow.Settings;

/// <summary>The mail handling's news for the head's menu: the mail red point on or off.</summary>
public readonly record struct UpdateMailRedPointEvent(bool state);
