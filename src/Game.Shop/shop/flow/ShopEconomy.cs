using System.Globalization;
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
/// The shop's economy, the one seam the shop floor, the camera, the furniture panel and the customers use: records,
/// prices, stars, profit and the purchases; what a customer wishes for, what its service takes and what it pays. The
/// furniture system answers it (<see cref="FurnitureSystemEconomy"/>); a container without one gets
/// <see cref="NoShopEconomy"/>, which has no pieces, sells nothing and buys nothing.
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

    /// <summary>The coin one product of the piece pays.</summary>
    double GetFurnitureProfit(string id);

    /// <summary>The seconds one product takes (<paramref name="isProtagonis"/>: made by the leader).</summary>
    float GetFurnitureProfitTime(string id, bool isProtagonis);

    /// <summary>The shop's coin per second.</summary>
    double GetAllFurnitureSecondProfit();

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

    /// <summary>Earns the coin of a payment now (the wallet's <see cref="UserDataSystem.ChangeCoin"/>).</summary>
    void ChangeCoin(double delta);

    /// <summary>The player's current level id.</summary>
    int CurrentLevelId { get; }

    /// <summary>The level whose customer pool spawns (the level id as text).</summary>
    string CurrentLevelKey { get; }

    /// <summary>The number of customers the scene brings in at once, before the bonus.</summary>
    int SceneCustomerCount { get; }

    /// <summary>A customer's wish: a furniture id and a count; false when the level has nothing to sell.</summary>
    bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count);

    IFurniturePart? GetRandomFurniturePart(string furnitureId);

    /// <summary>Customers serve themselves at the piece.</summary>
    bool IsAuto(string furnitureId);

    /// <summary>The piece makes weapons.</summary>
    bool IsWeapon(string furnitureId);

    /// <summary>The seconds of income a dropped tip is worth.</summary>
    float DropCoinCountFactor { get; }

    /// <summary>The ability's value as the customer uses it (factor abilities already include the 1).</summary>
    float GetIdleAbilityValue(CustomerAbility ability);

    /// <summary>The equipped idle equipment's total of an attribute.</summary>
    int GetTotalAttributeByType(EIdleEquipmentAttribute attribute);
}

/// <summary>Where the shop floor finds its economy: each container has its own.</summary>
public static class ShopEconomy
{
    /// <summary>
    /// The economy of <paramref name="arch"/>: an <see cref="IShopEconomy"/> registered in it (a test's, a demo's or a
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

/// <summary>
/// The furniture system as the shop floor and its customers ask it, with the boost system's abilities, the idle
/// equipment's attributes and the wallet of the same container; a part pick selects the piece once and says what it did.
/// </summary>
public sealed class FurnitureSystemEconomy(FurnitureSystem furniture, IArchitecture architecture) : IShopEconomy
{
    private AdditionSystem? addition;
    private SceneSystem? scene;
    private UserDataSystem? wallet;
    private int levelKeyFor = int.MinValue;
    private string levelKey = string.Empty;

    public FurnitureSystem Furniture { get; } = furniture;

    private AdditionSystem Addition => addition ??= architecture.GetSystem<AdditionSystem>();

    private UserDataSystem Wallet => wallet ??= architecture.GetSystem<UserDataSystem>();

    public IReadOnlyList<int> StarThresholds => Furniture.Economy.Thresholds;

    public int MaxLevel => Furniture.Economy.MaxLevel;

    public int GetCurrentLevelMaxStar() => architecture.GetSystem<SceneSystem>(autoCreate: false)?.GetCurrentLevelMaxStar() ?? StarThresholds.Count;

    public FurnitureDataT? GetFurnitureData(string id) => Furniture.GetFurnitureData(id);

    public double GetFurnitureLevelUpCost(string id, out int unlockLevel) => Furniture.GetFurnitureLevelUpCost(id, out unlockLevel);

    public bool CheckCanUpgrade(string id) => Furniture.CheckCanUpgrade(id);

    public int GetFurnitureStar(string id) => Furniture.GetFurnitureStar(id);

    public double GetFurnitureProfit(string id) => Furniture.GetFurnitureProfit(id);

    public float GetFurnitureProfitTime(string id, bool isProtagonis) => Furniture.GetFurnitureProfitTime(id, isProtagonis);

    public double GetAllFurnitureSecondProfit() => Furniture.GetAllFurnitureSecondProfit();

    public int GetAllFurnitureLevel() => Furniture.GetAllFurnitureLevel();

    public void DoFurnitureUnlock(string id) => Furniture.DoFurnitureUnlock(id);

    public bool DoFurnitureUpgrade(string id) => Furniture.DoFurnitureUpgrade(id);

    public PartPickResult DoFurniturePartSelected(IFurniturePart part) => Furniture.DoFurniturePartSelected(part);

    public void AfterSceneInit() => Furniture.AfterSceneInit();

    public void DoFurnitureAutoUnlock() => Furniture.DoFurnitureAutoUnlock();

    public bool CheckCoin(double price) => Wallet.CheckCoin(price);

    public void ChangeCoin(double delta) => Wallet.ChangeCoin(delta);

    public int CurrentLevelId => Wallet.GetCurrentLevelId();

