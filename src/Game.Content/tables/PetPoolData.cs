using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Tables;

/// <summary>The pools of every pet chest by chest id, built from the pet chest table (chests of type 3 are not for sale and left out).</summary>
public sealed class PetPoolData
{
    public const int NotForSaleType = 3;

    public readonly Dictionary<string, List<PetPoolUnitData>> _dataDic = new(StringComparer.Ordinal);

    public void AddData(PetChestTemplate row)
    {
        if (row.type == NotForSaleType)
            return;
        if (!_dataDic.TryGetValue(row.key, out var list))
            _dataDic[row.key] = list = [];
        foreach (var entry in row.poolWeight.Split(';'))
        {
            if (entry.Length == 0)
                continue;
            var f = entry.Split(',');
            if (f.Length < 2 || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var weight))
            {
                Log.Error("[PetPoolData] bad pool weight '" + entry + "' of pet chest " + row.key);
                continue;
            }
            list.Add(new PetPoolUnitData { poolId = f[0], probability = weight * 10000f });
        }
    }

    /// <summary>Draws a number from 0 to 10000 and returns the first pool whose running sum reaches it; null when none does.</summary>
    public PetPoolUnitData? GetRandomPetPoolByChestId(string chestId, IRandomSource? random = null)
    {
        if (!_dataDic.TryGetValue(chestId, out var list) || list.Count == 0)
            return null;
        var drawn = (random ?? PreloadResourceData.random).Range(0f, 10000f);
        var sum = 0f;
        foreach (var unit in list)
        {
            sum += unit.probability;
            if (sum >= drawn)
                return unit;
        }
        return null;
    }
}
