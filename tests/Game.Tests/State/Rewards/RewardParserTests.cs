/*
 * Pins down the text format of rewards, "type:id:count", and of lists of them, along with two
 * small helpers for price texts and box ids. Single entries and lists go through the Try parsers,
 * which return false on bad input instead of throwing. The last test runs the same list parser
 * over the shipped tables, so a stricter parser fails there if existing content breaks its rules.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State.Rewards;

public sealed class RewardParserTests
{
    /// <summary>
    /// Counts round down, so -1.5 becomes -2. One "#1" marks a fixed entry, but only under type
    /// 1001 and not when a second "#" follows. Type 3003 is a map, whose level is the rounded
    /// count. Fields after the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("1001:1001:300", 1001, "1001", 300d, false, false, 0)]
    [InlineData("1001:1000:60#1", 1001, "1000", 60d, true, false, 0)]
    [InlineData("1001:1000:60#1#2", 1001, "1000", 60d, false, false, 0)]
    [InlineData("1000:1000:60#1", 1000, "1000", 60d, false, false, 0)]
    [InlineData("3003:512:5", 3003, "512", 5d, false, true, 5)]
    [InlineData("3003:512:5.7", 3003, "512", 5d, false, true, 5)]
    [InlineData("1000:1000:2.9", 1000, "1000", 2d, false, false, 0)]
    [InlineData("1000:1000:-1.5", 1000, "1000", -2d, false, false, 0)]
    [InlineData("1002:1000:3:extra:fields", 1002, "1000", 3d, false, false, 0)]
    // a double holds whole counts exactly far beyond a float's 2^24
    [InlineData("1001:1001:9007199254740992", 1001, "1001", 9007199254740992d, false, false, 0)]
    public void Well_formed_entries_parse(string text, int type, string id, double count, bool isFixed, bool isMap, int level)
    {
        Assert.True(GameUtils.TryFullCommonItemData(text, out var item));
        Assert.Equal((type, id, count, isFixed, isMap, level), (item.type, item.id, item.count, item.isFixed, item.isMap, item.level));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1000:1000")]
    [InlineData("x:1000:5")]
    [InlineData("1000:1000:")]
    [InlineData("1000:1000:abc")]
    [InlineData("1000:1000:NaN")]
    [InlineData(":1000:5")]
    public void Malformed_entries_are_refused_with_a_line_naming_them(string? text)
    {
        using var log = new LogCapture();
        Assert.False(GameUtils.TryFullCommonItemData(text, out var item));
        // The refused text is quoted in the log; null appears as ''.
        Assert.True(log.Has(LogLevel.Error, "'" + text + "'"));
        // display callers still get an empty item
        Assert.Equal(0, GameUtils.FullCommonItemData(text).type);
        Assert.Equal(0, item.type);
    }

    /// <summary>
    /// An empty text is a valid list of no entries, unlike an empty single entry.
    /// </summary>
    [Theory]
    [InlineData("1000:1000:5,1002:1000:2", ',', 2)]
    [InlineData("1000:1000:5;1002:1000:2", ';', 2)]
    [InlineData("", ',', 0)]
    public void Lists_parse_whole(string text, char separator, int count)
    {
        Assert.True(GameUtils.TryFullCommonItemDatas(text, separator, out var items));
        Assert.Equal(count, items.Count);
    }

    /// <summary>
    /// Lists are all or nothing: good entries before a bad piece are dropped too, and a trailing
    /// separator counts as an empty piece.
    /// </summary>
    [Theory]
    [InlineData("1000:1000:5,")]
    [InlineData("1000:1000:5,,1002:1000:2")]
    [InlineData("1000:1000:5,1002:x:y")]
    public void A_list_with_a_bad_or_empty_piece_gives_nothing(string text)
    {
        Assert.False(GameUtils.TryFullCommonItemDatas(text, ',', out var items));
        Assert.Empty(items);
    }

    /// <summary>
    /// A price that starts with a digit has no symbol, even if one follows the number.
    /// </summary>
    [Theory]
    [InlineData("$4.99", "$")]
    [InlineData("US$ 1.99", "US$")]
    [InlineData("€0,99", "€")]
    [InlineData("12.00 zł", "")]
    [InlineData("", "")]
    public void The_currency_symbol_is_everything_before_the_first_digit(string price, string symbol) =>
        Assert.Equal(symbol, GameUtils.CurrencySymbolOf(price));

    /// <summary>
    /// From 16 on the source is the id minus 14, so 19 gives 5. Ids 14 and 15 have none, and "01"
    /// isn't read as 1.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("13", 13)]
    [InlineData("14", 0)]
    [InlineData("15", 0)]
    [InlineData("16", 2)]
    [InlineData("19", 5)]
    [InlineData("01", 0)]
    [InlineData("x", 0)]
    public void Box_ids_map_to_their_blueprint_source(string box, int from) => Assert.Equal(from, GameUtils.BoxIdToBlueprintFrom(box));

    // every table cell that starts like a reward entry ("type:id:..."), split as the features split them
    [Fact]
    public void Every_reward_text_of_the_shipped_tables_parses()
    {
        var folder = Path.Combine(Garrow.Game.Tests.Tables.ShippedContent.RepoRoot, "content", "tables");
        var bad = new List<string>();
        var count = 0;
        foreach (var file in Directory.GetFiles(folder, "*.tsv"))
        {
            foreach (var line in File.ReadLines(file).Skip(1))
            {
                foreach (var cell in line.Split('\t'))
                {
                    // Needs a number, a non-empty id and a second colon, so plain numbers and
                    // "a:b" pairs are skipped.
                    if (!System.Text.RegularExpressions.Regex.IsMatch(cell, @"^-?\d+:[^:]+:"))
                        continue;
                    foreach (var list in cell.Split('|'))
                    {
                        count++;
                        // A semicolon anywhere makes it the separator, since the parser takes only
                        // one.
                        if (!GameUtils.TryFullCommonItemDatas(list, list.Contains(';') ? ';' : ',', out _))
                            bad.Add(Path.GetFileName(file) + ": " + cell);
                    }
                }
            }
        }
        Assert.Empty(bad);
        // Guards against passing without having checked anything, should the pattern or folder
        // stop matching.
        Assert.True(count > 50, "found only " + count + " reward texts");
    }
}
