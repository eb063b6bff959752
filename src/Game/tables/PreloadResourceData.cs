/*
 * Fills one static store from two sources: assets fetched by path, and lookups built from the
 * loaded config tables. InitData is the entry point: it runs LoadPrefab, which walks PrefabPaths
 * and sets each listed property by name, then LoadConfig, which rebuilds the lookups and hands
 * part of the work to LoadTalents and LoadFeatureLookups. The tables and the game config must be
 * in place before LoadConfig runs, because a null table only logs an error and a later InitData
 * call will not try again. The lookup collections are cleared and refilled in place, so a
 * reference to one stays current across a reload.
 */
using System.Globalization;
using Garrow.Engine;
using IdleGarrow.State;

namespace IdleGarrow.Tables;

/// <summary>
/// The process-wide store filled once while the first level scene loads: stored templates, effects and materials
/// many features need at hand, and lookups derived from the config tables (weighted pools, weapon records, task
/// lists, talent tables, store, supply, pet, vehicle and arena lookups). Readers read the fields directly.
/// </summary>
public static class PreloadResourceData
{
    /// <summary>The random source of every pool draw; tests put a scripted one here.</summary>
    public static IRandomSource random { get; set; } = SharedRandomSource.Instance;

    // stored templates, effects and materials (loaded by path; null while the asset is not in the content)
    public static ObjectTemplate? progressItemPrefab { get; set; }
    public static ObjectTemplate? wordItemPrefab { get; set; }
    public static ObjectTemplate? effectWordTipItem { get; set; }
    public static ObjectTemplate? jumpBulletItemPrefab { get; set; }
    public static ObjectTemplate? requirementItemPrefab { get; set; }
    public static ObjectTemplate? carRequirementItemPrefab { get; set; }
    public static ObjectTemplate? normalItemPrefab { get; set; }
    public static ObjectTemplate? coinTipItemPrefab { get; set; }
    public static ObjectTemplate? sceneFlyItemPrefab { get; set; }
    public static ObjectTemplate? jumpItemPrefab { get; set; }
    public static ObjectTemplate? dialogTipItemPrefab { get; set; }
    public static ObjectTemplate? flyItemPrefab { get; set; }
    /// <summary>
    /// Typed as object, so SetPrefab accepts whatever non-null asset the load returns. With no
    /// template registered at its path, it holds the 1 by 1 sprite from CodeStandIn, and the
    /// bundles are not asked for it.
    /// </summary>
    public static object? defaultSkeletonSkinTex { get; set; }
    public static ObjectTemplate? battleHpBarItemPrefab { get; set; }
    public static ObjectTemplate? idleBossHpBarItemPrefab { get; set; }
    public static ObjectTemplate? battleJumpItemPrefab { get; set; }
    public static ObjectTemplate? blockEffectPrefab { get; set; }
    public static ObjectTemplate? normalTalentUpgradeEffectPrefab { get; set; }
    public static ObjectTemplate? specialTalentUpgradeEffectPrefab { get; set; }
    public static ObjectTemplate? regenEffectPrefab { get; set; }
    public static ObjectTemplate? stealEffectPrefab { get; set; }
    public static ObjectTemplate? critEffectPrefab { get; set; }
    public static ObjectTemplate? dropObjPrefab { get; set; }
    public static ObjectTemplate? countItemPrefab { get; set; }
    public static ObjectTemplate? messageBoxPrefab { get; set; }
    public static ObjectTemplate? messageBoxExtendPrefab { get; set; }
    public static ObjectTemplate? messageBoxProfitPrefab { get; set; }
    public static ObjectTemplate? messageBoxScienceLevelUpPrefab { get; set; }
    public static ObjectTemplate? messageBoxCraftLevelUpPrefab { get; set; }
    public static ObjectTemplate? gravePrefab { get; set; }
    public static ObjectTemplate? idleDeadEffect { get; set; }
    public static ObjectTemplate? openEffectPrefab { get; set; }
    public static ObjectTemplate? perfectEffectPrefab { get; set; }
    public static ObjectTemplate? actorBattleLevelUpgradeEffectPrefab { get; set; }
    public static ObjectTemplate? craftLevelUpgradeEffectPrefab { get; set; }
    public static ObjectTemplate? emojiItemPrefab { get; set; }
    public static ObjectTemplate? coinBurningEffectPrefab { get; set; }
    public static ObjectTemplate? uiCoinBurningEffectPrefab { get; set; }
    /// <summary>
    /// Comes from CodeStandIn unless a template is registered at the path, so the content need not
    /// hold this material.
    /// </summary>
    public static object? greyMaterial { get; set; }
    public static object? perfectWeaponMaterial { get; set; }
    public static object? perfectWeaponShader { get; set; }
    public static ObjectTemplate? autoProgressItemPrefab { get; set; }
    public static ObjectTemplate? resourcesItemOtherPrefab { get; set; }
    public static ObjectTemplate? getDropEffectPrefab { get; set; }
    public static ObjectTemplate? treasureBoxPrefab { get; set; }
    public static ObjectTemplate? hitEffectPrefab { get; set; }
    public static ObjectTemplate? nutBreakEffectPrefab { get; set; }

