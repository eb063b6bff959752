namespace IdleGarrow.State;

/// <summary>The idle equipment counters a reward can name (item type 3002).</summary>
public enum IdleEquipmentMaterialType
{
    RandomMap = 0,
    Normal = 1,
    Prime = 2,
    ScienceExp = 3,
}
