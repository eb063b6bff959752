/*
 * Checks the timing of a volley, what cancels a shot, the damage roll, death and how long corpses
 * stay. The timing tests go through Fight, which puts one enemy straight into its fight state and
 * replaces the combat view with StepLog, so that each flash, bullet and hit is noted with its time
 * in frames. The other tests hurt enemies directly or call the static rules of
 * IdleEnemyController.
 */
using System.Numerics;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.Combat;

public class FightTests
{
    /// <summary>
    /// The muzzle, bullet and hit delays all count from their own shot, not from one another. With
    /// the defaults, shots leave at 0, 0.2 and 0.4 s, and the rest of 1.2 s counts from the last
    /// shot, so the next volley starts at 1.6 s.
    /// </summary>
    private static WeaponShowInfoTemplate Volley(int repeat = 3, float interval = 1.2f, float repeatIntvl = 0.2f, int damage = 5)
    {
        var w = CombatHarness.Weapon0();
        w.attackRepeat = repeat;
        w.attackInterval = interval;
        w.repeatIntvl = repeatIntvl;
        w.attackDelay = 0.2f;
        w.bulletDelay = 0.3f;
        w.hurtDelay = 0.5f;
        w.damage = damage;
        return w;
    }

    /// <summary>A zombie of area 0 put straight into its fight with <paramref name="target"/>; every step written down with its time.</summary>
    private static (CombatHarness H, IdleEnemyController Enemy, List<(string Step, double At)> Log, Func<double> Now) Fight(
        WeaponShowInfoTemplate weapon, TestFighter target)
    {
        // Ownership passes to the caller, which has to dispose the harness once its run is over.
        var h = new CombatHarness(weapon);
        var area = h.Area(0, 0f, (0, 1, "z"));
        h.Start(area);
        var enemy = CombatHarness.Enemies(area).Single();
        var log = new List<(string, double)>();
        var frame = 0;
        double Now() => frame * CombatHarness.Frame;
        // The view is replaced before the fight starts, otherwise steps shown on entering the
        // state would be missed.
        CombatPresentation.Place(h.Architecture).View = new StepLog(name => log.Add((name, Now())));
        h.Architecture.RegisterEvent<Keelwork.UpdateEvent>(_ => frame++);
        enemy.ChangeState(CharacterState.IdleEnemyFight, IdleGarrow.Shop.StateArgs.With(target));
        // The first update raises the counter to 0, so the first frame of the fight is time 0.
        frame = -1;
        return (h, enemy, log, Now);
    }

    [Fact]
    public void A_volley_fires_repeat_shots_apart_then_rests_and_each_shot_times_its_muzzle_bullet_and_hit()
    {
        var target = new TestFighter(new Vector3(1, 0, 0), hp: 1000);
        var (h, _, log, _) = Fight(Volley(), target);
        using (h)
        {
            // Hits land at 0.5, 0.7, 0.9 and 2.1 s, so 2.15 s covers exactly four. The shot at 1.8
            // s would hit at 2.3 s, but its muzzle flash at 2.0 s is already logged, which is why
            // Times cuts off by the time of the shot.
            h.Run(2.15);
            // the first shots of the next volley (1.8 s on) are not looked at
            double[] Times(string step, double delay) => log.Where(l => l.Step == step && l.At - delay < 1.7).Select(l => l.At).ToArray();

            double[] shots = [0, 0.2, 0.4, 1.6];
            foreach (var (step, delay) in new[] { ("fx_muzzle", 0.2), ("bullet", 0.3), ("fx_hit", 0.5) })
            {
                var times = Times(step, delay);
                Assert.Equal(shots.Length, times.Length);
                for (var i = 0; i < shots.Length; i++)
                    Assert.InRange(times[i], shots[i] + delay - 0.015, shots[i] + delay + 0.015);
            }
            Assert.Equal(4, target.Hits.Count);
        }
    }

    [Fact]
    public void A_target_dying_between_shots_ends_the_fight_before_any_further_shot()
    {
        var target = new TestFighter(new Vector3(1, 0, 0), hp: 1000);
        var (h, enemy, log, _) = Fight(Volley(), target);
        using (h)
        {
            h.Run(0.1);
            // At 0.1 s the first shot has begun, but its flash is due at 0.2 s and its hit at 0.5
            // s, so both must be dropped.
            target.Hp = 0;
            h.Run(0.5);

            Assert.Empty(target.Hits);
            Assert.DoesNotContain(log, l => l.At > 0.05 && l.Step == "fx_muzzle");
            Assert.Equal(CharacterState.IdleEnemyWaitingCheck, enemy.GetCurrentCharacterState());
        }
    }