    // lookups derived from the tables
    public static readonly List<BattleEquipmentTemplate> canDrawBattleWeaponConfigList = [];
    public static readonly Dictionary<string, WeaponInfo> weaponInfoDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Task keys by task level, each list in table row order.
    /// </summary>
    public static readonly Dictionary<int, List<string>> levelTaskDic = [];
    public static readonly Dictionary<string, SceneEnemyGenerateInfo> enemyGenerateInfoDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, CustomerUnitData> customerUnitDataDic = new(StringComparer.Ordinal);
    /// <summary>
    /// LoadConfig puts a new object here on each run, so read it through the property; a reference
    /// kept from before a reload still shows the old rows.
    /// </summary>
    public static TreasureEnemyUnitData treasureEnemyUnitData { get; set; } = new();
    /// <summary>
    /// Keyed by craftRank; the first row of a rank is the one kept.
    /// </summary>
    public static readonly Dictionary<string, (string name, int maxLevel, float offlineTime, float rewardBonus)> craftLevelBouns = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by shopLevel. The normal talent rows create the entries, and a special talent can only
    /// be added to an entry that already exists.
    /// </summary>
    public static readonly Dictionary<int, TalentShowData> talentShowDataDic = [];
    /// <summary>
    /// Keyed by ability id. Each row of the ability table gets an entry here and in the special
    /// twin, even when no talent step uses it; such an entry simply receives no levels.
    /// </summary>
    public static readonly Dictionary<string, TalentUpgradeData> talentNormalUpgradeDataDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, TalentUpgradeData> talentSpecialUpgradeDataDic = new(StringComparer.Ordinal);

    // lookups of other features' readers, filled here from their tables
    public static readonly Dictionary<int, int> lootCountBattleLevelDic = [];
    /// <summary>
    /// Keyed by IapId, as are nonConsumablesDic and skuVipExpDic. Rows with an empty IapId are in
    /// none of the three.
    /// </summary>
    public static readonly Dictionary<string, StoreTemplate> consumablesDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, StoreTemplate> nonConsumablesDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<int, List<string>> supplyQualityIdDic = [];
    /// <summary>
    /// Outer key arenaLevel, inner key the reward row's type; the rows of one pair keep their table
    /// order.
    /// </summary>
    public static readonly Dictionary<int, Dictionary<int, List<PVPRewardTemplate>>> pvpRewardDic = [];
    public static readonly Dictionary<string, float> skuVipExpDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<int, Dictionary<string, string>> plantPointDic = [];
    public static readonly List<int> qualityList = [];
    public static readonly List<int> unlockPetEntryRarityList = [];
    /// <summary>
    /// Holds no rarity of its own: the position of a value is the position of its row in the
    /// PetRarity table, so reordering that table changes what an index means.
    /// </summary>
    public static readonly List<int> petUpgradeMaxLevelList = [];
    public static readonly List<int> petUpgradeCostList = [];
    /// <summary>
    /// Offered counts in config order. lootCountBattleLevelDic maps each count back to the battle
    /// level that unlocks it.
    /// </summary>
    public static readonly List<int> lootCountList = [];
    public static readonly List<string> supplyIdList = [];
    public static readonly List<string> vehiclesIdList = [];
    public static PetChestData petChestData { get; set; } = new();
    public static PetPoolData PetPoolData { get; set; } = new();

    /// <summary>Draws of the supply chest up to the guaranteed epic supply.</summary>
    public const int epicNeedChestSupplyCount = 400;

    /// <summary>Gear qualities the loot odds name (the ten quality columns of the hammer table).</summary>
    public const int GearQualityCount = 10;

