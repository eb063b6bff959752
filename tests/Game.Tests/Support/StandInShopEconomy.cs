/*
 * Prices, unlocks and upgrades furniture for test containers, working on the scene model's
 * furniture records and the registry's order of pieces. AfterSceneInit has to run first, because
 * it creates the level 0 records that unlocking looks up; upgrading then needs a record of level 1
 * or more. Both purchases go the same way: check the record, registry index and coins, change the
 * record, send events, save the scene, take the coins, then tell the piece's controller. The
 * model, level row and registry are looked up on each use, so a change of level takes effect at
 * once.
 */
using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests;

/// <summary>
/// A second economy for test containers without the furniture system: the same records, purchase order and events, with simple prices (unlock 5 for
/// the first piece, then 100 × 10^index; a level costs 10 × 1.1^level × (index + 1)²), profit level × (index + 1) × 2
/// and the level row's seconds per product. Parts past the base ones open at levels 10 and 25.
/// </summary>
internal sealed class StandInShopEconomy(IArchitecture architecture) : NoShopEconomy(architecture)
{
    /// <summary>
    /// Reaching one of these levels opens one more part; 25 is reached only where the level row's
    /// maximum allows it, since the fallback maximum is 20.
    /// </summary>
    private static readonly int[] partUnlockLevels = [10, 25];
    private static readonly int[] defaultThresholds = [5, 10, 15, 20];

    public IArchitecture Architecture { get; } = architecture;

    private UserDataSystem User => Architecture.GetSystem<UserDataSystem>();

    private SceneModel? Scene => Architecture.GetModel<SceneModel>();

    private LevelTemplate? Row => ShopTables.Of(Architecture).Level(User.GetCurrentLevelId());

    /// <summary>
    /// With no furniture controller the empty registry gives index -1 for any id, so prices come
    /// out as 0 and purchases are refused.
    /// </summary>
    private IFurnitureRegistry Registry => (IFurnitureRegistry?)SceneFurnituresController.Of(Architecture) ?? EmptyRegistry.Instance;

    public override IReadOnlyList<int> StarThresholds => Row?.startUpgradeLevel is { Length: > 0 } t ? t : defaultThresholds;

    public override int MaxLevel => Row?.furnitureMaxLevel is > 0 and var m ? m : 20;

    public override int GetCurrentLevelMaxStar() => StarThresholds.Count;

    public override FurnitureDataT? GetFurnitureData(string id)
    {
        var list = Scene?.Data.Furnitures;
        if (list is null)
            return null;
        foreach (var r in list)
        {
            if (r is not null && string.Equals(r.Id, id, StringComparison.Ordinal))
                return r;
        }
        return null;
    }

    /// <summary>
    /// The price depends on the record's present level, so callers read it before raising the
    /// level. Level 0 gives the unlock price: 5 at index 0, 1000 at index 1. Above that it is the
    /// rounded-down upgrade price: level 2 at index 1 gives 10 × 1.21 × 4 = 48.4, so 48. An unknown
    /// piece also gives 0, which is why callers check the record and index themselves.
    /// </summary>
    public override double GetFurnitureLevelUpCost(string id, out int unlockLevel)
    {
        unlockLevel = 0;
        var index = Registry.IndexOf(id);
        if (GetFurnitureData(id) is not { } record || index < 0)
            return 0;
        if (record.Level == 0)
            return index == 0 ? 5 : 100 * Math.Pow(10, index);
        return Math.Floor(10 * Math.Pow(1.1, record.Level) * (index + 1) * (index + 1));
    }

    public override bool CheckCanUpgrade(string id) =>
        GetFurnitureData(id) is { } record && Registry.IndexOf(id) >= 0 && record.Level < MaxLevel
        && User.CheckCoin(GetFurnitureLevelUpCost(id, out _));

    /// <summary>
    /// Counts the thresholds reached, whatever their order: level 12 against 5, 10, 15, 20 gives 2
    /// stars. A missing record counts as level 0.
    /// </summary>
    public override int GetFurnitureStar(string id)
    {
        var level = GetFurnitureData(id)?.Level ?? 0;
        var stars = 0;
        foreach (var t in StarThresholds)
        {
            if (level >= t)
                stars++;
        }
        return stars;
    }

    /// <summary>
    /// Level 3 at index 1 earns 3 × 2 × 2 = 12; a locked or unknown piece earns 0.
    /// </summary>
    public override double GetFurnitureProfit(string id) => (GetFurnitureData(id)?.Level ?? 0) * (Registry.IndexOf(id) + 1) * 2.0;

