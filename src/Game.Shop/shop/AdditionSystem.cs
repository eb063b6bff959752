using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The shop's profit multipliers: the timed boosts (rewarded video, diamonds, the permanent doubling and its
/// four-day extra), which of them run, their end, and the total multiplier every product is paid with (equipment
/// increase, area capture bonus, boosts and the whole-shop bonuses). Also the single entry of the idle abilities,
/// whose values come from the talents.
/// </summary>
public sealed class AdditionSystem : AbstractSystem, IAdditionRewardOwner
{
    // PERF: the container's table sources and equipment answers, asked on the profit path, found once
    private ShopTables? tableSources;
    private ShopEquipment? equipmentAnswers;

    private ShopTables TableSources => tableSources ??= ShopTables.Of(GetArchitecture());

    private ShopEquipment EquipmentAnswers => equipmentAnswers ??= ShopEquipment.Of(GetArchitecture());

    /// <summary>Diamonds one diamond boost costs.</summary>
    public const int DiamondAdditionPrice = 45;

    /// <summary>Seconds one rewarded-video boost lasts without talents.</summary>
    public const int RvAdditionSeconds = 300;

    private static readonly AdditionType[] types = [AdditionType.RV, AdditionType.IAPForever, AdditionType.IAPExtra, AdditionType.Diamond];

    private AdditionModel? additionModel;
    private IdleAbilitiesModel? idleAbilitiesModel;
    private SceneModel? sceneModel;
    private IdleEquipmentModel? idleEquipmentModel;
    private SceneSystem? scene;
    private CharacterSystem? character;
    private TalentSystem? talent;
    private UserDataSystem? userData;
    private RepeatTask? checkTask;

    /// <summary>Whether each boost counts as running for the views and the expiry check.</summary>
    public readonly Dictionary<AdditionType, bool> AdditionState = [];

    /// <summary>The parts of the last total: equipment increase, timed multiplier, whole-shop factor, area bonus.</summary>
    public float v1, v2, v3, _v4;

    /// <summary>The last total multiplier.</summary>
    public float profit;

    private AdditionModel? Boosts => additionModel ??= GetModel<AdditionModel>();
    private UserDataSystem User => userData ??= GetSystem<UserDataSystem>();

    protected override void OnInit()
    {
        additionModel = GetModel<AdditionModel>();
        idleAbilitiesModel = GetModel<IdleAbilitiesModel>();
        sceneModel = GetModel<SceneModel>();
        idleEquipmentModel = GetModel<IdleEquipmentModel>();
        foreach (var type in types)
            AdditionState[type] = false;
        RewardOwners.Of(GetArchitecture()).Addition = this;
    }

    protected override void OnReset()
    {
        additionModel = null;
        idleAbilitiesModel = null;
        sceneModel = null;
        idleEquipmentModel = null;
        var owners = RewardOwners.Of(GetArchitecture());
        if (ReferenceEquals(owners.Addition, this))
            owners.Addition = null;
    }

    // ---- the multipliers ----

    /// <summary>(equipment increase + 1 + area bonus) x timed multiplier x whole-shop factor; 0 while the models hold no record.</summary>
    public float GetTotalAddition(bool includeTalent)
    {
        if (Boosts is null || sceneModel is null || idleEquipmentModel is null)
            return 0;
        v1 = EquipmentAnswers.IncreaseOf(idleEquipmentModel);
        v2 = GetCurrentAddition(includeTalent);
        v3 = scene?.GetGlobalProfitTotal() ?? 1f;
        _v4 = (character ??= GetSystem<CharacterSystem>()).GetAreaCaptureBonus();
        profit = (v1 + 1f + _v4) * v2 * v3;
        return profit;
    }

    /// <summary>The product of the running boosts, doubled by the permanent doubling.</summary>
    public float GetCurrentAddition(bool includeIdleAbility)
    {
        var m = 1f;
        if (Boosts?.Data is not { } data)
            return m;
        if (data.AdditionDataList is { } list)
        {
            var now = CustomExtensions.NowSeconds();
            for (var i = 0; i < list.Count; i++)
            {
                if (now >= list[i].EndTime)
                    continue;
                switch ((AdditionType)list[i].Type)
                {
                    case AdditionType.Diamond:
                        m *= 2f;
                        break;
                    case AdditionType.IAPExtra:
                        m *= 4f;
                        break;
                    case AdditionType.RV:
                        m *= includeIdleAbility ? 2f * GetIdleAbilityValue(EIdleAbilityType.RvProfitBonus2X) : 2f;
                        break;
                }
            }
        }
        if (data.IapForever)
            m *= 2f;
        return m;
    }

    public float GetIdleEquipmentTotalIncrease() => EquipmentAnswers.IncreaseOf(idleEquipmentModel);

