/*
 * Runs small enemy areas headless through CombatHarness and checks when enemies notice a customer,
 * how they chase, fight and give up, and which enemies the system hands back to customers. Each
 * test builds its areas from tuples of enemy type, count and id, starts them, and only then looks
 * enemies up or moves them. After that it either steps time with Run and reads the states, or
 * queries the enemy system directly. Positions are set by hand so that each distance falls clearly
 * on one side of a limit.
 */
using System.Numerics;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Combat;

public class EnemyBehaviourTests
{
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void An_idle_enemy_alerts_its_whole_group_to_a_customer_within_5(float distance, bool alerted)
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 2, "z"));
        h.Start(area);
        // The two rows bracket the limit of 5 with 4.9 and 5.1. Both enemies of the group are
        // checked below, so one that notices alone would fail the first row.
        h.Floor.Customer = new TestFighter(new Vector3(-distance, 0, 0));
        h.Run(0.02);

        var expected = alerted ? CharacterState.IdleEnemyToCustomer : CharacterState.IdleEnemyIdle;
        Assert.All(CombatHarness.Enemies(area), e => Assert.Equal(expected, e.GetCurrentCharacterState()));
    }

    [Theory]
    // attack range 1.5: a walking enemy notices within 2.25, one walking home notices nothing
    [InlineData(false, 2.0f, true)]
    [InlineData(false, 3.0f, false)]
    [InlineData(true, 2.0f, false)]
    public void A_walking_enemy_notices_within_1_5_times_its_range_unless_it_walks_home(bool home, float distance, bool alerted)
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 1, "z"));
        h.Start(area);
        var enemy = CombatHarness.Enemies(area).Single();
        // Set before the state change, so the flag is already in place when the walk starts. The
        // destination lies 20 away, too far to be reached within the 0.02 s run.
        enemy.isReset = home;
        enemy.ChangeState(CharacterState.IdleEnemyToTargetLocation, IdleGarrow.Shop.StateArgs.At(new Vector3(0, 20, 0)));
        // Measured from the enemy's own position rather than the origin, so the row's distance is
        // exact wherever the area placed it.
        h.Floor.Customer = new TestFighter(enemy.GetPosition() + new Vector3(-distance, 0, 0));
        h.Run(0.02);

        Assert.Equal(alerted ? CharacterState.IdleEnemyToCustomer : CharacterState.IdleEnemyToTargetLocation, enemy.GetCurrentCharacterState());
        Assert.Equal(home && !alerted ? IdleEnemyController.HomeSpeed : 2f, enemy.GetNavMeshAgent()!.Speed);
    }

    [Fact]
    public void A_group_that_loses_its_customer_goes_idle_near_home_and_walks_home_fast_from_farther_than_5()
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 2, "z"));
        h.Start(area);
        var enemies = CombatHarness.Enemies(area).ToList();
        var customer = new TestFighter(new Vector3(30, 0, 0));
        // The target is handed to the group directly because a customer 30 away is far outside the
        // noticing distance of 5.
        area.groupList[0].SetGroupEnemyTargetCustomer(customer);
        // Only this enemy is moved farther than 5 from home, so the same loss of the customer
        // sends one enemy to idle and the other on the fast walk home.
        enemies[1].Transform.Position = new Vector3(8, 0, 0);
        customer.Hp = 0;
        h.Run(0.02);

        Assert.Equal(CharacterState.IdleEnemyIdle, enemies[0].GetCurrentCharacterState());
        Assert.Equal(CharacterState.IdleEnemyToTargetLocation, enemies[1].GetCurrentCharacterState());
        Assert.True(enemies[1].isReset);
        Assert.Equal(IdleEnemyController.HomeSpeed, enemies[1].GetNavMeshAgent()!.Speed);
        Assert.Null(area.groupList[0].targetCustomer);
    }

    [Fact]
    public void A_chasing_enemy_closes_in_and_fights_its_customer_to_death()
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 1, "z"));
        h.Start(area);
        // At 4 away the customer is within the noticing distance but outside the attack range of
        // 1.5, so the enemy has to walk before it can hit.
        var customer = new TestFighter(new Vector3(-4, 0, 0), hp: 12);
        h.Floor.Customer = customer;
        h.Run(6);

        Assert.True(customer.GetIsDead());
        // With 12 hp and 5 damage a hit, hp goes 7, 2, -3: the third hit kills, and no fourth may
        // land on the dead customer.
        Assert.Equal([5, 5, 5], customer.Hits);
    }

    [Fact]
    public void Customers_find_the_nearest_enemy_of_the_areas_under_attack_first_found_on_a_tie()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 3, "z"));
        var area1 = h.Area(1, 1f, (0, 1, "z"));
        var events = h.Area(-1, 5f, (0, 1, "z"));
        h.Start(area0, area1, events);
        h.Floor.EventTarget = 1;
        // The event area gets its enemy from this call, so it has to come before the Single lookup
        // on that area below.
        h.System.ForceGenerateEnemy();
        var a0 = CombatHarness.Enemies(area0).ToList();
        // two enemies at the same distance from the search point: the first in point order wins
        a0[0].Transform.Position = new Vector3(-1, 0, 0);
        a0[1].Transform.Position = new Vector3(1, 0, 0);
        a0[2].Transform.Position = new Vector3(0, 3, 0);
        // This is the nearest enemy of the level, at 0.5, but area 1 is not under attack yet. Both
        // searches below reach it and must pass it over.
        CombatHarness.Enemies(area1).Single().Transform.Position = new Vector3(0, 0.5f, 0);
        var eventEnemy = CombatHarness.Enemies(events).Single();
        eventEnemy.Transform.Position = new Vector3(0, 0, 2);

        Assert.Same(a0[0], h.System.CustomerCheckEnemy(Vector3.Zero, 1.5f, onlyEvent: false));
        Assert.Null(h.System.CustomerCheckEnemy(Vector3.Zero, 0.9f, onlyEvent: false));
        // the full 3D distance: the event enemy stands 2 away in depth
        Assert.Null(h.System.CustomerCheckEnemy(Vector3.Zero, 1.9f, onlyEvent: true));
        Assert.Same(eventEnemy, h.System.CustomerCheckEnemy(Vector3.Zero, 2.1f, onlyEvent: true));
    }

    [Fact]
    public void A_customer_hit_splashes_only_into_the_areas_under_attack()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 2, "z"));
        var area1 = h.Area(1, 0.1f, (0, 2, "z"));
        h.Start(area0, area1);
        var target = CombatHarness.Enemies(area0).First();
        var buffer = new List<IdleEnemyController>();

        var hit = h.System.GetSplashEnemies(target, 5f, 10, buffer);

        // The target itself belongs in the result. OrderBy is stable, so moving the target to the
        // front leaves the others in their order, and the target's own place in the list does not
        // matter. Area 1 starts only 0.1 off, so distance alone would not keep its enemies out.
        Assert.Equal(CombatHarness.Enemies(area0), hit.OrderBy(e => e == target ? 0 : 1));
    }
}
