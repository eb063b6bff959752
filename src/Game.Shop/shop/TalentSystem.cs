using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The player's talents: the levels of each idle ability on the normal and the special track, the two step
/// counters and the chips; an ability's levels make its value. The talent views take the payment and pass the
/// ability of the next step.
/// </summary>
public sealed class TalentSystem : AbstractSystem, ITalentRewardOwner
{
    // PERF: the container's table sources and equipment answers, asked on the profit path, found once
    private ShopTables? tableSources;
    private ShopEquipment? equipmentAnswers;

    private ShopTables TableSources => tableSources ??= ShopTables.Of(GetArchitecture());

    private ShopEquipment EquipmentAnswers => equipmentAnswers ??= ShopEquipment.Of(GetArchitecture());

    private static readonly string[] typeIds = [.. Enumerable.Range(0, 16).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    private TalentModel? talentModel;
    private IdleEquipmentModel? idleEquipmentModel;
    private readonly Dictionary<string, TalentUnitDataT> talentDataDic = new(StringComparer.Ordinal);
    private readonly List<TalentShowData> talentShowDataList = [];

    private TalentDataT Data => (talentModel ??= GetModel<TalentModel>())?.Data ?? throw new InvalidOperationException("no talent model");

    protected override void OnInit()
    {
        talentModel = GetModel<TalentModel>();
        idleEquipmentModel = GetModel<IdleEquipmentModel>();
        RewardOwners.Of(GetArchitecture()).Talent = this;
        Talents.TalentViewServices.Install(GetArchitecture());
        if (RedMarkSystem.Ins is { } marks)
        {
            marks.SetCheck(MarkType.CanUpgradeTalentOnlyDiamond, CheckHaveUpgradeTalentOnlyDiamond);
            marks.SetCheck(MarkType.CanUpgradeTalentByChips, CheckHaveUpgradeTalentByChips);
        }
    }

    protected override void OnReset()
    {
        var owners = RewardOwners.Of(GetArchitecture());
        if (ReferenceEquals(owners.Talent, this))
            owners.Talent = null;
        talentModel = null;
    }

    private static string Id(EIdleAbilityType type) =>
        (int)type >= 0 && (int)type < typeIds.Length ? typeIds[(int)type] : ((int)type).ToString(CultureInfo.InvariantCulture);

    // ---- values ----

    public float GetTalentValueByTypeInCurrentLevel(EIdleAbilityType type) => GetTalentValueByIdInCurrentLevel(Id(type));

    public float GetTalentValueByIdInCurrentLevel(string id) =>
        talentDataDic.TryGetValue(id, out var unit) ? GetTalentValueByIdAndLevel(id, unit.NormalLevel, unit.SpecialLevel) : 0f;

    /// <summary>Each track's value of the reached level times that level, the two tracks added.</summary>
    public float GetTalentValueByIdAndLevel(string id, int normalLevel, int specialLevel)
    {
        var v = 0f;
        if (normalLevel > 0)
            v += LevelValue(TableSources.NormalTalentValues(), id, normalLevel) * normalLevel;
        if (specialLevel > 0)
            v += LevelValue(TableSources.SpecialTalentValues(), id, specialLevel) * specialLevel;
        return v;
    }

    public float GetTalentValueByTypeAndLevel(EIdleAbilityType type, int normalLevel, int specialLevel) =>
        GetTalentValueByIdAndLevel(Id(type), normalLevel, specialLevel);

    private static float LevelValue(IReadOnlyDictionary<string, TalentUpgradeData> table, string id, int level) =>
        table.TryGetValue(id, out var data) && data.upgradeValueLevelDic.TryGetValue(level, out var value) ? value : 0f;

    // ---- levels ----

    public int GetLevelById(string id) => GetNormalLevelById(id) + GetSpecialLevelById(id);

    public int GetNormalLevelById(string id) => talentDataDic.TryGetValue(id, out var unit) ? unit.NormalLevel : 0;

    public int GetSpecialLevelById(string id) => talentDataDic.TryGetValue(id, out var unit) ? unit.SpecialLevel : 0;

    public bool CheckIsMaxNormalLevel(string id) =>
        talentDataDic.TryGetValue(id, out var unit) && TableSources.NormalTalentValues().TryGetValue(id, out var data) && unit.NormalLevel >= data.GetMaxLevel();

    public bool CheckIsMaxSpecialLevel(string id) =>
        talentDataDic.TryGetValue(id, out var unit) && TableSources.SpecialTalentValues().TryGetValue(id, out var data) && unit.SpecialLevel >= data.GetMaxLevel();

    /// <summary>One normal step on the ability: its record is made on the first step; the step counter rises.</summary>
    public void TalentNormalUpgrade(string id)
    {
        Unit(id).NormalLevel += 1;
        AddNormalUnlockIndex();
        talentModel?.Save();
    }

    /// <summary>One special step on the ability.</summary>
    public void TalentSpecialUpgrade(string id)
    {
        Unit(id).SpecialLevel += 1;
        AddSpecialUnlockIndex();
        talentModel?.Save();
    }

    private TalentUnitDataT Unit(string id)
    {
        if (talentDataDic.TryGetValue(id, out var unit))
            return unit;
        unit = new TalentUnitDataT { Id = id, NormalLevel = 0, SpecialLevel = 0 };
        talentDataDic[id] = unit;
        (Data.TalentList ??= new List<TalentUnitDataT>()).Add(unit);
        return unit;
    }

    public int GetNormalUnlockIndex() => Data.NormalUnlockIndex;

    public int GetSpecialUnlockIndex() => Data.SpecialUnlockIndex;

    public void AddNormalUnlockIndex()
    {
        Data.NormalUnlockIndex += 1;
        talentModel?.Save();
    }

    public void AddSpecialUnlockIndex()
    {
        Data.SpecialUnlockIndex += 1;
        talentModel?.Save();
    }

    // ---- chips and badges ----

    public int GetChipsCount() => Data.ChipsCount;

    /// <summary>Chips += delta, saved, <see cref="ChipsCountChangeEvent"/>, and both talent badges re-evaluated.</summary>
    public void ChangeChipsCount(int delta)
    {
        Data.ChipsCount += delta;
        talentModel?.Save();
        SendEvent(default(ChipsCountChangeEvent));
        RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentOnlyDiamond);
        RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentByChips);
    }

    private TalentTemplate? NextNormal()
    {
        var rows = TableSources.Talents();
        var i = Data.NormalUnlockIndex;
        return i >= 0 && i < rows.Count ? rows[i] : null;
    }

    private TalentMainTemplate? NextSpecial()
    {
        var rows = TableSources.TalentMains();
        var i = Data.SpecialUnlockIndex;
        return i >= 0 && i < rows.Count ? rows[i] : null;
    }

    /// <summary>A next step that the craft level allows and the chips pay.</summary>
    public bool CheckHaveUpgradeTalentByChips()
    {
        var craft = EquipmentAnswers.CraftOf(idleEquipmentModel);
        var chips = Data.ChipsCount;
        var r = NextSpecial();
        var l = NextNormal();
        return (r is not null && craft >= r.shopLevel && chips >= r.rightUnlockChips)
            || (l is not null && craft >= l.shopLevel && chips >= l.leftUnlockChips);
    }

    /// <summary>The chips pay neither next step, but the diamonds pay one the craft level allows.</summary>
    public bool CheckHaveUpgradeTalentOnlyDiamond()
    {
        var craft = EquipmentAnswers.CraftOf(idleEquipmentModel);
        var chips = Data.ChipsCount;
        var r = NextSpecial();
        var l = NextNormal();
        if ((r is not null && chips >= r.rightUnlockChips) || (l is not null && chips >= l.leftUnlockChips))
            return false;
        var diamonds = GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0;
        return (r is not null && craft >= r.shopLevel && diamonds >= r.rightUnlockDiamond)
            || (l is not null && craft >= l.shopLevel && diamonds >= l.leftUnlockDiamond);
    }

    public IReadOnlyList<TalentShowData> GetTalentShowDataList() => talentShowDataList;

    // ---- lifecycle ----

    /// <summary>Level start: the saved talents by ability id, and the show list.</summary>
    public void AfterSceneInit()
    {
        talentDataDic.Clear();
        foreach (var unit in Data.TalentList ?? [])
            talentDataDic[unit.Id] = unit;
        talentShowDataList.Clear();
        talentShowDataList.AddRange(TableSources.TalentShows());
    }

    public void ClearDataAfterChangeLevel() => talentDataDic.Clear();
}
