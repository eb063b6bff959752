/*
 * Times a crowded shop floor whose behaviour is driven by seeded rolls. Setup builds the demo
 * floor, hands its character system a simple staff environment, spawns the workers and plays the
 * warm-up, so the timed calls start with work already under way. Each benchmark then advances that
 * floor further, either through the host's whole step or through the character system alone. The
 * nested types answer the staff logic's questions with constants, a bounded material count and a
 * list of parts that are either free or used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Samples.Shop;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Bench.Shop;

/// <summary>
/// A headless level-2 floor with 20 employees, 10 carriers and 60 customers: the employees take orders at a
/// 14-place counter, make goods at 20 parts with bullets the carriers keep stocked, and hand them over, after two
/// minutes of warm-up. <see cref="Frame"/> is the engine's whole step; <see cref="CharacterPass"/> the character
/// pass alone. Target: the character pass under 0.5 ms, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class ShopStaffBenchmarks
{
    private HeadlessHost host = null!;
    private ShopFloorDemo.Parts parts = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1.0 / 60.0);
        TableLoader.LoadLanguageTable();
        // A static switch, so it holds for the whole process; it is set before the floor is built
        // and anyone is spawned.
        StaffTemplates.WithRigs = false;
        parts = ShopFloorDemo.Build(budget: 59, drawFloor: false, queuePlaces: 14, selfServiceParts: 8);
        parts.Clerk.Enabled = false;
        // Customers, staff and the character system each draw from their own seeded stream, so an
        // extra roll in one does not shift the numbers the others get.
        ShopRolls.Of(parts.Characters.GetArchitecture()).Customers = new SeededRandom(11);
        ShopRolls.Of(parts.Characters.GetArchitecture()).Staff = new SeededRandom(13);
        parts.Characters.Random = new SeededRandom(12);
        var env = new BenchStaffEnvironment();
        // Lays the parts out in two rows of ten. The integer division picks the row: i = 13 gives
        // part 14 at x = -1.0, y = 3.5.
        for (var i = 0; i < 20; i++)
            env.Parts.Add(new BenchPart(i + 1, new Vector3(-2.5f + (i % 10) * 0.5f, 3f + i / 10 * 0.5f, 0f)));
        parts.Characters.Staff = env;
        for (var i = 0; i < 20; i++)
            parts.Characters.SpawnEmployee(EmployeeType.Comprehensive, new Vector3(-2f + i * 0.2f, 2f, 0f));
        for (var i = 0; i < 10; i++)
            parts.Characters.SpawnCarryNpc("4", false);
        // 7,200 frames of 1/60 s make the 120 s of warm-up.
        host.RunFrames(60 * 120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    /// <summary>
    /// Every call moves the floor on by a frame, so later iterations measure a later state of the
    /// same simulation.
    /// </summary>
    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public void CharacterPass() => parts.Characters.UpdateCharacter();

    private sealed class BenchPart(int index, Vector3 point) : IFurniturePart
    {
        public int PartIndex => index;
        public bool IsUsed { get; set; }
        public IFurnitureController Furniture => null!;
        public Vector3 InteractionPoint => point;
        public void OnUnpack() { }
    }

    private sealed class BenchStaffEnvironment : IStaffEnvironment
    {
        private readonly Transform born = new GameObject("CarryBorn").Transform;
        private int mat = 10;

        public List<BenchPart> Parts { get; } = new();
        public int LevelId => 2;
        public long NowSeconds => 0;
        public bool SpeedDoubleEventRunning => false;
        public float SpeedAddition => 1f;
        public float EmployeeDefaultSpeed => 2f;
        public float RequirementTime => 0.5f;
        public int NeedBulletCount => 3;
        public int ProductMat => mat;
        public int MaxProductMat => 10;
        public int CarryBulletCount => 3;
        /// <summary>
        /// The count stays within 0 to 10 and the excess is dropped: +5 at 7 gives 10. The upper
        /// bound repeats MaxProductMat, so change the two together.
        /// </summary>
        public void ChangeProductMatCount(int delta) => mat = Math.Clamp(mat + delta, 0, 10);
        public float GetIdleAbilityValue(EIdleAbilityType type) => AdditionSystem.CheckAddOne(type) ? 1f : 0f;
        public int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => 0;

        /// <summary>
        /// Despite the name there is no roll: it returns the first unused part in list order, and
        /// null for an id other than "1" or when all are in use. It does not mark the part, so
        /// until IsUsed is set the next call returns the same one.
        /// </summary>
        public IFurniturePart? GetRandomFurniturePart(string furnitureId)
        {
            if (furnitureId != "1")
                return null;
            for (var i = 0; i < Parts.Count; i++)
            {
                if (!Parts[i].IsUsed)
                    return Parts[i];
            }
            return null;
        }

        public float GetFurnitureProfitTime(string furnitureId) => 1f;
        public double GetFurnitureProfit(string furnitureId) => 6;
        public Vector3 GetCustomerInteractionPoint(CustomerController customer) => customer.GetPosition() + new Vector3(0f, 0.8f, 0f);
        public Transform? TempEmployeeLeavePoint => null;
        public IReadOnlyList<DeliveryStandController> DeliveryStands => Array.Empty<DeliveryStandController>();
        public DeliveryStandData? GetValidDeliveryStand(string requirementId, int ownerId) => null;
        public Vector3? GetBulletPilePoint(int index) => new Vector3(-3f + index * 0.3f, 4.5f, 0f);
        public Vector3? GetProductMatPoint(int index) => new Vector3(-3f + index * 0.3f, 3.8f, 0f);
        public Transform? GetBornPoint(string key) => null;
        /// <summary>
        /// One shared transform serves every index, so all carriers are given the same born point.
        /// </summary>
        public Transform? CarryNpcBornPoint(int index) => born;
        public Transform? CoinNpcGeneratePoint => null;
        public Transform? CoinNpcTargetPoint => null;
        public EmployeeType ActorType => EmployeeType.Comprehensive;
        public EmployeeType TemporaryType => EmployeeType.Comprehensive;
    }

    private sealed class SeededRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        /// <summary>
        /// An empty or inverted range returns min without drawing, where Random.Next would throw
        /// for min above max.
        /// </summary>
        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}
