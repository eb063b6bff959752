/*
 * Sends the level-start command to a small shop and then the clearing command to the same one, so
 * the second has records and timers from the first to remove.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop;

/// <summary>The economy's places in the level-start and level-change commands.</summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_level_start_command_builds_the_records_offers_and_boost_check_then_auto_unlocks()
    {
        f.AddBonus("b", BounsUpgradeType.AddAmmo, "5");
        // Exactly what the automatic unlock spends: piece "1" reaches level 1 and the coins drop
        // from 5 to 0.
        f.Coin = 5;
        f.C.SendCommand(new AfterSceneInitLogicCmd());
        Assert.Equal(6, f.SceneModel.Data.Furnitures.Count);
        Assert.Equal(1, f.Furniture.GetFurnitureLevel("1"));
        Assert.Equal(0, f.Coin);
        Assert.Equal(["b"], f.Scene.GetAllUnboughtBouns().Select(b => b.Id));
        Assert.Equal(10, f.Scene.GetProductMat());
        var timer = f.C.GetSystem<TimerSystem>();
        // Read before the clearing command, as the last check needs the earlier count to compare
        // with.
        var tasks = timer.TaskCount;

        f.C.SendCommand(new ClearSystemDataAfterChangeLevelCmd());
        Assert.Empty(f.SceneModel.Data.Furnitures);
        Assert.Empty(f.SceneModel.Data.Upgrades.Levels);
        Assert.True(timer.TaskCount < tasks);
    }
}
