namespace Garrow.Engine.Input;

/// <summary>The window of the running engine: size in pixels and the safe area (window pixels, y down).</summary>
public static class Screen
{
    public static int Width => InputSystem.Current.ScreenWidth;

    public static int Height => InputSystem.Current.ScreenHeight;

    public static Rect SafeArea => InputSystem.Current.SafeArea;
}
