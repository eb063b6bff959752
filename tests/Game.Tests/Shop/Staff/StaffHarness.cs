/*
 * Builds a small shop floor that tests drive by hand: a test sets numbers and parts on Env, adds
 * customers and employees, then calls Run to advance the frames. CharacterSystem gets the
 * TestStaffEnvironment as its Staff, so level, stock, speeds and places come from plain properties
 * that a test may change between runs. Construction sets static state of the save manager and the
 * staff templates, so a harness has to be disposed at the end of its test.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.State;
using Garrow.Samples.Shop;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>A level of fixed numbers for the staff: settings, stock, abilities, attributes, parts and places.</summary>
internal sealed class TestStaffEnvironment : IStaffEnvironment
{
    public int LevelId { get; set; } = 1;
    public long NowSeconds { get; set; } = 1_000;
    public bool SpeedDoubleEventRunning { get; set; }
    public float SpeedAddition { get; set; } = 1f;
    public float EmployeeDefaultSpeed { get; set; } = 2f;
    public float RequirementTime { get; set; } = 1f;
    public int NeedBulletCount { get; set; } = 3;
    public int ProductMat { get; set; } = 10;
    public int MaxProductMat { get; set; } = 10;
    public int CarryBulletCount { get; set; } = 3;
    /// <summary>
    /// The two factors start at 1, which leaves a product unchanged, and the instant finish at 0. A
    /// type missing here reads as 0, so a factor a test removes would bring its whole product to 0.
    /// </summary>
    public Dictionary<EIdleAbilityType, float> Abilities { get; } = new()
    {
        [EIdleAbilityType.CharacterSpeedBonus] = 1f,
        [EIdleAbilityType.FasterGetDemand] = 1f,
        [EIdleAbilityType.FinishWeapon] = 0f,
    };
    public Dictionary<EIdleEquipmentAttribute, int> Attributes { get; } = new();
    public Dictionary<string, List<TestPart>> Parts { get; } = new(StringComparer.Ordinal);
    public float ProfitTime { get; set; } = 1f;
    public List<DeliveryStandController> Stands { get; } = new();
    public Transform? TempEmployeeLeavePoint { get; set; }
    public Vector3 PilePoint { get; set; } = new(-2, 3, 0);
    public Vector3 StockPoint { get; set; } = new(2, 3, 0);
    /// <summary>
    /// One switch for several lookups: when false, the pile, stock and carry points all come back
    /// null.
    /// </summary>
    public bool HasBornPoints { get; set; } = true;
    public EmployeeType ActorType { get; set; } = EmployeeType.Comprehensive;
    public EmployeeType TemporaryType { get; set; } = EmployeeType.Comprehensive;

    /// <summary>
    /// Clamped at both ends: 10 with a delta of -3 gives 7, but 2 with -3 gives 0 and not -1, so a
    /// caller that needs the full amount must check the stock first.
    /// </summary>
    public void ChangeProductMatCount(int delta) => ProductMat = Math.Clamp(ProductMat + delta, 0, MaxProductMat);

    public float GetIdleAbilityValue(EIdleAbilityType type) => Abilities.GetValueOrDefault(type);

    public int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => Attributes.GetValueOrDefault(attribute);

    public TestPart AddPart(string id, Vector3 at)
    {
        if (!Parts.TryGetValue(id, out var list))
            Parts[id] = list = new List<TestPart>();
        // Part indexes count from 1 within each furniture id, so the first part added under an id
        // has index 1.
        var part = new TestPart(list.Count + 1, at);
        list.Add(part);
        return part;
    }

    /// <summary>
    /// Not random here: the first unused part in the order added, so runs repeat. Null when the id
    /// is unknown or all its parts are in use.
    /// </summary>
    public IFurniturePart? GetRandomFurniturePart(string furnitureId) =>
        Parts.TryGetValue(furnitureId, out var list) ? list.FirstOrDefault(p => !p.IsUsed) : null;

    public float GetFurnitureProfitTime(string furnitureId) => ProfitTime;

    public double GetFurnitureProfit(string furnitureId) => 6;

    public Vector3 GetCustomerInteractionPoint(CustomerController customer) => customer.GetPosition() + new Vector3(0, 0.8f, 0);

    public IReadOnlyList<DeliveryStandController> DeliveryStands => Stands;

    public DeliveryStandData? GetValidDeliveryStand(string requirementId, int ownerId)
    {
        // Stands are asked in list order and the first with a valid place wins; null when none has
        // one.
        foreach (var stand in Stands)
        {
            if (stand.GetValidRequirementPlaceItem(requirementId, ownerId) is { } place)
                return new DeliveryStandData { stand = stand, place = place };
        }
        return null;
    }

    public Vector3? GetBulletPilePoint(int index) => HasBornPoints ? PilePoint : null;

    public Vector3? GetProductMatPoint(int index) => HasBornPoints ? StockPoint : null;

    public Transform? GetBornPoint(string key) => null;

    /// <summary>
    /// Each call makes a new object, so two calls never return the same transform.
    /// </summary>
    public Transform? CarryNpcBornPoint(int index) => HasBornPoints ? new GameObject("CarryBorn").Transform : null;

    public Transform? CoinNpcGeneratePoint { get; set; }

    public Transform? CoinNpcTargetPoint { get; set; }
}

internal sealed class TestPart(int index, Vector3 point) : IFurniturePart
{
    public int PartIndex => index;
    public bool IsUsed { get; set; }
    public IFurnitureController Furniture => null!;
    public Vector3 InteractionPoint => point;
    public void OnUnpack() { }
}

/// <summary>
/// The demo floor on a headless host (0.1 s frames) with no clerk and no spawning: customers are added by hand, one
/// queue each, and the staff work in <see cref="Env"/>.
/// </summary>
internal sealed class StaffHarness : IDisposable
{
    private static readonly CustomerTemplate row = new() { key = "1", prefabName = "Customer_Man", skinName = "skin1", moveSpeed = 2f, healthPoint = 60, appearWeight = 1, appearScene = "1" };

    public StaffHarness(int queues = 6, double frame = 0.1)
    {
        StaffTemplates.WithRigs = false;
        ArchiveManager.ResetStatics();
        ArchiveManager.FileSystem = new ScriptedFileSystem();
        ArchiveManager.PersistentDataPath = folder.Path;
        Host = new HeadlessHost(frame);
        Parts = ShopFloorDemo.Build(0, drawFloor: false);
        Parts.Clerk.Enabled = false;
        Characters.banGenerateCustomer = true;
        Characters.Staff = Env;
        Economy.Wishes.Clear();
        Economy.Wishes.Add(("1", 1));
        Parts.Architecture.RegisterModel(Records);
        // Starts at 1, so a count of 1 adds no queue and the default 6 adds five, 0.8 apart from x
        // = -1.2 to x = 2.
        for (var i = 1; i < queues; i++)
            Parts.Scene.Queues.Add(new DemoQueue(Parts.Architecture, new Vector3(-2f + i * 0.8f, 0f, 0f)));
    }

    public HeadlessHost Host { get; }

    public ShopFloorDemo.Parts Parts { get; }

    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the save path
    /// is set from it.
    /// </summary>
    private readonly TempFolder folder = new();

    public TestStaffEnvironment Env { get; } = new();

    /// <summary>The temporary employees' saved records.</summary>
    public CharacterModel Records { get; } = new();

    public CharacterSystem Characters => Parts.Characters;

    public DemoEconomy Economy => Parts.Economy;

    /// <summary>A customer standing first in its own queue, at <paramref name="stage"/>, wishing <paramref name="count"/> of "1".</summary>
    public CustomerController Customer(ECustomerStage stage, int count = 1, string id = "1")
    {
        var c = Characters.AddCustomer(row, Vector3.Zero, ECustomerType.Regular)!;
        // The state left by AddCustomer is cleared before the wish and the stage are written, so
        // the test's own values are the last ones set.
        c.ClearCurrentState();
        c.GetRequirementData().SetData(id, count);
        c.currentStateType = stage;
        return c;
    }

    public EmployeeController Employee(EmployeeType type = EmployeeType.Comprehensive, bool actor = false) =>
        Characters.SpawnEmployee(type, new Vector3(0, 2, 0), actor)!;

    /// <summary>
    /// Rounded because the division can fall just short: 1.2 / 0.1 gives slightly less than 12, and
    /// the cast alone would run 11 frames. Less than half a frame runs none.
    /// </summary>
    public void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Host.FrameSeconds));

    public void Dispose()
    {
        StaffLog.Reset();
        PreloadResourceData.customerUnitDataDic.Remove("1");
        Architecture.CurrentArchitecture = null;
        Host.Dispose();
        ArchiveManager.ResetStatics();
        // The folder goes last, after the host is disposed and the save manager's statics, which
        // held its path, are reset.
        folder.Dispose();
    }
}
