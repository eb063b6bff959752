/*
 * Stands in for the owners that rewards are paid to, so a test can see which owner a grant reached
 * and with what amount. Install puts one instance into the owner slots of a container and listens
 * for gain reports on its bus. After that a grant calls the interface methods, which append a line
 * to Calls. The methods that change a count go through Add, which also keeps a running total that
 * the matching getter returns.
 */
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State.Rewards;

/// <summary>Every reward owner at once: records each call as text and keeps the counters it is asked for.</summary>
internal sealed class RecordingOwners : IRewardWallet, IBattleRewardOwner, IBattleGearRewardOwner, IPvpRewardOwner, ICharacterRewardOwner,
    ITalentRewardOwner, IAdditionRewardOwner, IPassRewardOwner, ISubscribeRewardOwner, IIdleEquipmentRewardOwner
{
    /// <summary>
    /// Tests compare these lines literally and in order, so changing a name or the spacing breaks
    /// their expected texts, such as "diamond 5" or "pet 1 r2".
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<RewardGainReport> Reports = new();
    public readonly List<BlueprintGainReport> Blueprints = new();
    public readonly HashSet<string> OwnedVehicles = new();
    /// <summary>
    /// Keyed by the same name that starts the line in Calls; a change and its getter must use the
    /// same key, or the getter stays at zero.
    /// </summary>
    public readonly Dictionary<string, double> Counters = new();

    /// <summary>The shop income the wallet pays income-seconds coins from (none unless a test gives one).</summary>
    public IShopIncome Income { get; set; } = NoShopIncome.Instance;

    /// <summary>
    /// Installs every owner (or all but <paramref name="except"/>, which are cleared) in <paramref name="container"/>'s
    /// owners and records the gain reports sent on its bus.
    /// </summary>
    public RecordingOwners Install(IArchitecture container, params string[] except)
    {
        var owners = RewardOwners.Of(container);
        // A name in except sets the slot to null rather than leaving it, so a second Install on
        // the same container also removes an owner set by the first. Names must match exactly; an
        // unknown one is ignored.
        owners.Wallet = except.Contains("wallet") ? null : this;
        owners.Battle = except.Contains("battle") ? null : this;
        owners.BattleGear = except.Contains("gear") ? null : this;
        owners.Pvp = except.Contains("pvp") ? null : this;
        owners.Character = except.Contains("character") ? null : this;
        owners.Talent = except.Contains("talent") ? null : this;
        owners.Addition = except.Contains("addition") ? null : this;
        owners.Pass = except.Contains("pass") ? null : this;
        owners.Subscribe = except.Contains("subscribe") ? null : this;
        owners.IdleEquipment = except.Contains("idle") ? null : this;
        // Listeners add up: an earlier recorder on the same container goes on receiving reports
        // after another one is installed.
        container.RegisterEvent<RewardGainReport>(Reports.Add);
        container.RegisterEvent<BlueprintGainReport>(Blueprints.Add);
        return this;
    }

    private void Add(string name, double delta)
    {
        // Whole doubles print without a decimal part, so 5.0 gives "diamond 5".
        Calls.Add(name + " " + delta);
        // Starts from 0 for a new name and has no lower limit, so a negative delta can take the
        // total below zero.
        Counters[name] = Get(name) + delta;
    }

    private double Get(string name) => Counters.TryGetValue(name, out var v) ? v : 0;

    public void ChangeDiamond(long delta) => Add("diamond", delta);
    public double GetDiamondCount() => Get("diamond");
    public void ChangeCoin(double delta) => Add("coin", delta);
    public double GetCoinCount() => Get("coin");
    public void ChangeSkipRvItem(int delta) => Add("skipRv", delta);
    public int GetSkipRvItemCount() => (int)Get("skipRv");
    /// <summary>
    /// The id is part of the key, so boxes are counted per id: box 6 logs "box 6 1" and raises only
    /// "box 6".
    /// </summary>
    public void AddSaveBox(string boxId) => Add("box " + boxId, 1);
    public int GetBoxCountById(string boxId) => (int)Get("box " + boxId);
    public void ChangeHammerCount(int delta) => Add("hammer", delta);
    public int GetCurrentHammerCount() => (int)Get("hammer");
    public void AddHammerLevelDirect(int delta) => Add("hammerLevel", delta);
    public void ChangeFoodCount(int delta) => Add("food", delta);
    public int GetPetFoodCount() => (int)Get("food");
    public void ChangeVehiclesUpgradeLevelCount(int delta) => Add("vehicleLevel", delta);
    public int GetVehiclesUpgradeLevelCount() => (int)Get("vehicleLevel");
    public void ChangeVehiclesUpgradeRarityCount(int delta) => Add("vehicleRarity", delta);
    public int GetVehiclesUpgradeRarityCount() => (int)Get("vehicleRarity");
    public void ChangeSupplyChestTicketCount(int delta) => Add("supplyTicket", delta);
    public int GetSupplyChestTicketCount() => (int)Get("supplyTicket");
    public void ChangePetChestTicketCount(int delta) => Add("petTicket", delta);
    public int GetPetChestTicketCount() => (int)Get("petTicket");
    public void ChangeGear(NormalGearUnitDataT gear) => Calls.Add("gear " + gear.Id + " r" + gear.Rarity + " l" + gear.Level);
    public bool CheckHaveVehicles(string id) => OwnedVehicles.Contains(id);
    public void AddVehicles(string id)
    {
        // The set ignores a repeated id, while the line below still logs the call.
        OwnedVehicles.Add(id);
        Calls.Add("vehicle " + id);
    }
    public long AddBattlePet(string id, int rarity)
    {
        Calls.Add("pet " + id + " r" + rarity);
        // The returned number is the position of this call in the log, counted from 1, so it grows
        // with later calls unless the list is cleared.
        return Calls.Count;
    }
    public void ChangePvpTicketCount(int delta) => Add("pvpTicket", delta);
    public int GetPvpTicketCount() => (int)Get("pvpTicket");
    public void ChangePvpHonorCount(int delta) => Add("honor", delta);
    public int GetPvpHonorCount() => (int)Get("honor");
    public void ChangeActorChangeTicketCount(int delta) => Add("actorTicket", delta);
    public int GetActorChangeTicketCount() => (int)Get("actorTicket");
    public void ChangeChipsCount(int delta) => Add("chips", delta);
    public int GetChipsCount() => (int)Get("chips");
    public void AddBuffByReward(int id, int seconds) => Calls.Add("buff " + id + " " + seconds);
    public void ChangeExp(int exp) => Add("passExp", exp);
    public void SetProRank() => Calls.Add("pro");
    public void SetEliteRank() => Calls.Add("elite");
    public void GetNewSubscribe() => Calls.Add("subscribe");
    /// <summary>
    /// The enum member's name goes into the key, so materials have separate totals, for example
    /// "material Normal 7".
    /// </summary>
    public void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta) => Add("material " + type, delta);
    public int GetMaterialCount(IdleEquipmentMaterialType type) => (int)Get("material " + type);
    public void AddBlueprint(string templateId, int level) => Calls.Add("blueprint " + templateId + " l" + level);
    /// <summary>
    /// This and the science level are constants, so expected reports can hold fixed numbers.
    /// </summary>
    public int GetCurrentCraftLevel() => 4;
    public int GetScienceLevel() => 2;
}
