/*
 * Fights a fixed set of heroes against the first stages of the level table and prints the share of
 * fights won. Print gets the rows from ReadStages, builds both sides with Fighter, has
 * BattleSimulator fill a step list for one seed at a time and takes the outcome from the last
 * step. One pair of fighters serves all seeds of a cell, so both are reset after each fight.
 * NoPetChance pins the second random source to its lower bound, in the fights and in the gear
 * formula alike.
 */
using System.Globalization;
using IdleGarrow.Battle;
using IdleGarrow.Battle.Steps;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Bench.Battle;

/// <summary>
/// The street fight's win rates over the shipped stages: for each stage and hero, every one of the 8,765 seeds is
/// fought (so each rate is exact). Run with <c>--battle-win-rates</c>; prints a Markdown table.
/// </summary>
internal static class WinRateTable
{
    /// <summary>
    /// Answers each draw with the lower bound, so a value drawn through it is the same on every
    /// call and only the seeded Random varies between fights.
    /// </summary>
    private sealed class NoPetChance : IRandomSource
    {
        public float Range(float min, float max) => min;

        public int Range(int min, int maxExclusive) => min;
    }

    public static void Print(string repoRoot, int stages = 20)
    {
        BattleSimulator.LogFinish = false;
        var rows = ReadStages(Path.Combine(repoRoot, "content", "tables", "BattleLevel.tsv"));
        var config = new GameConfig();
        // heroes: base values, then gear without jitter or entries
        var heroes = new (string Name, float Hp, float Atk)[]
        {
            ("fresh hero", config.originalHp, config.originalAtk),
            ("3 default pieces", config.originalHp + 2 * Hp(1, 1) + Hp(1, 1), config.originalAtk + 3 * Atk(1, 1)),
            // six pieces in the middle of the level band a hero of that battle level loots, of the rarity its hammer
            // level (1, 2, 4) gives most
            ("battle level 5", config.originalHp + 6 * Hp(1, 2), config.originalAtk + 6 * Atk(1, 2)),
            ("battle level 10", config.originalHp + 6 * Hp(2, 8), config.originalAtk + 6 * Atk(2, 8)),
            ("battle level 20", config.originalHp + 6 * Hp(3, 18), config.originalAtk + 6 * Atk(3, 18)),
        };
        Console.WriteLine("| stage | enemy HP / Atk | " + string.Join(" | ", heroes.Select(h => h.Name + " (" + h.Hp + " / " + h.Atk + ")")) + " |");
        Console.WriteLine("|---|---|" + string.Concat(heroes.Select(_ => "---:|")));
        var steps = new List<BattleAttackDataBase>();
        var rolls = new List<bool>();
        var chance = new NoPetChance();
        // Stages count from 1 while rows count from 0. A table shorter than the requested number
        // ends the loop early, and zero stages leaves just the two header lines.
        for (var s = 1; s <= Math.Min(stages, rows.Count); s++)
        {
            var row = rows[s - 1];
            var cells = new List<string>();
            foreach (var (_, hp, atk) in heroes)
            {
                var hero = Fighter(BattleSideType.Actor, hp, atk, null);
                var enemy = Fighter(BattleSideType.Enemy, row.Hp, row.Atk, row);
                var wins = 0;
                for (var seed = 0; seed < 8765; seed++)
                {
                    // On equal speed the hero strikes first.
                    var heroFirst = AttackRules.Speed(hero) >= AttackRules.Speed(enemy);
                    // The seed alone sets the Random, so a seed can be fought again on its own.
                    // The two lists are shared by all fights to avoid new ones each time.
                    BattleSimulator.Generate(steps, rolls, heroFirst ? hero : enemy, heroFirst ? enemy : hero, new Random(seed), chance, config.overTimeTurn);
                    // Relies on the fight's last step being a Result; any other step type would
                    // make the cast throw.
                    wins += ((Result)steps[^1]).isVictory ? 1 : 0;
                    // Without this the next seed would start with the HP and debuffs this fight
                    // left behind.
                    foreach (var f in new[] { hero, enemy })
                    {
                        f.ResetHp();
                        f.ResetDeBuff();
                    }
                }
                // 100.0 forces floating-point division: 6000 wins give 68.454, printed as "68.5
                // %". A whole rate prints without a decimal.
                cells.Add((100.0 * wins / 8765).ToString("0.#", CultureInfo.InvariantCulture) + " %");
            }
            Console.WriteLine("| " + s + " | " + row.Hp + " / " + row.Atk + " | " + string.Join(" | ", cells) + " |");
        }
    }

    // gear stats of the loot formula without its jitter (the arena enemy's form draws none)
    private static float Hp(int rarity, int level) => GameUtils.GetGearHpByLevelAndRarity(rarity, level, true, noJitter);

    private static float Atk(int rarity, int level) => GameUtils.GetGearAtkByLevelAndRarity(rarity, level, true, noJitter);

    private static readonly NoPetChance noJitter = new();

    /// <summary>
    /// A null row, as passed for the heroes, sets HP and attack only and leaves the other
    /// properties as PropertyData creates them.
    /// </summary>
    private static BattleFighter Fighter(BattleSideType side, float hp, float atk, BattleLevelTemplate? row)
    {
        var d = new PropertyData();
        d.SetPropertyValue(CharacterProperty.Hp, hp);
        d.SetPropertyValue(CharacterProperty.Atk, atk);
        if (row is not null)
        {
            d.SetPropertyValue(CharacterProperty.Speed, row.Speed);
            d.SetPropertyValue(CharacterProperty.Stun, row.Stun);
            d.SetPropertyValue(CharacterProperty.Combo, row.Combo);
            d.SetPropertyValue(CharacterProperty.Steal, row.Steal);
            d.SetPropertyValue(CharacterProperty.Poison, row.Poison);
            d.SetPropertyValue(CharacterProperty.Block, row.Block);
            d.SetPropertyValue(CharacterProperty.Regen, row.Regen);
            d.SetPropertyValue(CharacterProperty.Critical, row.Critical);
        }
        return new BattleFighter(side, d);
    }

    private static List<BattleLevelTemplate> ReadStages(string tsv)
    {
        var lines = File.ReadAllLines(tsv);
        // Keeps the part of a header cell before the colon, so "Hp:float" is found as "Hp".
        var head = lines[0].Split('\t').Select(h => h.Split(':')[0]).ToList();
        // Finds the column by name, so columns may change order, except the key, which is read
        // from the first. A missing column gives index -1 and throws.
        float F(string[] c, string name) => float.Parse(c[head.IndexOf(name)], CultureInfo.InvariantCulture);
        return lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).Select(c => new BattleLevelTemplate
        {
            key = c[0], Hp = F(c, "Hp"), Atk = F(c, "Atk"), Speed = F(c, "Speed"), Stun = F(c, "Stun"), Combo = F(c, "Combo"),
            Steal = F(c, "Steal"), Poison = F(c, "Poison"), Block = F(c, "Block"), Regen = F(c, "Regen"), Critical = F(c, "Critical"),
        }).ToList();
    }
}
