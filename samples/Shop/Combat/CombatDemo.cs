/*
 * Builds a small playable fight in code and keeps it running from the update event. Build makes
 * the architecture, random sources, camera, weapon rows and enemy system, then hands one
 * DemoEnemyFloor to that system as its floor and to the presentation as its view. Each update
 * calls the floor's Step, which updates or removes gunners and expired hit marks, and then may
 * send in another gunner. The floor's AreaIndex ties the parts together: it limits which enemies
 * find a target and ends the spawning once both areas are behind it.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Samples.Shop.Combat;

/// <summary>
/// A shop-floor fight on its own (--entry CombatDemoEntry): two capture areas of zombies (the second with a small
/// boss and its bar), armed gunners coming in from the door, a flag and a guard for each captured area.
/// </summary>
public sealed class CombatDemoEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Build is handed no runtime, so the one from the context has to be current before any
        // object is made.
        context.Runtime.MakeCurrent();
        CombatDemo.Build(seed: 24);
    }
}

public static class CombatDemo
{
    public const string ClawWeapon = "demo-claw";
    public const string GunWeapon = "demo-gun";
    private static readonly Vector3 door = new(0f, -4.2f, 0f);

    public sealed record Parts(Architecture Architecture, IdleEnemySystem Enemies, DemoEnemyFloor Floor);

    /// <summary>
    /// Sets up in dependency order: the weapon rows and the enemy system's Floor, rows and factory
    /// are in place before the areas are handed over. Returns the parts so that a caller can
    /// inspect the running fight.
    /// </summary>
    public static Parts Build(int seed)
    {
        var arch = new Architecture();
        Architecture.CurrentArchitecture = arch;
        arch.GetSystem<HostLoopSystem>();
        // This one source is shared by the floor, the enemy system and the door positions, so an
        // added draw in any of them shifts what the others get. Enemy moves and gunners have their
        // own sources, seeded one and two higher, and are not shifted by it.
        var random = new DemoRandom(seed);
        ShopRolls.Of(arch).EnemyMoves = new DemoRandom(seed + 1);
        DemoGunner.Random = new DemoRandom(seed + 2);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color32(70, 84, 62, 255);

        // Assigned through the indexer, so a second Build replaces the row instead of failing on a
        // duplicate key.
        PreloadResourceData.weaponInfoDic[ClawWeapon] = new WeaponInfo(new WeaponShowInfoTemplate
        {
            key = ClawWeapon, damage = 3, damageOffset = 1, attackRange = 0.6f, attackInterval = 1.2f, attackRepeat = 1, repeatIntvl = 0.2f,
            attackDelay = 0.1f, bulletDelay = 0.15f, hurtDelay = 0.3f, animationName = "claw", effectPointFix = "0,0", hitPointFix = "0,0",
            hitEffect = "hit",
        });
        // MakeGunner looks this row up by GunWeapon, so it must be stored before the first gunner
        // or guard is made.
        PreloadResourceData.weaponInfoDic[GunWeapon] = new WeaponInfo(new WeaponShowInfoTemplate
        {
            key = GunWeapon, damage = 6, damageOffset = 2, attackRange = 2.2f, attackInterval = 1.0f, attackRepeat = 3, repeatIntvl = 0.2f,
            attackDelay = 0.05f, bulletDelay = 0.1f, hurtDelay = 0.3f, aoeRange = 0.5f, aoeMaxNumber = 2, animationName = "gun",
            effectPointFix = "0,0", hitPointFix = "0,0", shootEffect = "muzzle", hitEffect = "hit", bulletId = "bullet",
        });

        var world = new GameObject("CombatDemo").Transform;
        Box(world, "Shop", new Vector3(0, -2.8f, 2), new Vector2(5.6f, 3.4f), new Color(0.86f, 0.8f, 0.68f, 1), -10);
        Box(world, "Door", door + new Vector3(0, -0.3f, 1), new Vector2(1f, 0.3f), new Color(0.4f, 0.3f, 0.25f, 1), -9);

        var floor = new DemoEnemyFloor(world, random);
        var enemies = new IdleEnemySystem { Floor = floor, Random = random };
        var rows = new Dictionary<string, EnemyTemplate>(StringComparer.Ordinal)
        {
            ["zombie"] = new() { key = "zombie", prefabName = "zombie", skinName = "zombie", moveSpeed = 1.2f, healthPoint = 90, defaultWeaponId = ClawWeapon },
            ["goblin"] = new() { key = "goblin", prefabName = "goblin", skinName = "goblin", moveSpeed = 1f, healthPoint = 600, defaultWeaponId = ClawWeapon },
        };
        // An id without a row gives null rather than an exception.
        enemies.EnemyRows = id => rows.GetValueOrDefault(id);
        enemies.CreateEnemy = row => floor.MakeEnemy(row);
        arch.RegisterSystem(enemies);
        CombatPresentation.Place(arch).View = floor;

        // Each tuple is enemy id, group type and number of points: five zombie points here, and in
        // the next area four zombie points plus one goblin point of type 1.
        var area0 = floor.Area(0, new Vector3(-1.4f, 2.2f, 0), ("zombie", 0, 5));
        var area1 = floor.Area(1, new Vector3(1.4f, 2.2f, 0), ("zombie", 0, 4), ("goblin", 1, 1));
        enemies.AfterSceneInit([area0, area1]);

        // Captured by the handler below and kept between updates; starting at zero lets the first
        // gunner in without a wait.
        var next = 0.0;
        arch.RegisterEvent<UpdateEvent>(_ =>
        {
            // Runs before the early return, so gunners and marks are still updated while the floor
            // is full or after the last area is taken.
            floor.Step();
            if (EngineTime.Time < next || floor.LiveGunners >= 8 || floor.AreaIndex >= 2)
                return;
            // Counted from the actual spawn, not from a fixed timetable: after a long spell at the
            // limit of eight, one gunner enters at once and the next 1.2 s later, with no burst to
            // catch up.
            next = EngineTime.Time + 1.2;
            floor.MakeGunner(door + new Vector3(random.Range(-1f, 1f), 0, 0), guard: false);
        });
        arch.RegisterEvent<IdleGarrow.App.CaptureAreaFinishEvent>(e => Log.Info("[CombatDemo] area " + e.index + " captured at " + EngineTime.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s"));
        return new Parts(arch, enemies, floor);
    }

    /// <summary>
    /// Makes a sliced rounded rectangle under the parent, placed in the parent's local space. The
    /// renderer is returned because BossBar goes on to resize its fill.
    /// </summary>
    internal static SpriteRenderer Box(Transform parent, string name, Vector3 at, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = ShapeTextures.RoundedRect(6);
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = size;
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Shows the named atlas sprite at a square size. When the atlas has no such sprite, a rounded
    /// square in the fallback colour takes its place, so the demo still runs without that art; a
    /// found picture keeps its own colours.
    /// </summary>
    internal static void Picture(Transform parent, string sprite, float size, Color fallback, int order)
    {
        var go = new GameObject(sprite);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        if (UiUtils.GetAtlasSprite(UiUtils.GetDynPath("common"), sprite) is { } picture)
        {
            sr.Sprite = picture;
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(size, size);
        }
        else
        {
            sr.Sprite = ShapeTextures.RoundedRect(6);
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(size, size);
            sr.Color = fallback;
        }
    }

    private sealed class DemoRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);
        public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));
        /// <summary>
        /// An empty or reversed range gives min, where Random.Next would throw for a reversed one:
        /// Range(3, 1) is 3.
        /// </summary>
        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}

/// <summary>The demo's shop side: the captured index, the gunners and guards, the boss bar and the hit marks.</summary>
public sealed class DemoEnemyFloor(Transform world, IRandomSource random) : IEnemyFloor, ICombatPresentation
{
    /// <summary>
    /// Holds guards and gunners alike, and keeps the dead until Step sees GetIsRemove.
    /// </summary>
    private readonly List<DemoGunner> gunners = new();
    /// <summary>
    /// The value is the bar's Fill transform, not its root; the root is reached through Parent.
    /// </summary>
    private readonly Dictionary<IdleEnemyController, Transform> bars = new();
    private readonly List<(Transform Mark, float Until)> marks = new();

    public int AreaIndex { get; private set; }

    /// <summary>
    /// Guards and the dead are left out, so neither uses up the limit of eight that Build checks
    /// before spawning.
    /// </summary>
    public int LiveGunners => gunners.Count(g => !g.GetIsDead() && !g.isGuard);

    /// <summary>
    /// A view of the live list, not a copy: its contents change as Step removes and MakeGunner
    /// adds.
    /// </summary>
    public IReadOnlyList<DemoGunner> Gunners => gunners;

    /// <summary>
    /// Builds the area node with its ground, flag and one group per tuple. Every point takes four
    /// draws from the shared random source for its two wander spots, so changing the counts or the
    /// order of the groups changes the rest of a seeded run.
    /// </summary>
    public EnemyAreaController Area(int index, Vector3 centre, params (string Id, int Type, int Points)[] groups)
    {
        var go = new GameObject("Area" + index);
        go.Transform.SetParent(world, worldPositionStays: false);
        go.Transform.LocalPosition = centre;
        CombatDemo.Box(go.Transform, "Ground", new Vector3(0, 0, 1), new Vector2(2.6f, 2.6f), new Color(0.45f, 0.5f, 0.36f, 1), -8);
        var area = go.AddComponent<EnemyAreaController>();
        area.index = index;
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(go.Transform, worldPositionStays: false);
        flag.Transform.LocalPosition = new Vector3(-0.9f, 1.0f, 0);
        CombatDemo.Picture(flag.Transform, "area_flag", 0.6f, new Color(0.9f, 0.2f, 0.2f, 1), 5);
        area.captureFlag = flag;
        var row = 0;
        foreach (var (id, type, count) in groups)
        {
            var group = new GameObject("Group").AddComponent<EnemyGroupController>();
            group.Transform.SetParent(go.Transform, worldPositionStays: false);
            group.enemyType = type;
            group.originalNode = go.Transform;
            for (var i = 0; i < count; i++)
            {
                var point = new GameObject("Point").AddComponent<EnemyPointController>();
                point.Transform.SetParent(go.Transform, worldPositionStays: false);
                // Points stand 0.4 apart and each group's row lies 0.8 below the last: five points
                // run from x -0.8 to 0.8 at y 0.5, and a second group starts at y -0.3.
                point.Transform.LocalPosition = new Vector3(-0.8f + i * 0.4f, 0.5f - row * 0.8f, 0);
                point.enemyIdList.Add(id);
                for (var w = 0; w < 2; w++)
                {
                    var wander = new GameObject("Wander").Transform;
                    wander.SetParent(point.Transform, worldPositionStays: false);
                    wander.LocalPosition = new Vector3(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f), 0);
                    point.wanderPoints.Add(wander);
                }
                group.enemyPointControllers.Add(point);
            }
            area.groupList.Add(group);
            row++;
        }
        return area;
    }

    /// <summary>
    /// The enemy system's factory. The agent, the model node and the float node are made first and
    /// the controller is added last, so its parts already exist when it arrives. The object is left
    /// at the world node's origin; no position is chosen here.
    /// </summary>
    public IdleEnemyController MakeEnemy(EnemyTemplate row)
    {
        var go = new GameObject(row.key);
        go.Transform.SetParent(world, worldPositionStays: false);
        go.AddComponent<DirectWalkAgent>();
        var model = new GameObject(CharacterBase.ModelNodeName);
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        // The look is picked by row key, not by group type, so a new row gets the zombie picture
        // unless it is handled here.
        var boss = row.key == "goblin";
        CombatDemo.Picture(model.Transform, boss ? "enemy_smallboss" : "enemy_zombie", boss ? 0.75f : 0.5f, new Color(0.4f, 0.7f, 0.3f, 1), 3);
        var floatNode = new GameObject(IdleEnemyController.FloatNodeName);
        floatNode.Transform.SetParent(go.Transform, worldPositionStays: false);
        floatNode.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        return go.AddComponent<IdleEnemyController>();
    }

    /// <summary>
    /// Takes a world position, unlike the local ones used for the scenery. The new gunner joins the
    /// list that Step updates and EnemyCheckCustomer searches.
    /// </summary>
    public DemoGunner MakeGunner(Vector3 at, bool guard)
    {
        var go = new GameObject(guard ? "Guard" : "Gunner");
        go.Transform.SetParent(world, worldPositionStays: false);
        go.Transform.Position = at;
        go.AddComponent<DirectWalkAgent>().Speed = 2f;
        var model = new GameObject(CharacterBase.ModelNodeName);
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        CombatDemo.Picture(model.Transform, guard ? "area_guard" : "head_1", 0.5f, new Color(0.3f, 0.4f, 0.8f, 1), 4);
        var gunner = go.AddComponent<DemoGunner>();
        gunner.SetData(PreloadResourceData.weaponInfoDic[CombatDemo.GunWeapon], guard ? 60 : 40, guard);
        gunners.Add(gunner);
        return gunner;
    }

    public void Step()
    {
        // Goes backwards so that RemoveAt does not skip an entry. A gunner added to the end during
        // the loop gets its first OnUpdate in the next Step.
        for (var i = gunners.Count - 1; i >= 0; i--)
        {
            var g = gunners[i];
            if (g.GetIsRemove())
            {
                gunners.RemoveAt(i);
                EngineObject.Destroy(g.GameObject);
            }
            else
            {
                g.OnUpdate();
            }
        }
        for (var i = marks.Count - 1; i >= 0; i--)
        {
            if (EngineTime.Time < marks[i].Until)
                continue;
            EngineObject.Destroy(marks[i].Mark.GameObject);
            marks.RemoveAt(i);
        }
    }

    /// <summary>
    /// Creates the bar on the first call with a kind, resizes it on later calls, and removes it
    /// when kind is null. A null for an enemy without a bar does nothing.
    /// </summary>
    public void BossBar(IdleEnemyController enemy, string? kind, float progress)
    {
        if (kind is null)
        {
            // The stored transform is the fill, so its parent is destroyed to take the backing
            // along with it.
            if (bars.Remove(enemy, out var gone))
                EngineObject.Destroy(gone.Parent!.GameObject);
            return;
        }
        if (!bars.TryGetValue(enemy, out var bar))
        {
            var parent = enemy.GetFloatNode() ?? enemy.Transform;
            var root = new GameObject("BossBar " + kind);
            root.Transform.SetParent(parent, worldPositionStays: false);
            CombatDemo.Box(root.Transform, "Back", Vector3.Zero, new Vector2(0.9f, 0.14f), new Color(0.15f, 0.1f, 0.1f, 1), 6);
            var fill = CombatDemo.Box(root.Transform, "Fill", Vector3.Zero, new Vector2(0.86f, 0.1f), new Color(0.85f, 0.15f, 0.15f, 1), 7);
            bars[enemy] = bar = fill.Transform;
        }
        var sr = bar.GameObject.GetComponent<SpriteRenderer>()!;
        // The width never falls below 0.02, which leaves a sliver at zero progress.
        sr.Size = new Vector2(Math.Max(0.02f, 0.86f * progress), 0.1f);
        // The box is centred, so it shifts left by half the lost width to keep its left edge
        // still: at progress 0.5 it is 0.43 wide at x -0.215, and the edge stays at -0.43.
        bar.LocalPosition = new Vector3(-0.43f * (1f - progress), 0, 0);
    }

    void ICombatPresentation.Effect(CharacterBase fighter, string name, Vector3 at) => Effect(name, at);

    /// <summary>
    /// Bullets draw nothing here, and neither do deaths or slot changes; a landed hit is seen by
    /// its mark.
    /// </summary>
    void ICombatPresentation.Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds) { }

    void ICombatPresentation.Death(CharacterBase fighter, Vector3 at) { }

    void ICombatPresentation.ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect) { }

    public void Effect(string name, Vector3 at)
    {
        // Both weapon rows name "hit" as their hit effect; other names, such as the gun's
        // "muzzle", leave no mark.
        if (name != "hit")
            return;
        var mark = new GameObject("Hit");
        mark.Transform.SetParent(world, worldPositionStays: false);
        mark.Transform.Position = at + new Vector3(0, 0.1f, 0);
        CombatDemo.Picture(mark.Transform, "fx_collision", 0.3f, new Color(1f, 0.8f, 0.2f, 1), 8);
        // Step destroys the mark on the first update at or after this time, so it shows for about
        // 0.15 s.
        marks.Add((mark.Transform, (float)EngineTime.Time + 0.15f));
    }

    public int GetCurrentAreaIndex() => AreaIndex;

    /// <summary>
    /// The only place AreaIndex changes; the new value at once affects both target search and
    /// spawning.
    /// </summary>
    public void ChangeCurrentAreaIndex(int delta) => AreaIndex += delta;

    public bool AllFurnitureAtTop() => false;

    /// <summary>
    /// The guard is made right at the point whatever immediatelyLocation says, and is stored on the
    /// point as its customer.
    /// </summary>
    public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation)
    {
        var guard = MakeGunner(point.Position, guard: true);
        point.customerController = guard;
    }

    /// <summary>
    /// Finds the nearest gunner or guard that can be checked, or null. The search starts from the
    /// given distance with a strict comparison, so one standing exactly at that distance is not
    /// found, and of two equally near the earlier in the list wins.
    /// </summary>
    public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance)
    {
        // An enemy of another area finds nobody: while AreaIndex is 0, those of area 1 get null. A
        // negative areaIndex skips this test.
        if (enemy.areaIndex >= 0 && enemy.areaIndex != AreaIndex)
            return null;
        IShopFighter? best = null;
        var bestDistance = distance;
        foreach (var g in gunners)
        {
            if (!g.GetCanBeEnemyCheck())
                continue;
            var d = Vector3.Distance(g.GetPosition(), enemy.GetPosition());
            if (d < bestDistance)
                (best, bestDistance) = (g, d);
        }
        return best;
    }

    /// <summary>
    /// The demo has no event enemies, so the answer is fixed and the event callbacks below keep no
    /// count.
    /// </summary>
    public bool EventWantsEnemy() => false;

    public void EventEnemyGenerated() { }

    public void ResetEventCount() { }

    public void EventEnemyDead() { }

    public void PlaySound(string name) { }

    public void OnAreaCaptured(EnemyAreaController area, int oldIndex) { }
}
