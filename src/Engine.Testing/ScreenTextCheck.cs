using System.Numerics;
using System.Text.RegularExpressions;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Testing;

/// <summary>One text the check found wrong: what is wrong, the text and where its letters are on the screen.</summary>
public sealed record ScreenTextProblem(string Kind, string Text, Rect Screen, string Detail)
{
    public override string ToString() =>
        $"{Kind}: \"{Text}\" at ({Screen.X:0},{Screen.Y:0} {Screen.Width:0}x{Screen.Height:0}) {Detail}";
}

/// <summary>
/// A check of the texts on the screen as the UI tree drew them in the last frame (not of the picture): every shown
/// text's letters (<see cref="Text.DrawnBounds"/>) in screen pixels, in the canvases' draw order. It finds
/// <list type="bullet">
/// <item>two shown texts whose letters overlap;</item>
/// <item>a text under <see cref="MinContrast"/>:1 against what is drawn behind its letters (the graphics behind it,
/// blended front to back until an opaque one; a sprite counts as its average colour under its tint; an outline or
/// shadow counts when it reads better); each inline colour run of a rich text (a colour tag) is measured on its
/// own, and found with its own letters;</item>
/// <item>a text that looks like a developer's name rather than words for a player (a name with a digit glued on
/// such as "Supply2", an identifier with an underscore, a doubled capital inside a word such as "PreBody"); a
/// text whose object carries the tag <see cref="PlayerWordsTag"/> holds a player's own words (a name a player chose,
/// a default name such as "Player_1000") and is not taken for one.</item>
/// </list>
/// A text is shown when it is active, drew letters, is not transparent and no opaque graphic drawn after it covers
/// its letters. Texts over no graphic at all (over the world) have no background the tree knows and are not
/// checked for contrast.
/// </summary>
public static class ScreenTextCheck
{
    /// <summary>The least contrast ratio a shown text keeps (WCAG's ratio for normal text).</summary>
    public const double MinContrast = 4.5;

    /// <summary>
    /// The tag of a text that shows a player's own words (the screens set it on their name fields): such a text is
    /// still checked for overlap and contrast, never for reading like a developer's name.
    /// </summary>
    public const string PlayerWordsTag = "PlayerWords";

    // letters of two texts may touch at their anti-aliased edges
    private const float OverlapSlack = 1.5f;

    private static readonly Regex rawKey = new(@"^(?:[A-Za-z]+[0-9]+|[A-Za-z0-9]+_[A-Za-z0-9_]+|[a-z]+(?:[A-Z][a-z0-9]*)+|[A-Z][a-z]+[A-Z][A-Za-z]*)$", RegexOptions.CultureInvariant);
    private static readonly Regex tags = new(@"<[^>]*>", RegexOptions.CultureInvariant);

    private sealed record Drawn(Graphic Graphic, Rect Screen, int Order);

    /// <summary>The problems of the texts drawn in the last frame (none found: an empty list).</summary>
    public static List<ScreenTextProblem> Run() => Run(out _, out _);

    /// <summary>As <see cref="Run()"/>, with how many texts were shown and how many of them had a known background.</summary>
    public static List<ScreenTextProblem> Run(out int shownTexts, out int contrastChecked) => Check(DrawOrder(), out shownTexts, out contrastChecked);

    /// <summary>Whether a shown text reads like a developer's name (a key, an identifier) rather than words.</summary>
    public static bool LooksLikeRawKey(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = text.Trim();
        return t.Length > 2 && !t.Contains(' ', StringComparison.Ordinal) && rawKey.IsMatch(t)
            // a level, a count or a stage with its unit is a player's text
            && !Regex.IsMatch(t, @"^(?:Lv|LV|x|X|VIP|No)\.?[0-9]+$", RegexOptions.CultureInvariant);
    }

