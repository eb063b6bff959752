using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A line of text; timed when shown, or a standing label set with <see cref="SetContent"/> only.</summary>
public sealed class WordTip : AutoHideTip
{
    public Text? wordTxt;

    public void ShowTip(float seconds, string text)
    {
        SetContent(text);
        ShowTimed(seconds);
    }

    /// <summary>Sets the text and keeps the tip shown until the level ends (a standing label).</summary>
    public void ShowContent(string text)
    {
        SetContent(text);
        ShowUntimed();
    }

    public void SetContent(string text)
    {
        if (wordTxt is not null)
            wordTxt.Value = text;
    }
}
