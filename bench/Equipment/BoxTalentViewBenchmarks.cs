/*
 * Measures UI work for the talent tree and the box opening, with no renderer attached. Setup
 * builds a container over a temporary data folder, fills the talent tables in memory, takes some
 * nodes, then leaves the tree open with the box panel opened after it. The benchmarks share that
 * one UI system and host, so their cost is that of reopening, scrolling or idling on views already
 * built. The scroll position and its direction live in fields and carry over from one op to the
 * next.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.Equipment;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.Talents;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Equipment;

/// <summary>
/// The talent tree over 20 talent groups (60 normal and 20 special nodes, a third of them taken) and the box opening
/// on the headless host: opening the tree (layout and the visible group cells), a scroll frame of the tree, and an idle
/// frame of the box opening between two reveals.
/// </summary>
[MemoryDiagnoser]
public class BoxTalentViewBenchmarks
{
    /// <summary>
    /// Sizes the whole fixture: talent rows, upgrade levels, the number of nodes taken and the
    /// scroll limit derive from it.
    /// </summary>
    private const int Groups = 20;

    private string folder = null!;
    private HeadlessHost host = null!;
    private UISystem ui = null!;
    private RectTransform treeContent = null!;
    private float y;
    /// <summary>
    /// Pixels moved per scroll op; the sign holds the direction and flips at either end of the
    /// range.
    /// </summary>
    private float step = 37;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        var container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new UserDataSystem());
        var tables = new EquipmentBenchmarks.BenchTables();
        container.RegisterUtility<IEquipmentTables>(tables);
        container.RegisterUtility<IRandomSource>(SharedRandomSource.Instance);
        var model = container.GetModel<IdleEquipmentModel>()!;
        // The model reads its rows through these delegates, so they are set before anything below
        // asks it for equipment.
        model.TemplateOf = tables.Template;
        model.Templates = () => tables.Templates;
        model.LevelRowOf = tables.LevelRow;
        model.ShowProfit = static (_, _) => { };
        model.Data.CraftLevel = 8;
        TableLoader.LoadLanguageTable();
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        // The rows go in before the talent system is registered and initialised, so it never
        // starts on empty tables.
        FillTalentTables(ShopTables.Of(container));
        var talents = new TalentSystem();
        container.RegisterSystem(talents);
        talents.AfterSceneInit();
        // Twenty calls, ten for each id; with the six special ones below (20 / 3 in integer
        // division) that makes 26 upgrades against 80 nodes.
        for (var i = 0; i < Groups; i++)
            talents.TalentNormalUpgrade(i % 2 == 0 ? "1" : "8");
        for (var i = 0; i < Groups / 3; i++)
            talents.TalentSpecialUpgrade("8");
        talents.ChangeChipsCount(30);

        // the templates are built once; the benchmarks open the cached views, as every opening after the first does
        var tree = TalentViewTemplates.Open<IdleTalentView>(ui, null)!;
        tree.playVisualEffectOnClose = false;
        treeContent = (RectTransform)tree.layout!.Transform;
        y = treeContent.AnchoredPosition.Y;

        // a box of three items in its opening, the first reveal done
        EquipmentViewTemplates.EnsureRegistered();
        var box = ui.OpenPanel<OpenBoxView>(new OpenBoxViewData
        {
            boxId = "1",
            rewardItemList = [GameUtils.FullCommonItemData("1002:1000:5"), GameUtils.FullCommonItemData("3002:1001:2"), GameUtils.FullCommonItemData("1000:1000:3")],
        })!;
        // Sixty frames let the first reveal finish; the check after them stops the run rather than
        // let the idle benchmark time a reveal animation.
        host.RunFrames(60);
        if (box.Revealing)
            throw new InvalidOperationException("the box's first reveal did not end");
    }

    /// <summary>
    /// Builds rows with keys and prices computed from their index, then hands them out through
    /// delegates that return the same collections on every call, so reading a table builds nothing
    /// new.
    /// </summary>
    private static void FillTalentTables(ShopTables tables)
    {
        var abilities = new List<IdleAbilityTemplate>
        {
            new() { key = "1", abilityType = 1, abilityIcon = "ability_1", valueAbilityDesc = "296" },
            new() { key = "8", abilityType = 8, abilityIcon = "ability_8", valueAbilityDesc = "296" },
        };
        var normal = new List<TalentTemplate>();
        var special = new List<TalentMainTemplate>();
        var shows = new List<TalentShowData>();
        for (var g = 1; g <= Groups; g++)
        {
            var show = new TalentShowData { shopLevel = g, specialTalentShowId = g.ToString(CultureInfo.InvariantCulture) };
            for (var i = 0; i < 3; i++)
            {
                // Numbers the normal nodes 1 to 60 across the groups: group 2 starts at (2 - 1) *
                // 3 + 0 + 1 = 4, and that node costs 8 chips or diamonds of 80 in its two price
                // fields.
                var n = (g - 1) * 3 + i + 1;
                var key = n.ToString(CultureInfo.InvariantCulture);
                normal.Add(new TalentTemplate { key = key, shopLevel = g, leftAbilityId = i == 2 ? "8" : "1", leftAbilityValue = 5, leftUnlockChips = 2 * n, leftUnlockDiamond = 20 * n });
                show.normalTalentShowIds.Add(key);
            }
            // Special keys run from 1 to 20 and so repeat normal keys; the two kinds stay apart
            // because they sit in separate lists.
            special.Add(new TalentMainTemplate { key = show.specialTalentShowId, shopLevel = g, rightAbilityId = "8", rightAbilityValue = 1000, rightUnlockChips = 5 * g, rightUnlockDiamond = 50 * g });
            shows.Add(show);
        }
        var values = new Dictionary<string, TalentUpgradeData>();
        foreach (var a in abilities)
        {
            var data = new TalentUpgradeData { id = a.key };
            // Levels start at 1 and reach 60, the count of normal nodes. Normal and special
            // talents read this same dictionary.
            for (var l = 1; l <= 3 * Groups; l++)
                data.upgradeValueLevelDic[l] = a.key == "8" ? 100f : 0.05f;
            values[a.key] = data;
        }
        tables.Abilities = () => abilities;
        tables.Talents = () => normal;
        tables.TalentMains = () => special;
        tables.NormalTalentValues = () => values;
        tables.SpecialTalentValues = () => values;
        tables.TalentShows = () => shows;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    // the tree's view is under the box opening in this setup; it opens and refreshes the same way
    [Benchmark(Description = "open the talent tree (cached) and close it: layout, visible group cells, jump to the current group")]
    public void OpenTalentTree()
    {
        // Setup leaves the tree open, so the first call meets an open view; the close below makes
        // later ops start from a closed one.
        TalentViewTemplates.Open<IdleTalentView>(ui, null);
        ui.ClosePanel<IdleTalentView>();
    }

    [Benchmark(Description = "talent tree scroll frame (37 px)")]
    public void ScrollTree()
    {
        y += step;
        if (y > IdleTalentView.CellHeight * (Groups - 2) || y < 0)
        {
            // Adding the reversed step twice undoes the overshoot and moves one step back: from y
            // = 20 with step -37, y becomes -17, the step turns to 37 and y ends at 57.
            step = -step;
            y += 2 * step;
        }
        treeContent.AnchoredPosition = new Vector2(treeContent.AnchoredPosition.X, y);
        host.Step();
    }

    [Benchmark(Description = "idle frame with the box opening between reveals (and the tree under it)")]
    public void OpenBoxIdleFrame() => host.Step();
}