    /// <summary>Some boost counts as running (the main view's profit button).</summary>
    public bool AnyAdditionAction()
    {
        foreach (var (_, on) in AdditionState)
        {
            if (on)
                return true;
        }
        return false;
    }

    // ---- flags and expiry ----

    public void RefreshAdditionState(AdditionType type)
    {
        if (AdditionState.ContainsKey(type))
            AdditionState[type] = true;
    }

    /// <summary>Boosts whose end has passed lose their flag; the coin offer is refreshed and <see cref="StopAdditionEvent"/> sent.</summary>
    public void CheckAddition()
    {
        if (Boosts?.Data.AdditionDataList is not { } list)
            return;
        var now = CustomExtensions.NowSeconds();
        for (var i = 0; i < list.Count; i++)
        {
            var type = (AdditionType)list[i].Type;
            if (list[i].EndTime >= now || !AdditionState.TryGetValue(type, out var on) || !on)
                continue;
            AdditionState[type] = false;
            RefreshCoinOffer();
            SendEvent(new StopAdditionEvent(type));
        }
    }

    // ---- grants ----

    /// <summary>Buys the diamond boost for 45 diamonds; refused while one runs.</summary>
    public EBuyAddition TryBoughtDiamondAddition()
    {
        if (!User.CheckDiamond(DiamondAdditionPrice))
            return EBuyAddition.NotEnoughDiamond;
        if (Boosts?.CheckDiamondAddition() == true)
            return EBuyAddition.AlreadyBought;
        User.ChangeDiamond(-DiamondAdditionPrice, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, DiamondAdditionPrice.ToString(CultureInfo.InvariantCulture),
            User.GetResourcesCount(ResourcesType.Diamond, false), ShopTrackTarget.DiamondProfitBonus, ""));
        GetDiamondAddition("1");
        return EBuyAddition.Success;
    }

    public void GetDiamondAddition(string source)
    {
        Boosts?.AddDiamondAddition();
        Granted(AdditionType.Diamond, source);
    }

    public EBuyAddition TryBoughtIAPForeverAddition()
    {
        if (Boosts?.Data.IapForever == true)
            return EBuyAddition.AlreadyBought;
        GetIAPForeverAddition();
        return EBuyAddition.Success;
    }

    public void GetIAPForeverAddition()
    {
        Boosts?.AddIAPForever();
        Granted(AdditionType.IAPForever, "2");
    }

    public EBuyAddition TryBoughtIAPExtraAddition()
    {
        if (Boosts?.Data.IapForever != true)
            return EBuyAddition.NoIAPForever;
        if (Boosts.CheckIAPExtra())
            return EBuyAddition.AlreadyBought;
        GetIAPExtraAddition();
        return EBuyAddition.Success;
    }

    /// <summary>The four-day extra boost; nothing without the permanent doubling.</summary>
    public void GetIAPExtraAddition()
    {
        if (Boosts?.Data.IapForever != true)
            return;
        Boosts.AddIAPExtra();
        Granted(AdditionType.IAPExtra, "3");
    }

    public int TryGetRVAddition()
    {
        GetRVAddition();
        return 0;
    }

    /// <summary>The rewarded-video boost: 300 s times the boost-time ability, added to a running one.</summary>
    public void GetRVAddition()
    {
        var seconds = (int)(GetIdleAbilityValue(EIdleAbilityType.RvTimeBonus2X) * RvAdditionSeconds);
        Boosts?.AddRVAddition(seconds);
        Granted(AdditionType.RV, "4");
    }

    /// <summary>A boost won as a reward item: 1 diamond boost, 2 permanent doubling, 3 extra boost; the time is not used.</summary>
    public void AddBuffByReward(int dataId, int time)
    {
        switch (dataId)
        {
            case 1:
                GetDiamondAddition("5");
                break;
            case 2:
                GetIAPForeverAddition();
                break;
            case 3:
                GetIAPExtraAddition();
                break;
        }
    }

    private void Granted(AdditionType type, string source)
    {
        AdditionState[type] = true;
        RefreshCoinOffer();
        SendEvent(new AddAdditionEvent(type));
        SendEvent(new ProfitBonusTrackEvent(2, source));
    }

    /// <summary>The coin of the coin video offer: coin per second x the offer's multiplier x total multiplier x the offer's ability.</summary>
    public double GetRewardCoinCount()
    {
        var furniture = GetSystem<FurnitureSystem>();
        var config = TableSources.Config?.Invoke() ?? GetArchitecture().GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig;
        var mul = config?.coinRvMul ?? new GameConfig().coinRvMul;
        return furniture.GetAllFurnitureSecondProfit() * mul * (GetTotalAddition(true) * GetIdleAbilityValue(EIdleAbilityType.CoinRvProfitBonus));
    }

    /// <summary>Sets the coin video offer's amount from the current income.</summary>
    public void RefreshCoinOffer() => CoinVideoOffer.Of(GetArchitecture()).canGetCoinCount = GetRewardCoinCount();

    // ---- idle abilities ----

    /// <summary>The ability's talent value, plus 1 for the factor abilities.</summary>
    public float GetIdleAbilityValue(EIdleAbilityType type)
    {
        var t = (talent ??= GetSystem<TalentSystem>()).GetTalentValueByTypeInCurrentLevel(type);
        return CheckAddOne(type) ? t + 1f : t;
    }

    public static bool CheckAddOne(EIdleAbilityType type) => type is EIdleAbilityType.CoinRvProfitBonus or EIdleAbilityType.RvProfitBonus2X
        or EIdleAbilityType.RvTimeBonus2X or EIdleAbilityType.RateOfGivingTip or EIdleAbilityType.CharacterSpeedBonus
        or EIdleAbilityType.FasterGetDemand or EIdleAbilityType.CustomerAtk or EIdleAbilityType.CustomerHp;

    public List<IdleAbilityItemDataT> GetIdleAbilityDataList() => Abilities.IdleAbilityDataList ??= new List<IdleAbilityItemDataT>();

    public IdleAbilityItemDataT? GetIdleAbilityData(string id) => (idleAbilitiesModel ??= GetModel<IdleAbilitiesModel>())?.GetIdleAbilityData(id);

    private IdleAbilitiesDataT Abilities => (idleAbilitiesModel ??= GetModel<IdleAbilitiesModel>())?.Data ?? throw new InvalidOperationException("no idle abilities model");

    /// <summary>Abilities are not unlocked here.</summary>
    public EIdleAbilityUpgradeType TryUnlockIdleAbility(string id) => EIdleAbilityUpgradeType.NoData;

    /// <summary>The price of the next ability level: 10, 20, 40, 60, 90, 120, 160 ... for levels 0, 1, 2 ...</summary>
    public int GetIdleAbilityUpgradePrice(string id)
    {
        var record = GetIdleAbilityData(id);
        if (record is null)
            LogError("idle ability " + id + " has no record; priced at level 0");
        return UpgradePriceAt(record?.Level ?? 0);
    }

    public static int UpgradePriceAt(int level)
    {
        int price = 10, step = 10;
        for (var i = 0; i < level; i++)
        {
            if (i % 2 == 1)
                step += 10;
            price += step;
        }
        return price;
    }

    /// <summary>After an ability change: the coin offer (and its event) or the employees' speed.</summary>
    public void RefreshUpgrade(EIdleAbilityType type)
    {
        if (type == EIdleAbilityType.CoinRvProfitBonus)
        {
            if (CoinVideoOffer.Of(GetArchitecture()).canGetCoinCount != 0)
            {
                RefreshCoinOffer();
                SendEvent(default(RefreshBounsEvent));
            }
        }
        else if (type == EIdleAbilityType.CharacterSpeedBonus)
        {
            GetSystem<CharacterSystem>().RefreshEmployeeSpeed();
        }
    }

    // ---- lifecycle ----

    /// <summary>Level start: flags from the saved boosts, the 1 s expiry check, and the ability list matched to the table.</summary>
    public void AfterSceneInit()
    {
        userData = GetSystem<UserDataSystem>();
        scene = GetSystem<SceneSystem>();
        foreach (var type in types)
            AdditionState[type] = false;
        var now = CustomExtensions.NowSeconds();
        if (Boosts is { } boosts)
        {
            foreach (var entry in boosts.Data.AdditionDataList ?? [])
            {
                if (AdditionState.ContainsKey((AdditionType)entry.Type))
                    AdditionState[(AdditionType)entry.Type] = entry.EndTime >= now;
            }
            AdditionState[AdditionType.IAPForever] = boosts.Data.IapForever;
        }
        CheckAddition();
        var timer = GetSystem<TimerSystem>();
        timer.RemoveRepeatTask(checkTask);
        checkTask = timer.AddRepeatTask(1f, CheckAddition);
        RebuildAbilityList();
    }

    // the list follows the table whenever their counts differ (a table that grew gets its new abilities), keeping levels by id
    private void RebuildAbilityList()
    {
        var rows = TableSources.Abilities();
        var saved = Abilities.IdleAbilityDataList;
        if (saved is { Count: > 0 } && saved.Count == rows.Count)
            return;
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in saved ?? [])
            levels.TryAdd(item.Id, item.Level);
        var list = new List<IdleAbilityItemDataT>(rows.Count);
        foreach (var row in rows)
            list.Add(new IdleAbilityItemDataT { Id = row.key, Level = levels.GetValueOrDefault(row.key) });
        Abilities.IdleAbilityDataList = list;
    }

    public void ClearDataAfterChangeLevel()
    {
        GetArchitecture().GetSystem<TimerSystem>(autoCreate: false)?.RemoveRepeatTask(checkTask);
        checkTask = null;
    }
}
