using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.Main;

/// <summary>
/// A fixed caption of a template, read again from the language table when the language changes and each time it is
/// shown: a panel kept hidden between openings shows its captions in the language chosen while it was away.
/// </summary>
public sealed class LanguageCaption : Component
{
    public string textId = "";
    public string fallback = "";
    public Text? text;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text is null)
            return;
        var value = GameUtils.GetText(textId, fallback);
        if (text.Value != value)
            text.Value = value;
    }

    /// <summary>Re-reads every caption under <paramref name="root"/>, shown or not.</summary>
    public static void RefreshAll(GameObject root)
    {
        foreach (var caption in root.GetComponentsInChildren<LanguageCaption>(true))
            caption.Refresh();
    }
}
