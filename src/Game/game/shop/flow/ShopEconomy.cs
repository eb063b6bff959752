using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>What a part pick did: it unpacked a packed part, or there was nothing to unpack (the camera then focuses).</summary>
public enum PartPickResult
{
    NothingUnpacked = 0,
    Unpacked = 1,
}

/// <summary>
/// The furniture economy as the shop floor, the camera and the furniture panel use it: records, prices, stars,
/// profit and the purchases. The furniture system answers it (<see cref="FurnitureSystemEconomy"/>); a container
/// without one gets <see cref="NoShopEconomy"/>, which has no pieces and buys nothing.
/// </summary>
public interface IShopEconomy
{
    FurnitureDataT? GetFurnitureData(string id);

    /// <summary>The price of the next level (of the unlock while locked) and the craft level the unlock needs.</summary>
    double GetFurnitureLevelUpCost(string id, out int unlockLevel);

    bool CheckCanUpgrade(string id);

    int GetFurnitureStar(string id);

    /// <summary>The level thresholds of the stars (the level row's star levels).</summary>
    IReadOnlyList<int> StarThresholds { get; }

    int MaxLevel { get; }

    int GetCurrentLevelMaxStar();

    double GetFurnitureProfit(string id);

    float GetFurnitureProfitTime(string id, bool isProtagonis);

    int GetAllFurnitureLevel();

    void DoFurnitureUnlock(string id);

    bool DoFurnitureUpgrade(string id);

    /// <summary>A pick of a part: unpacks it when packed (the part's unpack look runs), and calls the piece's OnSelected once.</summary>
    PartPickResult DoFurniturePartSelected(IFurniturePart part);

    /// <summary>Level start: makes the records of the scene's pieces that have none.</summary>
    void AfterSceneInit();

    void DoFurnitureAutoUnlock();

    /// <summary>Whether the coin covers a price.</summary>
    bool CheckCoin(double price);

    /// <summary>The player's current level id.</summary>
    int CurrentLevelId { get; }
}

/// <summary>Where the shop floor finds its economy: each container has its own.</summary>
public static class ShopEconomy
{
    /// <summary>
    /// The economy of <paramref name="arch"/>: an <see cref="IShopEconomy"/> registered in it (a test's or a
    /// benchmark's), else its furniture system's, else the null economy.
    /// </summary>
    public static IShopEconomy For(IArchitecture arch)
    {
        if (arch.GetUtility<IShopEconomy>() is { } registered)
            return registered;
        var made = arch.GetOrRegisterUtility(static () => new MadeEconomies());
        if (arch.GetSystem<FurnitureSystem>(autoCreate: false) is { } furniture)
        {
            if (made.Real is null || !ReferenceEquals(made.Real.Furniture, furniture))
                made.Real = new FurnitureSystemEconomy(furniture, arch);
            return made.Real;
        }
        // the game registers the furniture system before any level scene; a container without one has no pieces
        return made.None ??= NoShopEconomy.For(arch);
    }

    /// <summary>The economies made for one container, kept so a reader gets the same one each time.</summary>
    private sealed class MadeEconomies
    {
        public FurnitureSystemEconomy? Real { get; set; }
        public NoShopEconomy? None { get; set; }
    }
}

/// <summary>The furniture system as the shop floor asks it; a part pick selects the piece once and says what it did.</summary>
public sealed class FurnitureSystemEconomy(FurnitureSystem furniture, IArchitecture architecture) : IShopEconomy
{
    public FurnitureSystem Furniture { get; } = furniture;

    public IReadOnlyList<int> StarThresholds => Furniture.Economy.Thresholds;

    public int MaxLevel => Furniture.Economy.MaxLevel;

    public int GetCurrentLevelMaxStar() => architecture.GetSystem<SceneSystem>(autoCreate: false)?.GetCurrentLevelMaxStar() ?? StarThresholds.Count;

    public FurnitureDataT? GetFurnitureData(string id) => Furniture.GetFurnitureData(id);

    public double GetFurnitureLevelUpCost(string id, out int unlockLevel) => Furniture.GetFurnitureLevelUpCost(id, out unlockLevel);

    public bool CheckCanUpgrade(string id) => Furniture.CheckCanUpgrade(id);

    public int GetFurnitureStar(string id) => Furniture.GetFurnitureStar(id);

    public double GetFurnitureProfit(string id) => Furniture.GetFurnitureProfit(id);

    public float GetFurnitureProfitTime(string id, bool isProtagonis) => Furniture.GetFurnitureProfitTime(id, isProtagonis);

    public int GetAllFurnitureLevel() => Furniture.GetAllFurnitureLevel();

    public void DoFurnitureUnlock(string id) => Furniture.DoFurnitureUnlock(id);

    public bool DoFurnitureUpgrade(string id) => Furniture.DoFurnitureUpgrade(id);

    public PartPickResult DoFurniturePartSelected(IFurniturePart part) => Furniture.DoFurniturePartSelected(part);

    public void AfterSceneInit() => Furniture.AfterSceneInit();

    public void DoFurnitureAutoUnlock() => Furniture.DoFurnitureAutoUnlock();

    public bool CheckCoin(double price) => architecture.GetSystem<UserDataSystem>().CheckCoin(price);

    public int CurrentLevelId => architecture.GetSystem<UserDataSystem>().GetCurrentLevelId();
}

/// <summary>
/// The economy of a container without the furniture system: no records, no prices, nothing to buy or unpack. It
/// logs once that it is in use, since the game registers the furniture system before any level scene.
/// </summary>
public sealed class NoShopEconomy : IShopEconomy
{
    private static readonly int[] noThresholds = [];

    private readonly IArchitecture architecture;

    private NoShopEconomy(IArchitecture architecture) => this.architecture = architecture;

    /// <summary>The null economy over <paramref name="arch"/>, made once per container (which logs a warning).</summary>
    internal static NoShopEconomy For(IArchitecture arch)
    {
        TaggedLog.Warning(nameof(ShopEconomy), "no furniture system in the container; the shop has no pieces to sell");
        return new NoShopEconomy(arch);
    }

    public IReadOnlyList<int> StarThresholds => noThresholds;

    public int MaxLevel => 0;

    public int GetCurrentLevelMaxStar() => 0;

    public FurnitureDataT? GetFurnitureData(string id) => null;

    public double GetFurnitureLevelUpCost(string id, out int unlockLevel)
    {
        unlockLevel = 0;
        return 0;
    }

    public bool CheckCanUpgrade(string id) => false;

    public int GetFurnitureStar(string id) => 0;

    public double GetFurnitureProfit(string id) => 0;

    public float GetFurnitureProfitTime(string id, bool isProtagonis) => 0;

    public int GetAllFurnitureLevel() => 0;

    public void DoFurnitureUnlock(string id)
    {
    }

    public bool DoFurnitureUpgrade(string id) => false;

    public PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;

    public void AfterSceneInit()
    {
    }

    public void DoFurnitureAutoUnlock()
    {
    }

    public bool CheckCoin(double price) => architecture.GetSystem<UserDataSystem>(autoCreate: false)?.CheckCoin(price) ?? false;

    public int CurrentLevelId => architecture.GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
}
