using System.Numerics;

namespace IdleGarrow.UI;

/// <summary>One logical cell of a recycled list: its place in the content and the cell object shown there, if any.</summary>
public struct CellInfo<T> where T : RecycleViewItem
{
    public Vector3 pos;
    public T? obj;
}
