using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The facade over the player's wallet and profile: checks and changes coins, diamonds and skip-ad items, answers
/// resource counts as numbers and texts, gates the move to the next level, keeps the saved boxes, counts the total
/// game time, saves the core models every 30 seconds while a level runs, pays the offline earnings and starts the
/// level-change and profit-boost guides.
/// </summary>
public sealed partial class UserDataSystem : AbstractSystem, IOfflineEarnHost
{
    public const string KEY_TOTAL_GAMETIME = "KEY_TOTAL_GAMETIME";

    /// <summary>Seconds after which a taken free item of the store is available again.</summary>
    public const long FreeItemSeconds = 28800;

    private UserDataModel? userDataModel;
    private OfflineTicksModel? offlineTicksModel;
    private TimeRefreshModel? timeRefreshModel;
    private RepeatTask? offlineTicksTask;
    private RepeatTask? autoSaveTask;
    private RepeatTask? recordGameTimeTask;
    private long totalGameTimeValue;
    private bool saveDirty;

    /// <summary>What the later features of this system's container answer (counts, craft hours, task and enemy progress, battle unlock); none until they install theirs.</summary>
    public IUserDataFeatures Features => UserDataFeaturePlace.Of(GetArchitecture()).Features;

    /// <summary>The tutorial's start of the wallet's guides: the container's (the guide manager registers them); none without.</summary>
    public IGuideHooks Guides => GetArchitecture().GetUtility<IGuideHooks>() ?? NoGuideHooks.Instance;

    /// <summary>Seconds of play counted while a level scene runs.</summary>
    public long totalGameTime => totalGameTimeValue;

    /// <summary>The shop income of this system's container (none before the shop economy registers).</summary>
    public IShopIncome Income => ShopIncome.Of(GetArchitecture());

    private UserDataModel Model => userDataModel ??= GetModel<UserDataModel>() ?? throw new InvalidOperationException("no user data model");

    private UserDataT Data => Model.GetUserData();

    protected override void OnInit()
    {
        TakeModels();
        RegisterEvent<UpgradeFurnitureEvent>(_ => CheckGuide());
        RegisterEvent<FinishTaskEvent>(_ => OnFinishTask());
        RegisterEvent<CaptureAreaFinishEvent>(_ => OnCaptureAreaFinish());
        OfflineEarnHostPlace.Of(GetArchitecture()).Host = this;
        RewardOwners.Of(GetArchitecture()).Wallet = this;
    }

    private void TakeModels()
    {
        userDataModel = GetModel<UserDataModel>();
        offlineTicksModel = GetModel<OfflineTicksModel>();
        timeRefreshModel = GetModel<TimeRefreshModel>();
    }

    protected override void OnReset()
    {
        StopAllTask();
        userDataModel = null;
        offlineTicksModel = null;
        timeRefreshModel = null;
        var offline = OfflineEarnHostPlace.Of(GetArchitecture());
        if (ReferenceEquals(offline.Host, this))
            offline.Host = null;
    }

    // ---- wallet ----

    public bool CheckCoin(double cost) => cost <= Data.Coin;

    /// <summary>Earns or spends coins now (never below 0): the record changes, the coin events are sent, the next frame's save writes it.</summary>
    public void ChangeCoin(double deltaCoin) => Model.ChangeCoin(deltaCoin);

    public bool CheckDiamond(long cost) => Data.Diamond >= cost;

