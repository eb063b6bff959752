/*
 * Checks the arithmetic and targeting of customer hits by calling the CustomerCombat functions
 * directly, with no customer or guard in play. Where enemies are needed they come from a
 * CombatHarness, and scripted rolls replace chance, so the expected damage can be worked out by
 * hand.
 */
using System.Numerics;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.Combat;

public class CustomerCombatTests
{
    /// <summary>
    /// The rows fit a roll of k / 10, rounded down, taken off the base before the factors, with a
    /// single cut to a whole number at the end: for k 15 that is 10 - 1 = 9, then 9 × 1.3 × 1.5 × 2
    /// = 35.1, so 35. A rate of 0 means no max-level factor, not zero damage.
    /// </summary>
    [Theory]
    // (damage, offset, roll k, multiplier, perfect, max-level rate, expected)
    [InlineData(10, 0, 9, 1f, false, 0f, 10)]
    [InlineData(10, 2, 25, 1f, false, 0f, 8)]
    [InlineData(10, 0, 0, 1.3f, false, 0f, 13)]
    [InlineData(10, 0, 0, 1f, true, 0f, 15)]
    [InlineData(10, 0, 0, 1f, false, 2f, 20)]
    [InlineData(10, 2, 15, 1.3f, true, 2f, 35)]
    // a guard: multiplier 1, no max-level factor
    [InlineData(7, 0, 0, 1f, false, 0f, 7)]
    public void A_customer_hit_deals_the_multiplied_damage_less_its_roll(int damage, int offset, int k, float multiplier, bool perfect, float rate, int expected)
    {
        var w = CombatHarness.Weapon0();
        w.damage = damage;
        w.damageOffset = offset;
        Assert.Equal(expected, CustomerCombat.Damage(new WeaponInfo(w), multiplier, perfect, rate, new ScriptedRandom(k)));
    }

    [Fact]
    public void Hunting_takes_the_area_under_attack_and_a_charging_customer_falls_back_on_the_event_enemies()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 10f, (0, 1, "z"));
        var events = h.Area(-1, 3f, (0, 1, "z"));
        h.Start(area0, events);
        h.Floor.EventTarget = 1;
        // Start leaves event areas empty, so their one zombie has to be forced out here.
        h.System.ForceGenerateEnemy();
        var zombie = CombatHarness.Enemies(area0).Single();
        var eventZombie = CombatHarness.Enemies(events).Single();

        // any distance for a customer that is not charging; the event zombie is nearer but one of the target areas too
        Assert.Same(eventZombie, CustomerCombat.TryGetEnemy(h.System, Vector3.Zero, 1.5f, isCharge: false));
        eventZombie.Hurt(999);
        Assert.Same(zombie, CustomerCombat.TryGetEnemy(h.System, Vector3.Zero, 1.5f, isCharge: false));
        // charging: only within 1.5 × range in the target areas, else the event areas at any distance (none left)
        Assert.Null(CustomerCombat.TryGetEnemy(h.System, Vector3.Zero, 1.5f, isCharge: true));
        // The limit is 1.5 × 1.5 = 2.25: from the origin the zombie is 10 away, from x = 8 it is 2
        // away.
        Assert.Same(zombie, CustomerCombat.TryGetEnemy(h.System, new Vector3(8, 0, 0), 1.5f, isCharge: true));
    }

    /// <summary>
    /// The limit for a range of 1.5 is 1.65, between the two rows; a missing target counts as run
    /// away too.
    /// </summary>
    [Theory]
    [InlineData(1.6f, false)]
    [InlineData(1.7f, true)]
    public void A_target_has_run_away_at_1_1_times_the_range(float distance, bool runaway)
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 1, "z"));
        h.Start(area0);
        var zombie = CombatHarness.Enemies(area0).Single();
        Assert.Equal(runaway, CustomerCombat.IsRunaway(zombie, zombie.GetPosition() + new Vector3(distance, 0, 0), 1.5f));
        Assert.True(CustomerCombat.IsRunaway(null, Vector3.Zero, 1.5f));
    }

    [Fact]
    public void A_splash_hurts_each_enemy_with_its_own_roll_and_a_dead_one_not_again()
    {
        using var h = new CombatHarness();
        var area0 = h.Area(0, 0f, (0, 3, "z"));
        h.Start(area0);
        var zombies = CombatHarness.Enemies(area0).ToList();
        var w = CombatHarness.Weapon0();
        w.damage = 4;
        w.damageOffset = 2;
        w.aoeRange = 1f;
        w.aoeMaxNumber = 3;
        var info = new WeaponInfo(w);
        var buffer = new List<IdleEnemyController>();

        CustomerCombat.DoHurt(h.System, zombies[0], info, 1f, false, 0f, new ScriptedRandom(0, 10, 20), buffer);
        Assert.Equal([6, 7, 8], zombies.Select(z => z.hp));
        // A roll of 0 at multiplier 2 deals 8, enough even for the zombie left with 8; the next
        // call meets only dead ones, and three death events show that none died twice.
        CustomerCombat.DoHurt(h.System, zombies[0], info, 2f, false, 0f, new ScriptedRandom(0), buffer);
        CustomerCombat.DoHurt(h.System, zombies[0], info, 2f, false, 0f, new ScriptedRandom(0), buffer);
        Assert.All(zombies, z => Assert.True(z.GetIsDead()));
        Assert.Equal(3, h.DeadEvents);
    }
}
