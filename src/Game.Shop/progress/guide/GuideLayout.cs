using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.Progress;

/// <summary>
/// Where the click view's pieces go round a hole, in screen pixels (y down): the hand beside the hole, the tip's
/// plate beyond the hand, and the skip button in a free spot. Nothing it places covers the hole, and the skip button
/// covers neither the hole, the hand, the tip nor any control it is told of. Pure geometry, so a test checks it
/// without a window.
/// </summary>
public static class GuideLayout
{
    /// <summary>The space kept between the hole, the hand, the tip and the screen's edge (pixels).</summary>
    public const float Gap = 8f;

    /// <summary>
    /// The hand's rectangle: just below the hole, on its right half, or above it, or beside it right or left (and
    /// beside it closer in); the first of those on the screen that covers none of <paramref name="texts"/>, else the
    /// one that covers the least (a text's first letters stay readable). It never overlaps the hole.
    /// </summary>
    public static Rect Hand(Rect screen, Rect hole, Vector2 size, IReadOnlyList<Rect>? texts = null)
    {
        var x = Math.Clamp(hole.Center.X + size.X * 0.25f, screen.XMin + Gap, screen.XMax - Gap - size.X);
        var y = Math.Clamp(hole.Center.Y - size.Y * 0.5f, screen.YMin + Gap, screen.YMax - Gap - size.Y);
        Span<Rect> places =
        [
            new Rect(x, hole.YMax + Gap, size.X, size.Y),
            new Rect(x, hole.YMin - Gap - size.Y, size.X, size.Y),
            new Rect(hole.XMax + Gap, y, size.X, size.Y),
            new Rect(hole.XMin - Gap - size.X, y, size.X, size.Y),
            // beside the hole closer in, when the screen's edge leaves too little room for the gap (a list's button
            // at the right edge of a narrow window, the rows above and below full of words)
            new Rect(hole.XMax + Gap * 0.25f, y, size.X, size.Y),
            new Rect(hole.XMin - Gap * 0.25f - size.X, y, size.X, size.Y),
        ];
        Rect? best = null;
        var bestCost = float.MaxValue;
        foreach (var r in places)
        {
            if (r.XMin < screen.XMin || r.YMin < screen.YMin || r.XMax > screen.XMax || r.YMax > screen.YMax)
                continue;
            var cost = texts is null ? 0f : Covered(r, texts);
            if (cost < bestCost)
            {
                best = r;
                bestCost = cost;
                if (cost == 0f)
                    break;
            }
        }
        // nowhere beside the hole on the screen (a target as large as the screen): left of it, off the target
        return best ?? places[3];
    }

    /// <summary>
    /// The tip's plate: centred over the hole sideways (slid to stay on the screen), at the height nearest to the
    /// hole that covers the least of <paramref name="texts"/> and <paramref name="controls"/> (a control counts four
    /// times its area), never over the hole or the hand. Without anything below to keep off, it goes right under the
    /// hand and the hole when they sit in the upper half of the screen and right above them otherwise.
    /// </summary>
    public static Rect Tip(Rect screen, Rect hole, Rect hand, Vector2 size, IReadOnlyList<Rect>? texts = null, IReadOnlyList<Rect>? controls = null)
    {
        var w = MathF.Min(size.X, screen.Width - 2 * Gap);
        var h = MathF.Min(size.Y, screen.Height - 2 * Gap);
        var x = Math.Clamp(hole.Center.X - w * 0.5f, screen.XMin + Gap, screen.XMax - Gap - w);
        var block = Union(hole, hand);
        var below = block.YMax + Gap;
        var above = block.YMin - Gap - h;
        var preferBelow = hole.Center.Y < screen.Center.Y;
        var keepOff = new[] { Grown(hole, Gap * 0.5f), Grown(hand, Gap * 0.5f) };
        Rect? best = null;
        var bestCost = double.MaxValue;
        // every height down the screen in small steps, the two right beside the block among them
        var heights = new List<float> { preferBelow ? below : above, preferBelow ? above : below };
        for (var y = screen.YMin + Gap; y + h <= screen.YMax - Gap; y += Gap)
            heights.Add(y);
        foreach (var y in heights)
        {
            var r = new Rect(x, y, w, h);
            if (r.YMin < screen.YMin + Gap - 0.01f || r.YMax > screen.YMax - Gap + 0.01f || keepOff[0].Overlaps(r) || keepOff[1].Overlaps(r))
                continue;
            var near = preferBelow ? MathF.Abs(y - below) : MathF.Abs(y - above);
            var side = MathF.Min(MathF.Abs(y - below), MathF.Abs(y - above));
            var cost = (texts is null ? 0 : Covered(r, texts)) + (controls is null ? 0 : 4 * Covered(r, controls)) + side * 0.01 + near * 0.001;
            if (cost < bestCost)
            {
                best = r;
                bestCost = cost;
            }
        }
        if (best is { } found)
            return found;
        // no free height at all: the side of the screen the hole leaves wider
        var fallback = hole.Center.Y < screen.Center.Y ? screen.YMax - Gap - h : screen.YMin + Gap;
        return new Rect(x, fallback, w, h);
    }

