/*
 * Checks the weighted draws and the static store PreloadResourceData, which turns table rows into
 * lookups and holds the preloaded assets. LoadConfig fills the lookups, LoadPrefab the asset
 * fields, and InitData or repeated InitDataStep calls run the whole fill once. The tables have to
 * be loaded before a fill, so those tests begin with ShippedContent.LoadAll. The store is shared
 * by the tests, so a test that needs a fresh fill resets it or its _isInit flag. Some expected
 * values are computed from the tables and others are fixed numbers, which have to follow when the
 * shipped rows change.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

public class PreloadTests
{
    /// <summary>
    /// Names the entries c0, c1 and so on in the order of their weights, so a test can tell by key
    /// which position was drawn. Calling it without weights gives an empty pool.
    /// </summary>
    private static CustomerUnitData Pool(params float[] weights)
    {
        var pool = new CustomerUnitData();
        for (var i = 0; i < weights.Length; i++)
            pool.AddData(new CustomerTemplate { key = "c" + i, appearWeight = weights[i] });
        return pool;
    }

    /// <summary>
    /// The weights 1, 0, 3 give running sums 1, 1, 4. A draw of 1.0 is reached by c0, since an
    /// equal sum counts; 1.0001 passes both c0 and c1 and lands on c2. The weightless c1 can't win
    /// here because c0 reaches the same sum before it. The draw 4.0 equals the total and must still
    /// give the last entry, not null.
    /// </summary>
    [Theory]
    [InlineData(0.0, "c0")]
    [InlineData(1.0, "c0")]
    [InlineData(1.0001, "c2")]
    [InlineData(1.5, "c2")]
    [InlineData(4.0, "c2")]
    public void WeightedDrawGoesToTheFirstEntryWhoseRunningSumReachesTheDraw(double drawn, string expected)
    {
        var pool = Pool(1, 0, 3);
        // The scripted number is a draw in units of weight, from 0 up to this total, and not a
        // fraction between 0 and 1.
        Assert.Equal(4f, pool._totalWeight);
        Assert.Equal(expected, pool.GetRandomCustomerConfigByPoolId(new ScriptedRandom(drawn))!.key);
    }

    [Fact]
    public void ZeroWeightEntryIsOnlyDrawnByZeroWhenItComesFirst()
    {
        // The running sums are 0 and 2. A draw of exactly 0 is already reached by c0, while 0.001
        // goes on to c1. A pool with no entries has nothing to reach the draw and gives null.
        var pool = Pool(0, 2);
        Assert.Equal("c0", pool.GetRandomCustomerConfigByPoolId(new ScriptedRandom(0))!.key);
        Assert.Equal("c1", pool.GetRandomCustomerConfigByPoolId(new ScriptedRandom(0.001))!.key);
        Assert.Null(Pool().GetRandomCustomerConfigByPoolId(new ScriptedRandom(0)));
    }

    [Fact]
    public void InitDataFillsTheStoreOnceFromTheShippedTables()
    {
        ShippedContent.LoadAll();
        PreloadResourceData._isInit = false; // a shop start earlier in the run filled it
        using var log = new LogCapture();
        // The fill goes through the shop's start hook and not through InitData directly, so the
        // hook's own path is covered too.
        IdleGarrow.Shop.ShopStartHook.FillPreloadStore();
        Assert.True(PreloadResourceData._isInit);
        Assert.True(log.Has(LogLevel.Info, "Preload finished"));
        // the assets made in code are found; at most one line names what the content lacks (the views' templates are
        // registered by a real start, which finds them all: see the main-screen run), and never one made in code
        var warnings = log.Lines.Where(l => l.Text.Contains("[PreloadResourceData]", StringComparison.Ordinal) && l.Level == LogLevel.Warning).ToList();
        Assert.True(warnings.Count <= 1, string.Join("\n", warnings.Select(w => w.Text)));
        var missing = warnings.Count == 1 ? warnings[0].Text : string.Empty;
        string[] madeInCode = ["UI/Material/UIGrey", "Entities/Weapons/000", "Entities/Requirement/BulletFlyItem", "Entities/FurniturePrefabs/DropCoin",
            "Particles/Scene_PerfectWeapon", "Assets/Game/BriskenHollow/Particles/UI_Furniture_CashNew", "Entities/Other/JumpBullet/JumpBullet",
            "UI/Material/SpriteLitWipe", "Shaders/SpriteLitWipe", "UI/Prefab/Widget/Common/ResourcesItemOther"];
        // The comma added to both sides makes a path match only up to its end:
        // "Entities/Weapons/000," is not found in a longer name such as "Entities/Weapons/0001,".
        // The one added to the warning covers a path that stands last in it.
        Assert.All(madeInCode, p => Assert.DoesNotContain(p + ",", missing + ",", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("wait for a feature", StringComparison.Ordinal));
        Assert.IsType<Garrow.Engine.UI.UIMaterial>(PreloadResourceData.greyMaterial);
        Assert.NotNull(PreloadResourceData.sceneFlyItemPrefab);
        Assert.NotNull(PreloadResourceData.dropObjPrefab);

        var level2 = PreloadResourceData.customerUnitDataDic["2"];
        // The customers are grouped by appearScene, and the comparison includes their order. That
        // order has to stay the table's, since a weighted draw walks the list from the front.
        Assert.Equal(CustomerTemplateByte.Instance!.Data.Where(c => c.appearScene == "2").Select(c => c.key), level2.dataList.Select(c => c.key));
        Assert.Equal(WeaponShowInfoTemplateByte.Instance!.Data.Count, PreloadResourceData.weaponInfoDic.Count);
        Assert.Equal(TaskTemplateByte.Instance!.Data.Where(t => t.level == 1).Select(t => t.key), PreloadResourceData.levelTaskDic[1]);
        // This lookup is a filtered one: just the rows marked with isDraw 1 may get in, whereas
        // weaponInfoDic above has one entry for each table row.
        Assert.All(PreloadResourceData.canDrawBattleWeaponConfigList, g => Assert.Equal(1, g.isDraw));
        Assert.Equal(BattleEnemyTemplateByte.Instance!.Data.Count, PreloadResourceData.treasureEnemyUnitData.dataList.Count);
        Assert.Equal(3, PreloadResourceData.craftLevelBouns.Count);

        // a second call does nothing
        PreloadResourceData.customerUnitDataDic.Clear();
        // The lookup emptied just before serves as a probe: had InitData run its steps again, it
        // would hold customers. It returns early because _isInit is set.
        PreloadResourceData.InitData();
        Assert.Empty(PreloadResourceData.customerUnitDataDic);
    }

    /// <summary>
    /// The cases cover no step before the whole fill, a fill broken off after one or three steps,
    /// and 99, which is more than there are, so that stepping alone reaches the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(99)]
    public void AFillBegunStepByStepEndsAsAWholeFill(int stepsFirst)
    {
        // the level start runs a step a frame while it waits, then its own fill finishes what is left: every step
        // runs once, in order, whatever the number of frames the wait had
        ShippedContent.LoadAll();
        // A whole fill in one call gives the signature to compare with. The second reset drops its
        // results, so the stepped fill starts from nothing.
        PreloadResourceData.ResetForTests();
        PreloadResourceData.InitData();
        var whole = Signature();

        PreloadResourceData.ResetForTests();
        using var log = new LogCapture();
        var stepped = 0;
        // The count is tested before the call, so no extra step runs once stepsFirst is reached.
        // With 99 the loop ends because InitDataStep returns false when nothing is left.
        while (stepped < stepsFirst && PreloadResourceData.InitDataStep())
            stepped++;
        Assert.True(stepped < 8, "the fill never ended");
        PreloadResourceData.InitData();
        Assert.True(PreloadResourceData._isInit);
        // A finished fill has no step left to give, whether the steps or InitData finished it.
        Assert.False(PreloadResourceData.InitDataStep());
        Assert.Equal(whole, Signature());
        // The log was opened after the comparison fill, so its finishing line is not counted. The
        // InitData call that follows a completed stepping must not add a second one.
        Assert.Single(log.Lines, l => l.Text.Contains("Preload finished", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sums up the store as counts, plus whether the message box is absent. A step left out, or one
    /// run twice that adds to a list, changes a number. Contents are not compared, and a lookup
    /// missing from this list is not covered by the comparison.
    /// </summary>
    private static string Signature() => string.Join(",",
        PreloadResourceData.canDrawBattleWeaponConfigList.Count, PreloadResourceData.weaponInfoDic.Count,
        PreloadResourceData.levelTaskDic.Sum(t => t.Value.Count), PreloadResourceData.enemyGenerateInfoDic.Count,
        PreloadResourceData.customerUnitDataDic.Sum(c => c.Value.dataList.Count), PreloadResourceData.treasureEnemyUnitData.dataList.Count,
        PreloadResourceData.craftLevelBouns.Count, PreloadResourceData.supplyIdList.Count, PreloadResourceData.messageBoxPrefab is null);

    [Fact]
    public void LookupsOtherFeaturesReadAreFilled()
    {
        ShippedContent.LoadAll();
        // LoadConfig is called directly, so the lookups are filled here without the prefab loading
        // and without relying on the _isInit flag.
        PreloadResourceData.LoadConfig();
        // The keys 1 to 9 must each be present and have an entry: a missing one fails by throwing,
        // an empty one by the assertion.
        Assert.All(Enumerable.Range(1, 9), r => Assert.NotEmpty(PreloadResourceData.supplyQualityIdDic[r]));
        Assert.Equal(BattleSupplyEquipmentTemplateByte.Instance!.Data.Select(s => s.key), PreloadResourceData.supplyIdList);
        Assert.Equal(VehicleTemplateByte.Instance!.Data.Select(v => v.key), PreloadResourceData.vehiclesIdList);
        Assert.Equal(4, PreloadResourceData.pvpRewardDic[2][1].Count);
        Assert.True(PreloadResourceData.consumablesDic.ContainsKey("st20241203diamond100"));
        // the price text of that product gives the VIP cell its currency symbol
        Assert.Equal("$", IdleGarrow.State.GameUtils.GetCurrencySymbol(new Keelwork.Architecture()));
        Assert.True(PreloadResourceData.nonConsumablesDic.ContainsKey("st20250227subscribe"));
        Assert.Equal(5f, PreloadResourceData.skuVipExpDic["com.idlegarrow.diamond2"]);
        Assert.Equal([6, 7, 9], PreloadResourceData.unlockPetEntryRarityList);
        Assert.Equal([1, 2, 3, 4, 10], PreloadResourceData.lootCountList);
        // each count opens within the hammer levels' cap of 25
        Assert.Equal([1, 10, 15, 20, 25], PreloadResourceData.lootCountList.Select(c => PreloadResourceData.lootCountBattleLevelDic[c]));
        Assert.Equal(Enumerable.Range(1, 10), PreloadResourceData.qualityList);
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100], PreloadResourceData.petUpgradeMaxLevelList);
        Assert.Equal([0, 10, 30, 60], PreloadResourceData.petUpgradeCostList.Take(4));
        Assert.Equal("1", PreloadResourceData.plantPointDic[1]["p1"]);

        // the pet chest of type 3 is not for sale; the others draw pools and pets
        Assert.False(PreloadResourceData.PetPoolData._dataDic.ContainsKey("10003"));
        // The draws are in the weights' own units: 8000 still falls to pool 1 and 8500 to pool 2,
        // so the border lies between them.
        Assert.Equal("2", PreloadResourceData.PetPoolData.GetRandomPetPoolByChestId("10001", new ScriptedRandom(8500))!.poolId);
        Assert.Equal("1", PreloadResourceData.PetPoolData.GetRandomPetPoolByChestId("10001", new ScriptedRandom(8000))!.poolId);
        Assert.Equal("3", PreloadResourceData.petChestData.GetRandomPetConfigByPoolId("9999", new ScriptedRandom(0.5))!.petId);
        // An unknown pool id gives null, not an exception, so callers have to expect null.
        Assert.Null(PreloadResourceData.petChestData.GetRandomPetConfigByPoolId("nope", new ScriptedRandom(0)));
    }

    [Fact]
    public void TalentTablesGroupStepsAndValuesByLevel()
    {
        ShippedContent.LoadAll();
        PreloadResourceData.LoadConfig();
        var craft1 = PreloadResourceData.talentShowDataDic[1];
        // Normal talents are collected as a list for their level, while the special one is a
        // single id kept apart from them.
        Assert.Equal(["1", "2", "3"], craft1.normalTalentShowIds);
        Assert.Equal("1", craft1.specialTalentShowId);
        // ability "8" takes one listed value per level; the others one value for every level
        var eight = PreloadResourceData.talentNormalUpgradeDataDic["8"];
        Assert.Equal(3, eight.GetMaxLevel());
        // The values are sorted by level before comparing because a dictionary promises no order.
        // Three listed values, 100, 200 and 400, make the maximum level 3.
        Assert.Equal([100f, 200f, 400f], eight.upgradeValueLevelDic.OrderBy(p => p.Key).Select(p => p.Value));
        // The one value 0.05 is repeated for each of the two levels, so a reader can look up any
        // level the same way for both kinds of ability.
        Assert.Equal([0.05f, 0.05f], PreloadResourceData.talentNormalUpgradeDataDic["1"].upgradeValueLevelDic.Values);
        Assert.Equal(0, PreloadResourceData.talentSpecialUpgradeDataDic["2"].GetMaxLevel());
    }

    [Fact]
    public void MissingTableLeavesItsLookupEmptyWithoutStoppingThePreload()
    {
        ShippedContent.LoadAll();
        // LoadAll has put the table in memory, so it has to be dropped before its sources are
        // taken away; otherwise the loaded rows would still be used.
        TableCatalog.Find("Vehicle")!.Reset();
        // neither the packaged block nor the resources copy is there
        ContentServices.Current.LoadAssetAtPath = (path, type) => path == VehicleTemplateByte.AssetPath ? null : BuiltContentAssets.Load(path, type);
        using var noResources = new TempFolder();
        TableResources.Folder = noResources.Path;
        using var log = new LogCapture();
        PreloadResourceData.LoadConfig();
        Assert.Empty(PreloadResourceData.vehiclesIdList);
        // The supplies come from another table; having them shows that the fill went on past the
        // missing one.
        Assert.NotEmpty(PreloadResourceData.supplyIdList);
        Assert.True(log.Has(LogLevel.Error, "table Vehicle is not loaded"));
        ShippedContent.LoadAll();
    }

    /// <summary>
    /// Income seconds are type 1001 with id 1000: 30 seconds at 2.5 a second make 75. Another id
    /// under the same type, or the same id under another type, keeps its plain count, so both have
    /// to match. The last case also shows that a fraction is dropped: 30.9 becomes 30, not 31.
    /// </summary>
    [Theory]
    [InlineData(1001, "1000", 30f, 2.5, 75.0)]
    [InlineData(1001, "1001", 30f, 2.5, 30.0)]
    [InlineData(1000, "1000", 30.9f, 2.5, 30.0)]
    public void FinalCountOfIncomeSecondsUsesTheShopsProfit(int type, string id, float count, double perSecond, double expected)
    {
        var item = new RewardItem { type = type, id = id, count = count };
        Assert.Equal(expected, item.GetFinalCount(new Garrow.Game.Tests.State.WalletTests.Income(false, profit: perSecond)), 6);
    }

    [Fact]
    public void WeaponInfoCopiesItsRowAndParsesThePointOffsets()
    {
        // The offset "0.5,-2" has two parts, and z becomes 0. A text that does not parse gives the
        // zero vector without throwing, so a bad offset in a row doesn't prevent the weapon's info
        // from being built.
        var info = new WeaponInfo(new WeaponShowInfoTemplate { key = "1", effectPointFix = "0.5,-2", hitPointFix = "bad", damage = 7, hand = 1, animationName = "gun" });
        Assert.Equal(new System.Numerics.Vector3(0.5f, -2f, 0f), info.effectPointFix);
        Assert.Equal(System.Numerics.Vector3.Zero, info.hitPointFix);
        Assert.Equal((7, 1, "gun"), (info.damage, info.hand, info.animationName));
    }

    [Fact]
    public void PrefabFieldsAreSetFromTheLoader()
    {
        // Fields set by an earlier fill would hide what this loader fails to give, so the store is
        // emptied before the call.
        PreloadResourceData.ResetForTests();
        // a template registered under its own path stands in for the message box, so no other test's templates change
        var template = Templates.Register("Tests/PreloadTests/MessageBox", _ => { });
        var sprite = new object();
        Func<string, object?> load = path => path switch
        {
            "UI/Prefab/MessageBox" => template,
            "Entities/Weapons/000" => sprite,
            "UI/Prefab/MessageProfitBox" => sprite, // the wrong kind for a template field counts as missing
            _ => null,
        };
        using (var log = new LogCapture())
        {
            // The loader answers three paths, but only two answers are usable. The sprite given
            // for the profit box is no template, so that path is counted as missing, which is why
            // 2 and not 3 is subtracted.
            PreloadResourceData.LoadPrefab(load);
            // every asset the loader lacks is named in one warning
            Assert.True(log.Has(LogLevel.Warning, (PreloadResourceData.PrefabPaths.Count - 2) + " of " + PreloadResourceData.PrefabPaths.Count));
            Assert.True(log.Has(LogLevel.Warning, "UI/Prefab/MessageProfitBox"));
        }
        Assert.Same(template, PreloadResourceData.messageBoxPrefab);
        // This field takes the plain object that the profit box field refuses, so the kind check
        // depends on the field and not on the loader.
        Assert.Same(sprite, PreloadResourceData.defaultSkeletonSkinTex);
        Assert.Null(PreloadResourceData.flyItemPrefab);
        Assert.Null(PreloadResourceData.messageBoxProfitPrefab);
        // The objects made here would otherwise stay in the static store, where a later test could
        // take them for real assets.
        PreloadResourceData.ResetForTests();
        _ = ContentAssets.GetCurrentLanguage();
    }
}
