using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// The shared look of the game's views, drawn from generated textures so views look finished without hand-drawn
/// art: rounded 9-sliced panels and buttons, round badges, and a small palette.
/// </summary>
public static class UiLook
{
    /// <summary>Rounded panel corners (24-pixel radius at the reference resolution).</summary>
    public static Sprite PanelSprite => ShapeTextures.RoundedRect(24);

    /// <summary>Tighter corners for buttons, fields and bars.</summary>
    public static Sprite ButtonSprite => ShapeTextures.RoundedRect(16);

    /// <summary>A disc for badges, red points and round icons.</summary>
    public static Sprite BadgeSprite => ShapeTextures.Circle(32);

    public static Color Paper { get; } = new(0.97f, 0.95f, 0.9f, 1);
    public static Color Ink { get; } = new(0.13f, 0.16f, 0.22f, 1);
    public static Color Muted { get; } = new(0.82f, 0.8f, 0.74f, 1);
    public static Color Accent { get; } = new(0.2f, 0.62f, 0.36f, 1);
    public static Color Gold { get; } = new(0.95f, 0.72f, 0.2f, 1);
    public static Color Danger { get; } = new(0.85f, 0.3f, 0.28f, 1);
    public static Color Sky { get; } = new(0.16f, 0.24f, 0.36f, 1);
}
