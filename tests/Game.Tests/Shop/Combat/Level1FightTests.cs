/*
 * Plays the whole Level1 fight through the real shop start and checks the state it leaves behind.
 * The random sources are seeded first, then the shop starts, then the loop steps the host and
 * sends in customers until the captured index reaches 2 or 400 s pass. Captures arrive by event
 * during the loop. Afterwards the saved index, flags, progress and guards are compared with the
 * level's own areas.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Battle;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using Xunit;

namespace Garrow.Game.Tests.Shop.Combat;

/// <summary>
/// The real Level1 started headless: armed customers walk in from the door every 2 s with a shipped weapon and the
/// zombies' draws are seeded. Both areas fall in order, flags go up, guards take their posts, the captured count
/// is in the saved model and the level change reads the enemy progress as 1.
/// </summary>
[StartsFirst]
public sealed class Level1FightTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Holds the run's saved data. The shop is disposed at the end of the test method, before
    /// Dispose deletes the folder.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void A_seeded_Level1_fight_captures_area_0_then_area_1_and_the_level_change_reads_the_enemies_beaten()
    {
        using var shop = new ShopRun(data.Path);
        ShopRolls.Of(shop.Container).EnemyMoves = new SeededSource(25);
        ShopRolls.Of(shop.Container).Customers = new SeededSource(26);
        // Replaces the start step of the enemy system so that its seed is set before
        // AfterSceneInit runs. It must be registered before StartShop, which runs the steps.
        AfterSceneInitLogicCmd.Steps.Set(shop.Container, "IdleEnemySystem", static a =>
        {
            var enemies = a.GetSystem<IdleEnemySystem>();
            enemies.Random = new SeededSource(24);
            enemies.AfterSceneInit();
        });
        shop.StartShop();
        var enemies = shop.Container.GetSystem<IdleEnemySystem>();
        var characters = shop.Container.GetSystem<CharacterSystem>();
        characters.Random = new SeededSource(27);
        // Keeps the shop from generating its own customers, so that the fighters are the armed
        // ones added by the loop.
        characters.banGenerateCustomer = true;
        var model = shop.Container.GetModel<CharacterModel>()!;
        var areas = enemies.GetAreas();
        Assert.Equal(2, enemies.GetTotalAreaCount());
        Assert.Equal(0, model.GetCurrentAreaIndex());
        // Must be below 1 at the start, or the value of 1 checked at the end would prove nothing.
        Assert.True(UserDataFeaturePlace.Of(shop.Container).Features.GetEnemyProgress() < 1f);
        Assert.Same(enemies, ((ShopEnemySeams)MainScreen.Of(enemies.GetArchitecture()).Enemies).System);
        Assert.Equal(1, MainScreen.Of(enemies.GetArchitecture()).Enemies.TotalBossWeight);

        var captures = new List<(int Index, double At)>();
        shop.Container.RegisterEvent<CaptureAreaFinishEvent>(e => captures.Add((e.index, EngineTime.Time)));
        var gun = IdleEquipmentTemplateByte.Instance!.Tem("1013")!;
        var door = SceneStaticObjectController.Of(shop.Container)!.customerBornPoints[0].Position;
        var next = 0.0;
        var bossBarSeen = false;
        var start = EngineTime.Time;
        // The time limit ends a fight that stalls; the assertions after the loop then report how
        // far it came.
        while (model.GetCurrentAreaIndex() < 2 && EngineTime.Time - start < 400)
        {
            if (EngineTime.Time >= next)
            {
                next = EngineTime.Time + 2.0;
                Assert.NotNull(characters.AddArmedCustomer("Customer_Man", door, gun, 300));
            }
            shop.Host.Step();
            // Sampled after each step because the bar shows only during the fight. Without a view
            // the comparison with null is false.
            bossBarSeen |= ShopCombatView.Of(shop.Container)?.LiveBars > 0;
        }

        foreach (var (index, at) in captures)
            output.WriteLine("area " + index + " captured " + (at - start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s after the start");
        Assert.Equal([0, 1], captures.Select(c => c.Index));
        Assert.Equal(2, model.GetCurrentAreaIndex());
        Assert.All(areas, a => Assert.True(a.captureFlag!.ActiveSelf));
        Assert.True(bossBarSeen, "the small boss showed its bar");
        Assert.Equal(1f, enemies.GetEnemyProgress());
        Assert.Equal(1f, UserDataFeaturePlace.Of(shop.Container).Features.GetEnemyProgress());
        Assert.Equal(0, MainScreen.Of(enemies.GetArchitecture()).Enemies.CurrentBossWeight);
        // With both areas captured there is no target area left, so the answer is null rather than
        // 0 or 1.
        Assert.Null(MainScreen.Of(enemies.GetArchitecture()).Enemies.GetCurrentTargetAreaProgress());

        // one guard per ordinary group, each at its post
        shop.Host.RunFrames(600);
        var guards = characters.GetCustomerList().Where(c => c.isAreaCustomer && !c.GetIsDead()).ToList();
        // Only groups of type 0 leave a guard post, at their first point; boss groups have none.
        var posts = areas.SelectMany(a => a.groupList).Where(g => g.enemyType == 0).Select(g => g.GetFirstPointController()!).ToList();
        Assert.Equal(posts.Count, guards.Count);
        // Checked from both sides: each post holds a living guard, and each guard stands within
        // 1.5 of the post it was given, which it had 600 frames to reach.
        Assert.All(posts, p => Assert.Contains(p.customerController, guards.Cast<object>()));
        Assert.All(guards, g => Assert.True(Vector3.Distance(g.GetPosition(), g.currentPointController!.Position) < 1.5f,
            "guard at " + g.GetPosition() + " for its post at " + g.currentPointController!.Position));
    }
}
