using Garrow.Engine;
namespace IdleGarrow.UI;

/// <summary>
/// The elongated-screen ("notch") cut the anchors of the game view and the safe-area widgets take off the top: 200
/// pixels on a phone whose screen is taller than the threshold aspect. A desktop window is never cut, however it is
/// shaped: it has no notch, and the heuristic would only take 200 pixels of UI away.
/// </summary>
public static class NotchCut
{
    public const float CutPixels = 200;

    /// <summary>The app runs on a desktop (the default here: only the desktop build exists).</summary>
    private static readonly HostValue<bool> isDesktopValue = new(OperatingSystem.IsWindows() || OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());
    public static bool IsDesktop { get => isDesktopValue.Value; set => isDesktopValue.Value = value; }

    /// <summary>The pixels to cut for a screen of this size; <paramref name="threshold"/> is the height-to-width ratio (1.83 or 1.9).</summary>
    public static float PixelsFor(int width, int height, float threshold)
    {
        if (IsDesktop || width <= 0)
            return 0;
        return (float)height / width > threshold ? CutPixels : 0;
    }
}
