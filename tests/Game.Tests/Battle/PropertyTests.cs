/*
 * Checks the property sums behind a fighter's power, for the hero with gear and for the stage
 * enemy. Values go into a PropertyData, a PropertyInfoBase derives the power and the highest
 * properties from them, and the tests compare both with hand-computed numbers. Gear reaches the
 * hero through a small IActorGearSource, and enemies take their numbers from generated stage rows.
 * The config override and the battle tables are static, so the constructor sets the override and
 * Dispose clears both for whatever runs next.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

public sealed class PropertyTests : IDisposable
{
    public PropertyTests() => BattleConfig.Override = new GameConfig();

    public void Dispose()
    {
        BattleConfig.Override = null;
        BattleTables.Forget();
    }

    /// <summary>
    /// A fighter with just the given values. Init comes first so that the data exists, and
    /// RefreshPower comes last because setting values directly does not by itself bring the power
    /// up to date.
    /// </summary>
    private sealed class Info : PropertyInfoBase
    {
        public Info(params (CharacterProperty Type, float Value)[] values)
        {
            Init();
            foreach (var (t, v) in values)
                _propertyData.SetPropertyValue(t, v);
            RefreshPower();
        }
    }

    /// <summary>
    /// Eight times the smallest single is about 1.1e-44, so 1e-44 reads as zero. For 1e-7 the
    /// relative limit is only 1e-13, so the value survives.
    /// </summary>
    [Theory]
    // the engine's approximate equality: below 8 x the smallest single, or 1e-6 of the value itself
    [InlineData(1e-44f, 0f)]
    [InlineData(-1e-44f, 0f)]
    [InlineData(1e-7f, 1e-7f)]
    [InlineData(0.25f, 0.25f)]
    public void ValuesApproximatelyZeroReadAsZero(float stored, float read)
    {
        var d = new PropertyData();
        d.SetPropertyValue(CharacterProperty.Block, stored);
        Assert.Equal(read, d.GetCurrentPropertyValueByType(CharacterProperty.Block));
    }

    /// <summary>
    /// 6 x 15 + 100 = 190. With no battle property above zero the highest type is None and the anti
    /// set is empty.
    /// </summary>
    [Fact]
    public void AFighterWithoutBattlePropertiesIsWorthHpPlusSixAttacks()
    {
        var info = new Info((CharacterProperty.Hp, 100), (CharacterProperty.Atk, 15));
        Assert.Equal(CharacterProperty.None, info.GetHighestBattlePropertyType());
        Assert.Equal(190f, info.GetPower());
        Assert.Empty(info.GetHighestAntiPropertySet());
    }

    // anti values AntiStun..AntiCritical (11..17) -> the set, best first
    [Theory]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0f, 0f, 0f, 0f }, new[] { 11, 12 })]
    [InlineData(new[] { 0f, 0.1f, 0f, 0.3f, 0f, 0.2f, 0f }, new[] { 14, 16 })]
    [InlineData(new[] { -0.5f, 0f, 0f, 0f, 0f, 0f, 0.1f }, new[] { 17 })]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f }, new int[0])]
    public void TheTwoHighestAntiValuesEnterTheSetLowerNumberedFirstOnTies(float[] anti, int[] expected)
    {
        // Position i of the array becomes property 11 + i, so the first number is AntiStun. Hp 100
        // and Atk 10 are added to keep the power easy to compute by hand.
        var values = anti.Select((v, i) => ((CharacterProperty)(11 + i), v)).Append((CharacterProperty.Hp, 100f)).Append((CharacterProperty.Atk, 10f)).ToArray();
        var info = new Info(values);
        // Sets compare without order, so the next assertion checks separately which property ranks
        // first.
        Assert.Equal(expected.Select(e => (CharacterProperty)e).ToHashSet(), info.GetHighestAntiPropertySet());
        Assert.Equal(expected.Length == 0 ? CharacterProperty.None : (CharacterProperty)expected[0], info.GetHighestAntiBattlePropertyType());
        // power = (S + 1) x 6 Atk + Hp + T x 8 Atk with S = 0
        var t = expected.Sum(e => anti[e - 11]);
        // For 0.3 and 0.2, T is 0.5 and the power is 60 + 100 + 40 = 200. A third equal value adds
        // nothing, and a negative one does not enter the set.
        Assert.Equal(60f + 100f + t * 80f, info.GetPower(), 3);
    }

    [Fact]
    public void TheHighestBattlePropertyIsTheFirstStrictlyAboveAllBefore()
    {
        // Combo and Block tie at 0.3 and Combo, checked earlier, keeps the place. S is 0.1 + 0.3 +
        // 0.3 = 0.7 and Hp is left unset, so the power is 1.7 x 60 = 102.
        var info = new Info((CharacterProperty.Stun, 0.1f), (CharacterProperty.Combo, 0.3f), (CharacterProperty.Block, 0.3f), (CharacterProperty.Atk, 10));
        Assert.Equal(CharacterProperty.Combo, info.GetHighestBattlePropertyType());
        Assert.Equal((0.7f + 1) * 60f, info.GetPower(), 3);
    }

    /// <summary>
    /// Builds a piece with a made-up equipment row, so it counts in the sums without any table
    /// loaded. Entries are CharacterProperty numbers, such as 8 for Block and 4 for Stun, and a
    /// number may repeat.
    /// </summary>
    private static BattleNormalUnitItem Piece(string id, int rarity, int level, float hp, float atk, params int[] entries) =>
        new(new NormalGearUnitDataT { Id = id, Rarity = rarity, Level = level, Hp = hp, Atk = atk, EntryList = [.. entries] },
            new GameConfig().rarityEntryMulArray, new BattleEquipmentTemplate { key = id, slot = 1 });

    /// <summary>
    /// A fixed gear list for the hero; null stands for an empty slot.
    /// </summary>
    private sealed class Slots(params BattleNormalUnitItem?[] items) : IActorGearSource
    {
        public IReadOnlyList<BattleNormalUnitItem?> GetGearList() => items;
    }

    [Fact]
    public void EquipAndUnequipCyclesChangeNothing()
    {
        // a piece whose Block is larger than the hero's: taking it off must not stop at 0 and drift on the way back
        var big = Piece("a", 9, 40, 500, 200, 8, 8, 8, 8);
        var small = Piece("b", 3, 2, 50, 20, 3);
        var info = new ActorPropertyInfo(new Slots(small));
        info.Init();
        var before = info.GetPropertyData().GetPropertyValueDic();
        var power = info.GetPower();
        // Each round swaps small for big, takes big off, puts it on again and swaps back, with the
        // old piece as first argument and the new one as second. It ends on the gear it began
        // with, so 25 rounds would pile up any loss from clamping at 0.
        for (var i = 0; i < 25; i++)
        {
            info.RefreshPropertyByNormalGear(small, big);
            info.RefreshPropertyByNormalGear(big, null);
            info.RefreshPropertyByNormalGear(null, big);
            info.RefreshPropertyByNormalGear(big, small);
        }
        info.RefreshPower();
        var after = info.GetPropertyData().GetPropertyValueDic();
        foreach (var (k, v) in before)
            Assert.Equal(v, after[k], 3);
        // The power multiplies small rounding errors in the properties, Atk by six or more, so it
        // is compared to one decimal and not three.
        Assert.Equal(power, info.GetPower(), 1);
    }

    [Fact]
    public void HeroStartsFromTheConstantsPlusTheGearAndHpGearMovesTheMaximum()
    {
        var piece = Piece("a", 1, 1, 20, 10);
        var info = new ActorPropertyInfo(new Slots(piece, null, null));
        info.Init();
        var d = info.GetPropertyData();
        // The hero's constants are Hp 100 and Atk 15; the piece adds 20 and 10. The current Hp
        // starts at the raised maximum.
        Assert.Equal((120f, 120f, 25f), (d.GetMaxPropertyValueByType(CharacterProperty.Hp), d.GetCurrentPropertyValueByType(CharacterProperty.Hp), d.GetCurrentPropertyValueByType(CharacterProperty.Atk)));
        info.RefreshPropertyByNormalGear(piece, null);
        Assert.Equal((100f, 15f), (d.GetMaxPropertyValueByType(CharacterProperty.Hp), d.GetCurrentPropertyValueByType(CharacterProperty.Atk)));
    }

    [Fact]
    public void APieceWithoutAnEquipmentRowStaysOutOfTheSums()
    {
        using var log = new LogCapture();
        // The null row marks the piece as unknown, so its 999 Hp must not reach the sum and its id
        // must appear in the log.
        var orphan = new BattleNormalUnitItem(new NormalGearUnitDataT { Id = "gone", Rarity = 1, Level = 1, Hp = 999, Atk = 999 }, new GameConfig().rarityEntryMulArray, null);
        var info = new ActorPropertyInfo(new Slots(orphan));
        info.Init();
        Assert.Equal(100f, info.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp));
        Assert.True(log.Has(LogLevel.Error, "gone"));
    }

    [Fact]
    public void EntriesGrowWithLevelAndARepeatAddsUp()
    {
        var mul = new GameConfig().rarityEntryMulArray;
        var level1 = Piece("a", 10, 1, 0, 0, 8, 8, 4);
        // Growth counts from level - 1, so a level 1 piece has its entries but they are worth
        // nothing yet.
        Assert.Equal(0f, level1.GetPropertyValueByType(CharacterProperty.Block));
        var level21 = Piece("a", 10, 21, 900, 300, 8, 8, 4);
        // One entry is the rarity's multiplier, at index rarity - 1, times 20 levels times 0.15
        // percent, which is 0.03 x mul[9]. Block is listed twice and gets double that.
        var one = mul[9] * 20 * 0.15f / 100f;
        Assert.Equal(2 * one, level21.GetPropertyValueByType(CharacterProperty.Block), 6);
        Assert.Equal(one, level21.GetPropertyValueByType(CharacterProperty.Stun), 6);
        // Hp and Atk lead, then the entries in the order they first appear, with the repeated
        // Block listed once.
        Assert.Equal([CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.Block, CharacterProperty.Stun], level21.propertyTypeList);
        Assert.Equal((5, 2), (level21.color, level21.star));
    }

    [Fact]
    public void AMultiplierMissingAtRunTimeIsTheLastOneLogged()
    {
        using var log = new LogCapture();
        // Rarity 10 needs index 9, but the array ends at index 8, so its last value, 1.56, is
        // used.
        Assert.Equal(1.56f, BattleNormalUnitItem.Multiplier([1f, 1.05f, 1.09f, 1.14f, 1.19f, 1.25f, 1.35f, 1.44f, 1.56f], 10));
        Assert.True(log.Has(LogLevel.Error, "rarityEntryMulArray"));
    }

    /// <summary>
    /// Rows hold 100 Hp and 10 Atk per stage. Count 101 wraps to row 1 but takes its strength from
    /// the rule: 878 x 101 - 3377 = 85301 and 445 x 101 - 2361 = 42584. Count 100 still reads its
    /// row.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100f * 100, 10f * 100)]
    [InlineData(101, 1, 85301f, 42584f)]
    [InlineData(150, 50, 878f * 150 - 3377, 445f * 150 - 2361)]
    public void PastTheTableTheEnemyFollowsTheLinearRuleOverItsStageRow(int count, int stage, float hp, float atk)
    {
        BattleTables.Stages(100);
        // The battle count comes in as a delegate, so the info needs no battle system; Init turns
        // it into a row and values.
        var info = new EnemyPropertyInfo(() => count);
        info.Init();
        Assert.Equal(stage.ToString(), info.GetConfig()!.key);
        var d = info.GetPropertyData();
        Assert.Equal((hp, atk, 1f), (d.GetMaxPropertyValueByType(CharacterProperty.Hp), d.GetCurrentPropertyValueByType(CharacterProperty.Atk), d.GetCurrentPropertyValueByType(CharacterProperty.Speed)));
        Assert.Equal(0f, d.GetCurrentPropertyValueByType(CharacterProperty.AntiBlock));
    }

    [Fact]
    public void AStageWithoutARowLeavesTheEnemyEmptyAndLogs()
    {
        BattleTables.Stages(0);
        using var log = new LogCapture();
        var info = new EnemyPropertyInfo(() => 3);
        info.Init();
        Assert.Null(info.GetConfig());
        Assert.Equal(0f, info.GetPropertyData().GetMaxPropertyValueByType(CharacterProperty.Hp));
        Assert.True(log.Has(LogLevel.Error, "BattleLevelTemplate"));
    }

    /// <summary>
    /// Stages count from 1, so a remainder of 0 means the last row: 100 rounds to 50, while 51
    /// starts again at 1. With no rows the answer is 0, a stage that matches no row, and no
    /// division takes place.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1)]
    [InlineData(50, 50, 50)]
    [InlineData(51, 50, 1)]
    [InlineData(100, 50, 50)]
    [InlineData(0, 50, 50)]
    [InlineData(7, 0, 0)]
    public void BattleLevelCountsRoundThroughTheStageRows(int count, int rows, int stage) =>
        Assert.Equal(stage, BattleSystem.StageOf(count, rows));
}
