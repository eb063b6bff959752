using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// What the HUD's pet, vehicle and supply slots show and whether they open: pets from shop level 6 or once one is
/// owned, vehicles always (their panel is where the first one is bought; the only grant comes at shop level 12, past
/// the shipped map), supplies by the supply unlock (level 5 with ten furniture levels, or later) or once one is owned.
/// </summary>
public readonly struct BattleGearSlots
{
    public const int PetShopLevel = 6;
    public const string LockedText = "617";

    public enum Kind
    {
        Pet,
        Vehicles,
        Supply,
    }

    private readonly IArchitecture? architecture;

    private BattleGearSlots(IArchitecture? architecture) => this.architecture = architecture;

    public static BattleGearSlots Of(IArchitecture? architecture) => new(architecture);

    private BattleGearSystem? Gear => architecture?.GetSystem<BattleGearSystem>(autoCreate: false);

    /// <summary>The rule itself, over the facts it reads.</summary>
    public static bool IsUnlocked(Kind kind, int shopLevel, bool supplyUnlock, bool owns) => kind switch
    {
        Kind.Pet => owns || shopLevel >= PetShopLevel,
        // the vehicle panel sells the vehicles: a slot that opened only for an owner kept every player out of it
        Kind.Vehicles => true,
        _ => owns || supplyUnlock,
    };

    public bool Unlocked(Kind kind)
    {
        var gear = Gear;
        var owns = kind switch
        {
            Kind.Pet => gear?.GetPetDic().Count > 0,
            Kind.Vehicles => gear?.CheckOwnVehicles() == true,
            _ => gear?.GetOwnSupplyDic().Count > 0,
        };
        var level = architecture?.GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        var supply = kind == Kind.Supply && architecture?.GetSystem<CheckUnlockSystem>(autoCreate: false)?.CheckSupplyUnlock() == true;
        return IsUnlocked(kind, level, supply, owns);
    }

    public string? PetIcon() => Gear?.GetCurrentPetItem() is { } pet ? GearRows.Pet(pet.unitData.Id)?.petIcon : null;

    public string PetLevel() => Gear?.GetCurrentPetItem() is { } pet ? GearTexts.Level(pet.level) : string.Empty;

    public string? VehicleIcon() => Gear?.GetCurrentBattleVehiclesItem() is { } v ? GearRows.Vehicle(v.vehiclesId)?.vehicleIcon : null;

    public string VehicleLevel() => Gear?.GetCurrentBattleVehiclesItem() is { } v ? GearTexts.Level(v.level) : string.Empty;

    public string? SupplyIcon(int slot) => SupplyAt(slot) is { } s ? GearRows.Supply(s.data.Id)?.icon : null;

    public string SupplyLevel(int slot) => SupplyAt(slot) is { } s ? GearTexts.Level(s.data.Level) : string.Empty;

    private BattleSupplyUnitItem? SupplyAt(int slot)
    {
        var gear = Gear;
        var slots = gear?.GetEquipSupplyList();
        return slots is not null && slot < slots.Count && !string.IsNullOrEmpty(slots[slot]) ? gear!.GetOwnSupplyUnitById(slots[slot]) : null;
    }
}

/// <summary>One of the HUD's pet, vehicle or supply slots: a lock, or the item's icon and level.</summary>
public sealed class BattleGearSlotItem : Component
{
    public GameObject? lockNode, fullNode;
    public DynamicTextureHolder? icon;
    public Text? levelTxt, nameTxt;
    public CustomButton? clickBtn;

    public bool IsLocked => lockNode?.ActiveSelf ?? true;

    public void Show(bool unlocked, string? sprite, string level)
    {
        lockNode?.SetActive(!unlocked);
        var filled = unlocked && !string.IsNullOrEmpty(sprite);
        fullNode?.SetActive(filled);
        nameTxt?.GameObject.SetActive(!filled);
        if (!filled)
            return;
        if (icon is not null)
            UiUtils.SetSprite(icon, sprite!);
        if (levelTxt is not null)
            levelTxt.Value = level;
    }
}

/// <summary>The texts the gear panels share.</summary>
public static class GearTexts
{
    public const string LevelFormat = "42";
    public const string ShopLevelFormat = "22";
    public const string MaxLevel = "329";

    public static string Level(int level) => Format(LevelFormat, level);

    public static string Format(string id, object value) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(id), value);

    public static string Percent(float fraction) => (fraction * 100).ToString("0.##", CultureInfo.InvariantCulture) + "%";

    public static string PercentF2(float fraction) => (fraction * 100).ToString("F2", CultureInfo.InvariantCulture) + "%";
}
