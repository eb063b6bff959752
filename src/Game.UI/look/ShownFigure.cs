using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// The figure a label's text was written for, and the language table it was written in. A label that is re-set only
/// when its figure changes ("Profit x2", "+5 min") asks <see cref="Changes"/>: true when the figure differs or the
/// language was switched since, so the text follows a live switch as well as the figure.
/// </summary>
public struct ShownFigure
{
    private double figure;
    private int language;
    private bool written;

    /// <summary>True (and the figure and language kept) when a label showing <paramref name="value"/> must be written again.</summary>
    public bool Changes(double value)
    {
        var now = TableLoader.LanguageLoads;
        if (written && value.Equals(figure) && now == language)
            return false;
        figure = value;
        language = now;
        written = true;
        return true;
    }

    /// <summary>The next <see cref="Changes"/> answers true whatever it is given.</summary>
    public void Forget() => written = false;
}
