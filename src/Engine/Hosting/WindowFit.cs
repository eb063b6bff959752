namespace Garrow.Engine.Hosting;

/// <summary>
/// The size a portrait game window takes on a monitor: the largest 9:16 window that fits the monitor's work area
/// (the monitor less a share for the task bar and the window's title), never larger than the monitor itself.
/// </summary>
public static class WindowFit
{
    /// <summary>The portrait shape, width over height.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The share of the monitor's height kept free for the task bar and the title bar (at least <see cref="MinReserve"/> px).</summary>
    public const float ReservedShare = 0.08f;

    public const int MinReserve = 48;

    /// <summary>The smallest window the game keeps (the window's minimum size).</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>The work area of a monitor, when the platform does not tell it: the monitor less the reserve.</summary>
    public static (int Width, int Height) WorkArea(int monitorWidth, int monitorHeight)
    {
        var reserve = Math.Max(MinReserve, (int)MathF.Ceiling(monitorHeight * ReservedShare));
        return (monitorWidth, Math.Max(1, monitorHeight - reserve));
    }

    /// <summary>
    /// The portrait window for a work area: as tall as the area allows and 9:16, narrowed when the area is not wide
    /// enough. Zero or negative sizes (no monitor known) give the fallback.
    /// </summary>
    public static (int Width, int Height) Portrait(int workWidth, int workHeight, (int Width, int Height) fallback)
    {
        if (workWidth <= 0 || workHeight <= 0)
            return fallback;
        var h = workHeight;
        var w = (int)MathF.Floor(h * PortraitAspect);
        if (w > workWidth)
        {
            w = workWidth;
            h = (int)MathF.Floor(w / PortraitAspect);
        }
        return (Math.Max(1, w), Math.Max(1, h));
    }
}