    public override float GetFurnitureProfitTime(string id, bool isProtagonis)
    {
        // the level row's entry "id:growth:seconds:..." for the piece
        foreach (var entry in Row?.furnitureId ?? [])
        {
            // The seconds are the third field, parsed culture-independently so a decimal point
            // reads the same on any machine. Short or unparsable entries are passed over, and 8
            // seconds apply when none fits.
            var parts = entry.Split(':');
            if (parts.Length >= 3 && parts[0] == id && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                return s;
        }
        return 8f;
    }

    public override int GetAllFurnitureLevel()
    {
        var sum = 0;
        foreach (var r in Scene?.Data.Furnitures ?? [])
            sum += r?.Level ?? 0;
        return sum;
    }

    public override void DoFurnitureUnlock(string id)
    {
        if (GetFurnitureData(id) is not { Level: 0 } record || Registry.IndexOf(id) < 0)
            return;
        var price = GetFurnitureLevelUpCost(id, out _);
        if (!User.CheckCoin(price))
            return;
        record.Level = 1;
        var baseParts = Row?.baseUnlockWorkStationNum is > 0 and var b ? b : 2;
        // Part indexes count from 1 here; an index the piece has no part for is skipped by
        // SetPart.
        for (var n = 1; n <= baseParts; n++)
            SetPart(record, n, 1);
        Architecture.SendEvent(new UnlockFurnitureEvent(id));
        Architecture.SendEvent(new UpgradeFurnitureEvent(id, 1));
        Scene?.Save();
        Pay(id, price);
        Registry.GetController(id)?.OnUnlock();
    }

    public override bool DoFurnitureUpgrade(string id)
    {
        if (GetFurnitureData(id) is not { Level: > 0 } record || Registry.IndexOf(id) < 0 || record.Level >= MaxLevel)
            return false;
        var price = GetFurnitureLevelUpCost(id, out _);
        if (!User.CheckCoin(price))
            return false;
        // Taken before the level rises, so the comparisons below can tell whether this upgrade
        // crossed a threshold. With the default thresholds, going from 9 to 10 adds a star and
        // also opens a part.
        var starsBefore = GetFurnitureStar(id);
        record.Level++;
        if (GetFurnitureStar(id) > starsBefore)
            Architecture.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddProfit));
        if (record.Level == MaxLevel)
            Architecture.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddMax));
        if (Array.IndexOf(partUnlockLevels, record.Level) >= 0 && FirstLockedPart(record) is { } part)
        {
            part.State = 1;
            Architecture.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddPart));
        }
        Architecture.SendEvent(new UpgradeFurnitureEvent(id, record.Level));
        Architecture.SendEvent(default(UpgradeAnyFurnitureEvent));
        Scene?.Save();
        Pay(id, price);
        if (GetFurnitureStar(id) > starsBefore)
            Architecture.SendEvent(default(FurnitureUpgradeStarEvent));
        Registry.GetController(id)?.OnLevelUp();
        return true;
    }

    /// <summary>
    /// A part's state goes from 0 (locked) to 1 (opened by a purchase) to 2 (unpacked here). Only
    /// state 1 is accepted, so picking a locked or already unpacked part changes no record, though
    /// the controller is still told of the selection.
    /// </summary>
    public override PartPickResult DoFurniturePartSelected(IFurniturePart part)
    {
        var controller = part.Furniture;
        var id = controller.GetFurnitureId();
        controller.OnSelected();
        if (GetFurnitureData(id) is not { } record)
            return PartPickResult.NothingUnpacked;
        foreach (var p in record.Parts ?? [])
        {
            if (p.Index != part.PartIndex || p.State != 1)
                continue;
            p.State = 2;
            Scene?.Save();
            part.OnUnpack();
            return PartPickResult.Unpacked;
        }
        return PartPickResult.NothingUnpacked;
    }

    /// <summary>
    /// Adds records only for pieces that lack one, so saved levels and part states survive and a
    /// repeated call adds nothing.
    /// </summary>
    public override void AfterSceneInit()
    {
        if (Scene is not { } scene)
            return;
        scene.Data.Furnitures ??= new List<FurnitureDataT>();
        foreach (var controller in Registry.Furnitures)
        {
            var id = controller.GetFurnitureId();
            if (GetFurnitureData(id) is not null)
                continue;
            var record = new FurnitureDataT { Id = id, Level = 0, Parts = new List<FurniturePartDataT>() };
            foreach (var part in controller.Parts)
                record.Parts.Add(new FurniturePartDataT { Index = part.PartIndex, State = 0 });
            scene.Data.Furnitures.Add(record);
        }
    }

    public override void DoFurnitureAutoUnlock()
    {
        var row = Row;
        if (row is null)
            return;
        var auto = row.autoUnlockWorkStation ?? [];
        var entries = row.furnitureId ?? [];
        // The two arrays pair up by position, and the shorter one ends the loop. The unlock goes
        // through the ordinary purchase, so it costs coins and skips pieces already unlocked.
        for (var i = 0; i < auto.Length && i < entries.Length; i++)
        {
            if (auto[i] != 1)
                continue;
            var colon = entries[i].IndexOf(':');
            DoFurnitureUnlock(colon < 0 ? entries[i] : entries[i][..colon]);
        }
        Scene?.Save();
    }

    public override bool CheckCoin(double price) => User.CheckCoin(price);

    public override int CurrentLevelId => User.GetCurrentLevelId();

    private void Pay(string id, double price)
    {
        User.ChangeCoin(-price);
        Architecture.SendEvent(new RefreshFloatUIEvent(id));
    }

    private static void SetPart(FurnitureDataT record, int index, int state)
    {
        foreach (var p in record.Parts ?? [])
        {
            if (p.Index == index)
                p.State = state;
        }
    }

    /// <summary>
    /// Picks the lowest index among parts in state 0, whatever the list order; null when none is
    /// left, and the upgrade then opens nothing.
    /// </summary>
    private static FurniturePartDataT? FirstLockedPart(FurnitureDataT record)
    {
        FurniturePartDataT? best = null;
        foreach (var p in record.Parts ?? [])
        {
            if (p.State == 0 && (best is null || p.Index < best.Index))
                best = p;
        }
        return best;
    }

    private sealed class EmptyRegistry : IFurnitureRegistry
    {
        public static readonly EmptyRegistry Instance = new();

        public IReadOnlyList<IFurnitureController> Furnitures => [];

        public int IndexOf(string furnitureId) => -1;

        public IFurnitureController? GetController(string furnitureId) => null;
    }
}
