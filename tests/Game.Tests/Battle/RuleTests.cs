/*
 * Checks the fight rules one at a time and then as they combine in whole simulated fights.
 * AttackRules is called directly for chances, damage, poison, overtime and seeds. Whole fights run
 * through BattleSimulator.Generate, which fills a list of steps that Turns splits into one list
 * per turn. Several tests also compare the exact sequence of random draws, because a seeded fight
 * repeats only while each roll asks for the same ranges in the same order.
 */
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

public sealed class RuleTests : IDisposable
{
    private const BattleSideType A = BattleSideType.Actor;
    private const BattleSideType E = BattleSideType.Enemy;

    public RuleTests() => BattleConfig.Override = new GameConfig();

    public void Dispose() => BattleConfig.Override = null;

    /// <summary>
    /// Runs a whole fight and returns its steps. The first fighter opens, and a fresh chance source
    /// with a fixed seed is made for each call, so fights do not influence one another.
    /// </summary>
    private static List<BattleAttackDataBase> Simulate(BattleFighter first, BattleFighter second, Random random, int overTimeTurn = 25, IRandomSource? chance = null)
    {
        var steps = new List<BattleAttackDataBase>();
        BattleSimulator.Generate(steps, [], first, second, random, chance ?? new SeededSource(1), overTimeTurn);
        return steps;
    }

    // steps of each turn (a turn's records carry its attacker), in order
    private static List<List<AttackDataType>> Turns(List<BattleAttackDataBase> steps)
    {
        var turns = new List<List<AttackDataType>>();
        BattleFighter? current = null;
        foreach (var s in steps)
        {
            // A new turn is recognised only by a change of attacker, so this relies on the two
            // fighters taking turns.
            if (!ReferenceEquals(s.attackController, current))
            {
                turns.Add([]);
                current = s.attackController;
            }
            turns[^1].Add(s.GetAttackDataType());
        }
        return turns;
    }

    /// <summary>
    /// A chance of 0.3 passes on 0 to 29 and fails from 30. The draw is made even at 0 or 1, where
    /// the answer is already known, so a fighter's properties do not shift the random sequence for
    /// the rolls after it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(0f, 99, false)]
    [InlineData(0.3f, 29, true)]
    [InlineData(0.3f, 30, false)]
    [InlineData(1f, 99, true)]
    public void AChanceCheckPassesBelowPTimesAHundredAndAlwaysDraws(float p, int draw, bool passes)
    {
        var random = new ScriptedFightRandom(draw);
        Assert.Equal(passes, AttackRules.Roll(random, p));
        Assert.Equal([(0, 100)], random.Draws);
    }

    [Fact]
    public void DamageRollsFrom93To106PercentAndACriticalDoublesWithoutTheSteal()
    {
        Assert.Equal(93f, AttackRules.DamageRoll(new ScriptedFightRandom(-7), 100), 3);
        // The draw runs from -7 to 6, so the top roll is 106. A critical makes 212 of it, but the
        // steal is half of the undoubled 106, which is 53.
        var top = AttackRules.DamageRoll(new ScriptedFightRandom(6), 100);
        Assert.Equal(212f, AttackRules.Damage(top, critical: true));
        var thief = Fighters.Make(A, 100, 100, (CharacterProperty.Steal, 0.5f));
        Assert.Equal(53f, AttackRules.StealHeal(thief, Fighters.Make(E, 100, 1), top));
    }

    /// <summary>
    /// 259 gives 25.9 and loses 25; below 10 Hp the tick is 0, so poison alone cannot kill.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f)]
    [InlineData(10f, 1f)]
    [InlineData(259f, 25f)]
    public void PoisonTakesATenthOfTheCurrentHpFloored(float hp, float tick) =>
        Assert.Equal(tick, AttackRules.PoisonDamage(Fighters.Make(E, hp, 0)));

