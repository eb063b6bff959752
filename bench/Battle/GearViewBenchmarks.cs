using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Battle;

/// <summary>
/// The gear views over a container with the state models, both battle systems (headless, on a manual routine
/// clock) and a UI stack: the comparison showing a piece on a warm view (two cards, ten rows; target below 1 ms,
/// 0 B after the first), the idle frames of the views with the auto-loot touch check (below 5 µs, 0 B), and a
/// whole automatic loot of 100 hammers, every piece broken down (below 5 ms).
/// </summary>
[MemoryDiagnoser]
public class GearViewBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private BattleSystem battle = null!;
    private ManualRoutineHost routines = null!;
    private GearCompareView compare = null!;
    private GearDetailView detail = null!;
    private HammerUpgradeView hammer = null!;
    private AutoLootView autoLoot = null!;
    private BattleNormalUnitItem first = null!;
    private BattleNormalUnitItem second = null!;
    private bool flip;

    private static void Load<TTable, TRow>(params TRow[] rows)
        where TTable : TableCollection<TTable, TRow>, new()
        where TRow : class, IRawData, IKey, new()
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(rows.Length);
        foreach (var row in rows)
            row.WriteToStream(writer);
        TableCollection<TTable, TRow>.ReloadByBytes(stream.ToArray());
    }

    private static NormalGearUnitDataT Piece(float hp, float atk, params CharacterProperty[] entries) =>
        new() { Id = "1056", Hp = hp, Atk = atk, Rarity = 7, Level = 9, EntryList = entries.Select(e => (int)e).ToList() };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        BattleConfig.Override = new GameConfig();
        Load<BattleEquipmentTemplateByte, BattleEquipmentTemplate>(
            new BattleEquipmentTemplate { key = "1056", slot = 1, isDraw = 1, name = "1056", icon = "gear_1" },
            new BattleEquipmentTemplate { key = "1001", slot = 2, isDraw = 1, name = "1001", icon = "gear_2" });
        PreloadResourceData.canDrawBattleWeaponConfigList.Clear();
        PreloadResourceData.canDrawBattleWeaponConfigList.AddRange(BattleEquipmentTemplateByte.Instance!.Data);
        Load<BattleOpenChestTemplateByte, BattleOpenChestTemplate>(
            new BattleOpenChestTemplate { key = "1", charLevel = 5, rarityIndex_0 = 0.5f, rarityIndex_1 = 0.5f, upgradeCost = 50, upgradeTime = 1800 },
            new BattleOpenChestTemplate { key = "2", charLevel = 10, rarityIndex_0 = 0.5f, rarityIndex_1 = 0.5f, upgradeCost = 100, upgradeTime = 3600 });
        // every looted piece is below the lowest quality kept: all are broken down
        PreloadResourceData.qualityList.Clear();
        PreloadResourceData.qualityList.Add(10);
        PreloadResourceData.lootCountList.Clear();
        PreloadResourceData.lootCountList.Add(100);
        // the texts the cards write (names, quality, level, property names), so no lookup misses and logs
        var texts = new[] { "1056", "87", "42", "86", "85", "84", "88" }.Concat(Enumerable.Range(50, 17).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Select(k => new LanguageTemplate { key = k, current = "T" + k, English = "T" + k }).ToArray();
        using (var stream = new MemoryStream())
        {
            var writer = new TableWriter(stream);
            writer.Write(texts.Length);
            foreach (var row in texts)
                row.WriteToStream(writer);
            LanguageTemplateByte.ReloadByBytes(stream.ToArray(), "English");
        }
        StateModelRegistry.RegisterAll(container);
        container.GetModel<BattleModel>()!.MaxLevelSource = static (_, _) => (5, 1e9f);
        container.GetModel<BattleModel>()!.Data.DefaultGetGearList?.Clear();
        container.RegisterSystem(new UserDataSystem());
        routines = new ManualRoutineHost();
        container.RegisterSystem(new BattleGearSystem());
        battle = new BattleSystem { Routines = routines, Presentation = new HeadlessBattlePresentation(routines) };
        container.RegisterSystem(battle);
        container.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        GearViewServices.Register(container);
        container.GetSystem<BattleGearSystem>().AfterSceneInit();
        battle.AfterSceneInit();
        BattleSimulator.LogFinish = false;
        var gear = container.GetSystem<BattleGearSystem>();
        gear.ChangeGear(new BattleNormalUnitItem(Piece(400, 60, CharacterProperty.Stun, CharacterProperty.Block, CharacterProperty.Regen)));
        first = new BattleNormalUnitItem(Piece(500, 50, CharacterProperty.Combo, CharacterProperty.Block, CharacterProperty.Critical));
        second = new BattleNormalUnitItem(Piece(300, 80, CharacterProperty.Stun, CharacterProperty.Poison, CharacterProperty.Steal));
        LootViewTemplates.EnsureRegistered();
        compare = ui.OpenPanel<GearCompareView>(new GearCompareViewData { newGear = first })!;
        detail = ui.OpenPanel<GearDetailView>(new GearDetailViewData { item = gear.GetNormalUnitItemByType(1)! })!;
        hammer = ui.OpenPanel<HammerUpgradeView>()!;
        autoLoot = ui.OpenPanel<AutoLootView>()!;
        host.RunFrames(20);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BattleConfig.Override = null;
        BenchArchive.DeleteDataFolder(folder);
        host.Dispose();
    }

    /// <summary>The comparison on the next piece, alternating two (both against the equipped one).</summary>
    [Benchmark]
    public void ShowGearWarm()
    {
        flip = !flip;
        compare.ShowGear(flip ? first : second);
    }

    /// <summary>The comparison on the same piece again (a warm view re-shown): every text is already written.</summary>
    [Benchmark]
    public void ShowSameGearWarm() => compare.ShowGear(first);

    /// <summary>One idle frame of the gear views: the comparison's reveal ended, the detail's rebuild done, no upgrade running, no touch.</summary>
    [Benchmark]
    public void IdleViewFrames()
    {
        compare.StepReveal(0.016f);
        detail.StepFrame();
        hammer.OnFrame(0.016f);
        autoLoot.OnCheckClickDown();
    }

    /// <summary>100 hammers in one automatic batch, every piece broken down, run to its end on the manual clock.</summary>
    [Benchmark]
    public void AutoLootHundredBrokenDown()
    {
        battle.ChangeHammerCount(100);
        battle.ToLoot(true);
        routines.RunUntilIdle();
    }
}
