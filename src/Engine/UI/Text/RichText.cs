namespace Garrow.Engine.UI;

/// <summary>
/// The rich text component: the same layout as <see cref="Text"/>, with inline sprites from <see cref="Text.InlineSprites"/>
/// (&lt;sprite=N&gt;) and the right-to-left switch that views of right-to-left languages set. Rich-text tags are always read.
/// </summary>
public sealed class RichText : Text
{
    public RichText() => SupportRichText = true;
}
