using System.Numerics;

namespace IdleGarrow.UI;

/// <summary>Arguments of <see cref="CommonDescView"/>: a world point and a text.</summary>
public sealed class CommonDescViewData : BasePanelData
{
    public Vector3 targetPos;
    public string content = "";
}
