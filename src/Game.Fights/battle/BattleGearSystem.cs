using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// Everything the hero carries into a street fight. This part holds the six gear slots: the runtime items built
/// from the saved records after each scene load, the current weapon configurations, looting a piece (with the
/// auto-loot filter), generating a piece and equipping it. The pets, the vehicles and the supplies have their own
/// partial files.
/// </summary>
public sealed partial class BattleGearSystem : AbstractSystem, IActorGearSource
{
    public const int SlotCount = 6;

    private readonly List<BattleNormalUnitItem?> normalUnitItemList = new(SlotCount);
    private GearModel? gearModel;
    private PetModel? petModel;
    private VehiclesModel? vehiclesModel;
    private SupplyModel? supplyModel;
    private BattleModel? battleModel;
    private BattleEquipmentTemplate? currentLongRageWeaponConfig;
    private BattleEquipmentTemplate? currentMeleeWeaponConfig;

    /// <summary>The rolls of loot, rarity, entries and jitter (the shared generator; tests inject one).</summary>
    public IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    protected override void OnInit()
    {
        gearModel = GetModel<GearModel>();
        petModel = GetModel<PetModel>();
        vehiclesModel = GetModel<VehiclesModel>();
        supplyModel = GetModel<SupplyModel>();
        battleModel = GetModel<BattleModel>();
        OnInitOwners();
    }

    partial void OnInitOwners();

    /// <summary>Rebuilds the runtime items from the saved records, then the weapon configurations.</summary>
    public void AfterSceneInit()
    {
        EnsurePreload();
        ConvertGear();
        ConvertPet();
        ConvertVehicles();
        ConvertSupply();
        RefreshLongRangeWeaponInfo();
        RefreshMeleeWeaponInfo();
    }

    /// <summary>
    /// The pet, vehicle and supply lists of the preload store (food costs, level bands, entry unlocks, supply ids by
    /// rarity, chest pools) are made from the loaded tables when nobody has made them yet.
    /// </summary>
    public static void EnsurePreload()
    {
        if (PreloadResourceData.supplyIdList.Count == 0 && PreloadResourceData.petUpgradeCostList.Count == 0
            && BattleSupplyEquipmentTemplateByte.Instance is not null && PetUpgradeTemplateByte.Instance is not null)
            PreloadResourceData.LoadConfig();
    }

    /// <summary>Before a level change: the gear slots, the pet map and the owned-vehicle set (the rest is rebuilt after the load).</summary>
    public void ClearDataAfterChangeLevel()
    {
        normalUnitItemList.Clear();
        petUnitItemDic.Clear();
        ownVehiclesSet.Clear();
    }

    /// <summary>One item per saved slot; an empty id (or a missing record) leaves the slot null.</summary>
    private void ConvertGear()
    {
        normalUnitItemList.Clear();
        var saved = gearModel?.Data.NormalGearUnitList;
        for (var i = 0; i < SlotCount; i++)
        {
            var record = saved is not null && i < saved.Count ? saved[i] : null;
            normalUnitItemList.Add(record is { Id.Length: > 0 } ? new BattleNormalUnitItem(record) : null);
        }
        if (saved is not null && saved.Count != SlotCount)
            LogError("the saved gear list holds " + saved.Count + " slots, not " + SlotCount);
    }

    public List<BattleNormalUnitItem?> GetGearList() => normalUnitItemList;

    IReadOnlyList<BattleNormalUnitItem?> IActorGearSource.GetGearList() => normalUnitItemList;

    public BattleNormalUnitItem? GetNormalUnitItemByType(int type) =>
        type >= 1 && type <= normalUnitItemList.Count ? normalUnitItemList[type - 1] : null;

    public BattleEquipmentTemplate? GetLongRageWeaponConfig() => currentLongRageWeaponConfig;

    public BattleEquipmentTemplate? GetMeleeWeaponConfig() => currentMeleeWeaponConfig;

    /// <summary>The gun slot's row; an empty slot keeps the previous value.</summary>
    public void RefreshLongRangeWeaponInfo()
    {
        if (GetNormalUnitItemByType((int)NormalGearType.Gun) is { config: { } row })
            currentLongRageWeaponConfig = row;
    }

    public void RefreshMeleeWeaponInfo()
    {
        if (GetNormalUnitItemByType((int)NormalGearType.Knife) is { config: { } row })
            currentMeleeWeaponConfig = row;
    }

    // ---- looting ----

    /// <summary>Loots one piece (manual) or the batch of the auto-loot run; pieces failing the auto filter turn into experience.</summary>
    public void GetGear(bool isAuto)
    {
        var run = GetSystem<BattleSystem>().RunState;
        var n = isAuto ? run.lootCount : 1;
        var anyBrokenDown = false;
        for (var i = 0; i < n; i++)
        {
            var config = NextLootTemplate();
            if (config is null)
            {
                LogError("no gear template to loot");
                continue;
            }
            anyBrokenDown |= GetTempGear(config, isAuto);
        }
        if (isAuto)
        {
            run.currentLootCount += Math.Max(0, n);
            if (anyBrokenDown)
                run.needFlyCoinAndExp = true;
        }
        SortTempGear();
        run.lootType = isAuto ? 2 : 1;
    }

