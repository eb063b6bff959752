/*
 * Measures two kinds of view work in a headless host: scrolling a recycled bag list together with
 * filling one icon, and running pointer input over many colliders. In both classes Setup builds
 * the scene and then calls the benchmark's own step a few hundred times, so pools and caches are
 * warm before timing. The steps change state that carries over between calls, the scroll position
 * in one class and the frame counter in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Bench.UI;

/// <summary>
/// The bag list of the idle equipment views (25 cells in five columns, 120 items) scrolled by 37 units a step:
/// the list's step alone and as a whole headless frame; and one item icon filled from a reward.
/// </summary>
[MemoryDiagnoser]
public class BagListBenchmark
{
    private HeadlessHost host = null!;
    private IdleEquipmentBagScrollView list = null!;
    private RectTransform content = null!;
    private BagItem[] items = [];
    private ItemIcon icon = null!;
    private RewardItem reward = null!;
    private float y;
    private float step = 37;

    /// <summary>
    /// Answers the cells' questions with cheap arithmetic on the item id, so a fixed mix of cell
    /// states appears: ids 0, 21 and 42 are both equipped and better, id 7 only equipped, id 3
    /// would be only better.
    /// </summary>
    private sealed class Rules : IBagCellRules
    {
        public IdleEquipmentTemplate? GetTempInfo(string tempId) => IdleEquipmentTemplateByte.Instance?.Tem(tempId);
        public bool IsEquipped(IdleEquipmentDataT item) => item.UniqueId % 7 == 0;
        public bool IsBetterThanNow(IdleEquipmentDataT item) => item.UniqueId % 3 == 0;
        public bool CanCraftMap(IdleEquipmentDataT item) => true;
        public bool CanCraftRandomMap() => true;
        public void OpenDetail(BagItem item) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        var container = new Keelwork.Architecture();
        // The rules are registered before any cell is built, and the container is attached to the
        // root canvas, above the list in the hierarchy.
        container.RegisterUtility<IBagCellRules>(new Rules());
        var temps = IdleEquipmentTemplateByte.Instance!.Data.Select(r => r.key).ToArray();
        // Every fourth item (3, 7, ... 119) is a random map whose count is its index, which gives
        // 30 maps. The other 90 are equipment with levels from 1 to 30, and the modulo on temps
        // reuses templates when there are fewer of them than items.
        items = Enumerable.Range(0, 120).Select(i => i % 4 == 3
            ? new BagItem { ItemId = IdleEquipmentModel.RandomMapItemId, Count = i }
            : new BagItem { ItemId = "3003:" + temps[i % temps.Length], Count = 1, ItemData = new IdleEquipmentDataT { UniqueId = i, TempId = temps[i % temps.Length], Level = i % 30 + 1, ForgeState = i % 2 == 0 } }).ToArray();
        var root = UiBuilder.Create("Canvas").RootCanvas();
        root.GameObject.AddComponent<Keelwork.ArchitectureScopeNode>().Architecture = container;
        root.Child("Bag", out var scroll, s => s.Size(1000, 1000).ScrollView(out _));
        list = ViewWidgets.ListOn<IdleEquipmentBagScrollView, IdleEquipmentBagItem>(scroll, new Vector2(180, 180), c => ViewWidgets.BagCellOn(c, 180), new Vector2(10, 10));
        list.lines = 5;
        // An index past the last item passes null to the cell, so a list longer than the bag can
        // still be filled.
        list.Init((cell, i) => cell.UpdateIndexBag(i, i < items.Length ? items[i] : null));
        // At least 25 cells are shown even for a small bag; with 120 items the list has 120.
        list.ShowList(Math.Max(25, items.Length));
        content = scroll.GameObject.GetComponent<ScrollRect>()!.Content!;
        root.Child("Icon", out var iconBox);
        icon = ViewWidgets.ItemIconOn(iconBox, 160);
        reward = new RewardItem { type = RewardItem.DiamondType, id = "1000", count = 250 };
        host.RunFrames(3);
        // A full trip down and back takes 166 steps, so 400 steps cover the whole scrolled stretch
        // more than twice.
        for (var i = 0; i < 400; i++)
            ListScroll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    private void Move()
    {
        y += step;
        // The direction flips after the bound is crossed, not before: y climbs to 3034 (82 steps
        // of 37), turns, falls to -37 and turns again.
        if (y > 3_000 || y < 0)
            step = -step;
        content.AnchoredPosition = new Vector2(0, y);
    }

    [Benchmark(Description = "bag list scroll step")]
    public void ListScroll()
    {
        Move();
        // The list's handler is called directly, so this measures its own step without layout or
        // drawing; ScrollFrame covers those.
        list.ScrollRectListener(Vector2.Zero);
    }

    [Benchmark(Description = "whole frame while the bag scrolls")]
    public void ScrollFrame()
    {
        Move();
        host.Step();
    }

    [Benchmark(Description = "ItemIcon.Init from a reward")]
    public void IconInit() => icon.Init(reward, true);
}

/// <summary>
/// 500 pointer colliders (450 flat boxes, 50 depth boxes with listeners) under a world camera: a frame of the
/// collider checker and the game-view input manager while a finger drags across them.
/// </summary>
[MemoryDiagnoser]
public class ColliderInputBenchmark
{
    private HeadlessHost host = null!;
    private ColliderEventChecker checker = null!;
    private GameViewInputManager manager = null!;
    private int frame;

    /// <summary>Off: the same frame with the checker and the manager disabled (the engine's own share).</summary>
    [Params(true, false)]
    public bool InputOn { get; set; }

    private sealed class Receiver : Component
    {
        public int count;

        public void OnMove(TouchEvent e) => count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.1, 1080, 1920);
        host.Runtime.Rendering.Renderer = null;
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("C" + i);
            // A grid of 25 columns by 20 rows, 0.4 apart, with x from -5 to 4.6 and y from -4 to
            // 3.6. The depth cycles through 0 to 4.
            go.Transform.Position = new Vector3(i % 25 * 0.4f - 5, i / 25 * 0.4f - 4, i % 5);
            // Indices 0, 10, 20 and so on get the depth box, 50 in all; the remaining 450 get a
            // flat box and a Receiver.
            if (i % 10 == 0)
            {
                go.AddComponent<BoxCollider>().Size = new Vector2(0.35f, 0.35f);
                ColliderEventTriggerListener.Get(go).OnDown += static _ => { };
            }
            else
            {
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.35f, 0.35f);
                go.AddComponent<Receiver>();
            }
        }
        checker = new GameObject("Checker").AddComponent<ColliderEventChecker>();
        manager = new GameObject("Manager").AddComponent<GameViewInputManager>();
        // Both components exist in either case and only their enabled state differs, so the two
        // runs have the same scene and can be subtracted.
        checker.Enabled = manager.Enabled = InputOn;
        // The press is consumed by the step below, so the timed frames see a finger that is
        // already down.
        host.Input.Press(new Vector2(540, 960));
        host.Step();
        for (var i = 0; i < 200; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One held frame: the pointer moves, then the checker and the manager run (no press or release).</summary>
    [Benchmark(Description = "checker + input manager, 500 colliders")]
    public void Frame()
    {
        frame++;
        // x runs over 300 to 779 and y over 960 to 1159. The position differs from the one before
        // in every frame, and the path repeats after 2,400 frames.
        host.Input.MoveTo(new Vector2(300 + frame % 480, 960 + frame % 200));
        host.Step();
    }
}