    [Fact]
    public void A_fighter_that_left_its_fight_never_lands_the_hit_of_a_shot_from_before()
    {
        var first = new TestFighter(new Vector3(1, 0, 0), hp: 1000);
        var second = new TestFighter(new Vector3(-1, 0, 0), hp: 1000);
        // One shot and a long rest, so that each fight can produce a single hit within the test.
        var (h, enemy, _, _) = Fight(Volley(repeat: 1, interval: 5f), first);
        using (h)
        {
            h.Run(0.1);
            // back in a fight with another target before the first shot's hit lands at 0.5 s
            enemy.ChangeState(CharacterState.IdleEnemyIdle);
            enemy.ChangeState(CharacterState.IdleEnemyFight, IdleGarrow.Shop.StateArgs.With(second));
            // The clock now stands at 0.55 s: the first shot's hit would have landed at 0.5 s,
            // while the second fight began at 0.1 s and lands its hit at 0.6 s. The next run of
            // 0.1 s crosses that moment.
            h.Run(0.45);
            Assert.Empty(first.Hits);
            Assert.Empty(second.Hits);
            h.Run(0.1);
            Assert.Single(second.Hits);
        }
    }

    [Theory]
    // damage − k / 10 with k uniform in [0, damageOffset × 10 + 10)
    [InlineData(5, 0, 0, 5)]
    [InlineData(5, 0, 9, 5)]
    [InlineData(5, 2, 0, 5)]
    [InlineData(5, 2, 15, 4)]
    [InlineData(5, 2, 29, 3)]
    public void An_enemy_hit_deals_the_damage_less_its_rolled_offset(int damage, int offset, int k, int expected)
    {
        var w = CombatHarness.Weapon0();
        w.damage = damage;
        w.damageOffset = offset;
        // The scripted source supplies k, and fractions come out rounded up: 5 - 1.5 = 3.5 gives
        // 4, and 5 - 2.9 = 2.1 gives 3. With an offset of 0, k stays below 10 and the damage is
        // always the full 5.
        Assert.Equal(expected, IdleEnemyController.RollDamage(new WeaponInfo(w), new ScriptedRandom(k)));
    }

    [Fact]
    public void A_dead_enemy_is_not_hurt_again_and_dies_once()
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 2, "z"));
        h.Start(area);
        var enemy = CombatHarness.Enemies(area).First();
        enemy.Hurt(6);
        Assert.Equal(4, enemy.hp);
        // This hit kills, taking hp from 4 to -2 without clamping at 0. The further hit and the
        // direct DoDead must change nothing, so hp stays at -2 and the death event is raised once.
        enemy.Hurt(6);
        enemy.Hurt(6);
        enemy.DoDead();

        Assert.True(enemy.GetIsDead());
        Assert.Equal(-2, enemy.hp);
        Assert.Equal(1, h.DeadEvents);
        Assert.Equal(1, area.GetCurrentEnemyCount());
    }

    /// <summary>
    /// A type without its own rule, such as 7, gets the ordinary 1.5 s. float.MaxValue keeps a big
    /// boss's corpse for good in practice.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 5f)]
    [InlineData(2, float.MaxValue)]
    [InlineData(7, 1.5f)]
    public void Corpses_stay_by_type(int type, float seconds) => Assert.Equal(seconds, IdleEnemyController.CorpseSeconds(type));

    [Fact]
    public void An_ordinary_corpse_is_freed_after_1_5_s_and_leaves_the_list_while_a_big_boss_stays()
    {
        using var h = new CombatHarness();
        var area = h.Area(0, 0f, (0, 1, "z"), (2, 1, "big"));
        // Killing both enemies empties area 0; this area keeps a living enemy on the level while
        // the corpses are timed.
        var other = h.Area(1, 10f, (0, 1, "z"));
        h.Start(area, other);
        var zombie = CombatHarness.Enemies(area).Single(e => e.CheckEnemyType() == 0);
        var big = CombatHarness.Enemies(area).Single(e => e.CheckEnemyType() == 2);
        zombie.Hurt(999);
        big.Hurt(999);

        h.Run(1.6);
        Assert.DoesNotContain(zombie, h.System.GetEnemyList());
        h.Run(30);
        Assert.Contains(big, h.System.GetEnemyList());
    }
}

/// <summary>Writes down the flashes, hits and bullets a fight shows.</summary>
internal sealed class StepLog(Action<string> add) : ICombatPresentation
{
    public void BossBar(IdleEnemyController enemy, string? kind, float progress) { }

    public void Effect(CharacterBase fighter, string name, Vector3 at) => add(name);

    /// <summary>
    /// Logs a fixed word instead of the id, so a test can look for bullets whatever the weapon
    /// fires.
    /// </summary>
    public void Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds) => add("bullet");

    public void Death(CharacterBase fighter, Vector3 at) { }

    public void ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect) { }
}
