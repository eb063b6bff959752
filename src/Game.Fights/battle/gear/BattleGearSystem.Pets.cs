using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the pets: one item per owned pet, the pet in battle, feeding, fusion, locks, food, tickets and the epic guarantee
public sealed partial class BattleGearSystem
{
    private readonly Dictionary<long, BattlePetUnitItem> petUnitItemDic = [];

    private void ConvertPet()
    {
        petUnitItemDic.Clear();
        if (petModel?.Data.PetList is not { } list)
            return;
        foreach (var record in list)
            petUnitItemDic[record.UniqueId] = new BattlePetUnitItem().Init(record);
    }

    /// <summary>A new owned pet of that id and rarity; its unique id (0 without the pet model).</summary>
    public long AddBattlePet(string id, int defaultRarity)
    {
        if (petModel is null)
            return 0;
        var record = petModel.AddBattlePet(id, defaultRarity);
        petUnitItemDic[record.UniqueId] = new BattlePetUnitItem().Init(record);
        return record.UniqueId;
    }

    public BattlePetUnitItem? GetPetItemByUniqueId(long uniqueId) => petUnitItemDic.GetValueOrDefault(uniqueId);

    public Dictionary<long, BattlePetUnitItem> GetPetDic() => petUnitItemDic;

    public long GetCurrentPetUniqueId() => petModel?.Data.CurrentPetUniqueId ?? 0;

    public BattlePetUnitItem? GetCurrentPetItem() => GetPetItemByUniqueId(GetCurrentPetUniqueId());

    /// <summary>Takes another owned pet into battle: the old one's values out, the new one's in, the stage's pet swapped.</summary>
    public void ChangeCurrentBattlePet(long uniqueId)
    {
        if (GetPetItemByUniqueId(uniqueId) is not { } newPet)
        {
            LogError("no pet " + uniqueId + " to take into battle");
            return;
        }
        var battle = GetSystem<BattleSystem>();
        battle.DisEquipCurrentPet();
        petModel!.ChangeCurrentBattlePet(newPet.unitData);
        battle.EquipPet(newPet);
        battle.ReplaceActorPet();
        SendEvent(new PetChangeEvent());
    }

    /// <summary>
    /// Deletes an owned pet (fusion material). The pet in battle is refused: taking it away would leave its values in
    /// the hero's sums.
    /// </summary>
    public bool RemoveBattlePet(long uniqueId)
    {
        if (uniqueId != 0 && uniqueId == GetCurrentPetUniqueId())
        {
            LogError("the pet in battle (" + uniqueId + ") cannot be removed");
            return false;
        }
        petUnitItemDic.Remove(uniqueId);
        petModel?.RemoveBattlePet(uniqueId);
        return true;
    }

    /// <summary>
    /// Adds food cost and levels the pet up to its rarity's top level; food past the top is not stored. Returns the
    /// cost taken (what the pet could still use).
    /// </summary>
    public int PetAddCost(BattlePetUnitItem item, int addCost, Action? beforeUpgradeFunc, Action? afterUpgradeFunc)
    {
        var costs = PreloadResourceData.petUpgradeCostList;
        var max = item.MaxLevel;
        var total = item.unitData.TotalCost + addCost;
        var newLevel = GameUtils.GetPetLevelByCost(total);
        if (newLevel >= max && max >= 1)
        {
            total = max - 1 < costs.Count ? costs[max - 1] : item.unitData.TotalCost;
            total = Math.Max(total, item.unitData.TotalCost);
            newLevel = max;
        }
        var taken = total - item.unitData.TotalCost;
        if (item.level < newLevel)
        {
            beforeUpgradeFunc?.Invoke();
            petModel?.PetUpgradeLevel(item.unitData, total, newLevel - item.level);
            item.UpgradeLevel(newLevel);
            afterUpgradeFunc?.Invoke();
        }
        else
        {
            petModel?.PetAddCost(item.unitData, total);
        }
        return taken;
    }

    /// <summary>The food a pet can still take before its rarity's top level.</summary>
    public static int GetPetFoodRoom(BattlePetUnitItem item)
    {
        var costs = PreloadResourceData.petUpgradeCostList;
        var max = item.MaxLevel;
        if (max < 1 || max - 1 >= costs.Count)
            return int.MaxValue;
        return Math.Max(0, costs[max - 1] - item.unitData.TotalCost);
    }