    /// <summary>WCAG contrast ratio of two colours (alpha ignored).</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(Math.Clamp(c.R, 0, 1)) + 0.7152 * Lin(Math.Clamp(c.G, 0, 1)) + 0.0722 * Lin(Math.Clamp(c.B, 0, 1));
    }

    // every graphic drawn in the last frame with its screen box, back to front
    private static List<Drawn> DrawOrder()
    {
        var canvases = new List<Canvas>();
        foreach (var scene in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
                canvases.AddRange(root.GetComponentsInChildren<Canvas>().Where(c => c.IsActiveAndEnabled && c.DrawsItself));
        }
        var drawn = new List<Drawn>();
        var order = 0;
        foreach (var canvas in canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.EffectiveSortingOrder).ThenBy(p => p.i).Select(p => p.c))
        {
            var root = canvas.RootCanvas;
            foreach (var g in canvas.DrawnGraphics)
            {
                if (!g.IsActiveAndEnabled || g.Transform is not RectTransform rt)
                    continue;
                var local = g switch
                {
                    Text t => t.DrawnBounds,
                    Image { Type: ImageType.Filled } image => FilledPart(image, rt.Rect),
                    _ => rt.Rect,
                };
                if (local.Width <= 0 || local.Height <= 0)
                    continue;
                drawn.Add(new Drawn(g, ScreenOf(rt, local, root.WorldToScreenMatrix), order++));
            }
        }
        return drawn;
    }

    // the part of a filled image its fill amount draws (a radial fill short of full counts as nothing)
    private static Rect FilledPart(Image image, Rect r)
    {
        var a = Math.Clamp(image.FillAmount, 0, 1);
        return image.FillMethod switch
        {
            FillMethod.Horizontal => image.FillOrigin == 0 ? r with { Width = r.Width * a } : new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height),
            FillMethod.Vertical => image.FillOrigin == 0 ? r with { Height = r.Height * a } : new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a),
            _ => a >= 0.99f ? r : default,
        };
    }

    private static Rect ScreenOf(RectTransform rt, Rect local, in Matrix4x4 worldToScreen)
    {
        var m = rt.LocalToWorldMatrix * worldToScreen;
        Span<Vector3> p =
        [
            Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m), Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m), Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m),
        ];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in p)
        {
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }
        return Rect.FromMinMax(minX, minY, maxX, maxY);
    }

    private static List<ScreenTextProblem> Check(List<Drawn> drawn, out int shownTexts, out int contrastChecked)
    {
        contrastChecked = 0;
        var problems = new List<ScreenTextProblem>();
        var shown = new List<(Drawn D, string Text)>();
        foreach (var d in drawn)
        {
            if (d.Graphic is not Text text || text.Color.A < 0.1f)
                continue;
            var plain = tags.Replace(text.Value ?? "", "").Trim();
            if (plain.Length == 0 || Covered(drawn, d))
                continue;
            shown.Add((d, plain));
        }
        shownTexts = shown.Count;
        for (var i = 0; i < shown.Count; i++)
        {
            var (d, plain) = shown[i];
            if (d.Graphic.GameObject.Tag != PlayerWordsTag && LooksLikeRawKey(plain))
                problems.Add(new ScreenTextProblem("raw key", plain, d.Screen, "reads like a developer's name"));
            for (var j = i + 1; j < shown.Count; j++)
            {
                var other = shown[j];
                if (Overlap(d.Screen, other.D.Screen) is { } o)
                    problems.Add(new ScreenTextProblem("overlap", plain, d.Screen, $"overlaps \"{other.Text}\" by {o.Width:0}x{o.Height:0}"));
            }
            if (Background(drawn, d) is { } back)
            {
                contrastChecked++;
                var text = (Text)d.Graphic;
                foreach (var (letters, color, inline) in Runs(text))
                {
                    var ratio = Ratio(text, color, back);
                    if (ratio < MinContrast)
                    {
                        var detail = $"{ratio:0.0}:1 ({Hex(color)} on {Hex(back)})" + (inline ? $" in \"{plain}\"" : "");
                        problems.Add(new ScreenTextProblem("contrast", inline ? letters : plain, d.Screen, detail));
                    }
                }
            }
        }
        return problems;
    }

    // how a colour of the text's letters reads on the background; an outline or shadow counts when it reads better
    private static double Ratio(Text text, Color color, Color back)
    {
        var ratio = Contrast(color, back);
        foreach (var effect in text.GameObject.GetComponents<Shadow>())
        {
            if (effect.IsActiveAndEnabled && effect.EffectColor.A >= 0.5f)
                ratio = Math.Max(ratio, Contrast(color, effect.EffectColor) * 0.9);
        }
        return ratio;
    }

    // the colours the text's letters are drawn in: its own colour for the letters outside an inline colour tag
    // (when any shows), then each inline colour run with its letters; a run that is only spaces shows no colour
    private static List<(string Letters, Color Color, bool Inline)> Runs(Text text)
    {
        var elements = new List<TextElement>();
        RichTextParser.Parse(text.Value ?? "", text.SupportRichText, text.FontSize, text.FontStyle, elements);
        var runs = new List<(string, Color, bool)>();
        var own = false;
        var letters = new System.Text.StringBuilder();
        Color32? current = null;
        void Close()
        {
            var shown = letters.ToString().Trim();
            if (current is { } c && shown.Length > 0)
                runs.Add((shown, new Color(c.R / 255f, c.G / 255f, c.B / 255f, 1), true));
            letters.Clear();
        }
        foreach (var e in elements)
        {
            if (e.IsSprite || e.IsLineBreak)
            {
                Close();
                current = null;
                continue;
            }
            var ch = char.ConvertFromUtf32(e.Codepoint);
            if (!e.HasColor)
            {
                Close();
                current = null;
                own |= !string.IsNullOrWhiteSpace(ch);
                continue;
            }
            if (current is { } c && !c.Equals(e.Color))
                Close();
            current = e.Color;
            letters.Append(ch);
        }
        Close();
        if (own || runs.Count == 0)
            runs.Insert(0, ("", text.Color, false));
        return runs;
    }

    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    private static Rect? Overlap(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return x1 - x0 > OverlapSlack && y1 - y0 > OverlapSlack ? Rect.FromMinMax(x0, y0, x1, y1) : null;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    // an opaque picture drawn after the text over all its letters hides it; a modal's dim over the whole screen puts
    // it behind the modal, where it is not meant to be read
    private static bool Covered(List<Drawn> drawn, Drawn text)
    {
        var screen = EngineRuntime.Current.Rendering;
        var whole = new Rect(0, 0, screen.ScreenWidth, screen.ScreenHeight);
        for (var i = text.Order + 1; i < drawn.Count; i++)
        {
            var g = drawn[i];
            if (g.Graphic is Text || !Contains(g.Screen, text.Screen) || Fill(g.Graphic) is not { } fill)
                continue;
            if (fill.A >= 0.85f || fill.A >= 0.3f && Contains(g.Screen, whole))
                return true;
        }
        return false;
    }

    // what lies behind the text's letters: the graphics drawn before it over its middle, blended front to back
    private static Color? Background(List<Drawn> drawn, Drawn text)
    {
        var centre = text.Screen.Center;
        var layers = new List<Color>();
        for (var i = text.Order - 1; i >= 0; i--)
        {
            var g = drawn[i];
            if (g.Graphic is Text || !g.Screen.Contains(centre) || Fill(g.Graphic) is not { } fill || fill.A <= 0.02f)
                continue;
            layers.Add(fill);
            if (fill.A >= 0.85f)
                break;
        }
        if (layers.Count == 0 || layers[^1].A < 0.85f)
            return null;
        var c = layers[^1];
        for (var i = layers.Count - 2; i >= 0; i--)
        {
            var l = layers[i];
            c = new Color(c.R + (l.R - c.R) * l.A, c.G + (l.G - c.G) * l.A, c.B + (l.B - c.B) * l.A, 1);
        }
        return c;
    }

    // shared by every check of the process, and the test classes run their checks side by side
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Texture2D Texture, Rect Rect), Color> spriteAverages = new();

    // the colour a graphic paints: its tint over its picture's average (a plain graphic paints its tint)
    private static Color? Fill(Graphic g)
    {
        var tint = g.Color;
        // a raw picture (a camera's texture, a rendered figure): its colours are not known here
        if (g is RawImage { Texture: not null })
            return null;
        var sprite = (g as Image)?.ActiveSprite;
        if (sprite is null)
            return tint;
        if (sprite.Texture is not Texture2D texture)
            return null;
        var avg = spriteAverages.GetOrAdd((texture, sprite.Rect), static key => Average(key.Texture, key.Rect));
        // how opaque the picture is where letters sit: its middle (a sliced panel's corners are its only clear part)
        return new Color(tint.R * avg.R, tint.G * avg.G, tint.B * avg.B, tint.A * avg.A);
    }

    private static Color Average(Texture2D texture, Rect rect)
    {
        double r = 0, g = 0, b = 0, a = 0;
        var n = 0;
        var x0 = Math.Clamp((int)rect.X, 0, texture.Width - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling(rect.XMax), x0 + 1, texture.Width);
        var y0 = Math.Clamp((int)rect.Y, 0, texture.Height - 1);
        var y1 = Math.Clamp((int)MathF.Ceiling(rect.YMax), y0 + 1, texture.Height);
        var step = Math.Max(1, Math.Max(x1 - x0, y1 - y0) / 48);
        for (var y = y0; y < y1; y += step)
        {
            for (var x = x0; x < x1; x += step)
            {
                var p = texture.GetPixel(x, y);
                n++;
                a += p.A / 255.0;
                // the colour of the painted part, so an icon's transparent corners do not darken it
                r += p.R / 255.0 * p.A / 255.0;
                g += p.G / 255.0 * p.A / 255.0;
                b += p.B / 255.0 * p.A / 255.0;
            }
        }
        if (n == 0 || a <= 0)
            return new Color(1, 1, 1, 0);
        var middle = texture.GetPixel((x0 + x1) / 2, (y0 + y1) / 2).A / 255f;
        return new Color((float)(r / a), (float)(g / a), (float)(b / a), middle);
    }
}