    /// <summary>
    /// The skip button's rectangle: the first of the places down the right edge, then down the left edge, that
    /// overlaps none of <paramref name="forbidden"/> (the hole, the hand, the tip) nor of <paramref name="controls"/>
    /// (the buttons below, a panel's close among them) and covers the least of <paramref name="texts"/>; the first
    /// place is the top right under <paramref name="topInset"/>. When every place meets something, a control is given
    /// way to before the hole.
    /// </summary>
    public static Rect Skip(Rect screen, Vector2 size, float topInset, IReadOnlyList<Rect> forbidden, IReadOnlyList<Rect>? controls = null, IReadOnlyList<Rect>? texts = null)
    {
        var best = new Rect(screen.XMax - Gap - size.X, screen.YMin + topInset, size.X, size.Y);
        var bestCost = double.MaxValue;
        foreach (var r in SkipPlaces(screen, size, topInset))
        {
            var cost = 0.0;
            foreach (var f in forbidden)
            {
                if (Grown(f, Gap * 0.5f).Overlaps(r))
                    cost += 1e12;
            }
            if (controls is not null)
            {
                foreach (var c in controls)
                {
                    if (c.Overlaps(r))
                        cost += 1e7;
                }
            }
            if (texts is not null)
                cost += Covered(r, texts);
            if (cost < bestCost)
            {
                best = r;
                bestCost = cost;
                if (cost == 0)
                    break;
            }
        }
        return best;
    }

    /// <summary>The places the skip button may take, in the order they are tried.</summary>
    public static IEnumerable<Rect> SkipPlaces(Rect screen, Vector2 size, float topInset)
    {
        var step = size.Y + Gap;
        foreach (var x in new[] { screen.XMax - Gap - size.X, screen.XMin + Gap })
        {
            for (var y = screen.YMin + topInset; y + size.Y <= screen.YMax - Gap; y += step)
                yield return new Rect(x, y, size.X, size.Y);
            // and up from the top inset to the screen's top
            for (var y = screen.YMin + topInset - step; y >= screen.YMin + Gap; y -= step)
                yield return new Rect(x, y, size.X, size.Y);
        }
    }

    /// <summary>The area of <paramref name="r"/> that <paramref name="rects"/> cover (overlaps counted for each).</summary>
    public static float Covered(Rect r, IReadOnlyList<Rect> rects)
    {
        var sum = 0f;
        foreach (var t in rects)
        {
            if (!t.Overlaps(r))
                continue;
            var i = t.Intersect(r);
            sum += i.Width * i.Height;
        }
        return sum;
    }

    public static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    public static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // ---- contrast

    /// <summary>The colour <paramref name="top"/> makes drawn over the opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A),
        1f);

    /// <summary>The contrast ratio of two opaque colours (1 to 21).</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The lowest contrast <paramref name="text"/> keeps on <paramref name="plate"/> whatever lies under the plate:
    /// the worse of the plate over white and over black.
    /// </summary>
    public static double WorstContrast(Color text, Color plate)
    {
        var worst = double.MaxValue;
        foreach (var under in new[] { Color.White, Color.Black })
        {
            var back = Over(plate, under);
            worst = Math.Min(worst, Contrast(Over(text, back), back));
        }
        return worst;
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
