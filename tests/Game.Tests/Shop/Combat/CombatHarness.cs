/*
 * Stands up the enemy system without the rest of the shop, for the fight tests to share. A harness
 * builds its own host and architecture, feeds the system seeded randomness and three made-up enemy
 * rows, and records what comes out through events and a fake floor. A test lays out areas with
 * Area, hands them to Start, moves time on with Run and reads the counters. The current
 * architecture and the weapon table are static, so a harness must be disposed before the next one
 * is built.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Battle;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Combat;

/// <summary>A customer or guard as the zombies see it: a position and hit points.</summary>
internal sealed class TestFighter(Vector3 at, int hp = 100) : IShopFighter
{
    public Vector3 Position { get; set; } = at;
    public int Hp { get; set; } = hp;
    public List<int> Hits { get; } = new();

    public Vector3 GetPosition() => Position;
    public Vector3 GetHitPosition() => Position;
    public bool GetIsDead() => Hp <= 0;
    public bool GetCanBeEnemyCheck() => Hp > 0;

    public void Hurt(int hurtValue)
    {
        // A dead fighter neither records the hit nor loses more hit points, so Hits lists the
        // blows that counted; the last may take Hp below zero, as 3 less 5 gives -2.
        if (Hp <= 0)
            return;
        Hits.Add(hurtValue);
        Hp -= hurtValue;
    }
}

/// <summary>The rest of the shop, recorded: the captured-area index, the furniture's top flag, guards and captures.</summary>
internal sealed class TestEnemyFloor : IEnemyFloor
{
    public int AreaIndex;
    public bool AllTop;
    public int EventTarget = 10;
    public int EventGenerated;
    public int EventDeaths;
    public IShopFighter? Customer { get; set; }
    public List<(EnemyPointController Point, bool Now)> Guards { get; } = new();
    public List<int> Captures { get; } = new();

    public int GetCurrentAreaIndex() => AreaIndex;
    public void ChangeCurrentAreaIndex(int delta) => AreaIndex += delta;
    public bool AllFurnitureAtTop() => AllTop;

    public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation)
    {
        Guards.Add((point, immediatelyLocation));
        // The point itself fills the guard's place, so the post reads as taken although no
        // customer was made.
        point.customerController = point;
    }

    public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance) =>
        Customer is { } c && !c.GetIsDead() && Vector3.Distance(c.GetPosition(), enemy.GetPosition()) < distance ? c : null;

    /// <summary>
    /// Strictly below the target, so a target of 4 admits spawns at counts 0 to 3 and refuses the
    /// fifth until ResetEventCount.
    /// </summary>
    public bool EventWantsEnemy() => EventGenerated < EventTarget;
    public void EventEnemyGenerated() => EventGenerated++;
    public void ResetEventCount() => EventGenerated = 0;
    public void EventEnemyDead() => EventDeaths++;
    public void PlaySound(string name) { }
    public void OnAreaCaptured(EnemyAreaController area, int oldIndex) => Captures.Add(oldIndex);
}

/// <summary>
/// A headless shop floor with only the enemy system: areas built by <see cref="Area"/>, enemies of rows "z" (10 hp),
/// "boss" (30 hp) and "big" (50 hp) carrying weapon "w", frames of 0.01 s.
/// </summary>
internal sealed class CombatHarness : IDisposable
{
    public const string Weapon = "combat-test-w";
    public const double Frame = 0.01;

    private readonly Dictionary<string, EnemyTemplate> rows = new(StringComparer.Ordinal)
    {
        ["z"] = Row("z", 10),
        ["boss"] = Row("boss", 30),
        ["big"] = Row("big", 50),
    };

    public CombatHarness(WeaponShowInfoTemplate? weapon = null)
    {
        Host = new HeadlessHost(Frame);
        Architecture = new Architecture();
        // Made current before the systems are created, so anything they look up through the static
        // property comes from this harness.
        Architecture.CurrentArchitecture = Architecture;
        Architecture.GetSystem<HostLoopSystem>();
        System = new IdleEnemySystem { Floor = Floor, Random = new SeededSource(7) };
        // An id missing from the rows yields null, which is how tests get an unknown enemy such as
        // "nobody".
        System.EnemyRows = id => rows.GetValueOrDefault(id);
        System.CreateEnemy = _ =>
        {
            var go = new GameObject("enemy");
            go.AddComponent<DirectWalkAgent>();
            return go.AddComponent<IdleEnemyController>();
        };
        Architecture.RegisterSystem(System);
        ShopRolls.Of(Architecture).EnemyMoves = new SeededSource(11);
        PreloadResourceData.weaponInfoDic[Weapon] = new WeaponInfo(weapon ?? Weapon0());
        Architecture.RegisterEvent<CaptureAreaFinishEvent>(e => CaptureEvents.Add(e.index));
        Architecture.RegisterEvent<EnemyDeadEvent>(_ => DeadEvents++);
        Architecture.RegisterEvent<AddEnemyEvent>(_ => AddEvents++);
    }

    public HeadlessHost Host { get; }
    public Architecture Architecture { get; }
    public IdleEnemySystem System { get; }
    public TestEnemyFloor Floor { get; } = new();
    public List<int> CaptureEvents { get; } = new();
    public int DeadEvents { get; set; }
    public int AddEvents { get; set; }

    /// <summary>
    /// A fresh row per call, so a test can change its damage or range without touching another
    /// test's weapon.
    /// </summary>
    public static WeaponShowInfoTemplate Weapon0() => new()
    {
        key = Weapon, damage = 5, damageOffset = 0, attackRange = 1.5f, attackInterval = 1.2f, attackRepeat = 1,
        repeatIntvl = 0.2f, attackDelay = 0.1f, bulletDelay = 0.2f, hurtDelay = 0.3f, animationName = "weapon1",
        effectPointFix = "0,0", hitPointFix = "0,0", shootEffect = "fx_muzzle", hitEffect = "fx_hit", bulletId = "b",
    };

    private static EnemyTemplate Row(string key, int hp) => new()
    {
        key = key, prefabName = "Zombie", skinName = key, moveSpeed = 2f, healthPoint = hp, healthScale = 1f, defaultWeaponId = Weapon,
    };

    /// <summary>An area at <paramref name="index"/> whose groups are (type, point count, enemy id), around x.</summary>
    public EnemyAreaController Area(int index, float x, params (int Type, int Points, string Id)[] groups)
    {
        var area = new GameObject("area" + index).AddComponent<EnemyAreaController>();
        area.index = index;
        area.captureFlag = new GameObject("flag" + index);
        foreach (var (type, count, id) in groups)
        {
            var group = new GameObject("group").AddComponent<EnemyGroupController>();
            group.enemyType = type;
            group.originalNode = new GameObject("centre").Transform;
            group.originalNode.Position = new Vector3(x, 0, 0);
            for (var i = 0; i < count; i++)
            {
                var point = new GameObject("point").AddComponent<EnemyPointController>();
                // Points stand 0.3 apart from x on, so three of them reach to x + 0.6 and fit
                // inside a splash range of 1.
                point.Transform.Position = new Vector3(x + i * 0.3f, 0, 0);
                // An empty id leaves the point's list empty: a post that spawns no enemy, used
                // where a test wants guards alone.
                if (id.Length > 0)
                    point.enemyIdList.Add(id);
                group.enemyPointControllers.Add(point);
            }
            area.groupList.Add(group);
        }
        return area;
    }

    public void Start(params EnemyAreaController[] areas) => System.AfterSceneInit(areas);

    /// <summary>
    /// Rounded rather than cut, because a quotient such as 14.9 / 0.01 may fall just under 1490 and
    /// lose a frame.
    /// </summary>
    public void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Frame));

    /// <summary>
    /// Evaluated lazily over the points, skipping the empty ones; take a ToList before hurting
    /// enemies, as a death can change what the points hold.
    /// </summary>
    public static IEnumerable<IdleEnemyController> Enemies(EnemyAreaController area) =>
        area.groupList.SelectMany(g => g.enemyPointControllers).Select(p => p.enemyController).OfType<IdleEnemyController>();

    public void Dispose()
    {
        PreloadResourceData.weaponInfoDic.Remove(Weapon);
        Architecture.CurrentArchitecture = null;
        Host.Dispose();
    }
}