    public string CurrentLevelKey
    {
        get
        {
            // PERF: the key text is made once per level
            var level = Wallet.GetCurrentLevelId();
            if (level != levelKeyFor)
            {
                levelKeyFor = level;
                levelKey = level.ToString(CultureInfo.InvariantCulture);
            }
            return levelKey;
        }
    }

    public int SceneCustomerCount => (scene ??= architecture.GetSystem<SceneSystem>(autoCreate: false))?.GetCustomerAddition() ?? 0;

    public bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count)
    {
        (furnitureId, count) = Furniture.GetRequirement(ignoreAuto);
        return !string.IsNullOrEmpty(furnitureId);
    }

    public IFurniturePart? GetRandomFurniturePart(string furnitureId) => Furniture.GetRandomFurniturePart(furnitureId);

    public bool IsAuto(string furnitureId) => ShopTables.Of(architecture).Furniture(furnitureId)?.auto == 1;

    public bool IsWeapon(string furnitureId) => ShopTables.Of(architecture).Furniture(furnitureId)?.weapon == 1;

    public float DropCoinCountFactor => architecture.GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig?.dropCoinCountFactor ?? 0.6f;

    public float GetIdleAbilityValue(CustomerAbility ability) => Addition.GetIdleAbilityValue(ability switch
    {
        CustomerAbility.CustomerHp => EIdleAbilityType.CustomerHp,
        CustomerAbility.ExtraMakePerfect => EIdleAbilityType.ExtraMakePerfect,
        CustomerAbility.FinishWeapon => EIdleAbilityType.FinishWeapon,
        CustomerAbility.ProbabilityOfTip => EIdleAbilityType.ProbabilityOfTip,
        _ => EIdleAbilityType.RateOfGivingTip,
    });

    public int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => ShopEquipment.Attribute(architecture, architecture.GetModel<IdleEquipmentModel>(), attribute);
}

/// <summary>
/// The economy of a container without the furniture system: no records, no prices, nothing to sell, buy or unpack;
/// payments still reach the container's wallet, and the abilities read as with no talent. The game itself logs
/// once that it is in use, since it registers the furniture system before any level scene. Stand-ins (tests, demos,
/// benchmarks) derive from it and answer what they need.
/// </summary>
public class NoShopEconomy : IShopEconomy
{
    private static readonly int[] noThresholds = [];

    private readonly IArchitecture? architecture;

    /// <param name="architecture">The container whose wallet answers the coin; none: no coin, level 0.</param>
    protected NoShopEconomy(IArchitecture? architecture = null) => this.architecture = architecture;

    /// <summary>The null economy over <paramref name="arch"/>, made once per container (which logs a warning).</summary>
    internal static NoShopEconomy For(IArchitecture arch)
    {
        TaggedLog.Warning(nameof(ShopEconomy), "no furniture system in the container; the shop has no pieces to sell");
        return new NoShopEconomy(arch);
    }

    private UserDataSystem? Wallet => architecture?.GetSystem<UserDataSystem>(autoCreate: false);

    public virtual IReadOnlyList<int> StarThresholds => noThresholds;

    public virtual int MaxLevel => 0;

    public virtual int GetCurrentLevelMaxStar() => 0;

    public virtual FurnitureDataT? GetFurnitureData(string id) => null;

    public virtual double GetFurnitureLevelUpCost(string id, out int unlockLevel)
    {
        unlockLevel = 0;
        return 0;
    }

    public virtual bool CheckCanUpgrade(string id) => false;

    public virtual int GetFurnitureStar(string id) => 0;

    public virtual double GetFurnitureProfit(string id) => 0;

    public virtual float GetFurnitureProfitTime(string id, bool isProtagonis) => 0;

    public virtual double GetAllFurnitureSecondProfit() => 0;

    public virtual int GetAllFurnitureLevel() => 0;

    public virtual void DoFurnitureUnlock(string id)
    {
    }

    public virtual bool DoFurnitureUpgrade(string id) => false;

    public virtual PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;

    public virtual void AfterSceneInit()
    {
    }

    public virtual void DoFurnitureAutoUnlock()
    {
    }

    public virtual bool CheckCoin(double price) => Wallet?.CheckCoin(price) ?? false;

    public virtual void ChangeCoin(double delta) => Wallet?.ChangeCoin(delta);

    public virtual int CurrentLevelId => Wallet?.GetCurrentLevelId() ?? 0;

    public virtual string CurrentLevelKey => CurrentLevelId.ToString(CultureInfo.InvariantCulture);

    public virtual int SceneCustomerCount => 0;

    public virtual bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count)
    {
        (furnitureId, count) = (string.Empty, 0);
        return false;
    }

    public virtual IFurniturePart? GetRandomFurniturePart(string furnitureId) => null;

    public virtual bool IsAuto(string furnitureId) => false;

    public virtual bool IsWeapon(string furnitureId) => false;

    public virtual float DropCoinCountFactor => 0f;

    // no talent: the factor abilities (hit points, the tip's rate) read 1, the chances 0
    public virtual float GetIdleAbilityValue(CustomerAbility ability) =>
        ability is CustomerAbility.CustomerHp or CustomerAbility.RateOfGivingTip ? 1f : 0f;

    public virtual int GetTotalAttributeByType(EIdleEquipmentAttribute attribute) => 0;
}
