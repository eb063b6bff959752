using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;

namespace IdleGarrow.App;

/// <summary>
/// The loading view of the launch, drawn in screen pixels: the title, a progress bar of the launch and its status
/// line. It stays until the game's own views replace it.
/// </summary>
public sealed class LaunchLoadingView : Component, IOverlayDrawer
{
    private Font? font;
    private LaunchController? controller;

    public int OverlayOrder => 0;

    protected override void Awake()
    {
        controller = GetComponent<LaunchController>();
        font = LoadFont();
        if (EngineRuntime.CurrentOrNull is { } runtime)
            runtime.Rendering.ScreenClearColor = new Color32(24, 36, 58, 255);
    }

    protected override void OnEnable() => EngineRuntime.CurrentOrNull?.Rendering.AddOverlay(this);

    protected override void OnDisable() => EngineRuntime.CurrentOrNull?.Rendering.RemoveOverlay(this);

    public void DrawOverlay(DrawList list)
    {
        float w = list.ScreenWidth, h = list.ScreenHeight;
        var round = ShapeTextures.RoundedRect(24);
        var panel = new Rect(w * 0.1f, h * 0.3f, w * 0.8f, h * 0.22f);
        ShapeTextures.AddSliced(list, round, panel with { Y = panel.Y + 8 }, new Color32(0, 0, 0, 90));
        ShapeTextures.AddSliced(list, round, panel, new Color32(242, 178, 63, 255));
        var inner = new Rect(panel.X + 14, panel.Y + 14, panel.Width - 28, panel.Height - 28);
        ShapeTextures.AddSliced(list, round, inner, new Color32(255, 236, 196, 255));

        var progress = Math.Clamp(controller?.Progress ?? 0f, 0f, 1f);
        var bar = new Rect(w * 0.15f, h * 0.62f, w * 0.7f, 22);
        ShapeTextures.AddSliced(list, ShapeTextures.RoundedRect(11), bar, new Color32(12, 20, 34, 255));
        if (progress > 0.02f)
            ShapeTextures.AddSliced(list, ShapeTextures.RoundedRect(11), bar with { Width = bar.Width * progress }, new Color32(112, 200, 92, 255));

        if (font is null)
            return;
        var titleSize = (int)MathF.Max(24, w / 10f);
        DrawCentred(list, font, "Idle Garrow", titleSize, inner.Center.X, inner.Y + inner.Height * 0.62f, new Color32(92, 52, 18, 255));
        DrawCentred(list, font, controller?.Status ?? string.Empty, 18, w * 0.5f, bar.Y + 56, new Color32(200, 210, 230, 255));
    }

    private static Font? LoadFont()
    {
        var faces = new List<FontFace>();
        foreach (var name in new[] { "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf" })
        {
            var path = AppStorage.FindContentFile(name);
            if (path is null)
                continue;
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (InvalidDataException e)
            {
                Log.Error("[LaunchLoadingView] font " + path + " unreadable: " + e.Message);
            }
        }
        return faces.Count == 0 ? null : new Font(faces, "launch");
    }

    private static void DrawCentred(DrawList list, Font font, string text, int size, float cx, float baseline, Color32 color)
    {
        var pen = new Vector2(cx - font.MeasureWidth(text, size) * 0.5f, baseline);
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (previous >= 0)
                pen.X += font.GetKerning(previous, rune.Value, size);
            var g = font.GetGlyph(rune.Value, size);
            if (g.HasBitmap)
                list.AddRect(g.Texture, g.ScreenRect(pen), g.Uv, color);
            pen.X += g.Advance;
            previous = rune.Value;
        }
    }
}
