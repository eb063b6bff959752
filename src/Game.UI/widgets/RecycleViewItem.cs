using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>The base of every recycled list cell.</summary>
public class RecycleViewItem : Component
{
    public int index;
}
