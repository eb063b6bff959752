/*
 * Checks that the shop economy handed to the customers answers from the same tables, levels and
 * coin as the shop's own systems. Each test builds a ShopFixture, changes its state and then
 * compares what the economy or the character system returns with the fixture's own values.
 */
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Floor;

public class ContainerEconomyTests
{
    [Fact]
    public void CustomersWishPayAndSelfServeThroughTheShopEconomy()
    {
        using var f = new ShopFixture(pieces: 3);
        // The rows are changed before BuildRecords and the level is set after it.
        f.FurnitureRows["3"].auto = 1;
        f.FurnitureRows["2"].weapon = 1;
        f.BuildRecords();
        f.SetLevel("3", 1);
        var economy = ShopEconomy.For(f.C);
        Assert.Same(economy, f.Character.Economy); // the customers ask the economy the panel and the floor ask

        Assert.True(economy.TryGetRequirement(ignoreAuto: false, out var id, out var count));
        Assert.Equal(("3", 1), (id, count)); // the only unlocked piece
        Assert.Equal((true, false, true), (economy.IsAuto("3"), economy.IsAuto("1"), economy.IsWeapon("2")));
        var part = economy.GetRandomFurniturePart("3");
        Assert.NotNull(part);
        Assert.Equal(f.Furniture.GetFurnitureProfit("3"), economy.GetFurnitureProfit("3"));
        Assert.Equal(f.Furniture.GetFurnitureProfitTime("3", false), economy.GetFurnitureProfitTime("3", false));
        Assert.Equal("1", economy.CurrentLevelKey);

        var before = f.Coin;
        economy.ChangeCoin(24);
        Assert.Equal(before + 24, f.Coin);

        // no talents: the factor abilities read 1, the chances 0
        Assert.Equal((1f, 1f, 0f, 0f), (economy.GetIdleAbilityValue(CustomerAbility.CustomerHp), economy.GetIdleAbilityValue(CustomerAbility.RateOfGivingTip),
            economy.GetIdleAbilityValue(CustomerAbility.ProbabilityOfTip), economy.GetIdleAbilityValue(CustomerAbility.ExtraMakePerfect)));
        // Index 2 of the fixture's attributes is what DoublePay reads, so the 7 written here must
        // come back through the economy.
        f.Attributes[2] = 7;
        Assert.Equal(7, economy.GetTotalAttributeByType(EIdleEquipmentAttribute.DoublePay));
    }

    [Fact]
    public void TheCustomerBonusRaisesTheBudgetAndStillReachesTheStaffSide()
    {
        using var f = new ShopFixture();
        var budget = f.Character.CustomerBudget;
        f.Character.ChangeGenerateCustomerCount(2);
        Assert.Equal(budget + 2, f.Character.CustomerBudget);
        Assert.Equal(["ChangeGenerateCustomerCount 2"], f.Floor.Calls);
        // With autoCreate off the container can only return a system it already holds, so this
        // shows that the fixture's character system is the registered one.
        Assert.Same(f.Character, f.C.GetSystem<CharacterSystem>(autoCreate: false));
    }
}
