namespace IdleGarrow.Tables;

/// <summary>The talent steps shown for one craft level: the normal steps and the special step.</summary>
public sealed class TalentShowData
{
    public int shopLevel;
    public readonly List<string> normalTalentShowIds = [];
    public string specialTalentShowId = string.Empty;
}
