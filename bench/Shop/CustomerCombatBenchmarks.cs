/*
 * Measures a shop fight in which customers run their own controller code and zombies find them
 * through the character system. Setup registers that system, the enemies and a shared weapon,
 * creates the customers and plays the fight until both sides are engaged. Each measured frame
 * steps the host first and then updates the customers by hand. The same method serves as warm-up,
 * so the fight is brought up by exactly the work that is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.Shop;

/// <summary>
/// One frame of the shop's fight with the real fighters on both sides: 40 zombies in 4 capture areas and 20 armed
/// customers (<see cref="CustomerController"/>) hunting and shooting the area under attack with a splash weapon,
/// the zombies picking them through the character system's fight list.
/// </summary>
[MemoryDiagnoser]
public class CustomerCombatBenchmarks
{
    /// <summary>
    /// Zombies and customers share this weapon entry: the enemies are registered with the name and
    /// the customers' gun refers to it.
    /// </summary>
    private const string Weapon = "bench-customer-gun";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private readonly List<CustomerController> customers = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60.0);
        container = new Architecture();
        Architecture.CurrentArchitecture = container;
        container.GetSystem<HostLoopSystem>();
        container.RegisterModel(new CharacterModel());
        var characters = new CharacterSystem();
        container.RegisterSystem(characters);
        // The floor forwards target searches to the character system, so that system has to exist
        // before the enemies are registered.
        var enemies = ZombieBenchFloor.RegisterEnemies(container, new CharacterFloor(characters), moveSpeed: 1.2f, Weapon);
        // Replaces the customers' source of rolls before any customer is created.
        ShopRolls.Of(container).Customers = new BenchRandom(7);
        ZombieBenchFloor.AddWeapon(Weapon, attackRange: 2.5f);
        var areas = ZombieBenchFloor.BuildAreas();
        enemies.AfterSceneInit(areas);
        var gun = new IdleEquipmentTemplate { key = "bench-gun", slot = 1, weaponShowInfo = Weapon };
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("customer");
            // Four rows of five below the origin: x runs from -3 to -0.6 and y from -2 down to
            // -4.1.
            go.Transform.Position = new Vector3(-3f + (i % 5) * 0.6f, -2f - (i / 5) * 0.7f, 0f);
            go.AddComponent<DirectWalkAgent>().Speed = 2f;
            var customer = go.AddComponent<CustomerController>();
            // Half of int.MaxValue is 1,073,741,823, a value that can still be doubled without
            // overflowing.
            customer.SetArmed(gun, int.MaxValue / 2);
            customers.Add(customer);
        }
        // into the fight, then past the first allocations of every state and buffer
        for (var i = 0; i < 900; i++)
            CombatFrame();
        var fighting = customers.Count(c => c.GetCurrentCharacterState() == CharacterState.CustomerFight);
        var zombies = enemies.GetEnemyList().Count(e => e.GetCurrentCharacterState() == CharacterState.IdleEnemyFight);
        // Both sides must be engaged: 12 customers with 4 zombies still stops the run, as does 9
        // customers with any number of zombies.
        if (fighting < 10 || zombies < 5)
            throw new InvalidOperationException("only " + fighting + " customers and " + zombies + " zombies fight; the benchmark would not measure a fight");
        Console.WriteLine("// customers fighting: " + fighting + " of 20, zombies fighting: " + zombies + " of " + enemies.GetEnemyList().Count);
    }

    [Benchmark]
    public int CombatFrame()
    {
        host.Step();
        for (var i = 0; i < customers.Count; i++)
            customers[i].OnUpdate();
        // A constant 20, not a measure of the fight.
        return customers.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Removes the static table entry and the static current architecture, which would
        // otherwise stay behind for later code in the process.
        PreloadResourceData.weaponInfoDic.Remove(Weapon);
        Architecture.CurrentArchitecture = null;
        host.Dispose();
    }

    private sealed class CharacterFloor(CharacterSystem characters) : IEnemyFloor
    {
        /// <summary>
        /// The attacked area stays at 0, since the change method below does nothing, so the fight
        /// does not move on while it is measured.
        /// </summary>
        public int GetCurrentAreaIndex() => 0;
        public void ChangeCurrentAreaIndex(int delta) { }
        public bool AllFurnitureAtTop() => false;
        public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation) { }
        /// <summary>
        /// The only member with real work: the search and its cost belong to the character system
        /// and count in the measured frame.
        /// </summary>
        public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance) => characters.EnemyCheckCustomer(enemy, distance);
        public bool EventWantsEnemy() => false;
        public void EventEnemyGenerated() { }
        public void ResetEventCount() { }
        public void EventEnemyDead() { }
        public void PlaySound(string name) { }
        public void OnAreaCaptured(EnemyAreaController area, int oldIndex) { }
    }

}
