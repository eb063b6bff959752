using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.Content;
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Equipment;

/// <summary>
/// The idle equipment views over a 500-item bag on the headless host: the bag's refresh, a bag scroll frame that
/// refills one row (the bag alone on screen), the break-down's select-all tap, and opening the detail views.
/// </summary>
[MemoryDiagnoser]
public class EquipmentViewBenchmarks
{
    private string folder = null!;
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private IdleEquipmentBagView bag = null!;
    private RectTransform content = null!;
    private IdleEquipmentDetailData detail = null!;
    private IdleEquipmentBreakDownView breakDown = null!;
    private float y;
    private float step;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new UserDataSystem());
        var tables = new EquipmentBenchmarks.BenchTables();
        container.RegisterUtility<IEquipmentTables>(tables);
        container.RegisterUtility<IRandomSource>(SharedRandomSource.Instance);
        var model = container.GetModel<IdleEquipmentModel>()!;
        model.TemplateOf = tables.Template;
        model.Templates = () => tables.Templates;
        model.LevelRowOf = tables.LevelRow;
        model.ShowProfit = static (_, _) => { };
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 5;
        // the shipped tables (language, image atlas), from the checkout's content build
        ContentServices.Current.LoadAssetAtPath = BuiltContentAssets.Load;
        ContentAssets.ClearLoadCache();
        TableLoader.LoadLanguageTable();
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        var points = new RedPointSystem();
        container.RegisterSystem(points);
        var tasks = new IdleEquipmentCraftTaskSystem();
        container.RegisterSystem(tasks);
        var craft = new IdleEquipmentCraftSystem();
        container.RegisterSystem(craft);
        for (var i = 0; i < 500; i++)
            model.AddEquipmentToBag2("t" + (i % 50), 1 + i % 20, i % 3 == 0, false);
        (model.Data.RandomMapCount, model.Data.NormalMaterialCount, model.Data.PrimeMaterialCount) = (3, 40, 5);
        tasks.AfterSceneInit();
        craft.AfterSceneInit();
        points.AfterSceneInit();
        foreach (var slot in craft.GetUnlockedSlots())
        {
            if (craft.GetBetterEquipmentByType(slot).FirstOrDefault(i => tables.Template(i.TempId!)!.slot == slot) is { } best)
                craft.EquipEquipment(best.UniqueId);
        }
        EquipmentViewTemplates.EnsureRegistered();
        bag = ui.OpenPanel<IdleEquipmentBagView>()!;
        content = bag.bagList!.scrollRect!.Content!;
        step = bag.bagList.Cells![0].obj!.GetComponent<RectTransform>()!.Rect.Height + 10;
        var first = model.GetBagEquipments()[0];
        detail = new IdleEquipmentDetailData(EIdleEquipmentDetailEntry.Bag, new BagItem { ItemId = "3003:" + first.TempId, Count = 1, ItemData = first });
        // the detail's template is built once; the benchmark opens the cached view, as every opening after the first does
        var shown = ui.OpenPanel<IdleEquipmentDetailView>(detail)!;
        shown.playVisualEffectOnClose = false;
        ui.ClosePanel<IdleEquipmentDetailView>();
        var increase = ui.OpenPanel<IdleEquipmentIncreaseView>()!;
        increase.playVisualEffectOnClose = false;
        ui.ClosePanel<IdleEquipmentIncreaseView>();
        host.RunFrames(3);
        // one sweep down the scrolled range and back, as a player's list has had: the cells' index names and the
        // cell objects the range needs exist, so the scroll frames measure the steady frame
        for (var i = 0; i < 122; i++)
            ScrollOneRow();
        CheckOneRowPerFrame();
    }

    // the break-down tap runs with its view open over the bag; the other benchmarks measure the bag alone, as a
    // player scrolls it
    [GlobalSetup(Target = nameof(BreakDownSelectAll))]
    public void SetupWithBreakDown()
    {
        Setup();
        breakDown = ui.OpenPanel<IdleEquipmentBreakDownView>()!;
        host.RunFrames(3);
    }

    // what the scroll benchmarks claim: the bag is full and on screen, and each step brings exactly one row of five
    // new cells into the list
    private void CheckOneRowPerFrame()
    {
        var list = bag.bagList!;
        // the worn pieces are not listed: some 490 cells
        if (!bag.GameObject.ActiveInHierarchy || list.Count < 450)
            throw new InvalidOperationException("the bag is not open over its 500 items (" + list.Count + " cells)");
        var before = Shown(list);
        ScrollOneRow();
        var after = Shown(list);
        var entering = after.Except(before).Count();
        if (entering != list.lines || after.Count != before.Count)
            throw new InvalidOperationException("a scroll step brought " + entering + " cells in, not one row of " + list.lines);
    }

    private static HashSet<int> Shown(IdleEquipmentBagScrollView list)
    {
        var shown = new HashSet<int>();
        for (var i = 0; i < list.Cells!.Length; i++)
        {
            if (list.Cells[i].obj is { } cell && cell.GameObject.ActiveInHierarchy)
                shown.Add(i);
        }
        return shown;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark(Description = "bag Refresh, 500-item bag")]
    public void BagRefresh() => bag.Refresh();


    private void MoveOneRow()
    {
        y += step;
        if (y > Math.Abs(step) * 60 || y < 0)
        {
            step = -step;
            y += 2 * step;
        }
        content.AnchoredPosition = new Vector2(0, y);
    }

    [Benchmark(Description = "bag scroll frame refilling one row")]
    public void ScrollOneRow()
    {
        MoveOneRow();
        host.Step();
    }

    [Benchmark(Description = "bag list refilling one row (no frame)")]
    public void RefillOneRow()
    {
        MoveOneRow();
        bag.bagList!.ScrollRectListener(Vector2.Zero);
    }

    [Benchmark(Description = "open the bonus detail (cached) and close it")]
    public void OpenIncrease()
    {
        ui.OpenPanel<IdleEquipmentIncreaseView>();
        ui.ClosePanel<IdleEquipmentIncreaseView>();
    }

    // each tap flips the flag: one picks every listed piece (the unworn forged ones of the bag), the next clears them
    [Benchmark(Description = "break-down select all tap, 500-item bag")]
    public void BreakDownSelectAll() => breakDown.selectAllButton!.OnClick.Invoke();

    [Benchmark(Description = "open the detail view (cached) and close it")]
    public void OpenDetail()
    {
        ui.OpenPanel<IdleEquipmentDetailView>(detail);
        ui.ClosePanel<IdleEquipmentDetailView>();
    }
}

