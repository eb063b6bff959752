namespace IdleGarrow.State;

/// <summary>One file of a save transaction: its file name inside the working folder and its new bytes.</summary>
public readonly record struct SaveEntry(string FileName, byte[] Bytes);
