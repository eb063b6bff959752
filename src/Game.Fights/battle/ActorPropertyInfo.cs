using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The hero's properties: the base HP and attack of the constants plus the pet in battle, the vehicle in use, the
/// equipped gear and the supplies (owned: HP and attack; in a slot: also the buff). After <see cref="Init"/> only the
/// incremental operations change the sums, each taking an item's values out or putting them in.
/// </summary>
public sealed class ActorPropertyInfo : PropertyInfoBase
{
    private readonly Func<GameConfig> config;
    private readonly IActorGearSource? gear;

    public ActorPropertyInfo(IActorGearSource? gear = null, Func<GameConfig>? config = null)
    {
        this.gear = gear;
        this.config = config ?? (static () => BattleConfig.Current);
    }

    // the Hp buffs of the equipped supplies: they sit on the current HP above the maximum, and every change of the
    // maximum (which sets the current HP to it) puts them back, so the sums never depend on the order of changes
    private float supplyHpBuff;

    public override void Init()
    {
        base.Init();
        supplyHpBuff = 0;
        var c = config();
        _propertyData.SetPropertyValue(CharacterProperty.Hp, c.originalHp);
        _propertyData.SetPropertyValue(CharacterProperty.Atk, c.originalAtk);
        InitPetProperty();
        InitVehiclesProperty();
        InitNormalGearProperty();
        InitSupplyProperty();
        RefreshPower();
    }

    /// <summary>The pet in battle: its HP (maximum), attack, then each entry (the maximum moves for an Hp entry).</summary>
    public void InitPetProperty() => ApplyPet(gear?.GetCurrentPetItem(), 1);

    /// <summary>The vehicle in use: HP (maximum), attack and its seven anti entries.</summary>
    public void InitVehiclesProperty() => ApplyVehicles(gear?.GetCurrentBattleVehiclesItem(), 1);

