/*
 * Assembles a playable shop floor in one call and returns its pieces for the caller to drive or
 * inspect. Build makes the container current, adds the systems, creates the camera, grid, places
 * and economy, and only then starts the character and tip systems with AfterSceneInit. From then
 * on each UpdateEvent steps the clerk. BuildTipView supplies the canvas for the tips, while
 * DrawFloor adds nothing but sprites.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Shop;

/// <summary>
/// A small shop floor built in code: a counter ("1") with a four-place queue served by <see cref="DemoCounterClerk"/>,
/// a self-service piece ("3") with two parts, a born point and the leave points, the tip view on a canvas, and the
/// container with the host loop, the tip system and the character system. Used by the demo entry, the headless
/// checks and the benchmarks.
/// </summary>
public static class ShopFloorDemo
{
    public sealed class Parts
    {
        public required IArchitecture Architecture { get; init; }
        public required CharacterSystem Characters { get; init; }
        public required FloatTipSystem Tips { get; init; }
        public required DemoEconomy Economy { get; init; }
        public required DemoScene Scene { get; init; }
        public required DemoQueue Counter { get; init; }
        public required DemoFurniture SelfService { get; init; }
        public required DemoCounterClerk Clerk { get; init; }
        public required Camera Camera { get; init; }
    }

    /// <summary>
    /// Both points lie inside the walk grid, which spans -3 to 3 across and -5 to 5 upwards; keep
    /// them there when moving them.
    /// </summary>
    public static readonly Vector3 BornPoint = new(-2.2f, -4.2f, 0);
    public static readonly Vector3 LeavePoint = new(2.4f, -4.4f, 0);

    /// <summary>
    /// Builds the floor in the current engine runtime and starts it (the level start of the floor's systems); its
    /// container becomes the current one. With <paramref name="walkGraph"/> the floor is a walk grid the agents path
    /// over; without it the customers walk straight.
    /// <paramref name="budget"/> is the scene's customer count (the budget is one more).
    /// </summary>
    public static Parts Build(int budget = 4, bool drawFloor = true, int queuePlaces = 4, int selfServiceParts = 2, bool walkGraph = true)
    {
        var arch = new Keelwork.Architecture();
        // the floor's components reach their container as the current one
        Keelwork.Architecture.CurrentArchitecture = arch;
        // The result is not needed; the call is there so that the container has its host loop.
        arch.GetSystem<HostLoopSystem>();
        var tips = new FloatTipSystem();
        arch.RegisterSystem(tips);
        var characters = new CharacterSystem();
        arch.RegisterSystem(characters);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color32(86, 70, 58, 255);
        // Every layer except the UI one, which BuildTipView gives the tip canvas, so this camera
        // leaves the canvas out.
        cam.CullingMask = ~(1 << UiBuilder.UiLayer);

        var floor = new GameObject("Floor");
        if (walkGraph)
        {
            // an open floor of half-unit cells: the customers walk it with the navigation agents
            var graph = floor.AddComponent<Garrow.Engine.Navigation.WalkGraph>();
            // 20 rows of 12 cells at 0.5 units make 6 by 10 units, starting at (-3, -5): the same
            // area DrawFloor covers with tiles. Change the two together.
            var rows = new string[20];
            for (var i = 0; i < rows.Length; i++)
                rows[i] = new string('.', 12);
            graph.Cells = rows;
            graph.CellSize = 0.5f;
            graph.GridOrigin = new Vector2(-3f, -5f);
            // Comes after the cells, size and origin are set, so that the graph is built from
            // them.
            graph.Rebuild();
        }
        var characterNode = new GameObject("Characters");
        Transform Point(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(floor.Transform, worldPositionStays: false);
            go.Transform.Position = at;
            return go.Transform;
        }

        var places = new Vector3[queuePlaces];
        // Places run downwards from the front in columns of seven, 0.8 apart, and each further
        // column starts 0.6 to the right: place 0 is at (1.4, 0.9), place 3 at (1.4, -1.5) and
        // place 7 at (2.0, 0.9).
        for (var i = 0; i < queuePlaces; i++)
            places[i] = new Vector3(1.4f, 0.9f - 0.8f * (i % 7), 0) + new Vector3(0.6f * (i / 7), 0, 0);
        var counter = new DemoQueue(arch, places);
        var workPlaces = new Vector3[selfServiceParts];
        // Two work places to a row: 0 at (-2.0, 1.0), 1 at (-0.8, 1.0), and 2 starts the next row
        // at (-2.0, -0.1).
        for (var i = 0; i < selfServiceParts; i++)
            workPlaces[i] = new Vector3(-2.0f + 1.2f * (i % 2), 1.0f - 1.1f * (i / 2), 0);
        var selfService = new DemoFurniture("3", workPlaces);
        // The three leave points are separate transforms at one position. The car event gets its
        // own one-place queue, which is not added to Queues, so only the counter counts as a
        // regular queue.
        var scene = new DemoScene
        {
            CharacterNode = characterNode.Transform,
            CustomerLeavePoint = Point("LeavePoint", LeavePoint),
            CustomerDirectLeavePoint = Point("DirectLeavePoint", LeavePoint),
            EventCustomerLeavePoint = Point("EventLeavePoint", LeavePoint),
            IdleEventCustomerBornPoint = Point("EventBornPoint", BornPoint),
            CarEventCustomerPoint = new DemoQueue(arch, new Vector3(0, -3f, 0)),
        };
        scene.BornPoints.Add(Point("BornPoint", BornPoint));
        scene.Queues.Add(counter);

        var economy = new DemoEconomy { Budget = budget };
        // One round asks for 12 items, six of each id, always alternating between the counter and
        // the self-service piece.
        economy.Wishes.AddRange([("1", 2), ("3", 3), ("1", 1), ("3", 2), ("1", 3), ("3", 1)]);
        // Only "3" has a piece with parts. "1" has none, so GetRandomFurniturePart returns null
        // for it and its items come from the clerk at the counter.
        economy.Pieces["3"] = selfService;
        economy.Auto.Add("3");
        economy.Profit["1"] = 6;
        economy.Profit["3"] = 6;
        economy.ProfitTime["3"] = 1.5f;

        var pool = new CustomerUnitData();
        // the level-1 rows of the customer table: man, woman and kid
        pool.AddData(new CustomerTemplate { key = "1", prefabName = "Customer_Man", skinName = "skin1", moveSpeed = 2f, healthPoint = 60, appearWeight = 5, appearScene = "1" });
        pool.AddData(new CustomerTemplate { key = "2", prefabName = "Customer_Woman", skinName = "skin2", moveSpeed = 2.2f, healthPoint = 60, appearWeight = 4, appearScene = "1" });
        pool.AddData(new CustomerTemplate { key = "3", prefabName = "Customer_Kid", skinName = "skin3", moveSpeed = 2.6f, healthPoint = 60, appearWeight = 1, appearScene = "1" });
        // This table is static and outlives the container; a further Build replaces the entry for
        // the same level key.
        PreloadResourceData.customerUnitDataDic[economy.CurrentLevelKey] = pool;

        // Purely visual: the queue, the work places and the walk grid exist without it, so a run
        // with no picture can skip it.
        if (drawFloor)
            DrawFloor(floor.Transform, counter, selfService);
        BuildTipView();

        // The scene and the economy are handed over before AfterSceneInit starts the floor, and
        // the tip view already exists by then; keep this order.
        characters.Scene = scene;
        arch.RegisterUtility<IShopEconomy>(economy);
        characters.AfterSceneInit();
        tips.AfterSceneInit();
        var clerk = new DemoCounterClerk(characters);
        // The clerk has no clock of its own and moves only with this event; setting Enabled on the
        // returned Clerk pauses it.
        arch.RegisterEvent<UpdateEvent>(_ => clerk.Step(EngineTime.DeltaTime));
        return new Parts
        {
            Architecture = arch,
            Characters = characters,
            Tips = tips,
            Economy = economy,
            Scene = scene,
            Counter = counter,
            SelfService = selfService,
            Clerk = clerk,
            Camera = cam,
        };
    }

    private static void BuildTipView()
    {
        // Registration comes first so that the lookup below can find the tip view's template. If
        // it still finds none, the canvas stays empty and no error is raised.
        FloatTipTemplates.EnsureRegistered();
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("TipCanvas", canvasRt) { Layer = UiBuilder.UiLayer };
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var template = Templates.Get(UISystem.PanelPath(nameof(FloatTipView)));
        if (template is not null)
            UiTemplates.Spawn(template, canvasRt);
    }

    private static void DrawFloor(Transform parent, DemoQueue counter, DemoFurniture selfService)
    {
        // All boxes share this one rounded texture; slicing fits it to each size and the colour
        // tints it.
        var tile = ShapeTextures.RoundedRect(6);
        void Box(string name, Vector3 at, Vector2 size, Color color, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.Position = at;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = tile;
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = size;
            sr.Color = color;
            sr.SortingOrder = order;
        }

        for (var x = -3; x < 3; x++)
        {
            // Tiles of 0.96 on a one-unit raster leave thin gaps. The colour alternates with the
            // parity of x + y, and comparing with 0 also works for negative sums: -8 gives the
            // light tile, -7 leaves -1 and gives the dark one. Order -10 keeps them behind
            // everything else drawn here.
            for (var y = -5; y < 5; y++)
                Box("Tile", new Vector3(x + 0.5f, y + 0.5f, 1), new Vector2(0.96f, 0.96f), (x + y) % 2 == 0 ? new Color(0.93f, 0.88f, 0.78f, 1) : new Color(0.88f, 0.82f, 0.71f, 1), -10);
        }
        Box("Counter 1", new Vector3(1.4f, 1.9f, 0.5f), new Vector2(1.6f, 0.7f), new Color(0.55f, 0.36f, 0.22f, 1), -5);
        Box("Clerk", new Vector3(1.4f, 2.6f, 0.5f), new Vector2(0.5f, 0.5f), new Color(0.2f, 0.62f, 0.36f, 1), -4);
        // Markers come from the queue's own points, so they follow any change to the place layout
        // in Build.
        for (var i = 0; i < counter.PointCount; i++)
        {
            counter.TryGetPointPosition(i, out var p);
            Box("Place", p with { Z = 0.8f }, new Vector2(0.3f, 0.1f), new Color(0.6f, 0.55f, 0.5f, 1), -6);
        }
        foreach (var part in selfService.Parts)
            Box("Self-service 3", part.InteractionPoint + new Vector3(0, 0.9f, 0.5f), new Vector2(0.9f, 0.8f), new Color(0.3f, 0.45f, 0.7f, 1), -5);
        Box("Door", BornPoint + new Vector3(0, -0.4f, 0.5f), new Vector2(1f, 0.3f), new Color(0.4f, 0.3f, 0.25f, 1), -5);
    }
}
