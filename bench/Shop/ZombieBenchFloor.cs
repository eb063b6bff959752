/*
 * Builds the enemy half of a combat scene in code, without loading tables or prefabs.
 * RegisterEnemies wires up a system whose row lookup and factory are lambdas, AddWeapon puts a row
 * into the shared weapon table, and BuildAreas lays out the spawn points. The pieces meet through
 * strings: the weapon passed to RegisterEnemies should be a key given to AddWeapon.
 */
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.Shop;

/// <summary>
/// The zombie side of the combat benchmarks: an enemy system over the given floor whose zombies walk straight, a
/// splash weapon row, and 4 capture areas of 2 groups of 5 points, 20 units apart.
/// </summary>
internal static class ZombieBenchFloor
{
    public static IdleEnemySystem RegisterEnemies(Architecture container, IEnemyFloor floor, float moveSpeed, string weapon)
    {
        var enemies = new IdleEnemySystem { Floor = floor, Random = new BenchRandom(3) };
        // Health is 1,073,741,823, so at 1 damage a hit a zombie outlasts any benchmark run.
        var row = new EnemyTemplate { key = "z", prefabName = "Zombie", moveSpeed = moveSpeed, healthPoint = int.MaxValue / 2, defaultWeaponId = weapon };
        // The requested id is ignored: every enemy shares this one row object, so a change to it
        // reaches them all.
        enemies.EnemyRows = _ => row;
        enemies.CreateEnemy = _ =>
        {
            var go = new GameObject("zombie");
            // The walking agent goes on first, so it is already on the object when the controller
            // is added.
            go.AddComponent<DirectWalkAgent>();
            return go.AddComponent<IdleEnemyController>();
        };
        // The row lookup and factory are set before this, so they are in place for anything
        // registration triggers.
        container.RegisterSystem(enemies);
        ShopRolls.Of(container).EnemyMoves = new BenchRandom(5);
        return enemies;
    }

    /// <summary>
    /// Writing through the indexer replaces an earlier row with the same key. The table is static,
    /// so the row outlives the call.
    /// </summary>
    public static void AddWeapon(string key, float attackRange) =>
        PreloadResourceData.weaponInfoDic[key] = new WeaponInfo(new WeaponShowInfoTemplate
        {
            key = key, damage = 1, attackRange = attackRange, attackInterval = 0.5f, attackRepeat = 3, repeatIntvl = 0.1f,
            attackDelay = 0.05f, bulletDelay = 0.1f, hurtDelay = 0.2f, aoeRange = 1f, aoeMaxNumber = 3, animationName = "w",
            effectPointFix = "0,0", hitPointFix = "0,0", shootEffect = "fx", hitEffect = "fx", bulletId = "b",
        });

    /// <summary>
    /// Makes 40 points in all. Point 4 of group 1 in area 3 lies at x = 60 + 1.6 = 61.6, y = 2.
    /// </summary>
    public static List<EnemyAreaController> BuildAreas()
    {
        var areas = new List<EnemyAreaController>();
        for (var a = 0; a < 4; a++)
        {
            var area = new GameObject("area").AddComponent<EnemyAreaController>();
            area.index = a;
            for (var g = 0; g < 2; g++)
            {
                var group = new GameObject("group").AddComponent<EnemyGroupController>();
                group.originalNode = new GameObject("centre").Transform;
                // The group's node sits on its first point, not midway along the row.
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
        return areas;
    }
}

/// <summary>A seeded random source for the benchmarks' rolls.</summary>
internal sealed class BenchRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);
    public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));
    /// <summary>
    /// Returns min for an empty or inverted range and leaves the random sequence where it was.
    /// </summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
}
