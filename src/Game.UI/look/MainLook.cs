using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Main;

/// <summary>The building blocks of the main screen's templates, in the shared look.</summary>
internal static class MainLook
{
    public static readonly Color Dim = new(0, 0, 0, 0.55f);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Bar = new(0.16f, 0.24f, 0.36f, 0.92f);
    public static readonly Color LockGrey = new(0.3f, 0.32f, 0.36f, 1);

    // badge colours dark enough for white text at 4.5:1 and more
    public static readonly Color Alert = new(0.76f, 0.16f, 0.16f, 1);
    public static readonly Color AddGreen = new(0.1f, 0.48f, 0.24f, 1);

    public static string T(string id, string fallback) => State.GameUtils.GetText(id, fallback);

    /// <summary>Marks <paramref name="text"/> as the caption of a language id, so a language change re-reads it.</summary>
    public static Text Caption(Text text, string id, string fallback)
    {
        var caption = text.GameObject.AddComponent<LanguageCaption>();
        caption.textId = id;
        caption.fallback = fallback;
        caption.text = text;
        caption.Refresh();
        return text;
    }

    /// <summary>A sprite from the sheets, shown on an image by a holder; an empty name leaves it for the view to fill.</summary>
    public static DynamicTextureHolder Icon(UiBuilder parent, string name, string sprite, float size, Vector2 pos, Color? tint = null)
    {
        parent.Child(name, out var c, i => i.Size(size, size).Pos(pos.X, pos.Y).Image(null, tint ?? Color.White, raycastTarget: false));
        var holder = c.GameObject.AddComponent<DynamicTextureHolder>();
        holder.ResetAdapter();
        if (sprite.Length > 0)
            UiUtils.SetSprite(holder, sprite);
        return holder;
    }

    public static Text Label(UiBuilder parent, string name, string text, int size, Vector2 pos, Vector2 box, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        parent.Child(name, out var c, t => t.Size(box.X, box.Y).Pos(pos.X, pos.Y).Label(text, size, color ?? Color.White, align, bold));
        return c.GameObject.GetComponent<Text>()!;
    }

    public static CustomButton AddButton(UiBuilder node, float waitTime = 0)
    {
        var button = node.GameObject.AddComponent<CustomButton>();
        button.TargetGraphic = node.GameObject.GetComponent<Graphic>();
        button.waitTime = waitTime;
        return button;
    }

    public static GameObject RedPoint(UiBuilder parent, string name = "RedPoint", float size = 44, Vector2? pos = null, Color? color = null, string text = "!")
    {
        var p = pos ?? new Vector2(56, 56);
        parent.Child(name, out var c, r => r.Size(size, size).Pos(p.X, p.Y).Badge(text, color ?? Alert, (int)(size * 0.6f)).Active(false));
        return c.GameObject;
    }

    /// <summary>The size of a side button: its badge with the caption under it, all inside the button.</summary>
    public const float SideWidth = 200, SideHeight = 150;

    /// <summary>
    /// A round side button: a badge-shaped back with an icon and the caption under it, all inside the button's
    /// rectangle (the whole rectangle takes the tap), so a column of them never overlaps.
    /// </summary>
    public static (CustomButton Button, UiBuilder Node, Text Caption) SideButton(UiBuilder parent, string name, string sprite, string caption, Vector2 pos, Color? back = null)
    {
        parent.Child(name, out var node, n => n.Size(SideWidth, SideHeight).Pos(pos.X, pos.Y).Image(null, Clear));
        node.Child("Badge", b => b.Size(112, 112).Pos(0, 19).Image(UiLook.BadgeSprite, back ?? UiLook.Paper, raycastTarget: false));
        Icon(node, "Icon", sprite, 80, new Vector2(0, 21));
        node.Child("CaptionBack", c => c.Size(196, 36).Pos(0, -57).Image(UiLook.ButtonSprite, new Color(0, 0, 0, 0.62f), raycastTarget: false));
        var text = Label(node, "Caption", caption, 26, new Vector2(0, -57), new Vector2(190, 36), Color.White);
        // a long caption ("Subscription", "Lucky wheel", a longer language) shrinks to its band instead of losing letters
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 16;
        text.ResizeTextMaxSize = 26;
        return (AddButton(node), node, text);
    }

    /// <summary>A side button whose caption is a language text.</summary>
    public static (CustomButton Button, UiBuilder Node, Text Caption) SideButton(UiBuilder parent, string name, string sprite, string captionId, string fallback, Vector2 pos)
    {
        var made = SideButton(parent, name, sprite, "", pos);
        Caption(made.Caption, captionId, fallback);
        return made;
    }

    /// <summary>A plain rounded button whose caption is a language text.</summary>
    public static CustomButton TextButton(UiBuilder parent, string name, string captionId, string fallback, Vector2 pos, Vector2 size, Color color, int fontSize = 42)
    {
        var button = TextButton(parent, name, "", pos, size, color, out var label, fontSize);
        Caption(label, captionId, fallback);
        return button;
    }

    /// <summary>A plain rounded button with a caption.</summary>
    public static CustomButton TextButton(UiBuilder parent, string name, string caption, Vector2 pos, Vector2 size, Color color, out Text label, int fontSize = 42)
    {
        color = ReadableBack(color);
        parent.Child(name, out var node, n => n.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, color));
        label = Label(node, "Text", caption, fontSize, Vector2.Zero, new Vector2(size.X - 16, size.Y - 8), CaptionOn(color));
        return AddButton(node, 0.3f);
    }

    /// <summary>
    /// A button colour its caption reads on at 4.5:1: kept when white or ink does, else darkened until white does
    /// (mid greens and blues read under 4.5:1 with either).
    /// </summary>
    public static Color ReadableBack(Color back)
    {
        for (var i = 0; i < 12 && CaptionContrast(back) < 4.5f; i++)
            back = new Color(back.R * 0.9f, back.G * 0.9f, back.B * 0.9f, back.A);
        return back;
    }

    private static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    private static float CaptionContrast(Color back)
    {
        var l = Luminance(back);
        var caption = Luminance(CaptionOn(back));
        return (MathF.Max(l, caption) + 0.05f) / (MathF.Min(l, caption) + 0.05f);
    }

    /// <summary>The caption colour that reads best on a button of <paramref name="back"/>: white or ink.</summary>
    public static Color CaptionOn(Color back)
    {
        var luminance = Luminance(back);
        // the better of white and ink (0.13, 0.16, 0.22: luminance about 0.016)
        return 1.05f / (luminance + 0.05f) >= (luminance + 0.05f) / (Luminance(UiLook.Ink) + 0.05f) ? Color.White : UiLook.Ink;
    }

    public static Image Fill(UiBuilder parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        parent.Child(name, out var node, n => n.Size(size.X, size.Y).Pos(pos.X, pos.Y).ProgressBar(0, out _, color));
        return node.GameObject.Transform.Find("Fill")!.GameObject.GetComponent<Image>()!;
    }
}
