namespace IdleGarrow.UI;

/// <summary>Arguments of the test panel <see cref="TapView"/>.</summary>
public sealed class TapPanelData : BasePanelData
{
    public string testStr = "";
}