    /// <summary>
    /// Set only after both load steps have finished, and cleared by ResetForTests.
    /// </summary>
    public static bool _isInit { get; set; }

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
        // read by the float tips and the other-resources panel; nobody loaded them, so they get paths of their own
        (nameof(autoProgressItemPrefab), "UI/Prefab/Widget/TipItem/AutoProgressTipItem"),
        (nameof(resourcesItemOtherPrefab), "UI/Prefab/Widget/Common/ResourcesItemOther"),
    ];

    /// <summary>
    /// Loads a stored asset by path: the object template registered at the path, else whatever the cached asset load
    /// finds there (sprites, materials).
    /// </summary>
    public static object? LoadAsset(string path) => Templates.Get(path) ?? CodeStandIn(path) ?? LoadShipped(path);

    /// <summary>
    /// The stored assets nothing in the game reads yet (the wipe look of a perfect weapon needs a shader stage the
    /// UI lacks; the jump bullet and the other-resources item have no feature yet): the load's summary line names
    /// only these.
    /// </summary>
    public static readonly IReadOnlySet<string> UnreadPaths = new HashSet<string>(StringComparer.Ordinal)
    {
        "Entities/Other/JumpBullet/JumpBullet",
        "UI/Material/SpriteLitWipe",
        "Shaders/SpriteLitWipe",
        "UI/Prefab/Widget/Common/ResourcesItemOther",
    };

    /// <summary>
    /// Made on the first request and then reused. ResetForTests leaves it alone, so later loads in
    /// the same process share the one sprite.
    /// </summary>
    private static Garrow.Engine.Rendering.Sprite? emptySkin;

    // assets the game makes in code, at the paths the store loads them from: the grey look is the UI's own greyscale
    // material, and a hand holding no weapon shows a clear pixel
    private static object? CodeStandIn(string path) => path switch
    {
        "UI/Material/UIGrey" => Garrow.Engine.UI.UIMaterial.Grey,
        "Entities/Weapons/000" => emptySkin ??= Garrow.Engine.Rendering.Sprite.Create(
            new Garrow.Engine.Rendering.Texture2D(1, 1, null, "weapon_none"), 100f, name: "weapon_none"),
        _ => null,
    };

    // only what the content holds is asked of the bundles: an asset they lack is reported once, in the load's summary line
    private static object? LoadShipped(string path) =>
        Content.AddressableHelper.MayContain(path) ? GameUtils.Load<object>(path, logError: false) : null;

    /// <summary>Fills the store once; later calls do nothing.</summary>
    public static void InitData()
    {
        if (_isInit)
            return;
        LoadPrefab();
        LoadConfig();
        // Set last on purpose: if a load step throws, the flag stays false and the next call
        // starts again from the beginning. That is harmless for the lookups, since each is cleared
        // before it is filled and so cannot collect its rows twice.
        _isInit = true;
        Log.Info("Preload Finished！！！！");
    }

    /// <summary>
    /// Loads the stored templates, effects and materials in list order, through <paramref name="load"/> (a test's own
    /// assets) or <see cref="LoadAsset"/>; the missing ones are reported in one line.
    /// </summary>
    public static void LoadPrefab(Func<string, object?>? load = null)
    {
        load ??= LoadAsset;
        List<string>? missing = null;
        // A missing asset does not stop the loop, so one absent path costs only its own property
        // and the log can name all missing paths together.
        foreach (var (field, path) in PrefabPaths)
        {
            // False covers three cases: nothing found at the path, an asset of a kind the property
            // cannot hold, and a name with no public property. The path is listed as missing in
            // each of them.
            if (!SetPrefab(field, load(path)))
                (missing ??= []).Add(path);
        }
        if (missing is not null)
        {
            // an asset a feature reads is a fault of the content; one nothing reads yet is only named
            var read = missing.Where(p => !UnreadPaths.Contains(p)).ToList();
            // Splits the missing paths by UnreadPaths. With 3 missing and 1 of them in
            // UnreadPaths, read.Count is 2: the warning names those 2, and the info line below
            // reports 3 - 2 = 1. If all missing paths are unread ones, no warning is written.
            if (read.Count > 0)
                Log.Warning("[PreloadResourceData] " + read.Count + " of " + PrefabPaths.Count + " stored assets are not in the content yet: " + string.Join(", ", read));
            if (read.Count < missing.Count)
                Log.Info("[PreloadResourceData] " + (missing.Count - read.Count) + " stored assets wait for a feature that reads them: " + string.Join(", ", missing.Where(UnreadPaths.Contains)));
        }
    }

    // an asset of the wrong kind counts as missing and leaves the field empty
    private static bool SetPrefab(string field, object? asset)
    {
        // Looks the target up by name, so it must stay a public property with a setter; turned
        // into a plain field it would not be found, and its path would be reported as missing. The
        // nameof entries in PrefabPaths keep the names in step when a property is renamed.
        var info = typeof(PreloadResourceData).GetProperty(field);
        if (info is null)
            return false;
        // Tests against the declared type of the property: an ObjectTemplate property refuses a
        // sprite, for example, while one declared as object takes anything but null.
        var fits = asset is not null && info.PropertyType.IsInstanceOfType(asset);
        // Writes even when the asset does not fit, so a reload replaces an old value with null
        // instead of leaving it behind. ResetForTests relies on this to empty the properties.
        info.SetValue(null, fits ? asset : null);
        return fits;
    }

    /// <summary>Builds every derived lookup from the loaded tables. A missing table is logged and its lookups stay empty.</summary>
    public static void LoadConfig()
    {
        // Cleared before any table is checked, so a table that is missing on a reload leaves its
        // lookup empty and not filled with rows of the earlier load.
        weaponInfoDic.Clear();
        levelTaskDic.Clear();
        enemyGenerateInfoDic.Clear();
        customerUnitDataDic.Clear();
        craftLevelBouns.Clear();
        canDrawBattleWeaponConfigList.Clear();

        if (Table(BattleEquipmentTemplateByte.Instance, "BattleEquipment") is { } gear)
        {
            foreach (var row in gear.Data)
            {
                // Only rows with isDraw equal to exactly 1 enter the pool; any other value keeps
                // the row out.
                if (row.isDraw == 1)
                    canDrawBattleWeaponConfigList.Add(row);
            }
        }

        if (Table(WeaponShowInfoTemplateByte.Instance, "WeaponShowInfo") is { } weapons)
        {
            foreach (var row in weapons.Data)
            {
                // TryAdd refuses a key that is already there, so the first row wins. An indexer
                // assignment here would let the last row win and would hide the duplicate.
                if (!weaponInfoDic.TryAdd(row.key, new WeaponInfo(row)))
                    Log.Error("[PreloadResourceData] duplicate weapon show info key " + row.key + "; the first row is kept");
            }
        }

        if (Table(TaskTemplateByte.Instance, "Task") is { } tasks)
        {
            foreach (var row in tasks.Data)
            {
                if (!levelTaskDic.TryGetValue(row.level, out var list))
                    levelTaskDic[row.level] = list = [];
                list.Add(row.key);
            }
        }

        if (Table(EnemyTemplateByte.Instance, "Enemy") is { } enemies)
        {
            foreach (var row in enemies.Data)
            {
                // Groups the rows by scene: the first enemy of a scene creates its record and
                // later ones are added to it. A scene without enemy rows has no entry, so readers
                // need TryGetValue.
                if (!enemyGenerateInfoDic.TryGetValue(row.appearScene, out var info))
                    enemyGenerateInfoDic[row.appearScene] = info = new SceneEnemyGenerateInfo();
                info.AddInfo(row);
            }
        }

        if (Table(CustomerTemplateByte.Instance, "Customer") is { } customers)
        {
            foreach (var row in customers.Data)
            {
                // Same grouping as for the enemies: one pool per appearScene, created by the first
                // customer row that names the scene.
                if (!customerUnitDataDic.TryGetValue(row.appearScene, out var pool))
                    customerUnitDataDic[row.appearScene] = pool = new CustomerUnitData();
                pool.AddData(row);
            }
        }

        // Replaced before the table check, so a missing BattleEnemy table leaves an empty object
        // and not the old one.
        treasureEnemyUnitData = new TreasureEnemyUnitData();
        if (Table(BattleEnemyTemplateByte.Instance, "BattleEnemy") is { } guards)
        {
            foreach (var row in guards.Data)
                treasureEnemyUnitData.AddData(row);
        }

        if (Table(CraftLevelTemplateByte.Instance, "CraftLevel") is { } craft)
        {
            // The first row of a craftRank is kept, as with the weapon records, but a repeated
            // rank is dropped without a log line.
            foreach (var row in craft.Data)
                craftLevelBouns.TryAdd(row.craftRank, (row.name, row.maxLevel, row.offlineTime, row.rewardBonus));
        }

        LoadTalents();
        LoadFeatureLookups();
    }

    /// <summary>
    /// Works in three passes whose order matters: count the talent steps of each ability, group the
    /// talent ids by shop level, then write the value of each ability for each counted step.
    /// FillLevels can only size its output once the counts are complete.
    /// </summary>
    private static void LoadTalents()
    {
        talentShowDataDic.Clear();
        talentNormalUpgradeDataDic.Clear();
        talentSpecialUpgradeDataDic.Clear();
        var normal = Table(TalentTemplateByte.Instance, "Talent");
        var special = Table(TalentMainTemplateByte.Instance, "TalentMain");
        var normalSteps = new Dictionary<string, int>(StringComparer.Ordinal);
        var specialSteps = new Dictionary<string, int>(StringComparer.Ordinal);
        if (normal is not null)
        {
            // Counts the rows that name each ability. Three normal rows with the same
            // leftAbilityId give 3 steps, and so levels 1 to 3 in that ability's normal data.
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
                // This pass must come before the special one, which only looks entries up and does
                // not create them.
                if (!talentShowDataDic.TryGetValue(row.shopLevel, out var show))
                    talentShowDataDic[row.shopLevel] = show = new TalentShowData { shopLevel = row.shopLevel };
                show.normalTalentShowIds.Add(row.key);
            }
        }
        if (special is not null)
        {
            foreach (var row in special.Data)
            {
                // A level holds a single special talent, so if two special rows share a shopLevel
                // the later key replaces the earlier. A row whose level has no normal talents is
                // logged and left out; with the Talent table missing, that happens to each special
                // row.
                if (talentShowDataDic.TryGetValue(row.shopLevel, out var show))
                    show.specialTalentShowId = row.key;
                else
                    Log.Error("[PreloadResourceData] special talent " + row.key + " has a craft level " + row.shopLevel + " without normal steps");
            }
        }

        // Without the ability table the two upgrade lookups stay empty, but the show data built
        // above remains usable.
        if (Table(IdleAbilityTemplateByte.Instance, "IdleAbility") is not { } abilities)
            return;
        foreach (var row in abilities.Data)
        {
            var id = row.key;
            // An ability id that appears twice reuses its data object, and the later row then
            // overwrites the levels it writes.
            if (!talentNormalUpgradeDataDic.TryGetValue(id, out var normalData))
                talentNormalUpgradeDataDic[id] = normalData = new TalentUpgradeData();
            if (!talentSpecialUpgradeDataDic.TryGetValue(id, out var specialData))
                talentSpecialUpgradeDataDic[id] = specialData = new TalentUpgradeData();
            // Normal steps take their values from baseAbility and special steps from mainAbility,
            // each with its own count; GetValueOrDefault gives 0 steps to an ability that no
            // talent names.
            FillLevels(normalData, id, row.baseAbility, normalSteps.GetValueOrDefault(id));
            FillLevels(specialData, id, row.mainAbility, specialSteps.GetValueOrDefault(id));
        }
    }

    // abilities "8" and "9" list one value per level; the others use one value for every level
    private static void FillLevels(TalentUpgradeData data, string abilityId, string values, int steps)
    {
        // With values "5,10" and 3 steps, ability "8" gets 5, 10 and 0 for levels 1, 2 and 3, plus
        // the error line below. Another ability with the value "5" and 3 steps gets 5 at each
        // level.
        var perLevel = abilityId is "8" or "9";
        var list = perLevel && values.Length > 0 ? values.Split(',') : [];
        // An empty text is not reported, although its levels all become 0. Values beyond the step
        // count are ignored without a message.
        if (perLevel && values.Length > 0 && list.Length < steps)
            Log.Error("[PreloadResourceData] ability " + abilityId + " lists " + list.Length + " values for " + steps + " talent steps; the rest are 0");
        var single = perLevel ? 0f : ParseFloat(values);
        // Levels count from 1 while the split list counts from 0, hence the level - 1. With 0
        // steps the loop does not run and the dictionary is left as it was.
        for (var level = 1; level <= steps; level++)
            data.upgradeValueLevelDic[level] = perLevel ? (level - 1 < list.Length ? ParseFloat(list[level - 1]) : 0f) : single;
    }

    private static void LoadFeatureLookups()
    {
        supplyQualityIdDic.Clear();
        supplyIdList.Clear();
        if (Table(BattleSupplyEquipmentTemplateByte.Instance, "BattleSupplyEquipment") is { } supplies)
        {
            foreach (var row in supplies.Data)
            {
                supplyIdList.Add(row.key);
                // Each supply goes into the flat list and into the list of its rarity, so both
                // hold the same keys in table order.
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
                // Two levels of create-on-first-use: a missing arena level gets its inner
                // dictionary first, then a missing type gets its list.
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
                // A row with an empty IapId has no product key to be found by, so it is skipped
                // before any of the three lookups is written.
                if (row.IapId.Length == 0)
                    continue;
                (row.Consumables ? consumablesDic : nonConsumablesDic)[row.IapId] = row;
                // Written for both kinds of product. Indexer assignment means the last row of a
                // repeated IapId sets the value, and the same holds for the two store lookups.
                skuVipExpDic[row.IapId] = row.productExp;
            }
        }

        // Filled from the PetPool table, while PetPoolData below takes the rows of PetChest. Keep
        // this pairing in mind when either table changes.
        petChestData = new PetChestData();
        if (Table(PetPoolTemplateByte.Instance, "PetPool") is { } petPool)
        {
            foreach (var row in petPool.Data)
                petChestData.AddData(row);
        }
        PetPoolData = new PetPoolData();
        if (Table(PetChestTemplateByte.Instance, "PetChest") is { } petChests)
        {
            foreach (var row in petChests.Data)
                PetPoolData.AddData(row);
        }

        petUpgradeMaxLevelList.Clear();
        if (Table(PetRarityTemplateByte.Instance, "PetRarity") is { } petRarity)
        {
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
                // The total is stored before the row's own cost is added. Costs 10, 20 and 30 give
                // the entries 0, 10 and 30, so the first entry is 0 and the last row's cost is in
                // no entry. The rows must therefore be in level order.
                petUpgradeCostList.Add(total);
                total += row.cost;
            }
        }

        vehiclesIdList.Clear();
        if (Table(VehicleTemplateByte.Instance, "Vehicle") is { } vehicles)
        {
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
                // When a level repeats a pointId, the last row decides its plantId.
                map[row.pointId] = row.plantId;
            }
        }

        qualityList.Clear();
        for (var quality = 1; quality <= GearQualityCount; quality++)
            qualityList.Add(quality);

        // A null config is handled by the fallbacks below: both lists and the loot lookup stay
        // empty, and unlike a missing table this is not logged.
        var config = GameUtils.CurrentGameConfig;
        unlockPetEntryRarityList.Clear();
        foreach (var part in (config?.unlockPetEntryRarity ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Parts that are not whole numbers are skipped silently: "3,x,4" gives 3 and 4.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rarity))
                unlockPetEntryRarityList.Add(rarity);
        }

        // "battle level,loot count;..." gives the offered counts and the battle level that unlocks each
        lootCountList.Clear();
        lootCountBattleLevelDic.Clear();
        foreach (var entry in (config?.battleLevelLootCountContent ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            // An entry needs two whole numbers to count; a shorter or unreadable one is skipped
            // without a log line, and fields after the second are ignored.
            if (f.Length >= 2
                && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var battleLevel)
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                // For "5,2;10,3" the list becomes 2, 3 and the dictionary maps 2 to 5 and 3 to 10.
                // A count given twice appears twice in the list, while the dictionary keeps the
                // later battle level.
                lootCountList.Add(count);
                lootCountBattleLevelDic[count] = battleLevel;
            }
        }
    }

    /// <summary>
    /// Hands the table back unchanged and logs when it is null, so each caller can test and name it
    /// in a single pattern and simply skip its block.
    /// </summary>
    private static T? Table<T>(T? table, string name)
        where T : class
    {
        if (table is null)
            Log.Error("[PreloadResourceData] table " + name + " is not loaded; its lookups stay empty");
        return table;
    }

    /// <summary>
    /// Uses the invariant culture, so "0.5" reads the same on any machine. Text that is not a
    /// single number gives 0, and that includes a comma list such as "5,10", because this number
    /// style allows no thousands separators.
    /// </summary>
    private static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>Empties the store so the next <see cref="InitData"/> fills it again (tests).</summary>
    internal static void ResetForTests()
    {
        // Only the flag and the listed asset properties are reset here. The lookups keep their
        // contents until the next LoadConfig clears them.
        _isInit = false;
        foreach (var (field, _) in PrefabPaths)
            SetPrefab(field, null);
    }
}
