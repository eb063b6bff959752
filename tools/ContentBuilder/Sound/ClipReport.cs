/*
 * Draws the clips into a single texture and returns it encoded as PNG bytes. Render walks the list
 * in order and paints each row's shade, labels, waveform and, for a loop, the seam panel; later
 * paint covers earlier paint, so that order matters. DrawWave serves both panels, as a min/max
 * envelope or as a connected trace. Everything after the background fill ends in FillRect, which
 * clips to the texture. No state is kept between calls.
 */
using Garrow.Engine.Rendering;

namespace Garrow.ContentBuilder;

/// <summary>
/// The waveform report of the synthesised clips: one row per clip (its name, the waveform's min/max envelope over
/// the row, a line at -1 dBFS), and for a looping clip a second panel that joins its last 20 ms to its first
/// 20 ms at a marked seam, so a click at the loop point shows as a step.
/// </summary>
internal static class ClipReport
{
    private const int Width = 1400;
    private const int RowHeight = 56;
    /// <summary>
    /// Labels start at x = 6 and advance 8 px a character, so 18 characters fit before the
    /// waveform, which is painted over anything longer.
    /// </summary>
    private const int LabelWidth = 150;
    private const int SeamWidth = 240;

    private static readonly Color32 background = new(24, 26, 32, 255);
    private static readonly Color32 rowShade = new(32, 35, 43, 255);
    private static readonly Color32 wave = new(122, 210, 196, 255);
    private static readonly Color32 loopWave = new(224, 215, 124, 255);
    private static readonly Color32 limit = new(120, 60, 60, 255);
    private static readonly Color32 seam = new(238, 132, 4, 255);
    private static readonly Color32 text = new(230, 230, 230, 255);

    public static byte[] Render(IReadOnlyList<ClipSynthesiser.Clip> clips)
    {
        // An empty list still gets one blank row, so the height is never zero.
        var height = Math.Max(1, clips.Count) * RowHeight;
        var tex = new Texture2D(Width, height);
        tex.Fill(background);
        for (var row = 0; row < clips.Count; row++)
        {
            var clip = clips[row];
            var top = row * RowHeight;
            if (row % 2 == 1)
                FillRect(tex, 0, top, Width, RowHeight, rowShade);
            DrawText(tex, 6, top + 8, clip.Name, text);
            DrawText(tex, 6, top + 24, (clip.Length * 1000).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "ms " + (clip.Rate / 1000) + "k", text);
            var waveRight = clip.Loop ? Width - SeamWidth - 10 : Width - 6;
            DrawWave(tex, clip.Samples, LabelWidth, top, waveRight - LabelWidth, clip.Loop ? loopWave : wave);
            if (clip.Loop)
            {
                // 1/50 s of samples from each end: 882 at a rate of 44100. Half the clip's length
                // caps it, so in a clip under 40 ms the two pieces don't overlap.
                var span = Math.Min(clip.Samples.Length / 2, clip.Rate / 50);
                var joined = new float[span * 2];
                Array.Copy(clip.Samples, clip.Samples.Length - span, joined, 0, span);
                Array.Copy(clip.Samples, 0, joined, span, span);
                var left = Width - SeamWidth;
                DrawWave(tex, joined, left, top, SeamWidth - 6, loopWave, line: true);
                // The panel has 234 columns, so the marker stands at column 117. With 882 samples
                // a side, that column starts at 117 * 1764 / 234 = 882, the clip's first sample.
                FillRect(tex, left + (SeamWidth - 6) / 2, top + 2, 1, RowHeight - 4, seam);
            }
        }
        return Png.Encode(tex);
    }

