using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The ink of a price on a button: white while the player can pay it, pure red while the player is short. That red
/// reads under 2:1 on the green and gold buttons and about 3:1 on the dark ones, so a painted price carries a black
/// outline (red on black reads about 5.3:1, white on black 21:1) and reads on any button.
/// </summary>
public static class PriceInk
{
    /// <summary>The red of a price the player cannot pay yet.</summary>
    public static readonly Color Short = new(1, 0, 0, 1);

    /// <summary><see cref="Short"/> as an inline colour tag's hex digits, for a price written inside a rich text.</summary>
    public const string ShortHex = "FF0000";

    /// <summary><paramref name="price"/> inside an inline colour tag of <paramref name="hex"/> (a price written in a rich text).</summary>
    public static string Tagged(string hex, string price) => "<color=#" + hex + ">" + price + "</color>";

    /// <summary>White when <paramref name="enough"/>, else <see cref="Short"/>.</summary>
    public static Color Of(bool enough) => enough ? Color.White : Short;

    /// <summary>
    /// Paints <paramref name="text"/> in <see cref="Of"/> and keeps its black outline on (white reads under 2:1 on the
    /// gold buttons too).
    /// </summary>
    public static void Paint(Text? text, bool enough)
    {
        if (text is null)
            return;
        text.Color = Of(enough);
        Outlined(text);
    }

    /// <summary>Gives <paramref name="text"/> the black outline a price carries (once).</summary>
    public static Text Outlined(Text text) => ViewWidgets.Outlined(text, ViewWidgets.BlackOutline);
}
