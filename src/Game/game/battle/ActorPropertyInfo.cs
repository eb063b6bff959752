using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The hero's properties: the base HP and attack of the constants plus everything equipped. Gear is summed here;
/// pets, vehicles and supplies add their parts when those features land. After <see cref="Init"/> only the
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

    public override void Init()
    {
        base.Init();
        var c = config();
        _propertyData.SetPropertyValue(CharacterProperty.Hp, c.originalHp);
        _propertyData.SetPropertyValue(CharacterProperty.Atk, c.originalAtk);
        InitPetProperty();
        InitVehiclesProperty();
        InitNormalGearProperty();
        InitSupplyProperty();
        RefreshPower();
    }

    // the pet, vehicle and supply parts of the sums come with their features
    public void InitPetProperty()
    {
    }

    public void InitVehiclesProperty()
    {
    }

    public void InitSupplyProperty()
    {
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
                _propertyData.ChangePropertyValue(type, -value, type == CharacterProperty.Hp);
        }
        if (newGear is { config: not null })
        {
            foreach (var (type, value) in newGear.entryDic)
                _propertyData.ChangePropertyValue(type, value, type == CharacterProperty.Hp);
        }
    }
}
