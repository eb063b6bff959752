using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The shop floor's side of the staff and customer bonuses (the characters on screen).</summary>
public interface IShopFloor
{
    void ChangeGenerateCustomerCount(int count);

    void AddEmployee(string employeeId, bool immediately);

    void AddCarryNpc(string carryNpcId, bool immediately);

    void RefreshEmployeeSpeed();
}

/// <summary>
/// The shop floor until a level sets up its characters (<see cref="CharacterSystem.UseStaffFloor"/>): its staff calls
/// do nothing until then.
/// </summary>
public sealed class NoShopFloor : IShopFloor
{
    public static readonly NoShopFloor Instance = new();

    private NoShopFloor()
    {
    }

    public void ChangeGenerateCustomerCount(int count)
    {
    }

    public void AddEmployee(string employeeId, bool immediately)
    {
    }

    public void AddCarryNpc(string carryNpcId, bool immediately)
    {
    }

    public void RefreshEmployeeSpeed()
    {
    }
}

/// <summary>
/// The coin the coin video offer of one container pays now. The economy sets it after every change that moves the
/// shop's income; the offer's view and the coin messenger's tip read it.
/// </summary>
public sealed class CoinVideoOffer
{
    public double canGetCoinCount;

    /// <summary>The offer of <paramref name="architecture"/>, made at 0 on first ask; without a container, one that pays nothing.</summary>
    public static CoinVideoOffer Of(IArchitecture? architecture) =>
        architecture is null ? new CoinVideoOffer() : architecture.GetOrRegisterUtility(static () => new CoinVideoOffer());
}

/// <summary>
/// What the economy asks of the idle equipment: the profit increase, attribute totals and the craft level. Each
/// answer comes from the container's idle equipment model unless a test puts its own in that container's place.
/// </summary>
public sealed class ShopEquipment
{
    /// <summary>The container's place, made empty on first ask.</summary>
    public static ShopEquipment Of(IArchitecture container) => container.GetOrRegisterUtility(static () => new ShopEquipment());

    public Func<float>? TotalIncrease { get; set; }

    public Func<int, int>? TotalAttribute { get; set; }

    public Func<int>? CraftLevel { get; set; }

    internal float IncreaseOf(IdleEquipmentModel? model) => TotalIncrease is { } f ? f() : model?.GetTotalIncrease() ?? 0f;

    internal static int Attribute(IArchitecture container, IdleEquipmentModel? model, EIdleEquipmentAttribute attribute) => Of(container).AttributeOf(model, attribute);

    internal int AttributeOf(IdleEquipmentModel? model, EIdleEquipmentAttribute attribute) =>
        TotalAttribute is { } f ? f((int)attribute) : model?.GetTotalAttributeByType((int)attribute) ?? 0;

    internal int CraftOf(IdleEquipmentModel? model) => CraftLevel is { } f ? f() : model?.GetCurrentCraftLevel() ?? 0;
}

/// <summary>Grants that go through the reward grant of a container: the level-star reward of a furniture piece.</summary>
public sealed class ShopRewards
{
    private ShopRewards(IArchitecture container) =>
        GrantStarReward = (item, furnitureId) => GameUtils.GetItemByCommonData(container, item, EResourceFromType.UpgradeFurnitureStar, furnitureId);

    /// <summary>The container's star-reward grant, made on first ask.</summary>
    public static ShopRewards Of(IArchitecture container) => container.GetOrRegisterUtility(static a => new ShopRewards(a));

    /// <summary>Grants a reward item for a piece's new star (item, furniture id); a test puts a recorder here.</summary>
    public Action<RewardItem, string> GrantStarReward { get; set; }
}

/// <summary>An analytics report of a furniture action: 1 unlock, 2 part unpacked, 3 level-up.</summary>
public readonly record struct FurnitureTrackEvent(int Action, string FurnitureId, int Level);

/// <summary>An analytics report of a profit boost grant (action 2) with its source text.</summary>
public readonly record struct ProfitBonusTrackEvent(int Action, string Source);

/// <summary>An analytics report of a level bonus: action 1, buy type 1 coin, 2 free, 3 diamonds.</summary>
public readonly record struct SceneUpgradeTrackEvent(int Action, string BonusId, int BuyType);

/// <summary>Targets of the economy's spending reports.</summary>
public static class ShopTrackTarget
{
    public const int UpgradeFurniture = 1;
    public const int UpgradeLevelBonus = 2;
    public const int DiamondProfitBonus = 7;
    public const int UpgradeLevelBonusWithDiamond = 26;
}
