using System.Globalization;
using System.Text;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>
/// The main screen's pictures are drawings: every icon the four standing views show with every entry on (the tabs
/// and their locks, the gear, the side buttons, the counters, the task strip and card) comes from an SVG of the art
/// pipeline, and no label spells a picture with an emoji glyph.
/// </summary>
public class MainScreenSpritesTests
{
    private static readonly Dictionary<(string Sheet, string Sprite), string> files =
        File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "art", "atlases.tsv")).Skip(1).Select(l => l.Split('\t'))
            .Where(p => p.Length >= 3).ToDictionary(p => (p[0], p[1]), p => p[2]);

    // the characters Unicode shows as emoji by default (Emoji_Presentation) below the pictograph planes; the
    // dingbat tick and cross (U+2713, U+2715) are text and are drawn by the game's font
    private static readonly HashSet<int> emojiInTheBmp =
    [
        0x231A, 0x231B, 0x23E9, 0x23EA, 0x23EB, 0x23EC, 0x23F0, 0x23F3, 0x25FD, 0x25FE, 0x2614, 0x2615, 0x267F, 0x2693, 0x26A1,
        0x26AA, 0x26AB, 0x26BD, 0x26BE, 0x26C4, 0x26C5, 0x26CE, 0x26D4, 0x26EA, 0x26F2, 0x26F3, 0x26F5, 0x26FA, 0x26FD, 0x2705,
        0x270A, 0x270B, 0x2728, 0x274C, 0x274E, 0x2753, 0x2754, 0x2755, 0x2757, 0x2795, 0x2796, 0x2797, 0x27B0, 0x27BF, 0x2B1B,
        0x2B1C, 0x2B50, 0x2B55,
    ];

    private static bool IsEmoji(Rune r) => r.Value >= 0x1F000 || r.Value is >= 0x2648 and <= 0x2653 || emojiInTheBmp.Contains(r.Value);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void EveryIconOfTheStandingViewsIsADrawing(int width, int height)
    {
        var (h, views) = MainLayoutTests.EverythingShown(width, height);
        using var _ = h;
        var shown = new List<string>();
        var emoji = new List<string>();
        foreach (var view in views)
        {
            foreach (var holder in view.GameObject.GetComponentsInChildren<DynamicTextureHolder>(true))
            {
                // the lock twins and the tabs' close crosses stand in turn: all of them count
                if (string.IsNullOrEmpty(holder.SpriteName) || holder.GameObject.GetComponent<Image>() is not { } image)
                    continue;
                var row = GameUtils.GetImageAtlas(holder.SpriteName);
                Assert.True(row is not null, holder.SpriteName + " has no ImageAtlas row");
                var file = files[(row.atlasName, holder.SpriteName)];
                shown.Add(holder.SpriteName);
                if (!file.EndsWith(".svg", StringComparison.Ordinal))
                    emoji.Add($"{view.GetType().Name}:{holder.GameObject.Name} shows {holder.SpriteName}, still the emoji {file}");
            }
        }
        Assert.True(emoji.Count == 0, string.Join('\n', emoji.Distinct()));
        // the pictures the task named: the four tabs, the gear, the lock, the boost, the profit and next-level entries
        Assert.Superset(new HashSet<string>(["main_tab_bag", "main_tab_shop", "main_tab_battle", "main_tab_arena", "main_setting", "main_lock", "main_rv_boost", "main_profit", "main_next_level"]), shown.ToHashSet());
    }

    [Fact]
    public void NoLabelOfTheStandingViewsIsAnEmojiGlyph()
    {
        var (h, views) = MainLayoutTests.EverythingShown(540, 960);
        using var _ = h;
        var found = new List<string>();
        foreach (var view in views)
        {
            foreach (var text in view.GameObject.GetComponentsInChildren<Text>(true))
            {
                var emoji = text.Value.EnumerateRunes().Where(IsEmoji).Select(r => "U+" + r.Value.ToString("X4", CultureInfo.InvariantCulture)).ToList();
                if (emoji.Count > 0)
                    found.Add($"{view.GetType().Name}:{PathOf(text.Transform)} \"{text.Value}\" spells {string.Join(' ', emoji)}");
            }
        }
        Assert.True(found.Count == 0, string.Join('\n', found));
    }

    private static string PathOf(Garrow.Engine.Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null && at.GameObject.GetComponent<AbstractBasePanel>() is null; at = at.Parent)
            parts.Insert(0, at.GameObject.Name);
        return string.Join('/', parts);
    }

    [Fact]
    public void EveryTaskKindsIconOnTheTaskCardIsADrawing()
    {
        // the task card shows a task's piece, else the icon of its kind ("icon_" + its type) when the sheets have one
        var kinds = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "Task.tsv")).Skip(1).Select(l => l.Split('\t'))
            .Where(p => p.Length > 3 && p[3].Length > 0).Select(p => "icon_" + p[3]).Distinct(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(kinds);
        Assert.Contains(kinds, k => GameUtils.GetImageAtlas(k) is not null);
        var emoji = kinds.Where(k => GameUtils.GetImageAtlas(k) is { } row && !files[(row.atlasName, k)].EndsWith(".svg", StringComparison.Ordinal)).ToList();
        Assert.True(emoji.Count == 0, "task kinds still drawn as emoji: " + string.Join(", ", emoji));
    }

    [Fact]
    public void TheCardsUpgradeStarsAreDrawings()
    {
        // the furniture card's star slots count the upgrades to the next star, one colour a group
        foreach (var name in new[] { "xing2", "xing3", "xing4" })
        {
            var row = GameUtils.GetImageAtlas(name);
            if (row is null)
                continue;
            Assert.EndsWith(".svg", files[(row.atlasName, name)], StringComparison.Ordinal);
        }
        Assert.NotNull(GameUtils.GetImageAtlas("xing4"));
    }
}