    /// <summary>
    /// Feeds a pet and charges only what it can take: the food count falls by the cost taken (at most
    /// <paramref name="addCost"/>), which is returned. The pet in battle leaves the sums before its entries change and
    /// rejoins with the new values.
    /// </summary>
    public int FeedPet(long uniqueId, int addCost)
    {
        if (GetPetItemByUniqueId(uniqueId) is not { } item)
            return 0;
        var take = Math.Min(addCost, GetPetFoodRoom(item));
        if (take <= 0)
            return 0;
        ChangeFoodCount(-take);
        PetFeed(uniqueId, take);
        return take;
    }

    /// <summary>Spends food on a pet (the caller has lowered the food count); a new level sends the property change.</summary>
    public void PetFeed(long uniqueId, int addCost)
    {
        if (GetPetItemByUniqueId(uniqueId) is not { } item)
        {
            LogError("no pet " + uniqueId + " to feed");
            return;
        }
        var currentEquip = uniqueId == GetCurrentPetUniqueId();
        var battle = GetSystem<BattleSystem>();
        PetAddCost(item, addCost,
            () =>
            {
                if (currentEquip)
                    battle.DisEquipCurrentPet();
            },
            () =>
            {
                item.Refresh(false);
                if (currentEquip)
                {
                    battle.EquipPet(item);
                    battle.RefreshActorPet();
                }
                SendEvent(new PetPropertyChangeEvent(currentEquip, 1));
            });
        SendEvent(new PetCostChangeEvent());
    }

    /// <summary>Whether a pet can rise one rarity (the next rarity has a row).</summary>
    public static bool CanFuse(BattlePetUnitItem item) => GearRows.HasPetRarity(item.unitData.Rarity + 1);

    /// <summary>Fusion: the pet rises one rarity and absorbs the materials' food; refused past the rarity table.</summary>
    public bool PetComposite(long uniqueId, int addCost)
    {
        if (GetPetItemByUniqueId(uniqueId) is not { } item)
        {
            LogError("no pet " + uniqueId + " to fuse");
            return false;
        }
        if (!CanFuse(item))
        {
            LogError("pet " + uniqueId + " is at rarity " + item.unitData.Rarity + "; no higher rarity row");
            return false;
        }
        var current = GetCurrentPetUniqueId();
        var battle = GetSystem<BattleSystem>();
        var isCurrent = uniqueId == current;
        if (isCurrent)
            battle.DisEquipCurrentPet();
        petModel!.PetUpgradeRarity(item.unitData);
        PetAddCost(item, addCost, null, null);
        item.Refresh(true);
        if (isCurrent)
        {
            battle.EquipPet(item);
            battle.RefreshActorPet();
        }
        SendEvent(new PetPropertyChangeEvent(isCurrent, 2));
        SendEvent(new PetCostChangeEvent());
        return true;
    }

    public void SetPetLock(long uniqueId, bool isLock)
    {
        if (GetPetItemByUniqueId(uniqueId) is { } item)
            petModel?.SetPetLock(item.unitData, isLock);
    }

    public int GetPetFoodCount() => petModel?.GetFoodCount() ?? 0;

    public void ChangeFoodCount(int deltaCount)
    {
        petModel?.ChangeFoodCount(deltaCount);
        SendEvent(new PetFoodCountChangeEvent());
    }

    public int GetPetChestTicketCount() => petModel?.GetPetChestTicketCount() ?? 0;

    public void ChangePetChestTicketCount(int delta)
    {
        petModel?.ChangePetChestTicketCount(delta);
        SendEvent(new PetTicketChangeEvent());
    }

    public int GetCurrentDrawPetChestCount() => petModel?.GetCurrentDrawPetChestCount() ?? 0;

    public void ChangeCurrentDrawPetChestCount(int delta) => petModel?.ChangeCurrentDrawPetChestCount(delta);

    /// <summary>A new guarantee period (the two-day refresh): count 0, flag off, the chest panels told.</summary>
    public void ResetCurrentDrawPetChestCount()
    {
        petModel?.ResetCurrentDrawPetChestCount();
        SendEvent(new PetChestDrawCountResetEvent());
    }

    public bool GetHaveGetEpicPet() => petModel?.GetHaveGetEpic() ?? false;

    public void SetHaveGetEpic(bool v) => petModel?.SetHaveGetEpic(v);

    public int GetRemainCountForGetEpicPet() => BattleConfig.Current.epicPetChestCount - GetCurrentDrawPetChestCount();
}
