namespace IdleGarrow.Save;

/// <summary>
/// The records of a new save: what each model stores when it has no file yet. Most differ from a bare
/// object form (every field 0, false or null) in that their lists are present and empty, so a new file
/// already holds those vectors; some start with values of their own (levels at 1, counts, the first
/// gear draws). Each call returns a fresh record.
/// </summary>
public static class SaveRecordDefaults
{
    /// <summary>Keys of the first three gear draws of a new player, in draw order.</summary>
    public static IReadOnlyList<string> FirstGearDraws { get; } = Array.AsReadOnly(new[] { "1032", "1056", "1022" });

    public const int NewPlayerCoin = 5;
    public const int NewPlayerMapId = 1001;
    public const int LuckyWheelMaxCount = 5;
    public const int GearSlotCount = 6;
    public const int SupplySlotCount = 4;

    public static GameIntPrefsDataT NewGameIntPrefsData() => new() { IntPrefs = new() };

    public static GameStringPrefsDataT NewGameStringPrefsData() => new() { StringPrefs = new() };

    public static OfflineTicksT NewOfflineTicks() => new();

    public static TimeRefreshDataT NewTimeRefreshData() => new() { TicksTimeInfoList = new() };

    /// <summary>A new player; the name is "Player_" and a random number from 1000 to 9998.</summary>
    public static UserDataT NewUserData() => NewUserData(Random.Shared);

    public static UserDataT NewUserData(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return new UserDataT
        {
            // present and empty, never absent: every user file holds a zero-length string here
            UserId = "",
            RoleId = "1",
            PlayerName = "Player_" + random.Next(1000, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture),
            MapId = NewPlayerMapId,
            LevelId = 1,
            Coin = NewPlayerCoin,
            Diamond = 0,
            Boxs = new(),
            FirstLuckyWheel = true,
            LuckyWheelCount = LuckyWheelMaxCount,
            GetSignInRewardTime = new(),
        };
    }

    /// <summary>No furniture yet, and a level-bonus table with no entries (the table itself is always there).</summary>
    public static SceneDataT NewSceneData() => new()
    {
        Furnitures = new(),
        Upgrades = new SceneBounsUpgradeDataT { Levels = new() },
    };

    public static TalentDataT NewTalentData() => new() { TalentList = new() };

    /// <summary>No boosts; the unused vault list stays absent.</summary>
    public static UserAdditionDataT NewUserAdditionData() => new()
    {
        IapForever = false,
        AdditionDataList = new(),
        VaultDataList = null,
    };

    public static IdleAbilitiesDataT NewIdleAbilitiesData() => new() { IdleAbilityDataList = new() };

    public static UserIdleEquipmentDataT NewUserIdleEquipmentData() => new()
    {
        TotalEquipmentCount = 0,
        AlreadyEquiped = new(),
        BagEquipments = new(),
        CanOpenRvBox = true,
        CraftRank = 1,
        CraftLevel = 1,
        ScienceLevel = 1,
    };

    public static CraftTaskDataT NewCraftTaskData() => new() { CraftTaskList = new() };

    public static TaskRecordDataT NewTaskRecordData() => new() { TaskItemList = new() };

    public static TaskInfoDataT NewTaskInfoData() => new() { TaskFinishIdList = new() };

    public static CharacterDataT NewCharacterData() => new() { TemporaryEmployeeTimeList = new(), CurrentAreaIndex = 0 };

    public static ActorDataT NewActorData() => new() { ActorChangeTicketCount = 0, OwnActorList = new() };

    /// <summary>Six empty gear slots (id the empty text, entries absent) and no drawn pieces waiting.</summary>
    public static GearDataT NewGearData()
    {
        var slots = new List<NormalGearUnitDataT>(GearSlotCount);
        for (var i = 0; i < GearSlotCount; i++)
            slots.Add(new NormalGearUnitDataT { Id = "" });
        return new GearDataT { NormalGearUnitList = slots, CurrentTempGearUnitList = new() };
    }

    /// <summary>The first pet added gets unique id 1.</summary>
    public static PetDataT NewPetData() => new() { CurrentMaxUniqueId = 1, PetList = new() };

    public static VehiclesDataT NewVehiclesData() => new()
    {
        CurrentId = "",
        Rarity = 1,
        Level = 1,
        OwnIdList = new(),
    };

    /// <summary>Four empty supply slots, chest level 1, three supplies per video draw and three video draws a day.</summary>
    public static SupplyDataT NewSupplyData()
    {
        var slots = new List<string>(SupplySlotCount);
        for (var i = 0; i < SupplySlotCount; i++)
            slots.Add("");
        return new SupplyDataT
        {
            EquipSupplyIdList = slots,
            OwnSupplyList = new(),
            CurrentDrawLevel = 1,
            RvOneDrawGetSupplyCount = 3,
            RvRemainWatchCountInDay = 3,
        };
    }

    public static BattleDataT NewBattleData() => new()
    {
        BattleActorLevel = 1,
        CurrentBattleLevelCount = 1,
        HammerLevel = 1,
        DefaultGetGearList = new(FirstGearDraws),
    };

    public static AutoLootSelectDataT NewAutoLootSelectData() => new() { PropertyCompareList = new() };

    public static RewardVideoDataT NewRewardVideoData() => new();

    public static ShopDataT NewShopData() => new() { Items = new() };

    public static PopupDataT NewPopupData() => new();

    public static DailyRefreshTaskDataT NewDailyRefreshTaskData() => new() { PassTaskList = new() };

    public static DurationRewardDataT NewDurationRewardData() => new() { RewardStateList = new() };

    public static LevelBounsBankDataT NewLevelBounsBankData() => new() { Level = 1 };

    /// <summary>Pass experience 100 (pass level 1); the pass system fills the level list from its table.</summary>
    public static PassDataT NewPassData() => new() { CurrenExp = 100, PassLevelList = new() };

    /// <summary>The starter pack time is -1, the other pop-up times 0.</summary>
    public static PopPackageDataT NewPopPackageData() => new() { StarterpackTime = -1 };

    public static PvpDataT NewPvpData() => new() { HonorRewardGottenIdList = new(), PendingFight = "" };

    public static PvpTaskInfoDataT NewPvpTaskInfoData() => new()
    {
        TaskFinishInfoList = new(),
        TaskReachTargetCountIdList = new(),
    };

    public static PvpTaskRecordDataT NewPvpTaskRecordData() => new() { TaskItemList = new() };

    public static SubscribeDataT NewSubscribeData() => new();

    public static TimedGiftPackageDataT NewTimedGiftPackageData() => new() { TimedGiftPackageInfoList = new() };

    public static VipDataT NewVipData() => new();
}