    /// <summary>The first default piece while any is left, else a drawable template drawn uniformly.</summary>
    private BattleEquipmentTemplate? NextLootTemplate()
    {
        var id = GetDefaultGearId();
        if (id.Length > 0)
        {
            RemoveCurrentDefaultGearId();
            var row = BattleConfig.EquipmentRow(id);
            if (row is null)
                LogError("default gear '" + id + "' has no BattleEquipmentTemplate row; a drawn piece is given");
            else
                return row;
        }
        var list = PreloadResourceData.canDrawBattleWeaponConfigList;
        return list.Count == 0 ? null : list[Random.Range(0, list.Count)];
    }

    /// <summary>Generates one piece; in auto mode the filter may break it down (true) instead of keeping it waiting.</summary>
    public bool GetTempGear(BattleEquipmentTemplate config, bool isAuto)
    {
        var record = GenerateGear(config, 0, 0);
        if (isAuto && BreaksDown(record))
        {
            GetSystem<BattleSystem>().ChangeActorBattleExp(1, false, false);
            return true;
        }
        AddTempGear(record);
        return false;
    }

    /// <summary>The auto-loot filter over the battle system's settings (and-mode or or-mode).</summary>
    private bool BreaksDown(NormalGearUnitDataT record)
    {
        var battle = GetSystem<BattleSystem>();
        var wanted = false;
        if (record.EntryList is { } entries)
        {
            foreach (var e in entries)
            {
                if (battle.CheckHavePropertyCompare((CharacterProperty)e))
                {
                    wanted = true;
                    break;
                }
            }
        }
        var stopBetter = battle.GetStopBetter();
        var low = record.Rarity < battle.GetCurrentLootQuality();
        var raises = stopBetter && GetDeltaGearPower(record, false) > 0;
        return AutoLootFilter.BreaksDown(battle.GetIsAnd(), low, stopBetter, raises, battle.PropertyEmpty(), wanted);
    }

    /// <summary>A new gear record of the template (not stored): rarity and level by the hammer and the hero's level, stats, entries.</summary>
    public NormalGearUnitDataT GenerateGear(BattleEquipmentTemplate config, int fixLevel, int fixRarity)
    {
        var record = new NormalGearUnitDataT { Id = config.key, EntryList = [] };
        if (fixLevel != 0 || fixRarity != 0)
        {
            record.Level = Math.Max(fixLevel, 1);
            record.Rarity = Math.Max(fixRarity, 1);
        }
        else
        {
            var a = GetSystem<BattleSystem>().GetActorBattleLevel();
            var hammer = GetSystem<BattleSystem>().GetCurrentHammerLevel();
            record.Rarity = GearRolls.Rarity(hammer, a, Random, RandomGearQuality);
            record.Level = GearRolls.Level(record.Rarity, a, Random);
        }
        record.Hp = GearHp(record.Rarity, record.Level);
        record.Atk = GearAtk(record.Rarity, record.Level);
        GearRolls.Entries(record.Rarity, record.EntryList, Random);
        return record;
    }

    /// <summary>Offers a looted piece in the gear comparison view.</summary>
    public void ShowGetGear(NormalGearUnitDataT gear) =>
        GetSystem<BattleSystem>().Presentation.ShowGearCompare(new BattleNormalUnitItem(gear));

    /// <summary>
    /// Equips the piece in its slot and returns the piece it replaced (null for an empty slot). A piece without an
    /// equipment row has no slot: it is refused (logged) and null is returned.
    /// </summary>
    public BattleNormalUnitItem? ChangeGear(BattleNormalUnitItem dataUnit)
    {
        var slot = (int)dataUnit.GetGearType();
        if (slot < 1 || slot > SlotCount)
        {
            LogError("gear '" + dataUnit.data.Id + "' has no slot; it is not equipped");
            return null;
        }
        while (normalUnitItemList.Count < SlotCount)
            normalUnitItemList.Add(null);
        var old = normalUnitItemList[slot - 1];
        normalUnitItemList[slot - 1] = dataUnit;
        var battle = GetSystem<BattleSystem>();
        if (battle.GetActorPropertyInfo() is { } info)
        {
            info.RefreshPropertyByNormalGear(old, dataUnit);
            info.RefreshPower();
        }
        StoreGear(dataUnit.data, slot);
        RefreshMeleeWeaponInfo();
        RefreshLongRangeWeaponInfo();
        battle.RefreshActorWeapons();
        SendEvent(new ChangeBattleGearEvent((NormalGearType)slot));
        return old;
    }

    /// <summary>
    /// The power change if <paramref name="newGear"/> replaced the piece of its slot: the hero's values less the old
    /// piece, plus the new one, as power, less the current power (or, with <paramref name="isSelf"/>, less the power
    /// without the old piece); floored.
    /// </summary>
    public float GetDeltaGearPower(NormalGearUnitDataT newGear, bool isSelf)
    {
        var info = GetSystem<BattleSystem>().GetActorPropertyInfo();
        if (info is null)
            return 0;
        var m = info.GetPropertyData().GetPropertyValueDic();
        var row = BattleConfig.EquipmentRow(newGear.Id);
        if (row is not null && GetNormalUnitItemByType(row.slot) is { config: not null } old)
        {
            foreach (var (k, v) in old.entryDic)
                m[k] -= v;
        }
        var anti = info.GetHighestAntiPropertySet();
        var baseline = isSelf ? GearRolls.Power(m, anti) : info.GetPower();
        foreach (var (k, v) in new BattleNormalUnitItem(newGear, BattleConfig.Current.rarityEntryMulArray, row).entryDic)
        {
            if (m.ContainsKey(k))
                m[k] += v;
        }
        return MathF.Floor(GearRolls.Power(m, anti) - baseline);
    }
}
