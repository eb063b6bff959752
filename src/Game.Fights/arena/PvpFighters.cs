using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Arena;

/// <summary>
/// One side of an arena fight: the duel's fighter, its skin, pet, vehicle and banner. The arena system creates it when
/// the stage is shown and releases it with <see cref="Clear"/> when the stage goes.
/// </summary>
public abstract class BattlePvpCharacterControllerBase
{
    public const int LongRangeRate = 50;
    public const string FlagTemplate = "Entities/Other/Pvp/qizhi";

    protected PropertyData? _propertyData;

    /// <summary>The duel's fighter (set by <see cref="Init"/>).</summary>
    public BattleFighter? Fighter { get; private set; }

    public string SkinName { get; private set; } = "";

    /// <summary>The banner's skin ("qizhi1", "qizhi2"), empty without a banner.</summary>
    public string FlagSkin { get; private set; } = "";

    public string PetId { get; protected set; } = "";

    public string VehiclesId { get; protected set; } = "";

    public abstract BattleSideType GetSide();

    public abstract BattleEquipmentTemplate? GetLongRageWeaponConfig();

    /// <summary>The skin name (first argument) reaches the skin; the property data come from <see cref="InitPropertyData"/>.</summary>
    public void Init(object?[] args)
    {
        ChangeSkin(args is { Length: > 0 } ? args[0] as string ?? "" : "");
        InitPropertyData();
        Fighter = new BattleFighter(GetSide(), _propertyData ?? new PropertyData())
        {
            // arena fighters carry no melee weapon: the melee half of the attacks are bare hands
            meleeWeapon = null,
            longRangeWeapon = GetLongRageWeaponConfig(),
            longRangeRate = LongRangeRate,
        };
        GeneratePet();
        GenerateVehicles();
        GenerateFlag();
    }

    public void ChangeSkin(string skinName) => SkinName = skinName ?? "";

    public abstract void InitPropertyData();

    protected abstract void GeneratePet();

    protected abstract void GenerateVehicles();

    protected abstract int FlagType();

    private void GenerateFlag()
    {
        var flag = FlagType();
        FlagSkin = flag > 0 ? flag == 1 ? "qizhi2" : "qizhi1" : "";
    }

    protected void SetPet(BattlePetInfo? pet)
    {
        if (Fighter is not null)
            Fighter.pet = pet;
    }

    /// <summary>Forgets the pet, the vehicle and the banner.</summary>
    public void Clear()
    {
        if (Fighter is not null)
            Fighter.pet = null;
        PetId = VehiclesId = FlagSkin = "";
    }

    /// <summary>The fight's pet info of a pet row, rarity and attack; null without a row.</summary>
    protected static BattlePetInfo? PetInfo(string petId, int rarity, float atk)
    {
        if (string.IsNullOrEmpty(petId) || GearRows.Pet(petId) is not { } row)
            return null;
        return new BattlePetInfo
        {
            _atk = atk,
            attackProbability = GearRows.PetRarity(rarity)?.attackProb ?? 0,
            isMelee = row.petAttack != 2,
            show = string.IsNullOrEmpty(row.petWeaponShowInfoId) ? null : PetWeaponShowInfoTemplateByte.Instance?.Tem(row.petWeaponShowInfoId),
        };
    }
}

/// <summary>
/// The player's hero in the arena: a copy of the street fight's aggregated properties (the street fight's HP stays
/// untouched, the copy starts at full HP), the gear system's long-range weapon, pet and vehicle, and the own banner.
/// </summary>
public sealed class BattlePvpActorController(PropertyData? streetProperty, BattleEquipmentTemplate? longRange, BattlePetInfo? pet,
    string petId, string vehiclesId, int flagType) : BattlePvpCharacterControllerBase
{
    public override BattleSideType GetSide() => BattleSideType.Actor;

    public override BattleEquipmentTemplate? GetLongRageWeaponConfig() => longRange;

    public override void InitPropertyData() => _propertyData = Copy(streetProperty);

    /// <summary>A copy of every unit's maximum and current value, HP full.</summary>
    public static PropertyData Copy(PropertyData? source)
    {
        var copy = new PropertyData();
        if (source is null)
        {
            copy.SetPropertyValue(CharacterProperty.Hp, PvpEnemyBattleData.BaseHp);
            copy.SetPropertyValue(CharacterProperty.Atk, PvpEnemyBattleData.BaseAtk);
            return copy;
        }
        for (var p = 1; p <= PropertyData.PropertyCount; p++)
        {
            var from = source.GetUnit((CharacterProperty)p);
            var to = copy.GetUnit((CharacterProperty)p);
            to._maxValue = from._maxValue;
            to._currentValue = from._currentValue;
        }
        copy.ResetValueFromMax(CharacterProperty.Hp);
        return copy;
    }

    protected override void GeneratePet()
    {
        PetId = petId ?? "";
        SetPet(pet);
    }

    protected override void GenerateVehicles() => VehiclesId = vehiclesId ?? "";

    protected override int FlagType() => flagType;
}

/// <summary>The opponent in the arena: the totals of its rebuilt line-up, with its banner's HP bonus.</summary>
public sealed class BattlePvpEnemyController(PvpEnemyBattleData data) : BattlePvpCharacterControllerBase
{
    public override BattleSideType GetSide() => BattleSideType.Enemy;

    /// <summary>The opponent's player name, as its line-up reply gave it.</summary>
    public string PlayerName => data.playerName ?? string.Empty;

    public override BattleEquipmentTemplate? GetLongRageWeaponConfig() => data.longRangeConfig;

    /// <summary>The totals (Hp raises maximum and current), then banner 2 × 1.2 and any other banner × 1.15 of the maximum HP, floored.</summary>
    public override void InitPropertyData()
    {
        var p = new PropertyData();
        foreach (var (type, value) in data.GetTotalPropertyDic())
        {
            if (type is > CharacterProperty.None and <= (CharacterProperty)PropertyData.PropertyCount)
                p.ChangePropertyValue(type, value, type == CharacterProperty.Hp);
        }
        if (data.flagType > 0)
        {
            var factor = data.flagType == 2 ? 1.2f : 1.15f;
            var hp = MathF.Floor(factor * p.GetMaxPropertyValueByType(CharacterProperty.Hp));
            p.SetPropertyValue(CharacterProperty.Hp, hp);
        }
        _propertyData = p;
    }

    protected override void GeneratePet()
    {
        var pet = data.pvpEnemyPetUnitItem;
        PetId = pet.petId;
        SetPet(pet.petId.Length > 0 ? PetInfo(pet.petId, pet.rarity, pet.atk) : null);
    }

    protected override void GenerateVehicles() => VehiclesId = data.pvpEnemyVehiclesUnitItem.vehiclesId;

    protected override int FlagType() => data.flagType;
}