    public void ChangeDiamond(int deltaDiamond, bool applyChange)
    {
        Model.ChangeDiamond(deltaDiamond, applyChange);
        RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentOnlyDiamond);
    }

    public bool CheckSkipRvItem(long cost) => Data.SkipRvItem >= cost;

    public void ChangeSkipRvItem(int delta, bool applyChange) => Model.ChangeSkipRvItem(delta, applyChange);

    public long GetDiamond() => Data.Diamond;

    public int GetCurrentLevelId() => Data.LevelId;

    public UserDataT GetUserData() => Data;

    // ---- resource values and texts ----

    public double GetResourcesValue(ResourcesType resourcesType) => resourcesType switch
    {
        ResourcesType.Diamond => Data.Diamond,
        ResourcesType.Coin => Data.Coin,
        ResourcesType.Hammer => HammerCount,
        ResourcesType.SkipRvItem => Data.SkipRvItem,
        _ => GetUtility<IGearResourceCounts>()?.GetResourceCount(resourcesType) ?? 0,
    };

    public string GetResourcesCount(ResourcesType resourcesType, bool needShowSimple)
    {
        switch (resourcesType)
        {
            case ResourcesType.Diamond:
                return needShowSimple ? Tools.GetNumberSampleStr(Data.Diamond) : Data.Diamond.ToString(CultureInfo.InvariantCulture);
            case ResourcesType.Coin:
                return needShowSimple ? Tools.GetNumberSampleStr(Data.Coin) : Data.Coin.ToString("f0", CultureInfo.InvariantCulture);
            case ResourcesType.SkipRvItem:
                return needShowSimple ? Tools.GetNumberSampleStr(Data.SkipRvItem) : Data.SkipRvItem.ToString(CultureInfo.InvariantCulture);
            case ResourcesType.Hammer:
                return needShowSimple ? Tools.GetNumberSampleStr(HammerCount) : HammerCount.ToString(CultureInfo.InvariantCulture);
            case ResourcesType.PetFood:
            case ResourcesType.VehiclesUpgradeLevel:
            case ResourcesType.VehiclesUpgradeRarity:
            case ResourcesType.SupplyChestTicket:
            case ResourcesType.PvpFightTicket:
            case ResourcesType.PetChestTicket:
            case ResourcesType.ChangeActorTicket:
            case ResourcesType.MapPiece:
                var count = GetUtility<IGearResourceCounts>()?.GetResourceCount(resourcesType) ?? Features.GetResourceCount(resourcesType);
                return needShowSimple ? Tools.GetNumberSampleStr(count) : count.ToString(CultureInfo.InvariantCulture);
            default:
                return "0";
        }
    }

    /// <summary>The count text of an item reference: diamonds, coins or hammers; "0" for any other.</summary>
    public string GetResourcesCount(string resourcesId, bool needShowSimple) => resourcesId switch
    {
        "1000:1000" => GetResourcesCount(ResourcesType.Diamond, needShowSimple),
        "1001:1000" => GetResourcesCount(ResourcesType.Coin, needShowSimple),
        "1002:1000" => GetResourcesCount(ResourcesType.Hammer, needShowSimple),
        _ => "0",
    };

    // ---- levels and rewards ----

    public (int MapId, int LevelId) GetNextLevel() => Model.GetNextLevel(1);

    /// <summary>The current level's row; none (logged) when the table has no such level.</summary>
    internal Func<int, LevelTemplate?> LevelRow { get; set; } = static id => LevelTemplateByte.Instance?.Tem(id.ToString(CultureInfo.InvariantCulture));

    private LevelTemplate? CurrentLevel()
    {
        var row = LevelRow(Data.LevelId);
        if (row is null)
            LogError("no level row " + Data.LevelId);
        return row;
    }

    // an unparsable cost is logged and counts as unmet
    private bool CoinsEnoughForNextLevel()
    {
        var text = CurrentLevel()?.toNextLevelCost ?? "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var cost))
            return Data.Coin >= cost;
        LogError("level " + Data.LevelId + ": next-level cost \"" + text + "\" is not a number");
        return false;
    }

    /// <summary>0 when the level may change; 1 when only the coins are short; -1 otherwise.</summary>
    public int CheckCanGoNextLevel()
    {
        var coinOk = CoinsEnoughForNextLevel();
        var furnitureOk = Income.CheckFurnituresLevel();
        var tasksOk = Data.LevelId == 1 || !LevelTaskGate.HasOpenMainTask(GetArchitecture());
        var enemiesOk = Features.GetEnemyProgress() >= 1;
        if (furnitureOk && tasksOk && enemiesOk)
            return coinOk ? 0 : 1;
        return -1;
    }

    /// <summary>0 when both hold; +1 when the coins are short; +2 when a furniture piece is below its cap.</summary>
    public int CheckGoNextLevel() => (CoinsEnoughForNextLevel() ? 0 : 1) + (Income.CheckFurnituresLevel() ? 0 : 2);

    public RewardItem GetLevelStarReward() => GameUtils.FullCommonItemData(CurrentLevel()?.starReward);

    // ---- saved boxes ----

    public void AddSaveBox(string tempId)
    {
        if (!int.TryParse(tempId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            LogError("saved box id \"" + tempId + "\" is not a number; not kept");
            return;
        }
        (Data.Boxs ??= new List<BoxDataT>()).Add(new BoxDataT { BoxTempId = id });
        Model.Save();
    }

    public int GetBoxCountById(string id)
    {
        if (Data.Boxs is not { } boxes)
            return 0;
        var n = 0;
        foreach (var box in boxes)
            if (box.BoxTempId.ToString(CultureInfo.InvariantCulture) == id)
                n++;
        return n;
    }

    public void RemoveSavedBox(BoxDataT boxDataT)
    {
        if (Data.Boxs is not { } boxes)
            return;
        var i = boxes.FindIndex(b => ReferenceEquals(b, boxDataT));
        if (i >= 0)
            boxes.RemoveAt(i);
        Model.Save();
    }

    public int GetSavedBoxCount() => userDataModel?.GetUserData()?.Boxs?.Count ?? 0;

    public List<BoxDataT>? GetSavedBox() => Data.Boxs;

    // ---- profile and timers ----

    public ActorTemplate? GetActorInfo()
    {
        var data = userDataModel?.GetUserData();
        if (data is null || string.IsNullOrEmpty(data.RoleId))
            return null;
        return ActorTemplateByte.Instance?.Tem(data.RoleId);
    }

    private int TarotCdSeconds => Config.tarotCdSeconds;

    public bool CheckTarotHasOpen(out long remainTime)
    {
        remainTime = Data.LastTarotBeginTime + TarotCdSeconds - CustomExtensions.NowSeconds();
        return remainTime <= 0;
    }

    public void ResetTarotBeginTime(bool isNow)
    {
        Model.ResetTarotBeginTime(isNow ? CustomExtensions.NowSeconds() : 0);
        RedMarkSystem.TriggerType(MarkType.TarotOpen);
        // the countdown labels refresh from the event
        SendEvent(new TarotTimeResetEvent());
    }

    public bool GetShopFreeHammerState() =>
        (GetUtility<IFeatureUnlocks>()?.BattleUnlock ?? Features.BattleUnlock)
        && CustomExtensions.NowSeconds() - Data.LastGetFreeHammerTime > FreeItemSeconds;

    // the hammers are the battle record's; a container without it asks the later features
    private int HammerCount => GetModel<BattleModel>()?.GetCurrentHammerCount() ?? Features.GetResourceCount(ResourcesType.Hammer);

    public bool GetShopFreeDiamondState() => CustomExtensions.NowSeconds() - Data.LastGetFreeDiamondTime > FreeItemSeconds;

    public bool GetShopFreeCharacterVoucherState() => CustomExtensions.NowSeconds() - Data.LastGetFreeCharacterVoucherTime > FreeItemSeconds;

    // ---- guides ----

    private void OnFinishTask() => CheckChangeLevelGuide();

    private void OnCaptureAreaFinish() => CheckChangeLevelGuide();

    private void CheckChangeLevelGuide()
    {
        if (CheckCanGoNextLevel() == -1)
            return;
        SendEvent(new UnlockSceneTrackEvent(1, GetNextLevel().LevelId.ToString(CultureInfo.InvariantCulture)));
        if (Guides.CanStart(EGuideModel.ChangeFirstLevel))
            Guides.Start(EGuideModel.ChangeFirstLevel, CloseAllPanels);
    }

    /// <summary>On every furniture upgrade: the profit-boost guide when it may start, else the level-change guide.</summary>
    public void CheckGuide()
    {
        if (!Guides.CanStart(EGuideModel.RVAddition))
        {
            CheckChangeLevelGuide();
            return;
        }
        Guides.Start(EGuideModel.RVAddition, () =>
        {
            ShowMainTopDownButton();
            CloseAllPanels();
        });
    }

    /// <summary>Shows the bottom bar's buttons again when the main top view is open.</summary>
    private void ShowMainTopDownButton() => WalletScreen.Of(GetArchitecture()).ShowBottomBar();

    private void CloseAllPanels() => WalletScreen.Of(GetArchitecture()).CloseAllPanels();
}
