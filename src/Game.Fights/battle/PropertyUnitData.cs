using IdleGarrow.State;

namespace IdleGarrow.Battle;

/// <summary>A property and its value (vehicle entries, the arena opponent's items).</summary>
public sealed class PropertyUnitData(CharacterProperty t, float v)
{
    public CharacterProperty type = t;
    public float propertyValue = v;
}
