using System.Numerics;

namespace IdleGarrow.UI;

/// <summary>Arguments of <see cref="CommonItemDescView"/>: a world point, an icon of a sheet, a name and a text.</summary>
public sealed class CommonItemDescViewData : BasePanelData
{
    public Vector3 targetPos;
    public string name = "";
    public string icon = "";
    public string atlasName = "";
    public string desc = "";
    public float scale = 1;
}