    /// <summary>
    /// The damage is 2 to the power of the turns past the limit: turn 26 gives 2 and turn 30 gives
    /// 2^5 = 32.
    /// </summary>
    [Theory]
    [InlineData(26, 2f)]
    [InlineData(27, 4f)]
    [InlineData(30, 32f)]
    public void OvertimeDoublesFromTheTurnAfterTheOvertimeTurn(int turn, float damage) =>
        Assert.Equal(damage, AttackRules.OvertimeDamage(turn, 25));

    /// <summary>
    /// The first clock value is about 1.75e12, beyond the range of an int, so the remainder has to
    /// be taken before narrowing. Fractions are cut off, not rounded: 8764.9 stays 8764 and does
    /// not become 8765.
    /// </summary>
    [Theory]
    [InlineData(8765.0 * 200_000_000 + 1, 1)]
    [InlineData(8765.0 * 200_000_000, 0)]
    [InlineData(8764.9, 8764)]
    public void TheSeedIsTheClockMillisecondsModulo8765Truncated(double ms, int seed) =>
        Assert.Equal(seed, AttackRules.SeedFromMilliseconds(ms));

    [Fact]
    public void ASeededPlaysFightsDrawTheirSeedsFromItsGeneratorAndOthersFromTheClock()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var clock = 1_767_000_000_123.0;
        Func<double> now = () => clock += 977;
        // The expected value is computed first, from the clock before it moves; FightSeed then
        // advances it by the same 977, so both see one time.
        Assert.Equal(AttackRules.SeedFromMilliseconds(clock + 977), AttackRules.FightSeed(now));
        // Reseeds the shared generator and takes three fight seeds in a row from it.
        List<int> SeededFights(int seed)
        {
            SharedRandomSource.Reseed(seed);
            return [AttackRules.FightSeed(now), AttackRules.FightSeed(now), AttackRules.FightSeed(now)];
        }
        try
        {
            // the wall clock moves between the runs; the seeded play's fights do not follow it
            var first = SeededFights(5);
            Assert.Equal(first, SeededFights(5));
            Assert.NotEqual(first, SeededFights(6));
            Assert.All(first, s => Assert.InRange(s, 0, (int)AttackRules.SeedModulus - 1));
        }
        finally
        {
            // The generator is shared by the whole process, so the seeding has to be undone even
            // when an assertion fails.
            SharedRandomSource.Reseed(null);
        }
    }

    [Fact]
    public void ComboOneGivesFourAttacksAndNoComboDrawOnTheFourth()
    {
        // every draw 0 (its minimum): all chances above 0 pass, the damage roll is 93 %
        var random = new ScriptedFightRandom(int.MinValue);
        var actor = Fighters.Make(A, 10_000, 10, (CharacterProperty.Combo, 1f));
        var enemy = Fighters.Make(E, 10_000, 1);
        // Both fighters have 10,000 Hp and hits take about 9, so nobody dies within the turns
        // examined.
        var turns = Turns(Simulate(actor, enemy, random));
        Assert.Equal(4, turns[0].Count(t => t == AttackDataType.ToAttack));
        // per attack: damage, block, critical, stun, poison; combo after the first three only
        var perAttack = new[] { (-7, 7), (0, 100), (0, 100), (0, 100), (0, 100) };
        // Four attacks of five draws and three combo draws make 23. The cap is on the draw itself:
        // the fourth attack does not roll for a combo at all.
        var expected = new List<(int, int)>();
        for (var j = 0; j < 4; j++)
        {
            expected.AddRange(perAttack);
            if (j < 3)
                expected.Add((0, 100));
        }
        Assert.Equal(expected, random.Draws.Take(expected.Count));
        // the next draw is already the enemy's damage roll
        Assert.Equal((-7, 7), random.Draws[expected.Count]);
    }

    [Fact]
    public void AStunnedAttackerSkipsOnlyItsAttack()
    {
        // the hero stuns on every hit; the enemy's pet always attacks, the hero regenerates, overtime from turn 2
        var actor = Fighters.Make(A, 10_000, 10, (CharacterProperty.Stun, 1f), (CharacterProperty.Regen, 0.5f), (CharacterProperty.Speed, 1));
        var enemy = Fighters.Make(E, 10_000, 10);
        // With probability 100 the pet attacks on each of the enemy's turns, which shows that a
        // stun on its master does not hold it back.
        enemy.pet = new BattlePetInfo { _atk = 5, attackProbability = 100 };
        var turns = Turns(Simulate(actor, enemy, new Random(3), overTimeTurn: 1));
        Assert.Equal([AttackDataType.ToAttack, AttackDataType.Hurt, AttackDataType.ShowDeBuff], turns[0]);
        // The enemy's turn keeps its order without the attack: the pet's hit, the hitter's
        // regeneration, then the overtime damage.
        Assert.Equal([AttackDataType.Stun, AttackDataType.PetToAttack, AttackDataType.Hurt, AttackDataType.Cure, AttackDataType.Hurt], turns[1]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void APoisonedHitterDoesNotRegenerateOnItsTickTurnsNorIsPoisonedAgain(float poison)
    {
        var actor = Fighters.Make(A, 10_000, 50, (CharacterProperty.Poison, poison));
        var enemy = Fighters.Make(E, 20_000, 1, (CharacterProperty.Regen, 0.01f));
        var steps = Simulate(actor, enemy, new Random(5));
        // The hero opens, so the even turns are his. Eight tenths off 20,000 Hp still leave the
        // enemy over 8,000 before the hits of about 50, so the fight lasts long enough.
        var hero = Turns(steps).Where((_, i) => i % 2 == 0).Take(8).ToList();
        // poisoned on the hero's turns 1, 4, 7 (each poisoning ticks at once, three ticks in all), never regenerating
        Assert.All(hero, t => Assert.Equal(poison > 0, t.Contains(AttackDataType.PoisonHurt)));
        Assert.All(hero, t => Assert.Equal(poison == 0, t.Contains(AttackDataType.Cure)));
        // isPoison is true only on the turn that applies a new poisoning. With a chance of 1 that
        // is each third turn, because a poisoned hitter is not poisoned again until its three
        // ticks are over.
        var poisoned = steps.OfType<ShowDeBuff>().Where(d => d.attackController == actor).Select(d => d.isPoison).Take(8);
        Assert.Equal(poison > 0 ? [true, false, false, true, false, false, true, false] : new bool[8], poisoned);
    }

    [Fact]
    public void BothDeadInOvertimeIsADefeat()
    {
        // Overtime already covers turn 1 and deals 2, exactly what both fighters have, and with
        // Atk 0 nothing else can kill them.
        var steps = Simulate(Fighters.Make(A, 2, 0), Fighters.Make(E, 2, 0), new Random(1), overTimeTurn: 0);
        var result = Assert.IsType<Result>(steps[^1]);
        Assert.Equal((false, true), (result.isVictory, result.isAllDead));
        Assert.Equal(2f, steps.OfType<Hurt>().Last().hurt);
    }

    [Fact]
    public void ABlockedAttackStillRollsStunPoisonAndCombo()
    {
        var random = new ScriptedFightRandom(int.MinValue);
        var actor = Fighters.Make(A, 10_000, 10);
        var enemy = Fighters.Make(E, 10_000, 1, (CharacterProperty.Block, 1f));
        var turns = Turns(Simulate(actor, enemy, random));
        // A block replaces the Hurt step, while the debuff step is still recorded.
        Assert.Equal([AttackDataType.ToAttack, AttackDataType.Block, AttackDataType.ShowDeBuff], turns[0]);
        // damage, block (passes), no critical, stun, poison, combo
        Assert.Equal([(-7, 7), (0, 100), (0, 100), (0, 100), (0, 100)], random.Draws.Take(5));
    }
}
