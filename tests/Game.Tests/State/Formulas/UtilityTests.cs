/*
 * Checks small GameUtils helpers for text, time, random choice and id lookup, mostly at the edges
 * of their ranges. The tests are independent and keep no shared state. Times, the time zone and
 * the random draws are passed in, so results do not depend on the machine's clock or region.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State.Formulas;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXCIX")]
    public void Roman_numerals(int number, string text) => Assert.Equal(text, GameUtils.ConvertToRomanNumerals(number));

    /// <summary>
    /// These are the nearest values outside the accepted range of 1 to 3999.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4000)]
    public void Roman_numerals_outside_the_range_fail(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtils.ConvertToRomanNumerals(number));

    /// <summary>
    /// A chapter has 10 stages numbered from 1, so level 10 closes chapter 1 and 11 opens chapter
    /// 2. Level 0 falls one before 1-1 and reads 0-10.
    /// </summary>
    [Theory]
    [InlineData(1, "1-1")]
    [InlineData(10, "1-10")]
    [InlineData(11, "2-1")]
    [InlineData(0, "0-10")]
    public void Stage_names(int level, string name) => Assert.Equal(name, GameUtils.GetBattleLevelName(level, 10));

    [Fact]
    public void Random_index_skips_the_ignored_value()
    {
        // With a single choice there is nothing to move to, so 0 is returned although it is the
        // ignored value.
        Assert.Equal(0, GameUtils.GetRandomNumber(1, 0, new ScriptedRandom(0)));
        Assert.Equal(3, GameUtils.GetRandomNumber(5, 2, new ScriptedRandom(2)));
        // A draw that hits the ignored value moves to the next one; from 4, the last of five, it
        // wraps to 0.
        Assert.Equal(0, GameUtils.GetRandomNumber(5, 4, new ScriptedRandom(4)));
    }

    [Fact]
    public void Hour_times_count_from_utc_midnight()
    {
        var now = new DateTime(2026, 3, 10, 8, 59, 0, DateTimeKind.Utc);
        var midnight = (long)(now.Date - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal(midnight + 9 * 3600, GameUtils.GetHourTime(now, 0, 9));
        // The second argument adds whole days, 86400 seconds each, before the hour.
        Assert.Equal(midnight + 86400 + 9 * 3600, GameUtils.GetHourTime(now, 1, 9));
    }

    [Fact]
    public void A_local_date_uses_the_offset_of_its_own_instant()
    {
        // a zone an hour ahead in summer only: a summer midnight must not fall back to the previous day
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 10, 1));
        var zone = TimeZoneInfo.CreateCustomTimeZone("summer+1", TimeSpan.Zero, "summer+1", "std", "dst", [rule]);
        // 23:00 UTC on 1 July is 00:00 on 2 July at the summer offset. In January the offset is
        // zero, so the same hour stays on its own date.
        var summerMidnightLocal = (long)(new DateTime(2026, 7, 1, 23, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal("2026-07-02", GameUtils.GetTimeByTimeStamp(summerMidnightLocal, zone));
        Assert.Equal("2026-01-01", GameUtils.GetTimeByTimeStamp((long)(new DateTime(2026, 1, 1, 23, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds, zone));
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(17, true)]
    [InlineData(10, false)]
    [InlineData(1, false)]
    public void Anti_properties_are_above_ten(int type, bool anti) => Assert.Equal(anti, GameUtils.CheckCharacterPropertyTypeIsAnti(type));

    /// <summary>
    /// An unknown name gives an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("FreeBoxRV", "11")]
    [InlineData("ChestSupplyRv", "100")]
    [InlineData("nope", "")]
    public void Ad_placement_ids(string name, string id) => Assert.Equal(id, GameUtils.GetRvFromIndexByName(name));
}
