namespace IdleGarrow.Tables;

/// <summary>The display record of an item: sprites and texts.</summary>
public sealed class ItemGetInfo
{
    public string iconSp = string.Empty;
    public string raritySp = string.Empty;
    public string content = string.Empty;
    public string finalContent = string.Empty;
    public string desc = string.Empty;
    public string name = string.Empty;
}
