using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A pet action for analytics ("battlePets"): 1 panel opened, 2 chest draw, 3 battle pet changed, 4 fed, 5 fed to a level-up, 6 fused.</summary>
public readonly record struct PetTrackEvent(int Action, BattlePetUnitItem? Pet, string From = "", string FeedFrom = "", string ExpendPetIds = "");

/// <summary>A vehicle action for analytics ("battleVehicles"): 1 panel opened, 2 bought, 3 made current, 4 level-up, 5 rarity-up.</summary>
public readonly record struct VehicleTrackEvent(int Action, string VehicleId);

/// <summary>
/// A supply action for analytics ("battleSupplies"): 1 panel opened, 2 equipped, 3 unequipped, 4 upgraded, 5 chest
/// panel opened (its chest level), 6 chest draw pressed (chest type "1" ten, "2" twenty, "3" video), 7 supply added.
/// </summary>
public readonly record struct SupplyTrackEvent(int Action, string SupplyId = "", string Level = "", string TreasureLevel = "", string ChestType = "");

/// <summary>The gear panels' analytics records, sent on the container's bus (the analytics feature turns them into events).</summary>
public static class GearTracking
{
    /// <summary>The source a chest draw is reported with: "1", "2", "3" for chests "10001".."10003", else empty.</summary>
    public static string PetChestFrom(string? chestId) => chestId switch
    {
        "10001" => "1",
        "10002" => "2",
        "10003" => "3",
        _ => "",
    };

    public static void Open(IArchitecture? c, EIAPFrom from) => c?.SendEvent(new Store.IapTrackEvent(1, from, "", 0));

    public static void Got(IArchitecture? c, int resourceType, int resourceId, string amount, string balance, EResourceFromType from, string subFrom = "") =>
        c?.SendEvent(new ResourceTrackEvent("getResource", resourceType, resourceId, amount, balance, (int)from, subFrom));

    public static void Used(IArchitecture? c, int resourceType, int resourceId, int amount, long balance, EResourceToType to, string subTo = "") =>
        c?.SendEvent(new ResourceTrackEvent("useResource", resourceType, resourceId, Int(amount), Int(balance), (int)to, subTo));

    public static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
}
