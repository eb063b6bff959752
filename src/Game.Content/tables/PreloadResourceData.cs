/*
 * Loads a fixed list of assets into static properties and turns the config tables into lookups, in
 * one resumable run. LoadPrefab matches each PrefabPaths entry to the property of that name by
 * reflection; four config steps then build the lookups. InitData finishes the run in one call and
 * InitDataStep advances it by one piece; both move the same stored enumerator, so they can be
 * mixed. The end of the run sets _isInit, which turns both into no-ops. The config steps must keep
 * their order, because the first empties lookups that the second fills. A missing asset or table
 * is logged and does not stop the run.
 */
using System.Globalization;
using Garrow.Engine;


namespace IdleGarrow.Tables;

/// <summary>
/// The process-wide store filled once while the first level scene loads: stored templates, effects and materials
/// many features need at hand, and lookups derived from the config tables (weighted pools, weapon records, task
/// lists, talent tables, store, supply, pet, vehicle and arena lookups). Readers read the fields directly.
/// </summary>
public static class PreloadResourceData
{
    /// <summary>The random source of every pool draw; tests put a scripted one here.</summary>
    private static readonly HostValue<IRandomSource> randomValue = new(SharedRandomSource.Instance);
    /// <summary>
    /// PercentRoll, IdleEquipmentDraw and PetPoolData fall back to this source when their caller
    /// passes none, so replacing it redirects those draws as well.
    /// </summary>
    public static IRandomSource random { get => randomValue.Value; set => randomValue.Value = value; }

