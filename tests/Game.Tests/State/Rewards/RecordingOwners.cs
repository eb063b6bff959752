using IdleGarrow.Save;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State.Rewards;

/// <summary>Every reward owner at once: records each call as text and keeps the counters it is asked for.</summary>
internal sealed class RecordingOwners : IRewardWallet, IBattleRewardOwner, IBattleGearRewardOwner, IPvpRewardOwner, ICharacterRewardOwner,
    ITalentRewardOwner, IAdditionRewardOwner, IPassRewardOwner, ISubscribeRewardOwner, IIdleEquipmentRewardOwner
{
    public readonly List<string> Calls = new();
    public readonly List<RewardGainReport> Reports = new();
    public readonly List<BlueprintGainReport> Blueprints = new();
    public readonly HashSet<string> OwnedVehicles = new();
    public readonly Dictionary<string, double> Counters = new();

    /// <summary>The shop income the wallet pays income-seconds coins from (none unless a test gives one).</summary>
    public IShopIncome Income { get; set; } = NoShopIncome.Instance;

    /// <summary>Installs every owner (or all but <paramref name="except"/>) and captures the reports.</summary>
    public RecordingOwners Install(params string[] except)
    {
        RewardOwners.Reset();
        if (!except.Contains("wallet")) RewardOwners.Wallet = this;
        if (!except.Contains("battle")) RewardOwners.Battle = this;
        if (!except.Contains("gear")) RewardOwners.BattleGear = this;
        if (!except.Contains("pvp")) RewardOwners.Pvp = this;
        if (!except.Contains("character")) RewardOwners.Character = this;
        if (!except.Contains("talent")) RewardOwners.Talent = this;
        if (!except.Contains("addition")) RewardOwners.Addition = this;
        if (!except.Contains("pass")) RewardOwners.Pass = this;
        if (!except.Contains("subscribe")) RewardOwners.Subscribe = this;
        if (!except.Contains("idle")) RewardOwners.IdleEquipment = this;
        RewardOwners.ReportGain = Reports.Add;
        RewardOwners.ReportBlueprint = Blueprints.Add;
        return this;
    }

    private void Add(string name, double delta)
    {
        Calls.Add(name + " " + delta);
        Counters[name] = Get(name) + delta;
    }

    private double Get(string name) => Counters.TryGetValue(name, out var v) ? v : 0;

    public void ChangeDiamond(long delta) => Add("diamond", delta);
    public double GetDiamondCount() => Get("diamond");
    public void ChangeCoin(double delta) => Add("coin", delta);
    public double GetCoinCount() => Get("coin");
    public void ChangeSkipRvItem(int delta) => Add("skipRv", delta);
    public int GetSkipRvItemCount() => (int)Get("skipRv");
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
        OwnedVehicles.Add(id);
        Calls.Add("vehicle " + id);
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
    public void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta) => Add("material " + type, delta);
    public int GetMaterialCount(IdleEquipmentMaterialType type) => (int)Get("material " + type);
    public void AddBlueprint(string templateId, int level) => Calls.Add("blueprint " + templateId + " l" + level);
    public int GetCurrentCraftLevel() => 4;
    public int GetScienceLevel() => 2;
}
