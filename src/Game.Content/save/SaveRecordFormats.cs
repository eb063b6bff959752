/*
 * Binds each save root's generated FlatBuffers code to the hand-written save rules, so other code
 * can handle a root through one SaveRecordFormat object. An entry gives, in this order, the file
 * constant, the packer, the unpacker, the verifier and the maker of a fresh record, and a few add
 * a required-fields argument or a meaning check. Verification works on the raw buffer and goes
 * through SaveRecordVerifier, while the meaning checks of SaveRecordMeaning work on the unpacked
 * object. The typed fields serve callers that know their root; All and Find offer the same objects
 * untyped. Static initializers run in textual order, so the fields have to stand above All.
 */
namespace IdleGarrow.Save;

/// <summary>
/// The 35 save roots: for each, its file and how its record is encoded, decoded and started anew.
/// The members are named after the root tables; <see cref="All"/> lists them in the order of
/// <see cref="DataSaveString.ModelNames"/>.
/// </summary>
public static class SaveRecordFormats
{
    /// <summary>
    /// The global:: prefix is needed because this field has the same name as the generated table
    /// type: inside this class the bare name would mean the field, and GetRootAsGameIntPrefsData
    /// would not be found on it. Packing goes to PrefsRecordPacking instead of the generated Pack,
    /// so a change to how this root is written belongs there. Reading still uses the generated
    /// unpacker and verifier, so whatever that packer writes must remain a valid GameIntPrefsData
    /// table.
    /// </summary>
    public static readonly SaveRecordFormat<GameIntPrefsDataT> GameIntPrefsData = new(
        DataSaveString.SAVE_INT_PREFS_DATA,
        PrefsRecordPacking.PackIntPrefs,
        bb => global::GameIntPrefsData.GetRootAsGameIntPrefsData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::GameIntPrefsDataVerify.Verify),
        SaveRecordDefaults.NewGameIntPrefsData);

    /// <summary>
    /// As with the int prefs, only the write side is custom. PackStringPrefs is passed as a method
    /// group with no .Value behind it, so it must itself return the plain offset that the lambdas
    /// of the other roots take out of the generated Pack.
    /// </summary>
    public static readonly SaveRecordFormat<GameStringPrefsDataT> GameStringPrefsData = new(
        DataSaveString.SAVE_STRING_PREFS_DATA,
        PrefsRecordPacking.PackStringPrefs,
        bb => global::GameStringPrefsData.GetRootAsGameStringPrefsData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::GameStringPrefsDataVerify.Verify),
        SaveRecordDefaults.NewGameStringPrefsData);

    /// <summary>
    /// The usual pattern for a root. Pack writes the object form into the builder and returns a
    /// typed offset, and .Value strips it to the plain int, which lets one delegate shape serve
    /// every root type. GetRootAs only wraps the buffer at its current position; UnPack then copies
    /// the fields into an object that no longer depends on the buffer. NewOfflineTicks is handed
    /// over as a method, not called here, so a fresh record is made when the format asks for one.
    /// </summary>
    public static readonly SaveRecordFormat<OfflineTicksT> OfflineTicks = new(
        DataSaveString.SAVE_OFFLINE_TICKS_DATA,
        (b, r) => global::OfflineTicks.Pack(b, r).Value,
        bb => global::OfflineTicks.GetRootAsOfflineTicks(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::OfflineTicksVerify.Verify),
        SaveRecordDefaults.NewOfflineTicks);

    /// <summary>
    /// The tables argument in the verifier lambda is the caller's cap on visited tables.
    /// SaveRecordVerifier.Verify returns false once the cap is passed, and also, before looking at
    /// any table, when more than 32767 bytes remain from the buffer's position. False from this
    /// delegate can therefore mean too long as well as malformed.
    /// </summary>
    public static readonly SaveRecordFormat<TimeRefreshDataT> TimeRefreshData = new(
        DataSaveString.SAVE_TIME_REFRESH_DATA,
        (b, r) => global::TimeRefreshData.Pack(b, r).Value,
        bb => global::TimeRefreshData.GetRootAsTimeRefreshData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::TimeRefreshDataVerify.Verify),
        SaveRecordDefaults.NewTimeRefreshData);

    /// <summary>
    /// CheckUser looks up LevelId and MapId in the game's tables by their invariant text, so
    /// LevelId 12 needs a level row with the key "12". The level is tested first, and its reason is
    /// the one reported when both ids are unknown. A table that is null or has no rows skips its
    /// test, so the result depends on the content being loaded. The argument is named because it
    /// skips the optional one before it, which SceneData fills by position.
    /// </summary>
    public static readonly SaveRecordFormat<UserDataT> UserData = new(
        DataSaveString.SAVE_USER_DATA,
        (b, r) => global::UserData.Pack(b, r).Value,
        bb => global::UserData.GetRootAsUserData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::UserDataVerify.Verify),
        SaveRecordDefaults.NewUserData,
        checkMeaning: SaveRecordMeaning.CheckUser);

    /// <summary>
    /// The sixth argument, passed by position, is the required-fields entry for this root. No
    /// checkMeaning is given, so there is no rule of its own about which ids the scene record may
    /// hold.
    /// </summary>
    public static readonly SaveRecordFormat<SceneDataT> SceneData = new(
        DataSaveString.SAVE_SCENE_DATA,
        (b, r) => global::SceneData.Pack(b, r).Value,
        bb => global::SceneData.GetRootAsSceneData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::SceneDataVerify.Verify),
        SaveRecordDefaults.NewSceneData,
        SaveRequiredFields.SceneData);

    /// <summary>
    /// CheckTalents rejects the whole record when any entry of TalentList is null or has a null Id;
    /// a null or empty list passes. It is stricter here than the general walk in
    /// SaveRecordMeaning.Check, which steps over null list entries and builds no rule for string
    /// properties.
    /// </summary>
    public static readonly SaveRecordFormat<TalentDataT> TalentData = new(
        DataSaveString.SAVE_TALENT_DATA,
        (b, r) => global::TalentData.Pack(b, r).Value,
        bb => global::TalentData.GetRootAsTalentData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::TalentDataVerify.Verify),
        SaveRecordDefaults.NewTalentData,
        checkMeaning: SaveRecordMeaning.CheckTalents);

    /// <summary>
    /// The file constant does not always follow the type name: here it is SAVE_ADDITION_DATA,
    /// without "USER". Look the constant up in DataSaveString instead of deriving it, because it is
    /// passed separately from the type and the compiler does not link the two.
    /// </summary>
    public static readonly SaveRecordFormat<UserAdditionDataT> UserAdditionData = new(
        DataSaveString.SAVE_ADDITION_DATA,
        (b, r) => global::UserAdditionData.Pack(b, r).Value,
        bb => global::UserAdditionData.GetRootAsUserAdditionData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::UserAdditionDataVerify.Verify),
        SaveRecordDefaults.NewUserAdditionData);

    /// <summary>
    /// Together with SceneData, one of the two roots that pass a required-fields entry. The
    /// constant is spelled ABLITIES, so a search for the usual spelling misses it.
    /// </summary>
    public static readonly SaveRecordFormat<IdleAbilitiesDataT> IdleAbilitiesData = new(
        DataSaveString.SAVE_IDLE_ABLITIES_DATA,
        (b, r) => global::IdleAbilitiesData.Pack(b, r).Value,
        bb => global::IdleAbilitiesData.GetRootAsIdleAbilitiesData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::IdleAbilitiesDataVerify.Verify),
        SaveRecordDefaults.NewIdleAbilitiesData,
        SaveRequiredFields.IdleAbilitiesData);

    public static readonly SaveRecordFormat<UserIdleEquipmentDataT> UserIdleEquipmentData = new(
        DataSaveString.SAVE_IDLE_EQUIPMENT_DATA,
        (b, r) => global::UserIdleEquipmentData.Pack(b, r).Value,
        bb => global::UserIdleEquipmentData.GetRootAsUserIdleEquipmentData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::UserIdleEquipmentDataVerify.Verify),
        SaveRecordDefaults.NewUserIdleEquipmentData);

    public static readonly SaveRecordFormat<CraftTaskDataT> CraftTaskData = new(
        DataSaveString.SAVE_CRAFT_TASK_DATA,
        (b, r) => global::CraftTaskData.Pack(b, r).Value,
        bb => global::CraftTaskData.GetRootAsCraftTaskData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::CraftTaskDataVerify.Verify),
        SaveRecordDefaults.NewCraftTaskData);

    /// <summary>
    /// The type argument ties the packer and unpacker to this root, but not the verifier: every
    /// generated Verify method fits the same VerifyTableAction delegate. Naming the wrong one, such
    /// as TaskInfoDataVerify here, would still compile and would check the buffer against another
    /// table's layout.
    /// </summary>
    public static readonly SaveRecordFormat<TaskRecordDataT> TaskRecordData = new(
        DataSaveString.SAVE_TASK_RECORD_DATA,
        (b, r) => global::TaskRecordData.Pack(b, r).Value,
        bb => global::TaskRecordData.GetRootAsTaskRecordData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::TaskRecordDataVerify.Verify),
        SaveRecordDefaults.NewTaskRecordData);

    public static readonly SaveRecordFormat<TaskInfoDataT> TaskInfoData = new(
        DataSaveString.SAVE_TASK_INFO_DATA,
        (b, r) => global::TaskInfoData.Pack(b, r).Value,
        bb => global::TaskInfoData.GetRootAsTaskInfoData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::TaskInfoDataVerify.Verify),
        SaveRecordDefaults.NewTaskInfoData);

    public static readonly SaveRecordFormat<CharacterDataT> CharacterData = new(
        DataSaveString.SAVE_CHARACTER_DATA,
        (b, r) => global::CharacterData.Pack(b, r).Value,
        bb => global::CharacterData.GetRootAsCharacterData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::CharacterDataVerify.Verify),
        SaveRecordDefaults.NewCharacterData);

    public static readonly SaveRecordFormat<ActorDataT> ActorData = new(
        DataSaveString.SAVE_ACTOR_DATA,
        (b, r) => global::ActorData.Pack(b, r).Value,
        bb => global::ActorData.GetRootAsActorData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::ActorDataVerify.Verify),
        SaveRecordDefaults.NewActorData);

    public static readonly SaveRecordFormat<GearDataT> GearData = new(
        DataSaveString.SAVE_GEAR_DATA,
        (b, r) => global::GearData.Pack(b, r).Value,
        bb => global::GearData.GetRootAsGearData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::GearDataVerify.Verify),
        SaveRecordDefaults.NewGearData);

    public static readonly SaveRecordFormat<PetDataT> PetData = new(
        DataSaveString.SAVE_PET_DATA,
        (b, r) => global::PetData.Pack(b, r).Value,
        bb => global::PetData.GetRootAsPetData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PetDataVerify.Verify),
        SaveRecordDefaults.NewPetData);

    public static readonly SaveRecordFormat<VehiclesDataT> VehiclesData = new(
        DataSaveString.SAVE_VEHICLES_DATA,
        (b, r) => global::VehiclesData.Pack(b, r).Value,
        bb => global::VehiclesData.GetRootAsVehiclesData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::VehiclesDataVerify.Verify),
        SaveRecordDefaults.NewVehiclesData);

    public static readonly SaveRecordFormat<SupplyDataT> SupplyData = new(
        DataSaveString.SAVE_SUPPLY_DATA,
        (b, r) => global::SupplyData.Pack(b, r).Value,
        bb => global::SupplyData.GetRootAsSupplyData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::SupplyDataVerify.Verify),
        SaveRecordDefaults.NewSupplyData);

    public static readonly SaveRecordFormat<BattleDataT> BattleData = new(
        DataSaveString.SAVE_BATTLE_DATA,
        (b, r) => global::BattleData.Pack(b, r).Value,
        bb => global::BattleData.GetRootAsBattleData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::BattleDataVerify.Verify),
        SaveRecordDefaults.NewBattleData);

    public static readonly SaveRecordFormat<AutoLootSelectDataT> AutoLootSelectData = new(
        DataSaveString.SAVE_AUTO_LOOT_SELECT_DATA,
        (b, r) => global::AutoLootSelectData.Pack(b, r).Value,
        bb => global::AutoLootSelectData.GetRootAsAutoLootSelectData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::AutoLootSelectDataVerify.Verify),
        SaveRecordDefaults.NewAutoLootSelectData);

    /// <summary>
    /// The file constant shortens the name to RV, while the code on both the reading and the
    /// writing side uses the full RewardVideoData table.
    /// </summary>
    public static readonly SaveRecordFormat<RewardVideoDataT> RewardVideoData = new(
        DataSaveString.SAVE_RV_DATA,
        (b, r) => global::RewardVideoData.Pack(b, r).Value,
        bb => global::RewardVideoData.GetRootAsRewardVideoData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::RewardVideoDataVerify.Verify),
        SaveRecordDefaults.NewRewardVideoData);

    public static readonly SaveRecordFormat<ShopDataT> ShopData = new(
        DataSaveString.SAVE_SHOP_DATA,
        (b, r) => global::ShopData.Pack(b, r).Value,
        bb => global::ShopData.GetRootAsShopData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::ShopDataVerify.Verify),
        SaveRecordDefaults.NewShopData);

    public static readonly SaveRecordFormat<PopupDataT> PopupData = new(
        DataSaveString.SAVE_POPUP_DATA,
        (b, r) => global::PopupData.Pack(b, r).Value,
        bb => global::PopupData.GetRootAsPopupData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PopupDataVerify.Verify),
        SaveRecordDefaults.NewPopupData);

    /// <summary>
    /// The third and last root with a packer from PrefsRecordPacking, after the two prefs roots.
    /// Replacing it with the generated Pack would compile with the usual lambda but would bypass
    /// that class.
    /// </summary>
    public static readonly SaveRecordFormat<DailyRefreshTaskDataT> DailyRefreshTaskData = new(
        DataSaveString.SAVE_DAILY_REFRESH_TASK_DATA,
        PrefsRecordPacking.PackDailyRefreshTasks,
        bb => global::DailyRefreshTaskData.GetRootAsDailyRefreshTaskData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::DailyRefreshTaskDataVerify.Verify),
        SaveRecordDefaults.NewDailyRefreshTaskData);

    /// <summary>
    /// Stored under the ONLINE_REWARD constant although the table is called DurationRewardData, so
    /// a search for one name does not lead to the other.
    /// </summary>
    public static readonly SaveRecordFormat<DurationRewardDataT> DurationRewardData = new(
        DataSaveString.SAVE_ONLINE_REWARD_DATA,
        (b, r) => global::DurationRewardData.Pack(b, r).Value,
        bb => global::DurationRewardData.GetRootAsDurationRewardData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::DurationRewardDataVerify.Verify),
        SaveRecordDefaults.NewDurationRewardData);

    public static readonly SaveRecordFormat<LevelBounsBankDataT> LevelBounsBankData = new(
        DataSaveString.SAVE_LEVEL_BOUNS_BANK_DATA,
        (b, r) => global::LevelBounsBankData.Pack(b, r).Value,
        bb => global::LevelBounsBankData.GetRootAsLevelBounsBankData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::LevelBounsBankDataVerify.Verify),
        SaveRecordDefaults.NewLevelBounsBankData);

    public static readonly SaveRecordFormat<PassDataT> PassData = new(
        DataSaveString.SAVE_PASS_DATA,
        (b, r) => global::PassData.Pack(b, r).Value,
        bb => global::PassData.GetRootAsPassData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PassDataVerify.Verify),
        SaveRecordDefaults.NewPassData);

    public static readonly SaveRecordFormat<PopPackageDataT> PopPackageData = new(
        DataSaveString.SAVE_POP_PACKAGE_DATA,
        (b, r) => global::PopPackageData.Pack(b, r).Value,
        bb => global::PopPackageData.GetRootAsPopPackageData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PopPackageDataVerify.Verify),
        SaveRecordDefaults.NewPopPackageData);

    public static readonly SaveRecordFormat<PvpDataT> PvpData = new(
        DataSaveString.SAVE_PVP_DATA,
        (b, r) => global::PvpData.Pack(b, r).Value,
        bb => global::PvpData.GetRootAsPvpData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PvpDataVerify.Verify),
        SaveRecordDefaults.NewPvpData);

    /// <summary>
    /// A root of its own beside TaskInfoData, with a separate table type, file constant and default
    /// maker; a change to one does not carry over to the other.
    /// </summary>
    public static readonly SaveRecordFormat<PvpTaskInfoDataT> PvpTaskInfoData = new(
        DataSaveString.SAVE_PVP_TASK_INFO_DATA,
        (b, r) => global::PvpTaskInfoData.Pack(b, r).Value,
        bb => global::PvpTaskInfoData.GetRootAsPvpTaskInfoData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PvpTaskInfoDataVerify.Verify),
        SaveRecordDefaults.NewPvpTaskInfoData);

    public static readonly SaveRecordFormat<PvpTaskRecordDataT> PvpTaskRecordData = new(
        DataSaveString.SAVE_PVP_TASK_RECORD_DATA,
        (b, r) => global::PvpTaskRecordData.Pack(b, r).Value,
        bb => global::PvpTaskRecordData.GetRootAsPvpTaskRecordData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::PvpTaskRecordDataVerify.Verify),
        SaveRecordDefaults.NewPvpTaskRecordData);

    public static readonly SaveRecordFormat<SubscribeDataT> SubscribeData = new(
        DataSaveString.SAVE_SUBSCRIBE_DATA,
        (b, r) => global::SubscribeData.Pack(b, r).Value,
        bb => global::SubscribeData.GetRootAsSubscribeData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::SubscribeDataVerify.Verify),
        SaveRecordDefaults.NewSubscribeData);

    public static readonly SaveRecordFormat<TimedGiftPackageDataT> TimedGiftPackageData = new(
        DataSaveString.SAVE_TIMED_GIFT_PACKAGE_DATA,
        (b, r) => global::TimedGiftPackageData.Pack(b, r).Value,
        bb => global::TimedGiftPackageData.GetRootAsTimedGiftPackageData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::TimedGiftPackageDataVerify.Verify),
        SaveRecordDefaults.NewTimedGiftPackageData);

    /// <summary>
    /// To add a root, declare its field above All and list it there at the position its name has in
    /// ModelNames. A field declared below All would still be null when the array is filled, and a
    /// field left out of the list would work for typed callers but stay invisible to Find.
    /// </summary>
    public static readonly SaveRecordFormat<VipDataT> VipData = new(
        DataSaveString.SAVE_VIP_DATA,
        (b, r) => global::VipData.Pack(b, r).Value,
        bb => global::VipData.GetRootAsVipData(bb).UnPack(),
        (bb, tables) => SaveRecordVerifier.Verify(bb, tables, global::VipDataVerify.Verify),
        SaveRecordDefaults.NewVipData);

    /// <summary>Every root, in the order of <see cref="DataSaveString.ModelNames"/>.</summary>
    public static IReadOnlyList<ISaveRecordFormat> All { get; } = Array.AsReadOnly(new ISaveRecordFormat[]
    {
        GameIntPrefsData, GameStringPrefsData, OfflineTicks, TimeRefreshData, UserData, SceneData, TalentData,
        UserAdditionData, IdleAbilitiesData, UserIdleEquipmentData, CraftTaskData, TaskRecordData, TaskInfoData,
        CharacterData, ActorData, GearData, PetData, VehiclesData, SupplyData, BattleData, AutoLootSelectData,
        RewardVideoData, ShopData, PopupData, DailyRefreshTaskData, DurationRewardData, LevelBounsBankData,
        PassData, PopPackageData, PvpData, PvpTaskInfoData, PvpTaskRecordData, SubscribeData, TimedGiftPackageData,
        VipData,
    });

    /// <summary>The root whose model name (or file name) is <paramref name="name"/>, or null.</summary>
    public static ISaveRecordFormat? Find(string name)
    {
        // A plain scan in list order, so the first match wins: the file name of an earlier root
        // would beat an equal model name of a later one. The names therefore need to be distinct
        // across both kinds.
        foreach (var format in All)
        {
            // String equality here is ordinal and case-sensitive, and the file name has to match
            // in full exactly as the format holds it.
            if (format.ModelName == name || format.FileName == name)
                return format;
        }
        // An unknown name is an ordinary result and not an error, so callers must handle null
        // before using the format.
        return null;
    }
}
