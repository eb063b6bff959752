using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A progress bar with a caption: a filled nine-slice whose fill stays within 0..1, and its text.</summary>
public sealed class CustomProgress : Component
{
    public ExtendImage? progressBar;
    public Text? progressText;

    public void SetProgress(float progress, string text)
    {
        if (progressBar is not null)
            progressBar.FillAmount = Math.Clamp(progress, 0, 1);
        if (progressText is not null)
            progressText.Value = text;
    }
}
