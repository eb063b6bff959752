namespace IdleGarrow.Tables;

/// <summary>The value of each level (1..n) of one ability's normal or special talent.</summary>
public sealed class TalentUpgradeData
{
    public string id = string.Empty;
    public readonly Dictionary<int, float> upgradeValueLevelDic = [];

    public int GetMaxLevel() => upgradeValueLevelDic.Count;
}