    private static void DrawWave(Texture2D tex, float[] samples, int x0, int top, int width, Color32 colour, bool line = false)
    {
        var mid = top + RowHeight / 2;
        // Full scale reaches 24 px from the middle, which keeps samples within -1..1 inside the
        // row; the limit lines then lie at 0.891 * 24, rounded to 21 px.
        var half = RowHeight / 2 - 4;
        var limit = (int)Math.Round(0.891 * half); // -1 dBFS
        FillRect(tex, x0, mid - limit, width, 1, ClipReport.limit);
        FillRect(tex, x0, mid + limit, width, 1, ClipReport.limit);
        var prev = mid;
        for (var x = 0; x < width; x++)
        {
            // Multiplied as long, because column times sample count can pass the int range in a
            // clip of a few million samples.
            var from = (int)((long)x * samples.Length / width);
            // At least one sample per column, so a clip with fewer samples than columns repeats
            // samples instead of leaving gaps.
            var to = Math.Max(from + 1, (int)((long)(x + 1) * samples.Length / width));
            // Starts inverted, so the first sample in -1..1 replaces both.
            float lo = 1, hi = -1;
            for (var i = from; i < to && i < samples.Length; i++)
            {
                lo = Math.Min(lo, samples[i]);
                hi = Math.Max(hi, samples[i]);
            }
            if (line)
            {
                // Takes only the column's first sample and joins it to the previous column's
                // height, so a jump between neighbours appears as a vertical stroke.
                var y = mid - (int)Math.Round(samples[Math.Min(from, samples.Length - 1)] * half);
                FillRect(tex, x0 + x, Math.Min(prev, y), 1, Math.Abs(prev - y) + 1, colour);
                prev = y;
                continue;
            }
            // y grows downwards, so the highest sample gives the top edge.
            var yTop = mid - (int)Math.Round(hi * half);
            var yBottom = mid - (int)Math.Round(lo * half);
            FillRect(tex, x0 + x, yTop, 1, Math.Max(1, yBottom - yTop + 1), colour);
        }
    }

    private static void FillRect(Texture2D tex, int x, int y, int w, int h, Color32 c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(tex.Height, y + h); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(tex.Width, x + w); i++)
                tex.SetPixel(i, j, c);
        }
    }

    // a 3x5 pixel font for the labels (lower-case letters, digits, "_" and "."), drawn at twice its size
    private static readonly Dictionary<char, string> glyphs = new()
    {
        ['a'] = "010101111101101", ['b'] = "110101110101110", ['c'] = "011100100100011", ['d'] = "110101101101110",
        ['e'] = "111100110100111", ['f'] = "111100110100100", ['g'] = "011100101101011", ['h'] = "101101111101101",
        ['i'] = "111010010010111", ['j'] = "001001001101010", ['k'] = "101101110101101", ['l'] = "100100100100111",
        ['m'] = "101111111101101", ['n'] = "110101101101101", ['o'] = "010101101101010", ['p'] = "110101110100100",
        ['q'] = "010101101110011", ['r'] = "110101110101101", ['s'] = "011100010001110", ['t'] = "111010010010010",
        ['u'] = "101101101101111", ['v'] = "101101101101010", ['w'] = "101101111111101", ['x'] = "101101010101101",
        ['y'] = "101101010010010", ['z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
        ['_'] = "000000000000111", ['.'] = "000000000000010", [' '] = "000000000000000",
    };

    /// <summary>
    /// Each glyph is read row by row: k % 3 is the column and k / 3 the row, so k = 7 is the centre
    /// dot. Dots are 2x2 px, making a glyph 6x10 with a 2 px gap after it. A character without a
    /// glyph leaves a blank of the same advance.
    /// </summary>
    private static void DrawText(Texture2D tex, int x, int y, string text, Color32 c)
    {
        foreach (var ch in text.ToLowerInvariant())
        {
            if (glyphs.TryGetValue(ch, out var g))
            {
                for (var k = 0; k < 15; k++)
                {
                    if (g[k] == '1')
                        FillRect(tex, x + (k % 3) * 2, y + (k / 3) * 2, 2, 2, c);
                }
            }
            x += 8;
        }
    }
}
