/*
 * Checks what a level bonus does when it is bought, granted free, refused or reloaded from the
 * save. Bonus rows are added to the fixture first, StartScene then builds the level's state from
 * them, and purchases go through f.Bonus. Results are read from three places: the values on
 * f.Scene, the calls recorded by f.Floor, and the events the constructor collects in one list.
 * Calls and events are compared in order, so an additional or reordered one fails the test.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop;

/// <summary>The level bonuses: each kind's effect through the recording shop floor, the rebuild at a restart, refusals.</summary>
public sealed class BonusTests : IDisposable
{
    private readonly ShopFixture f = new();
    private readonly List<string> events = [];

    public BonusTests()
    {
        f.C.RegisterEvent<AddEmployeeEvent>(e => events.Add("hire " + e.employeeId));
        f.C.RegisterEvent<BounsChangeEvent>(_ => events.Add("bonus"));
        f.C.RegisterEvent<ProductMaterialCountChangeEvent>(_ => events.Add("cap"));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each row names the bonus kind, its parameter, the expected shop floor call (empty when the
    /// kind only changes a value) and the events in order. The specific event, such as a hire or a
    /// new stock cap, comes before the general "bonus".
    /// </summary>
    [Theory]
    [InlineData(BounsUpgradeType.AddCustomer, "2", "ChangeGenerateCustomerCount 2", "bonus")]
    [InlineData(BounsUpgradeType.AddWaiter, "101", "AddEmployee 101", "hire 101,bonus")]
    [InlineData(BounsUpgradeType.CharacterSpeed, "1.2", "RefreshEmployeeSpeed", "bonus")]
    [InlineData(BounsUpgradeType.AddWorker, "201", "AddCarryNpc 201", "hire 201,bonus")]
    [InlineData(BounsUpgradeType.AddAmmo, "5", "", "cap,bonus")]
    [InlineData(BounsUpgradeType.WorkerLimit, "2", "", "bonus")]
    [InlineData(BounsUpgradeType.GlobalProfit, "1.5", "", "bonus")]
    public void Each_kind_applies_its_effect_when_bought(BounsUpgradeType type, string param0, string floorCall, string sent)
    {
        f.AddBonus("b", type, param0);
        f.StartScene();
        f.Coin = 100;
        // Drops whatever starting the scene sent, so that only the purchase is compared.
        events.Clear();
        Assert.True(f.Bonus.BuyBouns("b"));
        Assert.Equal(floorCall, string.Join(",", f.Floor.Calls));
        Assert.Equal(sent, string.Join(",", events));
        Assert.Equal(0, f.Coin);
        // The neutral values are speed 1, stock cap 10, carry count 3 and profit 1. Ammo and carry
        // parameters are added (10 + 5 = 15, 3 + 2 = 5); the other two show up as factors. Kinds
        // that act on the floor leave all four alone.
        var expected = type switch
        {
            BounsUpgradeType.CharacterSpeed => (1.2f, 10, 3, 1f),
            BounsUpgradeType.AddAmmo => (1f, 15, 3, 1f),
            BounsUpgradeType.WorkerLimit => (1f, 10, 5, 1f),
            BounsUpgradeType.GlobalProfit => (1f, 10, 3, 1.5f),
            _ => (1f, 10, 3, 1f),
        };
        Assert.Equal(expected, (f.Scene.SpeedAddition, f.Scene.GetMaxProductMat(), f.Scene.GetCanCarryBulletCount(), f.Scene.GetGlobalProfitTotal()));
    }

    [Fact]
    public void A_restart_rebuilds_the_bought_values_and_fills_the_stock()
    {
        f.AddBonus("s1", BounsUpgradeType.CharacterSpeed, "1.2");
        f.AddBonus("s2", BounsUpgradeType.CharacterSpeed, "1.2");
        f.AddBonus("a", BounsUpgradeType.AddAmmo, "5");
        f.AddBonus("w", BounsUpgradeType.AddWaiter, "101");
        f.AddBonus("c", BounsUpgradeType.AddCustomer, "3");
        f.StartScene();
        f.Scene.ChangeProductMatCount(-4);
        f.Coin = 1000;
        foreach (var id in new[] { "s1", "s2", "a", "w", "c" })
            Assert.True(f.Bonus.BuyBouns(id));
        // The ammo bonus raises the cap from 10 to 15 but leaves the stock at 10 - 4 = 6; only the
        // restart below fills it to 15.
        Assert.Equal((15, 6), (f.Scene.GetMaxProductMat(), f.Scene.GetProductMat()));
        // The purchases have to be written out before the restart, which rebuilds its values from
        // the save.
        f.Wallet.Flush();

        using var again = f.Restart();
        again.StartScene();
        // Two speed bonuses multiply: 1.2 x 1.2 = 1.44.
        Assert.Equal(1.44f, again.Scene.SpeedAddition, 5);
        Assert.Equal((15, 15), (again.Scene.GetMaxProductMat(), again.Scene.GetProductMat()));
        Assert.Equal(["101"], again.Scene.GetEmployeeAddition());
        Assert.Equal(3, again.Scene.GetCustomerAddition());
        // Changing level drops the rebuilt speed back to the neutral 1.
        again.Scene.ClearDataAfterChangeLevel();
        Assert.Equal(1f, again.Scene.SpeedAddition);
    }

    [Fact]
    public void A_bought_bonus_is_refused_and_pays_nothing_whichever_way()
    {
        f.AddBonus("b", BounsUpgradeType.AddWaiter, "101", price: "100", diamonds: 10);
        f.StartScene();
        f.Coin = 1000;
        f.Wallet.System.ChangeDiamond(100, true);
        Assert.True(f.Bonus.BuyBouns("b"));
        events.Clear();
        // Coins, diamonds and the free grant are each tried on the owned bonus. The balances stay
        // at 1000 - 100 = 900 coins and 100 diamonds, no event is sent, and the floor keeps just
        // the call from the first purchase.
        Assert.False(f.Bonus.BuyBouns("b"));
        Assert.False(f.Bonus.BuyBounsByDiamond("b"));
        f.Bonus.GetBouns("b");
        Assert.Equal((900.0, 100L), (f.Coin, f.Wallet.System.GetDiamond()));
        Assert.Empty(events);
        Assert.Equal(["AddEmployee 101"], f.Floor.Calls);
    }

    [Fact]
    public void Diamonds_short_open_the_diamond_shop_and_the_free_grant_takes_the_first_unbought()
    {
        f.AddBonus("b1", BounsUpgradeType.AddCustomer, "1", diamonds: 10);
        f.AddBonus("b2", BounsUpgradeType.AddCustomer, "2", diamonds: 10);
        f.AddBonus("other", BounsUpgradeType.AddCustomer, "9", level: 2);
        f.StartScene();
        // "other" belongs to level 2 and is therefore left out of this level's list.
        Assert.Equal(["b1", "b2"], f.Scene.GetAllUnboughtBouns().Select(b => b.Id));
        Assert.False(f.Bonus.BuyBounsByDiamond("b1"));
        Assert.Contains("quick shop Diamond", f.Log);
        // The free grant takes "b1", the first in the list, although buying it with diamonds has
        // just failed.
        f.Bonus.GetFirstBoun();
        Assert.Equal(["b2"], f.Scene.GetAllUnboughtBouns().Select(b => b.Id));
        f.Wallet.System.ChangeDiamond(10, true);
        Assert.True(f.Bonus.BuyBounsByDiamond("b2"));
        Assert.Equal(0, f.Wallet.System.GetDiamond());
        Assert.Equal(["ChangeGenerateCustomerCount 1", "ChangeGenerateCustomerCount 2"], f.Floor.Calls);
    }

    [Fact]
    public void Without_bonus_rows_the_values_are_neutral()
    {
        f.StartScene();
        Assert.Empty(f.SceneModel.Data.Upgrades.Levels);
        Assert.Equal((1f, 10, 3), (f.Scene.GetGlobalProfitTotal(), f.Scene.GetMaxProductMat(), f.Scene.GetCanCarryBulletCount()));
        Assert.Equal(3, f.Scene.GetCurrentLevelMaxStar());
        f.Levels[1].startUpgradeLevel = [5, 10];
        f.LevelId = 1;
        // With these two start levels set and level 1 current, the result is -1, so a caller
        // cannot use it as a count or index unchecked.
        Assert.Equal(-1, f.Scene.GetCurrentLevelMaxStar());
    }
}
