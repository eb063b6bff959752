using Garrow.Engine.Rendering;

namespace Garrow.Engine.Testing;

/// <summary>
/// How far a screenshot may stray from its golden picture: a pixel differs when any of its four channels is more
/// than <see cref="ChannelDelta"/> away, and the pictures match while at most <see cref="MaxDifferingFraction"/> of
/// the compared pixels differ (and the sizes are equal). Pixels inside <see cref="Ignored"/> (image rows from the top)
/// are not compared: parts of the screen a check does not own, such as a counter that moves with the clock.
/// </summary>
public readonly record struct ImageTolerance(int ChannelDelta, double MaxDifferingFraction, IReadOnlyList<RectInt>? Ignored = null)
{
    /// <summary>Room for a changed anti-aliased edge, never for a changed text or colour.</summary>
    public static ImageTolerance Default => new(8, 0.0005);
}

/// <summary>
/// The outcome of one comparison; <see cref="Diff"/> marks every differing pixel in red over a faded grey copy of
/// the golden, ignored areas in dark blue. <see cref="TotalPixels"/> counts the compared pixels.
/// </summary>
public sealed record ImageComparison(bool Matches, bool SizesDiffer, int DifferingPixels, int TotalPixels, int LargestDelta, Texture2D? Diff)
{
    public double DifferingFraction => TotalPixels == 0 ? 0 : (double)DifferingPixels / TotalPixels;

    public string Summary => SizesDiffer
        ? "the sizes differ"
        : $"{DifferingPixels} of {TotalPixels} pixels differ ({DifferingFraction:P3}), largest channel difference {LargestDelta}";
}

/// <summary>
/// Screenshots checked against golden pictures. <see cref="Compare"/> is the per-pixel rule; <see cref="Check"/>
/// compares a shot with the golden file of the same name and, on a mismatch, writes "NAME.actual.png" and
/// "NAME.diff.png" next to the run's other output. With <c>update</c> (or <see cref="UpdateVariable"/> = 1) the shot
/// becomes the golden instead.
/// </summary>
public static class GoldenImage
{
    /// <summary>Set to 1 to write the shots as the new goldens instead of comparing.</summary>
    public const string UpdateVariable = "GARROW_UPDATE_GOLDEN";

    public static bool UpdateRequested => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    public static ImageComparison Compare(Texture2D actual, Texture2D expected, ImageTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(actual);
        ArgumentNullException.ThrowIfNull(expected);
        if (actual.Width != expected.Width || actual.Height != expected.Height)
            return new ImageComparison(false, true, 0, expected.Width * expected.Height, 0, null);
        var a = actual.Pixels;
        var e = expected.Pixels;
        var w = expected.Width;
        var all = w * expected.Height;
        var ignored = new bool[all];
        foreach (var r in tolerance.Ignored ?? [])
        {
            var clip = r.Intersect(new RectInt(0, 0, w, expected.Height));
            for (var y = clip.Y; y < clip.YMax; y++)
                Array.Fill(ignored, true, y * w + clip.X, Math.Max(0, clip.Width));
        }
        var diff = new byte[all * 4];
        var total = 0;
        var differing = 0;
        var largest = 0;
        for (var p = 0; p < all; p++)
        {
            var o = p * 4;
            diff[o + 3] = 255;
            if (ignored[p])
            {
                diff[o + 2] = 64;
                continue;
            }
            total++;
            var delta = 0;
            for (var c = 0; c < 4; c++)
                delta = Math.Max(delta, Math.Abs(a[o + c] - e[o + c]));
            largest = Math.Max(largest, delta);
            if (delta > tolerance.ChannelDelta)
            {
                differing++;
                diff[o] = 255;
                diff[o + 1] = 0;
                diff[o + 2] = 0;
            }
            else
            {
                // the golden in grey at a third of its brightness, so the red marks stand out where they are
                var grey = (byte)((e[o] * 77 + e[o + 1] * 150 + e[o + 2] * 29) / 256 / 3);
                diff[o] = diff[o + 1] = diff[o + 2] = grey;
            }
        }
        var matches = differing <= tolerance.MaxDifferingFraction * total;
        return new ImageComparison(matches, false, differing, total, largest, new Texture2D(expected.Width, expected.Height, diff, "diff"));
    }

    /// <summary>
    /// Compares <paramref name="shot"/> with "<paramref name="goldenFolder"/>/NAME.png": whether it matches (or was
    /// written as the golden) and how far it is; a mismatch leaves "NAME.actual.png" and "NAME.diff.png" in
    /// <paramref name="outputFolder"/>. A missing or unreadable golden is a mismatch (never written unasked).
    /// </summary>
    public static (bool Matches, string Summary) Check(Texture2D shot, string name, string goldenFolder, string outputFolder, ImageTolerance tolerance, bool update)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var golden = Path.Combine(goldenFolder, name + ".png");
        if (update)
        {
            Png.Save(shot, golden);
            return (true, "written to " + golden);
        }
        string why;
        ImageComparison? result = null;
        if (!File.Exists(golden))
        {
            why = "no golden picture " + golden + " (set " + UpdateVariable + "=1 to write it)";
        }
        else
        {
            try
            {
                result = Compare(shot, Png.Load(golden), tolerance);
                if (result.Matches)
                    return (true, result.Summary);
                why = result.Summary;
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                why = "the golden picture " + golden + " does not read: " + e.Message;
            }
        }
        Png.Save(shot, Path.Combine(outputFolder, name + ".actual.png"));
        if (result?.Diff is { } diff)
            Png.Save(diff, Path.Combine(outputFolder, name + ".diff.png"));
        return (false, why);
    }
}
