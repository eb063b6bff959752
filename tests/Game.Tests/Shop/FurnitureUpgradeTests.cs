/*
 * Runs unlocks, upgrades and part picks on a shop fixture and compares f.Log, one list of strings,
 * with an exact ordered sequence. The constructor subscribes handlers that turn events into lines;
 * the lines they do not write, such as "OnUnlock 2", reach the same list from the fixture. Most
 * tests call Ready first, which leaves the log empty, so what the list then holds comes from the
 * call under test. An added, lost or moved step therefore fails the comparison, and a new event
 * becomes visible only once it has a handler here.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop;

/// <summary>Unlocks and upgrades with a recorder of the events, the scene calls, the save mark and the payment, in order.</summary>
public sealed class FurnitureUpgradeTests : IDisposable
{
    private readonly ShopFixture f = new();

    public FurnitureUpgradeTests()
    {
        var c = f.C;
        c.RegisterEvent<FloatUIExRewardEvent>(e => f.Log.Add(e.type.ToString()));
        c.RegisterEvent<UnlockFurnitureEvent>(e => f.Log.Add("Unlock " + e.furnitureId));
        c.RegisterEvent<UpgradeFurnitureEvent>(e => f.Log.Add("Upgrade " + e.furnitureId + " " + e.currentLevel));
        c.RegisterEvent<UpgradeAnyFurnitureEvent>(_ => f.Log.Add("UpgradeAny"));
        // the payment, and whether the scene record was marked for saving before it
        c.RegisterEvent<CoinChangeEvent>(_ => f.Log.Add("pay " + (f.SceneModel.IsDirty ? "after save" : "before save")));
        c.RegisterEvent<RefreshFloatUIEvent>(e => f.Log.Add("RefreshFloatUI " + e.furnitureId));
        c.RegisterEvent<FurnitureUpgradeStarEvent>(_ => f.Log.Add("Star"));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The coin is set and flushed before the log is cleared, so lines caused by the setup do not
    /// count. The "pay" line reads SceneModel.IsDirty, which proves the order of save and payment
    /// only if the setup leaves no mark behind.
    /// </summary>
    private void Ready(string id, int level, double coin)
    {
        f.BuildRecords();
        f.SetLevel(id, level);
        f.Coin = coin;
        f.Wallet.Flush();
        f.Log.Clear();
    }

    [Fact]
    public void A_star_up_to_the_maximum_sends_the_level_events_saves_pays_then_grants_the_star_once()
    {
        f.Levels[1].startUpgradeLevel = [5, 10, 30];
        Ready("1", 29, 1e9);
        // Read before the upgrade, because the cost depends on the piece's level and the purchase
        // changes that level.
        var price = f.Furniture.GetFurnitureLevelUpCost("1");
        Assert.True(f.Furniture.DoFurnitureUpgrade("1"));
        Assert.Equal(
            ["AddProfit", "AddMax", "AddPart", "Upgrade 1 30", "UpgradeAny", "pay after save", "RefreshFloatUI 1", "star reward 1000:5 1", "Star", "OnLevelUp 1"],
            f.Log);
        Assert.Equal(1e9 - price, f.Coin);
        Assert.Equal(f.Addition.GetRewardCoinCount(), CoinVideoOffer.Of(f.C).canGetCoinCount);
    }

    [Theory]
    // at the maximum nothing is paid or sent
    [InlineData(30, 0)]
    // one coin short of the price
    [InlineData(6, -1)]
    public void A_refused_upgrade_pays_and_sends_nothing(int level, double coinAbovePrice)
    {
        Ready("2", level, 0);
        // Ready needs a coin before the price can be asked, so the real amount is set here and the
        // log is cleared again. At level 30 the coin covers the quoted price, so the refusal comes
        // from the maximum; at level 6 it is one short.
        f.Coin = f.Furniture.GetFurnitureLevelUpCost("2") + coinAbovePrice;
        var coin = f.Coin;
        f.Log.Clear();
        Assert.False(f.Furniture.DoFurnitureUpgrade("2"));
        Assert.Empty(f.Log);
        Assert.Equal(coin, f.Coin);
        Assert.Equal(level, f.Furniture.GetFurnitureLevel("2"));
    }

    [Fact]
    public void The_parts_past_the_base_two_open_at_levels_10_and_25()
    {
        Ready("1", 1, 1e12);
        var opened = new List<int>();
        // Twenty-nine purchases take the piece from level 1 to 30. The log is emptied before each
        // one so that an "AddPart" line belongs to the level just reached.
        for (var level = 2; level <= 30; level++)
        {
            f.Log.Clear();
            Assert.True(f.Furniture.DoFurnitureUpgrade("1"));
            if (f.Log.Contains("AddPart"))
                opened.Add(level);
        }
        Assert.Equal([10, 25], opened);
        // State 1 is packed and 2 is unpacked, as the picking test shows. The two parts opened on
        // the way stay at 1 because nothing picks them.
        Assert.Equal([2, 2, 1, 1], f.Record("1").Parts.Select(p => p.State));
    }

    [Fact]
    public void An_unlock_pays_its_price_packs_the_base_parts_and_tells_the_scene()
    {
        Ready("2", 0, 100);
        f.Furniture.DoFurnitureUnlock("2");
        Assert.Equal(["Unlock 2", "Upgrade 2 1", "pay after save", "RefreshFloatUI 2", "OnUnlock 2"], f.Log);
        // The second piece costs 2 x 36 = 72, where 36 is 35.6 rounded before it is doubled.
        Assert.Equal(100 - 72, f.Coin);
        Assert.Equal([1, 1, 0, 0], f.Record("2").Parts.Select(p => p.State));
        // a second unlock does nothing
        f.Log.Clear();
        f.Furniture.DoFurnitureUnlock("2");
        Assert.Empty(f.Log);
    }

    [Fact]
    public void The_level_start_unlocks_the_self_unlocking_piece_once()
    {
        // Five coins are exactly the first piece's unlock price, so a balance of 0 shows that the
        // level start pays for it. The second start has no coin left and must leave the level at
        // 1.
        f.Coin = 5;
        f.StartScene();
        Assert.Equal(1, f.Furniture.GetFurnitureLevel("1"));
        Assert.Equal(0, f.Coin);
        f.StartScene();
        Assert.Equal(1, f.Furniture.GetFurnitureLevel("1"));
    }

    [Fact]
    public void Picking_a_packed_part_unpacks_it_and_picking_it_again_selects_the_piece_once()
    {
        Ready("1", 1, 0);
        // Parts counts from 0 while part numbers count from 1, so Parts[1] is the record behind
        // Part(2).
        f.Record("1").Parts[1].State = 1;
        var part = f.Registry.Piece("1").Part(2);
        Assert.Equal(PartPickResult.Unpacked, f.Furniture.DoFurniturePartSelected(part));
        Assert.Equal(["OnSelected 1", "OnUnpack 1/2"], f.Log);
        Assert.Equal(2, f.Record("1").Parts[1].State);
        f.Log.Clear();
        Assert.Equal(PartPickResult.NothingUnpacked, f.Furniture.DoFurniturePartSelected(part));
        Assert.Equal(["OnSelected 1"], f.Log);
        // the economy the camera asks answers through the furniture system
        f.Log.Clear();
        Assert.Equal(PartPickResult.NothingUnpacked, new FurnitureSystemEconomy(f.Furniture, f.Furniture.GetArchitecture()).DoFurniturePartSelected(part));
        Assert.Equal(["OnSelected 1"], f.Log);
    }
}
