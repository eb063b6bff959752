using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// A price with the picture of what it is paid in: the diamond or the coin icon drawn inline before the amount
/// (the label's rich text with the icons as its inline sprites). A label shown through here always carries its mark;
/// where the icons cannot be loaded (no content), the mark takes no room and the amount stands alone.
/// </summary>
public static class CurrencyMarks
{
    /// <summary>The inline marks, as a price label's text spells them.</summary>
    public const string Diamond = "<sprite=0>", Coin = "<sprite=1>";

    /// <summary>The icon names of the marks, by sprite index.</summary>
    public static readonly string[] IconNames = ["item_diamond", "item_coin"];

    private static Sprite[]? sprites;

    /// <summary>The diamond price text of <paramref name="amount"/>.</summary>
    public static string DiamondPrice(string amount) => Diamond + " " + amount;

    /// <summary>The coin price text of <paramref name="amount"/>.</summary>
    public static string CoinPrice(string amount) => Coin + " " + amount;

    /// <summary>Shows <paramref name="amount"/> on <paramref name="label"/> as a diamond price.</summary>
    public static void ShowDiamondPrice(Text? label, string amount) => Show(label, DiamondPrice(amount));

    /// <summary>Shows <paramref name="amount"/> on <paramref name="label"/> as a coin price.</summary>
    public static void ShowCoinPrice(Text? label, string amount) => Show(label, CoinPrice(amount));

    /// <summary>Whether <paramref name="text"/> starts with a currency mark.</summary>
    public static bool HasMark(string? text) => text is not null && (text.StartsWith(Diamond, StringComparison.Ordinal) || text.StartsWith(Coin, StringComparison.Ordinal));

    /// <summary>Lets <paramref name="label"/> draw the marks; returns it.</summary>
    public static Text? Wire(Text? label)
    {
        if (label is null)
            return null;
        label.SupportRichText = true;
        if (label.InlineSprites is null || label.InlineSprites.Count < IconNames.Length)
        {
            var loaded = Sprites();
            if (loaded.Length > 0)
                label.InlineSprites = loaded;
        }
        return label;
    }

    private static void Show(Text? label, string value)
    {
        if (Wire(label) is { } l && l.Value != value)
            l.Value = value;
    }

    private static Sprite[] Sprites()
    {
        if (sprites is not null)
            return sprites;
        var found = new Sprite[IconNames.Length];
        for (var i = 0; i < IconNames.Length; i++)
        {
            if (ImageAtlasTemplateByte.Instance?.Tem(IconNames[i]) is not { } row
                || UiUtils.LoadDyn(row.atlasName, logError: false) is not { } sheet
                || sheet.GetSpriteInfo(IconNames[i]) is not { } info
                || (info.sprite ?? info.CreateSprite(sheet.texture)) is not { } sprite)
            {
                // no content yet: tried again on the next price
                return [];
            }
            found[i] = sprite;
        }
        return sprites = found;
    }
}
