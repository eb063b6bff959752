namespace IdleGarrow.UI;

/// <summary>One property row of a property bubble: a property kind and its value.</summary>
public sealed class PropertyUnitData
{
    public int type;
    public float propertyValue;
}
