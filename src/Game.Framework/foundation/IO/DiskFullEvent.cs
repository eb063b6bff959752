namespace VARNIX;

/// <summary>Sent on the game's event bus when a file write was refused because the disk is full.</summary>
public readonly record struct DiskFullEvent(string Path);