/// <summary>
/// One idle frame of the headless host with nothing of the equipment open, with the bag, and with the forge or the
/// science view over the bag (a science upgrade counting down): the views' share of a frame is the difference.
/// </summary>
[MemoryDiagnoser]
public class EquipmentViewFrameBenchmarks
{
    private string folder = null!;
    private HeadlessHost host = null!;

    [Params("none", "bag", "forge", "science")]
    public string Open { get; set; } = "bag";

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
        model.TemplateOf = tables.Template;
        model.Templates = () => tables.Templates;
        model.LevelRowOf = tables.LevelRow;
        model.ShowProfit = static (_, _) => { };
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 5;
        // the shipped tables (language, image atlas), from the checkout's content build
        ContentServices.Current.LoadAssetAtPath = BuiltContentAssets.Load;
        ContentAssets.ClearLoadCache();
        TableLoader.LoadLanguageTable();
        container.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterSystem(new RedPointSystem());
        container.RegisterSystem(new IdleEquipmentCraftTaskSystem());
        var craft = new IdleEquipmentCraftSystem();
        container.RegisterSystem(craft);
        for (var i = 0; i < 500; i++)
            model.AddEquipmentToBag2("t" + (i % 50), 1 + i % 20, i % 3 == 0, false);
        craft.AfterSceneInit();
        EquipmentViewTemplates.EnsureRegistered();
        if (Open != "none")
            ui.OpenPanel<IdleEquipmentBagView>();
        if (Open == "forge")
            ui.OpenPanel<IdleEquipmentCraftView>();
        if (Open == "science")
        {
            // an upgrade counts down: the view's one-second texts are part of its frames
            model.Data.ScienceExp = 100;
            craft.StarScienceUpgrade();
            ui.OpenPanel<IdleEquipmentScienceLevelView>();
        }
        host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark(Description = "idle frame")]
    public void IdleFrame() => host.Step();
}
