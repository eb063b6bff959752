/*
 * Checks the two adapters through which other code reads the enemy system: ShopEnemySeams for boss
 * weights, progress text and area focus, and EnemyProgressFeatures, which replaces one answer of a
 * wrapped feature source. Both are read while the system is live, with one enemy killed, and again
 * after Reset, when they must give neutral values or the wrapped answer.
 */
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Shop.Combat;

public class EnemySeamsTests
{
    /// <summary>
    /// Fixed answers that can be recognised when they come through the wrapper unchanged; only the
    /// progress is chosen by the test.
    /// </summary>
    private sealed class Features(float progress) : IUserDataFeatures
    {
        public int GetResourceCount(ResourcesType type) => 7;
        public float GetCraftLevelOfflineTime() => 2f;
        public bool HasOpenMainTask() => true;
        public float GetEnemyProgress() => progress;
        public bool BattleUnlock => true;
    }

    [Fact]
    public void The_seams_answer_from_the_live_enemy_system_and_fall_back_once_its_container_is_gone()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 3, "z"), (1, 1, "boss"));
        var area1 = h.Area(1, 10f, (0, 2, "z"));
        h.Start(area0, area1);
        var seams = new ShopEnemySeams(h.System);
        var features = new EnemyProgressFeatures(new Features(0.25f), h.System);
        // An enemy of type 0 is killed so that the boss weight stays at 1. Of the 3 + 1 + 2
        // enemies 5 are left, which gives "5/6" and a progress of 1 - 5/6, about 0.167.
        CombatHarness.Enemies(area0).First(e => e.CheckEnemyType() == 0).Hurt(100);

        Assert.Equal((1, 1, 2), (seams.TotalBossWeight, seams.CurrentBossWeight, seams.TotalAreaCount));
        Assert.Equal("5/6", seams.GetEnemyProgressTxt());
        Assert.Equal(1f - 5f / 6f, features.GetEnemyProgress(), 4);
        // One of area 0's four enemies is down, hence 0.25; area 1 does not count here.
        Assert.Equal(0.25f, seams.GetCurrentTargetAreaProgress());
        Assert.Equal(area1.Transform.Position, seams.AreaFocus(1));
        // everything else is the wrapped answer
        Assert.Equal((7, 2f, true, true), (features.GetResourceCount(ResourcesType.Coin), features.GetCraftLevelOfflineTime(), features.HasOpenMainTask(), features.BattleUnlock));

        h.System.Reset(); // its container is gone
        Assert.Equal((0, 0, "0/0"), (seams.TotalAreaCount, seams.TotalBossWeight, seams.GetEnemyProgressTxt()));
        Assert.Null(seams.AreaFocus(1));
        Assert.Equal(0.25f, features.GetEnemyProgress());
    }
}
