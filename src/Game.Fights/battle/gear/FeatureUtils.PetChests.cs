using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>The pet chest draws: the free draw (boxes) and the paid draw with the epic guarantee.</summary>
public static class PetChests
{
    public const string EpicPetPoolId = "9999";

    /// <summary>A new run-time pet item over a saved record, its level set from its food.</summary>
    public static BattlePetUnitItem ConvertPetDataToItem(PetUnitDataT data) => new BattlePetUnitItem().Init(data);

    /// <summary>The pet row a chest's pool draw gives; null (logged) when the chest or its pool is empty.</summary>
    private static PetPoolTemplate? DrawPetOfChest(string chestId, IRandomSource? random)
    {
        var pool = PreloadResourceData.PetPoolData.GetRandomPetPoolByChestId(chestId, random);
        var row = pool is null ? null : PreloadResourceData.petChestData.GetRandomPetConfigByPoolId(pool.poolId, random);
        if (row is null)
            Log.Error("[GameUtils] pet chest '" + chestId + "' drew no pet");
        return row;
    }

    /// <summary>A free draw from a chest (boxes): the pet is added without the guarantee. Its id, or null.</summary>
    public static string? GetPetByChest(BattleGearSystem gear, string chestId, IRandomSource? random = null)
    {
        if (DrawPetOfChest(chestId, random) is not { } row)
            return null;
        gear.AddBattlePet(row.petId, row.rarity);
        return row.petId;
    }

    /// <summary>
    /// The paid draw: kind 1 pays pet chest tickets, any other diamonds (the caller has checked the balance); with
    /// one draw left to the guarantee and no epic pet yet the pet comes from the epic pool (that draw not counted).
    /// Sends <see cref="PetChestDrawEvent"/>. The pet id, or null when nothing could be drawn (nothing paid).
    /// </summary>
    public static string? BuyPetChest(BattleGearSystem gear, UserDataSystem? user, int kind, int price, string chestId, IRandomSource? random = null)
    {
        var epic = !gear.GetHaveGetEpicPet() && gear.GetRemainCountForGetEpicPet() == 1;
        var row = epic ? PreloadResourceData.petChestData.GetRandomPetConfigByPoolId(EpicPetPoolId, random) : DrawPetOfChest(chestId, random);
        if (row is null)
        {
            Log.Error("[GameUtils] pet chest '" + chestId + "' could not be bought: no pet to draw");
            return null;
        }
        if (kind == 1)
            gear.ChangePetChestTicketCount(-price);
        else
            user?.ChangeDiamond(-price, true);
        if (epic)
            gear.SetHaveGetEpic(true);
        else
            gear.ChangeCurrentDrawPetChestCount(1);
        gear.AddBattlePet(row.petId, row.rarity);
        gear.SendGearEvent(new PetChestDrawEvent());
        return row.petId;
    }
}
