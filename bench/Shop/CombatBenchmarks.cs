using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.Shop;

/// <summary>
/// One frame of shop-floor combat: 40 zombies in 4 capture areas (10 of the area under attack fighting), 20 armed
/// fighters each searching the nearest enemy and splashing a hit around it, on a headless engine frame.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    /// <summary>
    /// The key ties the zombies' registration, the weapon table entry and its removal in Cleanup
    /// together, so all three must use the same name.
    /// </summary>
    private const string Weapon = "bench-combat";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private IdleEnemySystem enemies = null!;
    private readonly List<BenchFighter> fighters = new();
    /// <summary>
    /// Reused by every query, so the measured frame does not allocate a result list per fighter.
    /// </summary>
    private readonly List<IdleEnemyController> splash = new(16);
    private int found;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60.0);
        container = new Architecture();
        Architecture.CurrentArchitecture = container;
        container.GetSystem<HostLoopSystem>();
        // The floor keeps this list itself, still empty here, and sees the fighters added below.
        var floor = new BenchFloor(fighters);
        enemies = ZombieBenchFloor.RegisterEnemies(container, floor, moveSpeed: 2f, Weapon);
        ZombieBenchFloor.AddWeapon(Weapon, attackRange: 3f);
        var areas = ZombieBenchFloor.BuildAreas();
        // Four rows of five: x runs from -1 to 1.4 and y from 0 to 2.1, so i = 7 stands at (0.2,
        // 0.7).
        for (var i = 0; i < 20; i++)
            fighters.Add(new BenchFighter(new Vector3(-1f + (i % 5) * 0.6f, (i / 5) * 0.7f, 0f)));
        enemies.AfterSceneInit(areas);
        // into the fight, then past the first allocations of every state and buffer
        host.RunFrames(600);
        // At 1/60 s a frame, the 600 frames are ten simulated seconds. Fewer than five fighting
        // zombies stops the run rather than reporting a nearly idle frame.
        var fighting = enemies.GetEnemyList().Count(e => e.GetCurrentCharacterState() == CharacterState.IdleEnemyFight);
        if (fighting < 5)
            throw new InvalidOperationException("only " + fighting + " zombies fight; the benchmark would not measure a fight");
        Console.WriteLine("// zombies fighting: " + fighting + " of " + enemies.GetEnemyList().Count);
    }

    [Benchmark]
    public int CombatFrame()
    {
        host.Step();
        for (var i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            // A fighter with no enemy in range adds nothing. The total runs on across calls and is
            // returned so the queries' results stay in use; it is not a per-frame count.
            if (enemies.CustomerCheckEnemy(f.Position, 30f, onlyEvent: false) is { } target)
                found += enemies.GetSplashEnemies(target, 1f, 3, splash).Count;
        }
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The weapon table and the current architecture are static and would outlive this
        // benchmark.
        PreloadResourceData.weaponInfoDic.Remove(Weapon);
        Architecture.CurrentArchitecture = null;
        host.Dispose();
    }

    private sealed class BenchFighter(Vector3 at) : IShopFighter
    {
        public Vector3 Position = at;
        public Vector3 GetPosition() => Position;
        public Vector3 GetHitPosition() => Position;
        public bool GetIsDead() => false;
        public bool GetCanBeEnemyCheck() => true;
        /// <summary>
        /// Hits are dropped and GetIsDead stays false, so the number of targets is the same in
        /// every measured frame.
        /// </summary>
        public void Hurt(int hurtValue) { }
    }

    private sealed class BenchFloor(List<BenchFighter> fighters) : IEnemyFloor
    {
        /// <summary>
        /// The area index stays at 0 because changes to it are ignored, which keeps the fight in
        /// one place.
        /// </summary>
        public int GetCurrentAreaIndex() => 0;
        public void ChangeCurrentAreaIndex(int delta) { }
        public bool AllFurnitureAtTop() => false;
        public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation) { }

        /// <summary>
        /// Zombies outside area 0 get no target. For the rest, the search limit starts as the best
        /// distance and the comparison is strict: with a limit of 3 and fighters at 3, 2 and 2, the
        /// first one at 2 wins, and one at exactly 3 is never picked.
        /// </summary>
        public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance)
        {
            if (enemy.areaIndex != 0)
                return null;
            IShopFighter? best = null;
            var bestDistance = distance;
            foreach (var f in fighters)
            {
                var d = Vector3.Distance(f.Position, enemy.GetPosition());
                if (d < bestDistance)
                    (best, bestDistance) = (f, d);
            }
            return best;
        }

        public bool EventWantsEnemy() => false;
        public void EventEnemyGenerated() { }
        public void ResetEventCount() { }
        public void EventEnemyDead() { }
        public void PlaySound(string name) { }
        public void OnAreaCaptured(EnemyAreaController area, int oldIndex) { }
    }

}

/// <summary>The bare headless frame the combat frame runs on (engine step and the host loop's frame event).</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60.0);
        var container = new Architecture();
        Architecture.CurrentArchitecture = container;
        container.GetSystem<HostLoopSystem>();
        // The same step length and warm-up as the combat benchmark, so the two results compare.
        host.RunFrames(600);
    }

    [Benchmark]
    public void EmptyFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        Architecture.CurrentArchitecture = null;
        host.Dispose();
    }
}
