/*
 * Breaks one shipped economy row at a time in the loaded tables and expects ContentChecker to
 * report it. The fixture name links an InlineData row to an action in the dictionary, so the two
 * lists must use the same names. The tables are shared static instances, so they are loaded fresh
 * before each change and again after it.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop;

/// <summary>The economy's content rules: each fixture breaks one shipped row; the checker names the row and the reason.</summary>
public sealed class EconomyContentTests
{
    /// <summary>
    /// Holds actions, not changed rows: nothing is altered until a test calls its entry. Indices
    /// count from 0, so furnitureId[1] is the second piece. The values sit at the edge of their
    /// rule where there is one, such as a bound of 10 where more than 10 is needed, or 12 pieces
    /// where 11 are allowed.
    /// </summary>
    private static readonly Dictionary<string, Action> broken = new()
    {
        ["three-field entry"] = () => Level("1").furnitureId[1] = "2:1.1:8",
        ["piece listed twice"] = () => Level("2").furnitureId[3] = "1:1.1:8:1",
        ["three item bounds"] = () => Level("1").itemNeedNum = "20,40,60",
        ["item bound of ten"] = () => Level("1").itemNeedNum = "10,40",
        ["no maximum threshold"] = () => Level("2").startUpgradeLevel = [5, 10, 18],
        ["twelve pieces"] = () => Level("3").furnitureId = [.. Enumerable.Repeat("1:1.1:8:1", 12)],
        ["fractional customer count"] = () => Bonus("1").param0 = "2.5",
        ["unparsable factor"] = () => Bonus("3").param1 = "double",
        ["bonus on another level's piece"] = () => Bonus("3").param0 = "9",
    };

    /// <summary>
    /// Looks the row up on each call, so the change reaches the tables just loaded and not rows
    /// from an earlier load. An unknown key throws.
    /// </summary>
    private static LevelTemplate Level(string key) => LevelTemplateByte.Instance!.Data.First(r => r.key == key);

    private static LevelBounsTemplate Bonus(string key) => LevelBounsTemplateByte.Instance!.Data.First(r => r.key == key);

    [Theory]
    [InlineData("three-field entry", "Level row 1: furniture entry \"2:1.1:8\" is not id:growth:base:craftLevel")]
    [InlineData("piece listed twice", "Level row 2: furniture 1 is listed twice")]
    [InlineData("three item bounds", "Level row 1: itemNeedNum \"20,40,60\" is not two whole numbers")]
    [InlineData("item bound of ten", "Level row 1: itemNeedNum needs two whole numbers above 10")]
    [InlineData("no maximum threshold", "Level row 2: startUpgradeLevel does not contain furnitureMaxLevel 25")]
    [InlineData("twelve pieces", "Level row 3: more than 11 furniture pieces")]
    [InlineData("fractional customer count", "LevelBouns row 1: param0 \"2.5\" is not a whole number of at least 1")]
    [InlineData("unparsable factor", "LevelBouns row 3: param1 \"double\" is not a factor above 0")]
    [InlineData("bonus on another level's piece", "LevelBouns row 3: furniture 9 is no piece of level 1")]
    public void Broken_economy_rows_fail_the_content_check(string fixture, string expected)
    {
        ShippedContent.LoadAll();
        try
        {
            broken[fixture]();
            var problems = ContentChecker.Check(ShippedContent.Config());
            // One broken row may cause several problems; twelve copies of one piece are also
            // duplicates. It is enough that one message starts with the expected text, and a
            // failure prints the full list.
            Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), fixture + ":\n" + string.Join("\n", problems));
        }
        finally
        {
            // Reloads even after a failure, so that the broken row does not leak into other tests.
            ShippedContent.LoadAll();
        }
    }
}
