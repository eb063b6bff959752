using BenchmarkDotNet.Attributes;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Bench.Battle;

/// <summary>
/// One whole street fight decided by the pre-computation: a long line-up (past the overtime turn) with combos,
/// stuns, poison, steals, regeneration and a pet on each side. The step records come from their pools, so a fight
/// allocates nothing once the pools are warm; each invocation takes a fresh seeded generator made beforehand.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private const int invocations = 4096;

    private readonly List<BattleAttackDataBase> steps = new(512);
    private readonly List<bool> petRolls = new(128);
    private readonly Random[] generators = new Random[invocations];
    private readonly IRandomSource chance = new FixedChance();
    private BattleFighter actor = null!;
    private BattleFighter enemy = null!;
    private int next;
    private int seed;

    /// <summary>Turns in the last fight (printed in the setup, for the note).</summary>
    public int Turns { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        BattleSimulator.LogFinish = false;
        actor = Make(BattleSideType.Actor, 4000, 60, 0.15f, 0.35f, 0.2f, 0.2f, 0.15f, 0.04f, 0.25f);
        actor.pet = new BattlePetInfo { _atk = 30, attackProbability = 40 };
        enemy = Make(BattleSideType.Enemy, 5000, 45, 0.1f, 0.2f, 0.1f, 0.15f, 0.1f, 0.05f, 0.2f);
        enemy.pet = new BattlePetInfo { _atk = 20, attackProbability = 60 };
        // warm the pools with one fight
        BattleSimulator.Generate(steps, petRolls, actor, enemy, new Random(1), chance, 25);
        Reset();
        Console.WriteLine("// one fight: " + steps.Count + " steps, " + petRolls.Count + " turns");
    }

    [IterationSetup]
    public void MakeGenerators()
    {
        for (var i = 0; i < invocations; i++)
            generators[i] = new Random(seed++ % 8765);
        next = 0;
    }

    [Benchmark]
    [InvocationCount(invocations)]
    public int WholeFight()
    {
        BattleSimulator.Generate(steps, petRolls, actor, enemy, generators[next++], chance, 25);
        Reset();
        return steps.Count;
    }

    private void Reset()
    {
        actor.ResetHp();
        enemy.ResetHp();
        actor.ResetDeBuff();
        enemy.ResetDeBuff();
    }

    private static BattleFighter Make(BattleSideType side, float hp, float atk, float stun, float combo, float steal, float poison, float block, float regen, float crit)
    {
        var d = new PropertyData();
        d.SetPropertyValue(CharacterProperty.Hp, hp);
        d.SetPropertyValue(CharacterProperty.Atk, atk);
        d.SetPropertyValue(CharacterProperty.Speed, side == BattleSideType.Actor ? 2 : 1);
        d.SetPropertyValue(CharacterProperty.Stun, stun);
        d.SetPropertyValue(CharacterProperty.Combo, combo);
        d.SetPropertyValue(CharacterProperty.Steal, steal);
        d.SetPropertyValue(CharacterProperty.Poison, poison);
        d.SetPropertyValue(CharacterProperty.Block, block);
        d.SetPropertyValue(CharacterProperty.Regen, regen);
        d.SetPropertyValue(CharacterProperty.Critical, crit);
        return new BattleFighter(side, d);
    }

    // the pet's chance roll without allocation: a fixed walk over 0..100
    private sealed class FixedChance : IRandomSource
    {
        private float v;

        public float Range(float min, float max)
        {
            v = (v + 37.3f) % 100f;
            return min + v / 100f * (max - min);
        }

        public int Range(int min, int maxExclusive) => min;
    }
}
