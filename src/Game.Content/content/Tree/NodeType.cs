namespace IdleGarrow.Content;

/// <summary>The kind of a tree node, stored as one byte.</summary>
public enum NodeType : byte
{
    Default = 0,
    Directory = 1,
    File = 2,
    Scene = 3,
}
