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
        var enemies = new IdleEnemySystem { Floor = new CharacterFloor(characters), Random = new BenchRandom(3) };
        var row = new EnemyTemplate { key = "z", prefabName = "Zombie", moveSpeed = 1.2f, healthPoint = int.MaxValue / 2, defaultWeaponId = Weapon };
        enemies.EnemyRows = _ => row;
        enemies.CreateEnemy = _ =>
        {
            var go = new GameObject("zombie");
            go.AddComponent<DirectWalkAgent>();
            return go.AddComponent<IdleEnemyController>();
        };
        container.RegisterSystem(enemies);
        IdleEnemyController.Random = new BenchRandom(5);
        CustomerController.Random = new BenchRandom(7);
        PreloadResourceData.weaponInfoDic[Weapon] = new WeaponInfo(new WeaponShowInfoTemplate
        {
            key = Weapon, damage = 1, attackRange = 2.5f, attackInterval = 0.5f, attackRepeat = 3, repeatIntvl = 0.1f,
            attackDelay = 0.05f, bulletDelay = 0.1f, hurtDelay = 0.2f, aoeRange = 1f, aoeMaxNumber = 3, animationName = "w",
            effectPointFix = "0,0", hitPointFix = "0,0", shootEffect = "fx", hitEffect = "fx", bulletId = "b",
        });
        var areas = new List<EnemyAreaController>();
        for (var a = 0; a < 4; a++)
        {
            var area = new GameObject("area").AddComponent<EnemyAreaController>();
            area.index = a;
            for (var g = 0; g < 2; g++)
            {
                var group = new GameObject("group").AddComponent<EnemyGroupController>();
                group.originalNode = new GameObject("centre").Transform;
                group.originalNode.Position = new Vector3(a * 20f, g * 2f, 0f);
                for (var p = 0; p < 5; p++)
                {
                    var point = new GameObject("point").AddComponent<EnemyPointController>();
                    point.Transform.Position = new Vector3(a * 20f + p * 0.4f, g * 2f, 0f);
                    point.enemyIdList.Add("z");
                    group.enemyPointControllers.Add(point);
                }
                area.groupList.Add(group);
            }
            areas.Add(area);
        }
        enemies.AfterSceneInit(areas);
        var gun = new IdleEquipmentTemplate { key = "bench-gun", slot = 1, weaponShowInfo = Weapon };
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("customer");
            go.Transform.Position = new Vector3(-3f + (i % 5) * 0.6f, -2f - (i / 5) * 0.7f, 0f);
            go.AddComponent<DirectWalkAgent>().Speed = 2f;
            var customer = go.AddComponent<CustomerController>();
            customer.SetArmed(gun, int.MaxValue / 2);
            customers.Add(customer);
        }
        // into the fight, then past the first allocations of every state and buffer
        for (var i = 0; i < 900; i++)
            CombatFrame();
        var fighting = customers.Count(c => c.GetCurrentCharacterState() == CharacterState.CustomerFight);
        var zombies = enemies.GetEnemyList().Count(e => e.GetCurrentCharacterState() == CharacterState.IdleEnemyFight);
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
        return customers.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PreloadResourceData.weaponInfoDic.Remove(Weapon);
        IdleEnemyController.Random = SharedRandomSource.Instance;
        CustomerController.Random = SharedRandomSource.Instance;
        CharacterSystem.ResetStatics();
        IdleEnemySystem.instance = null;
        Architecture.CurrentArchitecture = null;
        host.Dispose();
    }

    private sealed class CharacterFloor(CharacterSystem characters) : IEnemyFloor
    {
        public int GetCurrentAreaIndex() => 0;
        public void ChangeCurrentAreaIndex(int delta) { }
        public bool AllFurnitureAtTop() => false;
        public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation) { }
        public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance) => characters.EnemyCheckCustomer(enemy, distance);
        public bool EventWantsEnemy() => false;
        public void EventEnemyGenerated() { }
        public void ResetEventCount() { }
        public void EventEnemyDead() { }
        public void PlaySound(string name) { }
        public void OnAreaCaptured(EnemyAreaController area, int oldIndex) { }
    }

    private sealed class BenchRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);
        public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));
        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}
