using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>The draws of a looted piece (rarity, level, entries) and the power of a property map.</summary>
public static class GearRolls
{
    /// <summary>Entry types are drawn from Speed (3) to Critical (10).</summary>
    public const int FirstEntryType = (int)CharacterProperty.Speed;
    public const int LastEntryType = (int)CharacterProperty.Critical;

    /// <summary>
    /// The rarity: at hammer level 1 a hero of level 1 always gets 1, of level 2 or 3 a 25 % chance of 2, from level
    /// 4 the hammer's odds; every other hammer level draws by its odds. A draw of 0 (odds all zero) becomes 1, logged.
    /// </summary>
    public static int Rarity(int hammerLevel, int actorLevel, IRandomSource random, Func<int, IRandomSource, int> quality)
    {
        if (hammerLevel == 1 && actorLevel <= 1)
            return 1;
        if (hammerLevel == 1 && actorLevel <= 3)
            return random.Range(0, 100) < 25 ? 2 : 1;
        var r = quality(hammerLevel, random);
        if (r < 1)
        {
            Log.Error("[GearRolls] hammer level " + hammerLevel + " drew rarity " + r + "; rarity 1 is used");
            return 1;
        }
        return r;
    }

    /// <summary>
    /// The level: up to hero level 2 the hero's level (at least 2 above rarity 1); from 3, rarity 1 two to five
    /// levels below the hero (at least 1), other rarities one to three below (at least 2).
    /// </summary>
    public static int Level(int rarity, int actorLevel, IRandomSource random)
    {
        var a = actorLevel;
        if (a <= 2)
            return rarity == 1 ? Math.Max(1, a) : Math.Max(2, a);
        return rarity == 1
            ? Math.Max(1, random.Range(a - 5, a - 1))
            : Math.Max(2, random.Range(a - 3, a));
    }

    /// <summary>(rarity - 1) / 2 entries, each drawn from Speed to Critical (repeats allowed).</summary>
    public static void Entries(int rarity, List<int> entries, IRandomSource random)
    {
        var count = (rarity - 1) / 2;
        for (var i = 0; i < count; i++)
            entries.Add(random.Range(FirstEntryType, LastEntryType + 1));
    }

    /// <summary>The power of a property map with the given anti set, in the same order as the fighter's own power.</summary>
    public static float Power(Dictionary<CharacterProperty, float> m, HashSet<CharacterProperty> anti)
    {
        float s = 0;
        for (var p = CharacterProperty.Stun; p <= CharacterProperty.Critical; p++)
            s += m.TryGetValue(p, out var v) ? v : 0;
        float t = 0;
        foreach (var p in anti)
            t += m.TryGetValue(p, out var v) ? v : 0;
        m.TryGetValue(CharacterProperty.Hp, out var hp);
        m.TryGetValue(CharacterProperty.Atk, out var atk);
        return (s + 1) * (atk * 6) + hp + t * (atk * 8);
    }
}
