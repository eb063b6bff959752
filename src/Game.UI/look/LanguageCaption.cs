using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.Main;

/// <summary>A fixed caption of a template, read again from the language table when the language changes.</summary>
public sealed class LanguageCaption : Component
{
    public string textId = "";
    public string fallback = "";
    public Text? text;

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