    // stored templates, effects and materials (loaded by path; null while the asset is not in the content)
    private static readonly HostValue<ObjectTemplate?> progressItemPrefabValue = new();
    /// <summary>
    /// SetPrefab and MissingPrefabs find these properties by name through reflection, so one listed
    /// in PrefabPaths must stay public and keep its setter. Its declared type is also the filter:
    /// an asset that is not an ObjectTemplate is stored as null here.
    /// </summary>
    public static ObjectTemplate? progressItemPrefab { get => progressItemPrefabValue.Value; set => progressItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> wordItemPrefabValue = new();
    public static ObjectTemplate? wordItemPrefab { get => wordItemPrefabValue.Value; set => wordItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> effectWordTipItemValue = new();
    public static ObjectTemplate? effectWordTipItem { get => effectWordTipItemValue.Value; set => effectWordTipItemValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> jumpBulletItemPrefabValue = new();
    public static ObjectTemplate? jumpBulletItemPrefab { get => jumpBulletItemPrefabValue.Value; set => jumpBulletItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> requirementItemPrefabValue = new();
    public static ObjectTemplate? requirementItemPrefab { get => requirementItemPrefabValue.Value; set => requirementItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> carRequirementItemPrefabValue = new();
    public static ObjectTemplate? carRequirementItemPrefab { get => carRequirementItemPrefabValue.Value; set => carRequirementItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> normalItemPrefabValue = new();
    public static ObjectTemplate? normalItemPrefab { get => normalItemPrefabValue.Value; set => normalItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> coinTipItemPrefabValue = new();
    public static ObjectTemplate? coinTipItemPrefab { get => coinTipItemPrefabValue.Value; set => coinTipItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> sceneFlyItemPrefabValue = new();
    public static ObjectTemplate? sceneFlyItemPrefab { get => sceneFlyItemPrefabValue.Value; set => sceneFlyItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> jumpItemPrefabValue = new();
    public static ObjectTemplate? jumpItemPrefab { get => jumpItemPrefabValue.Value; set => jumpItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> dialogTipItemPrefabValue = new();
    public static ObjectTemplate? dialogTipItemPrefab { get => dialogTipItemPrefabValue.Value; set => dialogTipItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> flyItemPrefabValue = new();
    public static ObjectTemplate? flyItemPrefab { get => flyItemPrefabValue.Value; set => flyItemPrefabValue.Value = value; }
    private static readonly HostValue<object?> defaultSkeletonSkinTexValue = new();
    /// <summary>
    /// Declared as object, so the property type filters nothing; assetKinds names Sprite as the
    /// kind expected here. When no template is registered at its path, CodeStandIn supplies a
    /// sprite over a 1 by 1 texture.
    /// </summary>
    public static object? defaultSkeletonSkinTex { get => defaultSkeletonSkinTexValue.Value; set => defaultSkeletonSkinTexValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> battleHpBarItemPrefabValue = new();
    public static ObjectTemplate? battleHpBarItemPrefab { get => battleHpBarItemPrefabValue.Value; set => battleHpBarItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> idleBossHpBarItemPrefabValue = new();
    public static ObjectTemplate? idleBossHpBarItemPrefab { get => idleBossHpBarItemPrefabValue.Value; set => idleBossHpBarItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> battleJumpItemPrefabValue = new();
    public static ObjectTemplate? battleJumpItemPrefab { get => battleJumpItemPrefabValue.Value; set => battleJumpItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> blockEffectPrefabValue = new();
    public static ObjectTemplate? blockEffectPrefab { get => blockEffectPrefabValue.Value; set => blockEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> normalTalentUpgradeEffectPrefabValue = new();
    public static ObjectTemplate? normalTalentUpgradeEffectPrefab { get => normalTalentUpgradeEffectPrefabValue.Value; set => normalTalentUpgradeEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> specialTalentUpgradeEffectPrefabValue = new();
    public static ObjectTemplate? specialTalentUpgradeEffectPrefab { get => specialTalentUpgradeEffectPrefabValue.Value; set => specialTalentUpgradeEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> regenEffectPrefabValue = new();
    public static ObjectTemplate? regenEffectPrefab { get => regenEffectPrefabValue.Value; set => regenEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> stealEffectPrefabValue = new();
    public static ObjectTemplate? stealEffectPrefab { get => stealEffectPrefabValue.Value; set => stealEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> critEffectPrefabValue = new();
    public static ObjectTemplate? critEffectPrefab { get => critEffectPrefabValue.Value; set => critEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> dropObjPrefabValue = new();
    public static ObjectTemplate? dropObjPrefab { get => dropObjPrefabValue.Value; set => dropObjPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> countItemPrefabValue = new();
    public static ObjectTemplate? countItemPrefab { get => countItemPrefabValue.Value; set => countItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> messageBoxPrefabValue = new();
    public static ObjectTemplate? messageBoxPrefab { get => messageBoxPrefabValue.Value; set => messageBoxPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> messageBoxExtendPrefabValue = new();
    public static ObjectTemplate? messageBoxExtendPrefab { get => messageBoxExtendPrefabValue.Value; set => messageBoxExtendPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> messageBoxProfitPrefabValue = new();
    public static ObjectTemplate? messageBoxProfitPrefab { get => messageBoxProfitPrefabValue.Value; set => messageBoxProfitPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> messageBoxScienceLevelUpPrefabValue = new();
    public static ObjectTemplate? messageBoxScienceLevelUpPrefab { get => messageBoxScienceLevelUpPrefabValue.Value; set => messageBoxScienceLevelUpPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> messageBoxCraftLevelUpPrefabValue = new();
    public static ObjectTemplate? messageBoxCraftLevelUpPrefab { get => messageBoxCraftLevelUpPrefabValue.Value; set => messageBoxCraftLevelUpPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> gravePrefabValue = new();
    public static ObjectTemplate? gravePrefab { get => gravePrefabValue.Value; set => gravePrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> idleDeadEffectValue = new();
    public static ObjectTemplate? idleDeadEffect { get => idleDeadEffectValue.Value; set => idleDeadEffectValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> openEffectPrefabValue = new();
    public static ObjectTemplate? openEffectPrefab { get => openEffectPrefabValue.Value; set => openEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> perfectEffectPrefabValue = new();
    public static ObjectTemplate? perfectEffectPrefab { get => perfectEffectPrefabValue.Value; set => perfectEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> actorBattleLevelUpgradeEffectPrefabValue = new();
    public static ObjectTemplate? actorBattleLevelUpgradeEffectPrefab { get => actorBattleLevelUpgradeEffectPrefabValue.Value; set => actorBattleLevelUpgradeEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> craftLevelUpgradeEffectPrefabValue = new();
    public static ObjectTemplate? craftLevelUpgradeEffectPrefab { get => craftLevelUpgradeEffectPrefabValue.Value; set => craftLevelUpgradeEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> emojiItemPrefabValue = new();
    public static ObjectTemplate? emojiItemPrefab { get => emojiItemPrefabValue.Value; set => emojiItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> coinBurningEffectPrefabValue = new();
    public static ObjectTemplate? coinBurningEffectPrefab { get => coinBurningEffectPrefabValue.Value; set => coinBurningEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> uiCoinBurningEffectPrefabValue = new();
    public static ObjectTemplate? uiCoinBurningEffectPrefab { get => uiCoinBurningEffectPrefabValue.Value; set => uiCoinBurningEffectPrefabValue.Value = value; }
    private static readonly HostValue<object?> greyMaterialValue = new();
    /// <summary>
    /// assetKinds expects a UIMaterial here, a different type from the rendering Material expected
    /// in perfectWeaponMaterial.
    /// </summary>
    public static object? greyMaterial { get => greyMaterialValue.Value; set => greyMaterialValue.Value = value; }
    private static readonly HostValue<object?> perfectWeaponMaterialValue = new();
    public static object? perfectWeaponMaterial { get => perfectWeaponMaterialValue.Value; set => perfectWeaponMaterialValue.Value = value; }
    private static readonly HostValue<object?> perfectWeaponShaderValue = new();
    /// <summary>
    /// Holds the shader's name as a string, not a shader object: CodeStandIn returns
    /// PerfectWeaponShaderName for its path and assetKinds expects typeof(string).
    /// </summary>
    public static object? perfectWeaponShader { get => perfectWeaponShaderValue.Value; set => perfectWeaponShaderValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> autoProgressItemPrefabValue = new();
    public static ObjectTemplate? autoProgressItemPrefab { get => autoProgressItemPrefabValue.Value; set => autoProgressItemPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> resourcesItemOtherPrefabValue = new();
    public static ObjectTemplate? resourcesItemOtherPrefab { get => resourcesItemOtherPrefabValue.Value; set => resourcesItemOtherPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> getDropEffectPrefabValue = new();
    /// <summary>
    /// This property and the three after it have no entry in PrefabPaths, so LoadPrefab neither
    /// sets nor clears them and MissingPrefabs does not report on them.
    /// </summary>
    public static ObjectTemplate? getDropEffectPrefab { get => getDropEffectPrefabValue.Value; set => getDropEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> treasureBoxPrefabValue = new();
    public static ObjectTemplate? treasureBoxPrefab { get => treasureBoxPrefabValue.Value; set => treasureBoxPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> hitEffectPrefabValue = new();
    public static ObjectTemplate? hitEffectPrefab { get => hitEffectPrefabValue.Value; set => hitEffectPrefabValue.Value = value; }
    private static readonly HostValue<ObjectTemplate?> nutBreakEffectPrefabValue = new();
    public static ObjectTemplate? nutBreakEffectPrefab { get => nutBreakEffectPrefabValue.Value; set => nutBreakEffectPrefabValue.Value = value; }

    // lookups derived from the tables
    private static readonly HostValue<List<BattleEquipmentTemplate>> canDrawBattleWeaponConfigListValue = HostValue.Made<List<BattleEquipmentTemplate>>(static () => []);
    /// <summary>
    /// The gear rows whose isDraw is 1, in table order. It holds the table's rows themselves, so a
    /// reader must not change them.
    /// </summary>
    public static List<BattleEquipmentTemplate> canDrawBattleWeaponConfigList => canDrawBattleWeaponConfigListValue.Value;
    private static readonly HostValue<Dictionary<string, WeaponInfo>> weaponInfoDicValue = HostValue.Made<Dictionary<string, WeaponInfo>>(static () => new Dictionary<string, WeaponInfo>(StringComparer.Ordinal));
    /// <summary>
    /// Keyed by the row key; where two rows share a key the first one stays.
    /// </summary>
    public static Dictionary<string, WeaponInfo> weaponInfoDic => weaponInfoDicValue.Value;
    private static readonly HostValue<Dictionary<int, List<string>>> levelTaskDicValue = HostValue.Made<Dictionary<int, List<string>>>(static () => []);
    /// <summary>
    /// Level to the keys of its tasks in table order. A level without tasks has no entry, so look
    /// it up with TryGetValue.
    /// </summary>
    public static Dictionary<int, List<string>> levelTaskDic => levelTaskDicValue.Value;
    private static readonly HostValue<Dictionary<string, SceneEnemyGenerateInfo>> enemyGenerateInfoDicValue = HostValue.Made<Dictionary<string, SceneEnemyGenerateInfo>>(static () => new Dictionary<string, SceneEnemyGenerateInfo>(StringComparer.Ordinal));
    /// <summary>
    /// Keyed by the enemy row's appearScene text; a scene that no enemy row names has no entry.
    /// </summary>
    public static Dictionary<string, SceneEnemyGenerateInfo> enemyGenerateInfoDic => enemyGenerateInfoDicValue.Value;
    private static readonly HostValue<Dictionary<string, CustomerUnitData>> customerUnitDataDicValue = HostValue.Made<Dictionary<string, CustomerUnitData>>(static () => new Dictionary<string, CustomerUnitData>(StringComparer.Ordinal));
    /// <summary>
    /// One weighted pool for each appearScene value of the customer table, compared ordinally. The
    /// key is text, unlike the int level of levelTaskDic.
    /// </summary>
    public static Dictionary<string, CustomerUnitData> customerUnitDataDic => customerUnitDataDicValue.Value;
    private static readonly HostValue<TreasureEnemyUnitData> treasureEnemyUnitDataValue = HostValue.Made<TreasureEnemyUnitData>(static () => new TreasureEnemyUnitData());
    /// <summary>
    /// Replaced by a new object when the tables are loaded again, unlike the dictionaries around
    /// it, which are cleared in place. Read it through this property rather than keeping the
    /// instance.
    /// </summary>
    public static TreasureEnemyUnitData treasureEnemyUnitData { get => treasureEnemyUnitDataValue.Value; set => treasureEnemyUnitDataValue.Value = value; }
    private static readonly HostValue<Dictionary<string, (string name, int maxLevel, float offlineTime, float rewardBonus)>> craftLevelBounsValue = HostValue.Made<Dictionary<string, (string name, int maxLevel, float offlineTime, float rewardBonus)>>(static () => new Dictionary<string, (string name, int maxLevel, float offlineTime, float rewardBonus)>(StringComparer.Ordinal));
    /// <summary>
    /// Keyed by craftRank. The tuple copies four columns of the row, and the first row of a rank
    /// stays.
    /// </summary>
    public static Dictionary<string, (string name, int maxLevel, float offlineTime, float rewardBonus)> craftLevelBouns => craftLevelBounsValue.Value;
    private static readonly HostValue<Dictionary<int, TalentShowData>> talentShowDataDicValue = HostValue.Made<Dictionary<int, TalentShowData>>(static () => []);
    /// <summary>
    /// Keyed by shopLevel. Normal talent rows create the entries; a special talent row can fill in
    /// an existing entry but creates none.
    /// </summary>
    public static Dictionary<int, TalentShowData> talentShowDataDic => talentShowDataDicValue.Value;
    private static readonly HostValue<Dictionary<string, TalentUpgradeData>> talentNormalUpgradeDataDicValue = HostValue.Made<Dictionary<string, TalentUpgradeData>>(static () => new Dictionary<string, TalentUpgradeData>(StringComparer.Ordinal));
    /// <summary>
    /// Ability id to its value at each talent level, taken from the baseAbility column. Each
    /// ability row gets an entry here, also when no normal talent step uses it.
    /// </summary>
    public static Dictionary<string, TalentUpgradeData> talentNormalUpgradeDataDic => talentNormalUpgradeDataDicValue.Value;
    private static readonly HostValue<Dictionary<string, TalentUpgradeData>> talentSpecialUpgradeDataDicValue = HostValue.Made<Dictionary<string, TalentUpgradeData>>(static () => new Dictionary<string, TalentUpgradeData>(StringComparer.Ordinal));
    /// <summary>
    /// The same shape as the normal lookup, but with values from the mainAbility column and level
    /// counts from the special talent table.
    /// </summary>
    public static Dictionary<string, TalentUpgradeData> talentSpecialUpgradeDataDic => talentSpecialUpgradeDataDicValue.Value;

    // lookups of other features' readers, filled here from their tables
    private static readonly HostValue<Dictionary<int, int>> lootCountBattleLevelDicValue = HostValue.Made<Dictionary<int, int>>(static () => []);
    /// <summary>
    /// Loot count to the battle level that unlocks it, which is the reverse of the order in the
    /// constants text: "25,2" is stored as key 2 with value 25.
    /// </summary>
    public static Dictionary<int, int> lootCountBattleLevelDic => lootCountBattleLevelDicValue.Value;
    private static readonly HostValue<Dictionary<string, StoreTemplate>> consumablesDicValue = HostValue.Made<Dictionary<string, StoreTemplate>>(static () => new Dictionary<string, StoreTemplate>(StringComparer.Ordinal));
    /// <summary>
    /// Store rows by IapId whose Consumables flag is set; the other rows with an IapId go to
    /// nonConsumablesDic.
    /// </summary>
    public static Dictionary<string, StoreTemplate> consumablesDic => consumablesDicValue.Value;
    private static readonly HostValue<Dictionary<string, StoreTemplate>> nonConsumablesDicValue = HostValue.Made<Dictionary<string, StoreTemplate>>(static () => new Dictionary<string, StoreTemplate>(StringComparer.Ordinal));
    public static Dictionary<string, StoreTemplate> nonConsumablesDic => nonConsumablesDicValue.Value;
    private static readonly HostValue<Dictionary<int, List<string>>> supplyQualityIdDicValue = HostValue.Made<Dictionary<int, List<string>>>(static () => []);
    /// <summary>
    /// Rarity to the supply keys of that rarity, in table order. supplyIdList holds the same keys
    /// without the grouping.
    /// </summary>
    public static Dictionary<int, List<string>> supplyQualityIdDic => supplyQualityIdDicValue.Value;
    private static readonly HostValue<Dictionary<int, Dictionary<int, List<PVPRewardTemplate>>>> pvpRewardDicValue = HostValue.Made<Dictionary<int, Dictionary<int, List<PVPRewardTemplate>>>>(static () => []);
    /// <summary>
    /// Arena level, then reward type, then the matching rows in table order. Both outer keys exist
    /// only where the table has a row, so both lookups can miss.
    /// </summary>
    public static Dictionary<int, Dictionary<int, List<PVPRewardTemplate>>> pvpRewardDic => pvpRewardDicValue.Value;
    private static readonly HostValue<Dictionary<string, float>> skuVipExpDicValue = HostValue.Made<Dictionary<string, float>>(static () => new Dictionary<string, float>(StringComparer.Ordinal));
    /// <summary>
    /// IapId to the row's productExp, for consumable and non-consumable store rows alike.
    /// </summary>
    public static Dictionary<string, float> skuVipExpDic => skuVipExpDicValue.Value;
    private static readonly HostValue<Dictionary<int, Dictionary<string, string>>> plantPointDicValue = HostValue.Made<Dictionary<int, Dictionary<string, string>>>(static () => []);
    /// <summary>
    /// Level, then point id, to the plant id at that point.
    /// </summary>
    public static Dictionary<int, Dictionary<string, string>> plantPointDic => plantPointDicValue.Value;
    private static readonly HostValue<List<int>> qualityListValue = HostValue.Made<List<int>>(static () => []);
    /// <summary>
    /// The numbers 1 to GearQualityCount in rising order; they come from the constant, not from a
    /// table.
    /// </summary>
    public static List<int> qualityList => qualityListValue.Value;
    private static readonly HostValue<List<int>> unlockPetEntryRarityListValue = HostValue.Made<List<int>>(static () => []);
    public static List<int> unlockPetEntryRarityList => unlockPetEntryRarityListValue.Value;
    private static readonly HostValue<List<int>> petUpgradeMaxLevelListValue = HostValue.Made<List<int>>(static () => []);
    /// <summary>
    /// Indexed by row position in the pet rarity table, starting at 0, not by a rarity value.
    /// Reordering that table changes what an index means.
    /// </summary>
    public static List<int> petUpgradeMaxLevelList => petUpgradeMaxLevelListValue.Value;
    private static readonly HostValue<List<int>> petUpgradeCostListValue = HostValue.Made<List<int>>(static () => []);
    /// <summary>
    /// Indexed by row position in the pet upgrade table, so the sums are right only while its rows
    /// stand in level order.
    /// </summary>
    public static List<int> petUpgradeCostList => petUpgradeCostListValue.Value;
    private static readonly HostValue<List<int>> lootCountListValue = HostValue.Made<List<int>>(static () => []);
    /// <summary>
    /// The offered loot counts in the order the constants text lists them; lootCountBattleLevelDic
    /// gives the battle level for each.
    /// </summary>
    public static List<int> lootCountList => lootCountListValue.Value;
    private static readonly HostValue<List<string>> supplyIdListValue = HostValue.Made<List<string>>(static () => []);
    public static List<string> supplyIdList => supplyIdListValue.Value;
    private static readonly HostValue<List<string>> vehiclesIdListValue = HostValue.Made<List<string>>(static () => []);
    public static List<string> vehiclesIdList => vehiclesIdListValue.Value;
    private static readonly HostValue<PetChestData> petChestDataValue = HostValue.Made<PetChestData>(static () => new PetChestData());
    /// <summary>
    /// Keyed by pool id and filled from the pet pool table, while PetPoolData below is keyed by
    /// chest and filled from the pet chest table. The two names are easy to swap.
    /// </summary>
    public static PetChestData petChestData { get => petChestDataValue.Value; set => petChestDataValue.Value = value; }
    private static readonly HostValue<PetPoolData> petPoolDataValue = HostValue.Made<PetPoolData>(static () => new PetPoolData());
    /// <summary>
    /// Shares its name with its type. Inside this class, "new PetPoolData()" means the type and
    /// "PetPoolData.AddData(row)" means the instance held here.
    /// </summary>
    public static PetPoolData PetPoolData { get => petPoolDataValue.Value; set => petPoolDataValue.Value = value; }

    /// <summary>Draws of the supply chest up to the guaranteed epic supply.</summary>
    public const int epicNeedChestSupplyCount = 400;

    /// <summary>Gear qualities the loot odds name (the ten quality columns of the hammer table).</summary>
    public const int GearQualityCount = 10;

    private static readonly HostValue<bool> isInitValue = new();
    /// <summary>
    /// Set at the very end of the fill, so while it is false some lookups may be filled and others
    /// not.
    /// </summary>
    public static bool _isInit { get => isInitValue.Value; set => isInitValue.Value = value; }

    /// <summary>Where each stored asset comes from, in load order.</summary>
    public static readonly IReadOnlyList<(string Field, string Path)> PrefabPaths =
    [
        (nameof(progressItemPrefab), "UI/Prefab/Widget/TipItem/ProgressTipItem"),
        (nameof(wordItemPrefab), "UI/Prefab/Widget/TipItem/WordTipItem"),
        (nameof(effectWordTipItem), "UI/Prefab/Widget/TipItem/effectWordTipItem"),
        (nameof(jumpBulletItemPrefab), "Entities/Other/JumpBullet/JumpBullet"),
        (nameof(requirementItemPrefab), "UI/Prefab/Widget/TipItem/RequirementTipItem"),
        (nameof(carRequirementItemPrefab), "UI/Prefab/Widget/TipItem/CarRequirementTipItem"),
        (nameof(normalItemPrefab), "UI/Prefab/Widget/TipItem/NormalTipItem"),
        (nameof(coinTipItemPrefab), "UI/Prefab/Widget/TipItem/CoinNpcTipItem"),
        (nameof(sceneFlyItemPrefab), "Entities/Requirement/BulletFlyItem"),
        (nameof(jumpItemPrefab), "UI/Prefab/Widget/TipItem/JumpTipItem"),
        (nameof(dialogTipItemPrefab), "UI/Prefab/Widget/TipItem/dialogTipItem"),
        (nameof(flyItemPrefab), "UI/Prefab/Widget/Common/FlyItem"),
        (nameof(defaultSkeletonSkinTex), "Entities/Weapons/000"),
        (nameof(battleHpBarItemPrefab), "UI/Prefab/Widget/TipItem/Battle/HpTipItem"),
        (nameof(idleBossHpBarItemPrefab), "UI/Prefab/Widget/TipItem/Battle/IdleBossHpTipItem"),
        (nameof(battleJumpItemPrefab), "UI/Prefab/Widget/TipItem/Battle/BattleJumpTipItem"),
        (nameof(blockEffectPrefab), "Particles/Arena_Block"),
        (nameof(normalTalentUpgradeEffectPrefab), "Particles/UI_TalentUpgrade"),
        (nameof(specialTalentUpgradeEffectPrefab), "Particles/UI_TalentUpgrade_L"),
        (nameof(regenEffectPrefab), "Particles/Arena_Regen"),
        (nameof(stealEffectPrefab), "Particles/Arena_Steal"),
        (nameof(critEffectPrefab), "Particles/Arena_Crit"),
        (nameof(dropObjPrefab), "Entities/FurniturePrefabs/DropCoin"),
        (nameof(countItemPrefab), "UI/Prefab/Widget/TipItem/CoinCountTipItem"),
        (nameof(messageBoxPrefab), "UI/Prefab/MessageBox"),
        (nameof(messageBoxExtendPrefab), "UI/Prefab/messageBoxExtend"),
        (nameof(messageBoxProfitPrefab), "UI/Prefab/MessageProfitBox"),
        (nameof(messageBoxScienceLevelUpPrefab), "UI/Prefab/MessageScienceLevelUpBox"),
        (nameof(messageBoxCraftLevelUpPrefab), "UI/Prefab/MessageCraftLevelUpBox"),
        (nameof(gravePrefab), "Entities/Other/TestGrave"),
        (nameof(idleDeadEffect), "Particles/Scene_Item_Soul"),
        (nameof(openEffectPrefab), "Particles/Fx_FurnitureOpenBox"),
        (nameof(perfectEffectPrefab), "Particles/Scene_PerfectWeapon"),
        (nameof(actorBattleLevelUpgradeEffectPrefab), "Particles/UI_BattleLevelUp"),
        (nameof(craftLevelUpgradeEffectPrefab), "Particles/UI_CraftLevelUp"),
        (nameof(emojiItemPrefab), "UI/Prefab/Widget/TipItem/EmojiTipItem"),
        (nameof(coinBurningEffectPrefab), "Assets/Game/BriskenHollow/Particles/UI_Furniture_Cash"),
        (nameof(uiCoinBurningEffectPrefab), "Assets/Game/BriskenHollow/Particles/UI_Furniture_CashNew"),
        (nameof(greyMaterial), "UI/Material/UIGrey"),
        (nameof(perfectWeaponMaterial), "UI/Material/SpriteLitWipe"),
        (nameof(perfectWeaponShader), "Shaders/SpriteLitWipe"),
        // read by the float tips and the other-resources panel, at paths of their own
        (nameof(autoProgressItemPrefab), "UI/Prefab/Widget/TipItem/AutoProgressTipItem"),
        (nameof(resourcesItemOtherPrefab), "UI/Prefab/Widget/Common/ResourcesItemOther"),
    ];

    /// <summary>
    /// Loads a stored asset by path: the object template registered at the path, else what the game makes in code
    /// there (<see cref="FindMadeInGame"/>), else whatever the cached asset load finds there (sprites, materials).
    /// </summary>
    public static object? LoadAsset(string path) => FindMadeInGame(path) ?? LoadShipped(path);

    /// <summary>The stored asset at <paramref name="path"/> that the game itself provides: a registered template or a stand-in made in code.</summary>
    public static object? FindMadeInGame(string path) => Templates.Get(path) ?? CodeStandIn(path);

    /// <summary>
    /// The look of a perfect weapon: the shader a perfect weapon's hand material takes (the renderer picks its look
    /// by name: a glow pass over the picture, lit by the day light) and the material whose properties it copies.
    /// </summary>
    public const string PerfectWeaponShaderName = "Sprites/Lit Wipe Glow";

    /// <summary>The perfect weapon's glow: a warm gold at a little over half strength.</summary>
    public static readonly Garrow.Engine.Rendering.Color PerfectWeaponGlow = new(1f, 0.78f, 0.25f, 1f);
    /// <summary>
    /// Passed to the material as its own property next to the colour, whose channels are not scaled
    /// by it.
    /// </summary>
    public const float PerfectWeaponGlowIntensity = 0.55f;

    /// <summary>
    /// Both fields are made at the first request for their path and then reused, so repeated loads
    /// return the same object. A change to that object shows wherever it is used. ResetForTests
    /// does not drop them.
    /// </summary>
    private static Garrow.Engine.Rendering.Sprite? emptySkin;
    private static Garrow.Engine.Rendering.Material? perfectWipe;

    // assets the game makes in code, at the paths the store loads them from: the grey look is the UI's own greyscale
    // material, a hand holding no weapon shows a clear pixel, and a perfect weapon's wipe is a material and a shader
    // name of the world renderer
    private static object? CodeStandIn(string path) => path switch
    {
        "UI/Material/UIGrey" => Garrow.Engine.UI.UIMaterial.Grey,
        "Entities/Weapons/000" => emptySkin ??= Garrow.Engine.Rendering.Sprite.Create(
            new Garrow.Engine.Rendering.Texture2D(1, 1, null, "weapon_none"), 100f, name: "weapon_none"),
        "UI/Material/SpriteLitWipe" => perfectWipe ??= PerfectWipeMaterial(),
        "Shaders/SpriteLitWipe" => PerfectWeaponShaderName,
        _ => null,
    };

    /// <summary>
    /// Builds the material behind "UI/Material/SpriteLitWipe". CodeStandIn calls it once and keeps
    /// the result, so a later change to the glow values needs a restart to show.
    /// </summary>
    private static Garrow.Engine.Rendering.Material PerfectWipeMaterial()
    {
        var m = new Garrow.Engine.Rendering.Material(PerfectWeaponShaderName) { Name = "SpriteLitWipe" };
        // The property names are plain strings that the compiler cannot check; a rename must be
        // made in step with whatever reads them from the material.
        m.SetColor("_GlowColor", PerfectWeaponGlow);
        m.SetFloat("_GlowIntensity", PerfectWeaponGlowIntensity);
        return m;
    }

    /// <summary>
    /// The stored assets <paramref name="find"/> does not give, or gives of the wrong kind for their field, as
    /// (field, path) in load order: what <see cref="LoadPrefab"/> would leave empty.
    /// </summary>
    public static List<(string Field, string Path)> MissingPrefabs(Func<string, object?> find)
    {
        // Checked before the loop so that a null delegate fails with its parameter name and not at
        // the first path.
        ArgumentNullException.ThrowIfNull(find);
        var missing = new List<(string Field, string Path)>();
        foreach (var (field, path) in PrefabPaths)
        {
            // GetProperty with only a name searches public members, static ones included. It gives
            // null for a name that is not a public property, and the entry then counts as missing.
            var info = typeof(PreloadResourceData).GetProperty(field);
            var asset = find(path);
            // The declared type is the expected kind unless assetKinds names a narrower one. For a
            // property declared as object the declared type would accept anything: a string given
            // for greyMaterial is reported because the table asks for a UIMaterial there.
            var kind = info is null ? null : assetKinds.GetValueOrDefault(field, info.PropertyType);
            if (kind is null || asset is null || !kind.IsInstanceOfType(asset))
                missing.Add((field, path));
        }
        return missing;
    }

    // what the fields declared as any object hold: their readers cast to these
    private static readonly Dictionary<string, Type> assetKinds = new(StringComparer.Ordinal)
    {
        [nameof(defaultSkeletonSkinTex)] = typeof(Garrow.Engine.Rendering.Sprite),
        [nameof(greyMaterial)] = typeof(Garrow.Engine.UI.UIMaterial),
        [nameof(perfectWeaponMaterial)] = typeof(Garrow.Engine.Rendering.Material),
        [nameof(perfectWeaponShader)] = typeof(string),
    };

    // only what the content holds is asked of the bundles: an asset they lack is reported once, in the load's summary line
    private static object? LoadShipped(string path) =>
        Content.AddressableHelper.MayContain(path) ? ContentAssets.Load<object>(path, logError: false) : null;

    // a fill that runs a step at a time (see InitDataStep): where it stands, so InitData carries on from there
    private static readonly HostValue<IEnumerator<bool>?> fillInProgressValue = new();

    /// <summary>Fills the store once (what a step-wise fill left, if one began); later calls do nothing.</summary>
    public static void InitData()
    {
        // A finished run has cleared the stored enumerator, so without this return the line below
        // would start a complete second fill.
        if (_isInit)
            return;
        // Picks up a run that InitDataStep began, or starts one. Creating the enumerator does no
        // work yet: the body of FillSteps first runs at MoveNext.
        var steps = fillInProgressValue.Value ??= FillSteps().GetEnumerator();
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>
    /// Runs the next step of the fill (the stored templates, then the lookups a few tables at a time, in the order
    /// <see cref="InitData"/> runs them), so the fill can be spread over frames. False once the store is filled.
    /// </summary>
    public static bool InitDataStep()
    {
        // Answers false without creating an enumerator, so polling after the fill does not start
        // it again.
        if (_isInit)
            return false;
        // The enumerator is stored between calls, since its position is the record of which steps
        // have run. InitData takes over the same one.
        var steps = fillInProgressValue.Value ??= FillSteps().GetEnumerator();
        // The call that returns false has still done work. With four config steps, the first call
        // loads the templates, calls two to four run the first three steps, and the fifth runs the
        // last step and returns false. The flag test also ends the stepping if _isInit was set
        // while the step ran.
        return steps.MoveNext() && !_isInit;
    }

    /// <summary>
    /// The yielded value carries no meaning; each yield only marks a place where the fill can
    /// pause.
    /// </summary>
    private static IEnumerable<bool> FillSteps()
    {
        // Runs within the first MoveNext, so the whole list of stored assets loads in one piece
        // and is not spread over frames.
        LoadPrefab();
        foreach (var step in configSteps)
        {
            // Yielding before the step, not after it, puts the template load and the first table
            // step in separate calls and lets the last step run on into the lines that finish the
            // fill.
            yield return true;
            step();
        }
        // Reached when the config steps have returned. Setting the flag earlier would make
        // InitData return while lookups were still empty.
        _isInit = true;
        // Drops the used-up enumerator, so a fill after ResetForTests gets a fresh one.
        fillInProgressValue.Value = null;
        Log.Info("Preload finished");
    }

    /// <summary>
    /// Loads the stored templates, effects and materials in list order, through <paramref name="load"/> (a test's own
    /// assets) or <see cref="LoadAsset"/>; the missing ones are reported in one line.
    /// </summary>
    public static void LoadPrefab(Func<string, object?>? load = null)
    {
        // The default source tries registered templates, then the assets made in code, then the
        // shipped content.
        load ??= LoadAsset;
        List<string>? missing = null;
        foreach (var (field, path) in PrefabPaths)
        {
            // An entry whose asset is missing is set to null, so a second call with another loader
            // also clears what the first one had stored. The loop goes on after a miss, and
            // features that need that asset have to handle null.
            if (!SetPrefab(field, load(path)))
                (missing ??= []).Add(path);
        }
        // One line for all misses keeps the log readable: with 3 paths missing it gives the count
        // 3, the length of the list and the three paths.
        if (missing is not null)
            Log.Warning("[PreloadResourceData] " + missing.Count + " of " + PrefabPaths.Count + " stored assets are not in the content yet: " + string.Join(", ", missing));
    }

    // an asset of the wrong kind counts as missing and leaves the field empty
    private static bool SetPrefab(string field, object? asset)
    {
        // The names come from nameof, so a renamed property stays in step with PrefabPaths. A name
        // without a public property returns false and is reported like a missing asset.
        var info = typeof(PreloadResourceData).GetProperty(field);
        if (info is null)
            return false;
        // IsInstanceOfType accepts subclasses of the property type. For the properties declared as
        // object it accepts any asset that is not null; the narrower assetKinds table is not
        // consulted here.
        var fits = asset is not null && info.PropertyType.IsInstanceOfType(asset);
        // Static property, hence the null target. The value is checked first because SetValue
        // throws on a value of the wrong type.
        info.SetValue(null, fits ? asset : null);
        return fits;
    }

    // the lookups in their order, a few tables (each read on its first use) a step
    private static readonly Action[] configSteps = [LoadGearAndTasks, LoadEnemiesAndCraft, LoadTalents, LoadFeatureLookups];

    /// <summary>Builds every derived lookup from the loaded tables. A missing table is logged and its lookups stay empty.</summary>
    public static void LoadConfig()
    {
        // Neither reads nor sets _isInit, so a direct call rebuilds the lookups each time and does
        // not move a step-wise fill forward.
        foreach (var step in configSteps)
            step();
    }

    /// <summary>
    /// First config step. It must run before LoadEnemiesAndCraft, because it also clears that
    /// step's dictionaries.
    /// </summary>
    private static void LoadGearAndTasks()
    {
        weaponInfoDic.Clear();
        levelTaskDic.Clear();
        // This dictionary and the next two are filled by LoadEnemiesAndCraft. Running that step
        // again without these clears would add the enemy and customer rows to their pools a second
        // time and keep old craft ranks.
        enemyGenerateInfoDic.Clear();
        customerUnitDataDic.Clear();
        craftLevelBouns.Clear();
        canDrawBattleWeaponConfigList.Clear();

        if (Table(BattleEquipmentTemplateByte.Instance, "BattleEquipment") is { } gear)
        {
            foreach (var row in gear.Data)
            {
                // The column is a number, and exactly 1 admits the row; any other value leaves it
                // out.
                if (row.isDraw == 1)
                    canDrawBattleWeaponConfigList.Add(row);
            }
        }

        if (Table(WeaponShowInfoTemplateByte.Instance, "WeaponShowInfo") is { } weapons)
        {
            foreach (var row in weapons.Data)
            {
                // TryAdd leaves the existing entry alone, so a duplicate key in the table costs
                // one log line and not an exception that would stop the fill.
                if (!weaponInfoDic.TryAdd(row.key, new WeaponInfo(row)))
                    Log.Error("[PreloadResourceData] duplicate weapon show info key " + row.key + "; the first row is kept");
            }
        }

        if (Table(TaskTemplateByte.Instance, "Task") is { } tasks)
        {
            foreach (var row in tasks.Data)
            {
                // Creates the level's list at its first task. Rows of one level need not be
                // adjacent in the table.
                if (!levelTaskDic.TryGetValue(row.level, out var list))
                    levelTaskDic[row.level] = list = [];
                list.Add(row.key);
            }
        }
    }

    /// <summary>
    /// Second config step; it relies on LoadGearAndTasks having just cleared the three dictionaries
    /// it adds to.
    /// </summary>
    private static void LoadEnemiesAndCraft()
    {
        if (Table(EnemyTemplateByte.Instance, "Enemy") is { } enemies)
        {
            foreach (var row in enemies.Data)
            {
                // Rows are grouped by scene as they come: the first enemy of a scene creates the
                // record and later ones are added to it.
                if (!enemyGenerateInfoDic.TryGetValue(row.appearScene, out var info))
                    enemyGenerateInfoDic[row.appearScene] = info = new SceneEnemyGenerateInfo();
                info.AddInfo(row);
            }
        }

        if (Table(CustomerTemplateByte.Instance, "Customer") is { } customers)
        {
            foreach (var row in customers.Data)
            {
                if (!customerUnitDataDic.TryGetValue(row.appearScene, out var pool))
                    customerUnitDataDic[row.appearScene] = pool = new CustomerUnitData();
                // The row's appearWeight becomes its weight in the pool of its scene, so weights
                // compete within one scene and not across the table.
                pool.AddData(row);
            }
        }

        // Made new before the table check, so a missing table leaves an empty object and not the
        // rows of an earlier load.
        treasureEnemyUnitData = new TreasureEnemyUnitData();
        if (Table(BattleEnemyTemplateByte.Instance, "BattleEnemy") is { } guards)
        {
            foreach (var row in guards.Data)
                treasureEnemyUnitData.AddData(row);
        }

        if (Table(CraftLevelTemplateByte.Instance, "CraftLevel") is { } craft)
        {
            // A second row with the same craftRank is ignored without a log line, unlike a
            // duplicate weapon key.
            foreach (var row in craft.Data)
                craftLevelBouns.TryAdd(row.craftRank, (row.name, row.maxLevel, row.offlineTime, row.rewardBonus));
        }
    }

    /// <summary>
    /// Third config step. It works in three passes: count the steps of each ability, group the
    /// talents by shop level, then give each ability a value for every counted step.
    /// </summary>
    private static void LoadTalents()
    {
        talentShowDataDic.Clear();
        talentNormalUpgradeDataDic.Clear();
        talentSpecialUpgradeDataDic.Clear();
        var normal = Table(TalentTemplateByte.Instance, "Talent");
        var special = Table(TalentMainTemplateByte.Instance, "TalentMain");
        // A talent row stands for one upgrade step of the ability it names, so the number of rows
        // is the number of levels. Three rows with leftAbilityId "3" give ability "3" the normal
        // levels 1 to 3. The counts must be complete before FillLevels uses them.
        var normalSteps = new Dictionary<string, int>(StringComparer.Ordinal);
        var specialSteps = new Dictionary<string, int>(StringComparer.Ordinal);
        if (normal is not null)
        {
            foreach (var row in normal.Data)
                normalSteps[row.leftAbilityId] = normalSteps.GetValueOrDefault(row.leftAbilityId) + 1;
        }
        if (special is not null)
        {
            foreach (var row in special.Data)
                specialSteps[row.rightAbilityId] = specialSteps.GetValueOrDefault(row.rightAbilityId) + 1;
        }

        if (normal is not null)
        {
            foreach (var row in normal.Data)
            {
                // Normal rows come first because they create the entries that the special rows
                // below look for.
                if (!talentShowDataDic.TryGetValue(row.shopLevel, out var show))
                    talentShowDataDic[row.shopLevel] = show = new TalentShowData { shopLevel = row.shopLevel };
                show.normalTalentShowIds.Add(row.key);
            }
        }
        if (special is not null)
        {
            foreach (var row in special.Data)
            {
                // A shop level has room for one special talent: if two special rows name the same
                // level, the later one replaces the earlier. A level without normal rows is logged
                // and gets no entry.
                if (talentShowDataDic.TryGetValue(row.shopLevel, out var show))
                    show.specialTalentShowId = row.key;
                else
                    Log.Error("[PreloadResourceData] special talent " + row.key + " has a craft level " + row.shopLevel + " without normal steps");
            }
        }

        // Without the ability table there are no values to spread over levels, so both upgrade
        // lookups stay empty. The show data built above is kept.
        if (Table(IdleAbilityTemplateByte.Instance, "IdleAbility") is not { } abilities)
            return;
        foreach (var row in abilities.Data)
        {
            var id = row.key;
            // Both dictionaries get an entry for each ability, so a reader that finds an id in one
            // also finds it in the other.
            if (!talentNormalUpgradeDataDic.TryGetValue(id, out var normalData))
                talentNormalUpgradeDataDic[id] = normalData = new TalentUpgradeData();
            if (!talentSpecialUpgradeDataDic.TryGetValue(id, out var specialData))
                talentSpecialUpgradeDataDic[id] = specialData = new TalentUpgradeData();
            // An ability that no talent row names has a step count of 0, and FillLevels then adds
            // no level.
            FillLevels(normalData, id, row.baseAbility, normalSteps.GetValueOrDefault(id));
            FillLevels(specialData, id, row.mainAbility, specialSteps.GetValueOrDefault(id));
        }
    }

    // abilities "8" and "9" list one value per level; the others use one value for every level
    private static void FillLevels(TalentUpgradeData data, string abilityId, string values, int steps)
    {
        // The two ids are fixed in code, so another ability that lists values per level must be
        // added here. Otherwise its whole text is parsed as one number, and a list that does not
        // parse as one gives 0.
        var perLevel = abilityId is "8" or "9";
        // Splitting an empty text would give one empty part, so an empty column is turned into an
        // empty list instead.
        var list = perLevel && values.Length > 0 ? values.Split(',') : [];
        // An empty column is left out of this report: its levels are set to 0 without a log line.
        // A list longer than the step count is not reported either, and its surplus values are not
        // read.
        if (perLevel && values.Length > 0 && list.Length < steps)
            Log.Error("[PreloadResourceData] ability " + abilityId + " lists " + list.Length + " values for " + steps + " talent steps; the rest are 0");
        var single = perLevel ? 0f : ParseFloat(values);
        // Levels start at 1 while the list starts at 0, hence level - 1. Ability "8" with "5,7"
        // and 3 steps gives level 1 = 5, level 2 = 7 and level 3 = 0; ability "3" with "1.5" and 3
        // steps gives 1.5 at all three.
        for (var level = 1; level <= steps; level++)
            data.upgradeValueLevelDic[level] = perLevel ? (level - 1 < list.Length ? ParseFloat(list[level - 1]) : 0f) : single;
    }

    /// <summary>
    /// Last config step. Each lookup is cleared or replaced just before its own table is read, so
    /// its blocks do not depend on one another or on the earlier steps.
    /// </summary>
    private static void LoadFeatureLookups()
    {
        supplyQualityIdDic.Clear();
        supplyIdList.Clear();
        if (Table(BattleSupplyEquipmentTemplateByte.Instance, "BattleSupplyEquipment") is { } supplies)
        {
            foreach (var row in supplies.Data)
            {
                // The same key goes to the flat list and to the list of its rarity, so the two
                // stay consistent as long as both are filled here.
                supplyIdList.Add(row.key);
                if (!supplyQualityIdDic.TryGetValue(row.rarity, out var list))
                    supplyQualityIdDic[row.rarity] = list = [];
                list.Add(row.key);
            }
        }

        pvpRewardDic.Clear();
        if (Table(PVPRewardTemplateByte.Instance, "PVPReward") is { } pvp)
        {
            foreach (var row in pvp.Data)
            {
                // Two levels of grouping, each created at its first row. The rows are kept whole,
                // since readers need their other columns.
                if (!pvpRewardDic.TryGetValue(row.arenaLevel, out var byType))
                    pvpRewardDic[row.arenaLevel] = byType = [];
                if (!byType.TryGetValue(row.type, out var list))
                    byType[row.type] = list = [];
                list.Add(row);
            }
        }

        consumablesDic.Clear();
        nonConsumablesDic.Clear();
        skuVipExpDic.Clear();
        if (Table(StoreTemplateByte.Instance, "Store") is { } store)
        {
            foreach (var row in store.Data)
            {
                // IapId is the key of all three lookups, and rows without one would overwrite each
                // other under the empty key.
                if (row.IapId.Length == 0)
                    continue;
                (row.Consumables ? consumablesDic : nonConsumablesDic)[row.IapId] = row;
                // Assigned by indexer, so the last row of a repeated IapId wins here and in the
                // dictionary chosen above. Rows that repeat an id with different Consumables flags
                // leave it in both dictionaries.
                skuVipExpDic[row.IapId] = row.productExp;
            }
        }

        // Built new rather than cleared, so a reader that kept the old object goes on seeing the
        // old pools.
        petChestData = new PetChestData();
        if (Table(PetPoolTemplateByte.Instance, "PetPool") is { } petPool)
        {
            foreach (var row in petPool.Data)
                petChestData.AddData(row);
        }
        PetPoolData = new PetPoolData();
        if (Table(PetChestTemplateByte.Instance, "PetChest") is { } petChests)
        {
            // This calls the instance created just above. PetPoolData drops chests of its
            // not-for-sale type itself, so they need no filter here.
            foreach (var row in petChests.Data)
                PetPoolData.AddData(row);
        }

        petUpgradeMaxLevelList.Clear();
        if (Table(PetRarityTemplateByte.Instance, "PetRarity") is { } petRarity)
        {
            // No key is stored, so the row order of the table is the only link between a value and
            // its rarity.
            foreach (var row in petRarity.Data)
                petUpgradeMaxLevelList.Add(row.maxLevel);
        }

        // cumulative food reached at each pet level: entry L - 1 is what levels 1 .. L - 1 cost together
        petUpgradeCostList.Clear();
        if (Table(PetUpgradeTemplateByte.Instance, "PetUpgrade") is { } petUpgrade)
        {
            var total = 0;
            foreach (var row in petUpgrade.Data)
            {
                // Added before the row's own cost is counted, so the first entry is 0. Costs 10,
                // 20 and 30 give the entries 0, 10 and 30; the last row's cost is summed but
                // appears in no entry.
                petUpgradeCostList.Add(total);
                total += row.cost;
            }
        }

        vehiclesIdList.Clear();
        if (Table(VehicleTemplateByte.Instance, "Vehicle") is { } vehicles)
        {
            // Keeps the keys in table order, which is the order a reader walking the list sees.
            foreach (var row in vehicles.Data)
                vehiclesIdList.Add(row.key);
        }

        plantPointDic.Clear();
        if (Table(PlantPointTemplateByte.Instance, "PlantPoint") is { } plantPoints)
        {
            foreach (var row in plantPoints.Data)
            {
                if (!plantPointDic.TryGetValue(row.level, out var map))
                    plantPointDic[row.level] = map = new Dictionary<string, string>(StringComparer.Ordinal);
                // A point repeated within a level keeps the plant of its last row.
                map[row.pointId] = row.plantId;
            }
        }

        qualityList.Clear();
        // The upper bound is included, so ten qualities give 1 to 10.
        for (var quality = 1; quality <= GearQualityCount; quality++)
            qualityList.Add(quality);

        // Read once for the two texts below. It is null when the constants did not load, and both
        // texts then count as empty, which leaves their lookups empty and does not fail.
        var config = ContentAssets.CurrentGameConfig;
        unlockPetEntryRarityList.Clear();
        foreach (var part in (config?.unlockPetEntryRarity ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A part that is no whole number is skipped without a log line: "1,x,3" gives 1 and 3.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rarity))
                unlockPetEntryRarityList.Add(rarity);
        }

        // "battle level,loot count;..." gives the offered counts and the battle level that unlocks each
        lootCountList.Clear();
        lootCountBattleLevelDic.Clear();
        // Splits the entries at ';' and then the two numbers at ','. The default text
        // "1,1;25,2;30,3;40,4;45,10" gives the counts 1, 2, 3, 4 and 10, and looking up count 10
        // gives battle level 45.
        foreach (var entry in (config?.battleLevelLootCountContent ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            // The length is tested first because an entry without a comma has no second part to
            // read. An entry that fails a test is dropped without a log line and the rest are
            // still used.
            if (f.Length >= 2
                && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var battleLevel)
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                lootCountList.Add(count);
                // If a count is listed twice, the list above keeps both while this dictionary
                // keeps the battle level of the later entry.
                lootCountBattleLevelDic[count] = battleLevel;
            }
        }
    }

    /// <summary>
    /// Passes the table through unchanged so that callers can test and name it in one "is { }"
    /// pattern; its one addition is the log line for a missing table.
    /// </summary>
    private static T? Table<T>(T? table, string name)
        where T : class
    {
        if (table is null)
            Log.Error("[PreloadResourceData] table " + name + " is not loaded; its lookups stay empty");
        return table;
    }

    /// <summary>
    /// Uses the invariant culture so that "0.5" reads the same under every system locale. Text that
    /// does not parse gives 0 without a log line, which in the lookups looks like a real value of
    /// 0.
    /// </summary>
    private static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>Empties the store so the next <see cref="InitData"/> fills it again (tests).</summary>
    internal static void ResetForTests()
    {
        // Lets InitData and InitDataStep run again. The derived lookups are not emptied here; the
        // config steps of the next fill clear or replace them.
        _isInit = false;
        // Discards a half-finished fill too, so the next one starts at the templates and not at
        // the step where the old one stopped.
        fillInProgressValue.Value = null;
        // Sets each listed property to null through the same reflection path that filled it. The
        // false that SetPrefab returns for null is expected and ignored.
        foreach (var (field, _) in PrefabPaths)
            SetPrefab(field, null);
    }
}
