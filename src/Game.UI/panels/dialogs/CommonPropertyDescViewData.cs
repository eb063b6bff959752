/*
 * Carries one property bubble's values; propertyList must not be null, because the view reads its
 * Count directly.
 */
using System.Numerics;

namespace IdleGarrow.UI;

/// <summary>Arguments of <see cref="CommonPropertyDescView"/>.</summary>
public sealed class CommonPropertyDescViewData : BasePanelData
{
    public Vector3 targetPos;
    public int rarity;
    public string name = "";
    public List<PropertyUnitData> propertyList = new();
}
