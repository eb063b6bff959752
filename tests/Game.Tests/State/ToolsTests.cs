/*
 * Pins the exact results of the helpers for number, time and colour texts, random picks and folder
 * copies. Random picks become predictable by passing a scripted source whose draws are listed in
 * the test, and copy failures by passing a file system that refuses chosen operations. The
 * short-number helper also keeps the texts it has made, so its tests check identity as well as
 * content.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State;

public sealed class ToolsTests
{
    /// <summary>
    /// Below 1000 the value is rounded to a whole number. Above that, two decimals are shown up to
    /// 100 units and one from there on: 12340 gives 12.34k, 123400 gives 123.4k. After t the
    /// suffixes run from aa at 1e15 in steps of 1000, so 1e39 is eight steps on, ai, and 1e84 is
    /// the last, ax.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5, "-5")]
    [InlineData(999.6, "1000")]
    [InlineData(1000, "1.00k")]
    [InlineData(1234, "1.23k")]
    [InlineData(12340, "12.34k")]
    [InlineData(123400, "123.4k")]
    [InlineData(-2500, "-2.50k")]
    [InlineData(1234567, "1.23m")]
    [InlineData(1_500_000, "1.50m")]
    [InlineData(2.5e12, "2.50t")]
    [InlineData(5e15, "5.00aa")]
    // the rounding carry moves up one suffix instead of showing 1000.k
    [InlineData(999_999, "1.00m")]
    [InlineData(999_995_000, "1.00b")]
    // past the last suffix the integer part grows
    [InlineData(1e87, "1000ax")]
    [InlineData(1e84, "1.00ax")]
    // the counter's table: the unit always follows the digits
    [InlineData(9_990, "9.99k")]
    [InlineData(30_001_000, "30.00m")]
    [InlineData(738.7e6, "738.7m")]
    [InlineData(1e15, "1.00aa")]
    [InlineData(1e39, "1.00ai")]
    [InlineData(-738.7e6, "-738.7m")]
    [InlineData(double.NegativeInfinity, Tools.NotANumberText)]
    [InlineData(double.NaN, Tools.NotANumberText)]
    [InlineData(double.PositiveInfinity, Tools.NotANumberText)]
    public void Short_numbers(double value, string text) => Assert.Equal(text, Tools.GetNumberSampleStr(value));

    [Fact]
    public void A_short_number_shown_again_is_the_same_text()
    {
        // the labels refresh on every coin change: a repeated figure hands out the text it made before
        Assert.Same(Tools.GetNumberSampleStr(30_001_000), Tools.GetNumberSampleStr(30_004_000));
        Assert.Same(Tools.GetNumberSampleStr(5), Tools.GetNumberSampleStr(5.2));
        // 30.001m and 30.004m both round to 30.00m and share one text, while 30.006m rounds to
        // 30.01m, so reuse has to follow the rounded figure and not a nearby raw value.
        Assert.Equal("30.01m", Tools.GetNumberSampleStr(30_006_000));
    }

    [Fact]
    public void The_text_and_integer_overloads_agree_with_the_double()
    {
        Assert.Equal("2.50k", Tools.GetNumberSampleStr("2500"));
        Assert.Equal("2.50k", Tools.GetNumberSampleStr(2500));
        Assert.Equal("2.50k", Tools.GetNumberSampleStr(2500L));
        Assert.Equal("1.23k", new RewardItem { type = 1002, id = "1", count = 1234 }.SimpleToStr(NoShopIncome.Instance));
    }

    [Theory]
    [InlineData("123", "123")]
    [InlineData("1234", "1,234")]
    [InlineData("123456", "123,456")]
    [InlineData("1234567", "1,234,567")]
    public void Split_groups_of_three(string value, string text) => Assert.Equal(text, Tools.InsertSplitStr(value));

    [Theory]
    [InlineData(1234567f, "1,234,567")]
    [InlineData(-1234.5f, "-1,234.5")]
    [InlineData(12.25f, "12.25")]
    public void Format_value_groups_and_keeps_the_sign(float value, string text) => Assert.Equal(text, Tools.FormatValue(value));

    /// <summary>
    /// Hours do not wrap into days: 90061 is 25 × 3600 + 61, hence 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(90061, "25:01:01")]
    public void Clock_texts_count_total_hours(long seconds, string text) => Assert.Equal(text, Tools.FormatTimeFromSeconds(seconds));

    /// <summary>
    /// At most two units are shown, so 90061 keeps 1d 1h and drops the minute and the second. From
    /// an hour up a zero second unit is left out, below an hour both are kept, and negative input
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0m 0s")]
    [InlineData(59, "0m 59s")]
    [InlineData(3600, "1h")]
    [InlineData(3660, "1h 1m")]
    [InlineData(86400, "1d")]
    [InlineData(90061, "1d 1h")]
    [InlineData(-30, "0m 0s")]
    public void Duration_texts(long seconds, string text) => Assert.Equal(text, GameUtils.GetFormatTime(seconds));

    /// <summary>
    /// In the seven-digit case the colour comes from the last six digits, FF8000, and the leading 1
    /// has no effect; 0x80 is 128 / 255 = 0.5019608. Six digits give an alpha of 1.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("1FF8000", 1f, 0.5019608f, 0f, 1f)]
    public void Colours_from_hex(string text, float r, float g, float b, float a)
    {
        var c = Tools.StringToColor(text);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void Text_helpers_and_their_refusals()
    {
        Assert.Equal("lo", Tools.GetLastStr("hello", 2));
        Assert.Equal("hello", Tools.GetFrontStr("hello", 9));
        Assert.Equal(65, Tools.Asc("A"));
        // Codes above ASCII but within a byte turn into a question mark; only from 256 on is the
        // code refused.
        Assert.Equal("?", Tools.Chr(200));
        Assert.Equal("Character is not valid.", Assert.Throws<ArgumentException>(() => Tools.Asc("AB")).Message);
        Assert.Equal("ASCII Code is not valid.", Assert.Throws<ArgumentException>(() => Tools.Chr(256)).Message);
        Assert.Equal([("a", 1.5), ("b", 2.0)], Tools.ConvertStringToList("a:1.5,b:2"));
        Assert.Equal([1, 2, 3], Tools.ConvertStringToIntArray("1,2,3"));
        // None heads the list although only two flags were set, so a caller has to expect it.
        Assert.Equal([IdleGarrow.App.ResourcesType.None, IdleGarrow.App.ResourcesType.Diamond, IdleGarrow.App.ResourcesType.Hammer],
            Tools.ConvertFlagsToList(IdleGarrow.App.ResourcesType.Diamond | IdleGarrow.App.ResourcesType.Hammer));
    }

    [Fact]
    public void Uniform_draws_return_all_when_short_and_distinct_items_otherwise()
    {
        Assert.Equal([1, 2, 3], Tools.GetRandomItems(new List<int> { 1, 2, 3 }, 5));
        // The draws are indexes: 2 picks the 3, then 0 picks the 1, so the result keeps draw order
        // and not list order.
        var two = Tools.GetRandomItems(new List<int> { 1, 2, 3 }, 2, new ScriptedRandom(2, 0))!;
        Assert.Equal([3, 1], two);
        Assert.Null(Tools.GetRandomItems(new List<int>(), 1));
    }

    [Theory]
    // weights 1, 2, 3: draws of 0 | 1-2 | 3-5 pick a, b, c; the second draw is over what is left
    [InlineData(new double[] { 0, 0 }, "a,b")]
    [InlineData(new double[] { 2, 0 }, "b,a")]
    [InlineData(new double[] { 5, 3 }, "c,b")]
    public void Weighted_draws_without_replacement(double[] draws, string picked)
    {
        // With draws 2 and 0, the 2 falls to b; a and c remain with weights 1 and 3, and 0 falls
        // to a.
        var pool = new List<(string, int)> { ("a", 1), ("b", 2), ("c", 3) };
        Assert.Equal(picked, string.Join(",", Tools.GetRandomItems(pool, 2, new ScriptedRandom(draws))!));
    }

    [Fact]
    public void Seeded_weighted_draws_follow_the_weights()
    {
        var random = new SeededRandom(7);
        var pool = new List<(string, int)> { ("a", 1), ("b", 1), ("c", 2) };
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        // The weights add up to 4, so 8000 single picks should give about 2000, 2000 and 4000. The
        // fixed seed keeps the outcome repeatable within a run of the ranges below.
        for (var i = 0; i < 8000; i++)
            counts[Tools.GetRandomItems(pool, random)]++;
        Assert.InRange(counts["a"], 1800, 2200);
        Assert.InRange(counts["b"], 1800, 2200);
        Assert.InRange(counts["c"], 3800, 4200);
    }

    private sealed class SeededRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        public int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);
    }

    [Fact]
    public void A_copy_failing_at_any_file_leaves_the_destination_as_it_was()
    {
        using var folder = new TempFolder();
        var source = folder.Path + "/src";
        var dest = folder.Path + "/dest";
        Directory.CreateDirectory(source + "/sub");
        File.WriteAllText(source + "/a.dat", "new a");
        File.WriteAllText(source + "/sub/b.dat", "new b");
        Directory.CreateDirectory(dest);
        File.WriteAllText(dest + "/old.dat", "old");
        // Failing at the top-level file and at the nested one covers a copy that stops at
        // different depths; either way no new file may show up in the destination.
        foreach (var failing in new[] { "a.dat", "b.dat" })
        {
            var fs = new ScriptedFileSystem { FailWhen = (op, path) => op == "copy" && path.EndsWith(failing, StringComparison.Ordinal) };
            Assert.False(Tools.CopyFolder(source, dest, fs));
            Assert.Equal(["old.dat"], Directory.GetFiles(dest).Select(Path.GetFileName));
        }
        // A successful copy replaces the destination instead of merging into it, which is why
        // old.dat is gone afterwards.
        Assert.True(Tools.CopyFolder(source, dest, new ScriptedFileSystem()));
        Assert.Equal("new b", File.ReadAllText(dest + "/sub/b.dat"));
        Assert.False(File.Exists(dest + "/old.dat"));
        Tools.DeleteDirectory(dest, new ScriptedFileSystem());
        Assert.False(Directory.Exists(dest));
    }
}
