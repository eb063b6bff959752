/*
 * Answers the customers' questions about furniture, profit, abilities and coins by forwarding them
 * to the systems of one architecture container. Furniture, additions and wallet are looked up on
 * first use and then kept, so creating this object touches no system. The scene and the global
 * config are asked for without creating them, and their values fall back to defaults while they
 * are absent. Table rows and the equipment model are fetched anew on each call.
 */
using System.Globalization;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The customers' economy in the game: the furniture system's wish, parts, profit and times, the idle abilities of
/// the boost system, the idle equipment's attributes and the wallet, all from one container.
/// </summary>
public sealed class ContainerCustomerEconomy(IArchitecture architecture) : ICustomerEconomy
{
    private FurnitureSystem? furniture;
    private AdditionSystem? addition;
    private SceneSystem? scene;
    private UserDataSystem? wallet;
    /// <summary>
    /// Starts at a value no ordinary level id has, so the first read builds the key text.
    /// </summary>
    private int levelKeyFor = int.MinValue;
    private string levelKey = string.Empty;

    private FurnitureSystem Furniture => furniture ??= architecture.GetSystem<FurnitureSystem>();

    private AdditionSystem Addition => addition ??= architecture.GetSystem<AdditionSystem>();

    private UserDataSystem Wallet => wallet ??= architecture.GetSystem<UserDataSystem>();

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

    /// <summary>
    /// While there is no scene system the count is 0 and the lookup is repeated on the next read,
    /// so a scene added later is picked up.
    /// </summary>
    public int SceneCustomerCount => (scene ??= architecture.GetSystem<SceneSystem>(autoCreate: false))?.GetCustomerAddition() ?? 0;

    /// <summary>
    /// Returns false when the furniture system names no furniture; count is still set then, so
    /// callers should go by the result.
    /// </summary>
    public bool TryGetRequirement(bool ignoreAuto, out string furnitureId, out int count)
    {
        (furnitureId, count) = Furniture.GetRequirement(ignoreAuto);
        return !string.IsNullOrEmpty(furnitureId);
    }

    public IFurniturePart? GetRandomFurniturePart(string furnitureId) => Furniture.GetRandomFurniturePart(furnitureId);

    /// <summary>
    /// A furniture id without a table row gives null, which is not equal to 1, so it counts as not
    /// automatic.
    /// </summary>
    public bool IsAuto(string furnitureId) => ShopTables.Of(architecture).Furniture(furnitureId)?.auto == 1;

    public bool IsWeapon(string furnitureId) => ShopTables.Of(architecture).Furniture(furnitureId)?.weapon == 1;

    public double GetFurnitureProfit(string furnitureId) => Furniture.GetFurnitureProfit(furnitureId);

    public float GetFurnitureProfitTime(string furnitureId) => Furniture.GetFurnitureProfitTime(furnitureId, false);

    public double GetAllFurnitureSecondProfit() => Furniture.GetAllFurnitureSecondProfit();

    /// <summary>
    /// Falls back to 0.6 when the config system, its game config or the value itself is missing.
    /// </summary>
    public float DropCoinCountFactor => architecture.GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig?.dropCoinCountFactor ?? 0.6f;

    /// <summary>
    /// An ability not listed here is answered with the tip rate, so a new one needs its own case.
    /// </summary>
    public float GetIdleAbilityValue(CustomerAbility ability) => Addition.GetIdleAbilityValue(ability switch
    {
        CustomerAbility.CustomerHp => EIdleAbilityType.CustomerHp,
        CustomerAbility.ExtraMakePerfect => EIdleAbilityType.ExtraMakePerfect,
        CustomerAbility.FinishWeapon => EIdleAbilityType.FinishWeapon,
        CustomerAbility.ProbabilityOfTip => EIdleAbilityType.ProbabilityOfTip,
        _ => EIdleAbilityType.RateOfGivingTip,
    });

    public int GetTotalAttributeByType(int attributeId) => ShopEquipment.Attribute(architecture, architecture.GetModel<IdleEquipmentModel>(), attributeId);

    public void ChangeCoin(double value) => Wallet.ChangeCoin(value);
}
