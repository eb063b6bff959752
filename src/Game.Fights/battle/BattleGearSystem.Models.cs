using IdleGarrow.Equipment;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// the gear's reads and writes of the models, the stat formulas, and the reward grant's calls
public sealed partial class BattleGearSystem : IBattleGearRewardOwner
{
    partial void OnInitOwners()
    {
        RewardOwners.Of(GetArchitecture()).BattleGear = this;
        // the refresh kinds reset the counters through this system, so the chest panels hear of it
        var places = RefreshPlaces.Of(GetArchitecture());
        places.ResetCurrentDrawPetChestCount.Call = ResetCurrentDrawPetChestCount;
        places.ResetCurrentDrawSupplyChestCount.Call = ResetCurrentDrawSupplyChestCount;
        places.ResetRvRemainWatchCountInDay.Call = ResetRvRemainWatchCountInDay;
        if (GetUtility<IBoxPetDraw>() is null)
            GetArchitecture().RegisterUtility<IBoxPetDraw>(new GearBoxPetDraw(this));
        var rv = GetUtility<Store.IRvRewardOwners>();
        if (rv is not GearRvRewardOwners)
            (GetArchitecture() as Keelwork.Architecture)?.ReplaceUtility<Store.IRvRewardOwners>(new GearRvRewardOwners(rv ?? Store.NoRvRewardOwners.Instance, this));
        if (GetUtility<IGearResourceCounts>() is null)
            GetArchitecture().RegisterUtility<IGearResourceCounts>(new GearResourceCounts(this));
        // the waiting pieces sort by the power change each would make
        if (gearModel is not null)
            gearModel.DeltaPower = gear => GetDeltaGearPower(gear, false);
    }

    private string GetDefaultGearId() => battleModel?.GetDefaultGearId() ?? string.Empty;

    private void RemoveCurrentDefaultGearId() => battleModel?.RemoveCurrentDefaultGearId();

    private void AddTempGear(NormalGearUnitDataT record) => gearModel?.AddTempNormalGear(record);

    /// <summary>The first looted piece waiting for the player's choice, or null.</summary>
    public NormalGearUnitDataT? GetCurrentTempGear() => gearModel?.GetCurrentTempGearUnit();

    /// <summary>Takes the first waiting piece off the list (the comparison view's choice).</summary>
    public void RemoveCurrentTempGear() => gearModel?.RemoveCurrentTempNormalGear();

    private void SortTempGear() => gearModel?.SortTempGearByPower();

    private void StoreGear(NormalGearUnitDataT record, int slot) => gearModel?.ChangeGear(record, slot);

    private float GearHp(int rarity, int level) => GameUtils.GetGearHpByLevelAndRarity(rarity, level, false, Random);

    private float GearAtk(int rarity, int level) => GameUtils.GetGearAtkByLevelAndRarity(rarity, level, false, Random);

    private static int RandomGearQuality(int hammerLevel, IRandomSource random) => GameUtils.GetRandomGearQuality(hammerLevel, random);

    // ---- the reward grant ----

    /// <summary>A granted gear record is equipped at once.</summary>
    void IBattleGearRewardOwner.ChangeGear(NormalGearUnitDataT gear) => ChangeGear(new BattleNormalUnitItem(gear));


    /// <summary>Sends an event of the gear (the shared chest draws).</summary>
    internal void SendGearEvent<T>(T e) => SendEvent(e);
}