    /// <summary>Every owned supply's HP and attack; the buffs of the supplies in the four slots.</summary>
    public void InitSupplyProperty()
    {
        if (gear?.GetOwnSupplies() is not { } owned)
            return;
        foreach (var item in owned.Values)
            ApplyOwned(item, 1);
        if (gear.GetEquipSupplyIds() is not { } slots)
            return;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!string.IsNullOrEmpty(slots[i]) && gear.GetOwnSupplyUnitById(slots[i]) is { } item)
                ApplyBuff(item, 1);
        }
    }

    // ---- the incremental operations: each takes one item's values in (+1) or out (-1) ----

    public void EquipPet(BattlePetUnitItem? newPet, bool needRefreshPower)
    {
        ApplyPet(newPet, 1);
        Done(newPet is not null && needRefreshPower);
    }

    /// <summary>The gear system's current pet out of the sums (before the current pet changes).</summary>
    public void DisEquipCurrentPet(bool needRefreshPower)
    {
        var pet = gear?.GetCurrentPetItem();
        ApplyPet(pet, -1);
        Done(pet is not null && needRefreshPower);
    }

    public void SetCurrentVehiclesEquip(bool isEquip, bool needRefreshPower)
    {
        var v = gear?.GetCurrentBattleVehiclesItem();
        ApplyVehicles(v, isEquip ? 1 : -1);
        Done(v is not null && needRefreshPower);
    }

    public void AddOwnSupply(BattleSupplyUnitItem? item, bool needRefreshPower) => EquipSupplyWithoutProperty(item, needRefreshPower);

    public void EquipSupplyWithoutProperty(BattleSupplyUnitItem? newSupply, bool needRefreshPower)
    {
        ApplyOwned(newSupply, 1);
        Done(newSupply is not null && needRefreshPower);
    }

    public void DisEquipSupplyWithoutProperty(BattleSupplyUnitItem? targetSupply, bool needRefreshPower)
    {
        ApplyOwned(targetSupply, -1);
        Done(targetSupply is not null && needRefreshPower);
    }

    public void EquipSupplyOnlyProperty(BattleSupplyUnitItem? newSupply, bool needRefreshPower)
    {
        ApplyBuff(newSupply, 1);
        Done(newSupply is not null && needRefreshPower);
    }

    public void DisEquipSupplyOnlyProperty(BattleSupplyUnitItem? targetSupply, bool needRefreshPower)
    {
        ApplyBuff(targetSupply, -1);
        Done(targetSupply is not null && needRefreshPower);
    }

    private void ChangeValue(CharacterProperty type, float delta, bool needChangeMaxValue)
    {
        _propertyData.ChangePropertyValue(type, delta, needChangeMaxValue);
        if (needChangeMaxValue && type == CharacterProperty.Hp && supplyHpBuff != 0)
            _propertyData.ChangeCurrentValueUncapped(CharacterProperty.Hp, supplyHpBuff);
    }

    private void Done(bool refresh)
    {
        if (refresh)
            RefreshPower();
    }

    private void ApplyPet(BattlePetUnitItem? pet, float sign)
    {
        if (pet is null)
            return;
        ChangeValue(CharacterProperty.Hp, sign * pet.hp, true);
        _propertyData.ChangePropertyValue(CharacterProperty.Atk, sign * pet.atk, false);
        if (pet.unitData.EntryDataList is not { } entries)
            return;
        for (var i = 0; i < entries.Count; i++)
        {
            var type = (CharacterProperty)entries[i].EntryType;
            if (type is > CharacterProperty.None and <= CharacterProperty.AntiCritical)
                ChangeValue(type, sign * entries[i].EntryValue, type == CharacterProperty.Hp);
        }
    }

    private void ApplyVehicles(BattleVehiclesUnitItem? v, float sign)
    {
        if (v is null)
            return;
        ChangeValue(CharacterProperty.Hp, sign * v.hp, true);
        _propertyData.ChangePropertyValue(CharacterProperty.Atk, sign * v.atk, false);
        for (var i = 0; i < v.entryList.Count; i++)
        {
            var e = v.entryList[i];
            ChangeValue(e.type, sign * e.propertyValue, e.type == CharacterProperty.Hp);
        }
    }

    private void ApplyOwned(BattleSupplyUnitItem? s, float sign)
    {
        if (s is null)
            return;
        ChangeValue(CharacterProperty.Hp, sign * s.hp, true);
        _propertyData.ChangePropertyValue(CharacterProperty.Atk, sign * s.atk, false);
    }

    // a supply's buff moves current values only; an Hp buff goes on the current HP uncapped, so taking it off
    // gives back exactly what it added
    private void ApplyBuff(BattleSupplyUnitItem? s, float sign)
    {
        if (s is null)
            return;
        foreach (var (type, value) in s.entryDic)
        {
            if (type == CharacterProperty.Hp)
            {
                supplyHpBuff += sign * value;
                _propertyData.ChangeCurrentValueUncapped(type, sign * value);
            }
            else if (type is > CharacterProperty.None and <= CharacterProperty.AntiCritical)
                _propertyData.ChangePropertyValue(type, sign * value, false);
        }
    }

    public void InitNormalGearProperty()
    {
        if (gear is null)
            return;
        var list = gear.GetGearList();
        for (var i = 0; i < list.Count; i++)
            RefreshPropertyByNormalGear(null, list[i]);
    }

    /// <summary>
    /// The old piece's values out, the new piece's in (the maximum moves for Hp only). A piece without an equipment
    /// row is not in the sums, so it is neither taken out nor put in. The power is refreshed by the caller.
    /// </summary>
    public void RefreshPropertyByNormalGear(BattleNormalUnitItem? oldGear, BattleNormalUnitItem? newGear)
    {
        if (oldGear is { config: not null })
        {
            foreach (var (type, value) in oldGear.entryDic)
                ChangeValue(type, -value, type == CharacterProperty.Hp);
        }
        if (newGear is { config: not null })
        {
            foreach (var (type, value) in newGear.entryDic)
                ChangeValue(type, value, type == CharacterProperty.Hp);
        }
    }
}
