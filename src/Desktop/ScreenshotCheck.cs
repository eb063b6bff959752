using Garrow.Engine.Rendering;

namespace Garrow.Desktop;

/// <summary>
/// Decides whether a screenshot shows a drawn frame: it must decode, and it must not be one flat colour
/// (a window that never drew is all black, or all one clear colour).
/// </summary>
internal static class ScreenshotCheck
{
    public static bool IsDrawn(string path, out string verdict)
    {
        if (!File.Exists(path))
        {
            verdict = $"{path}: missing";
            return false;
        }
        Texture2D tex;
        try
        {
            tex = Png.Load(path);
        }
        catch (InvalidDataException e)
        {
            verdict = $"{path}: not a readable PNG ({e.Message})";
            return false;
        }
        // count pixels that differ clearly from the most common colour
        var counts = new Dictionary<int, int>();
        var px = tex.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var key = (px[i] >> 3 << 10) | (px[i + 1] >> 3 << 5) | (px[i + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var total = tex.Width * tex.Height;
        var dominant = counts.Values.Max();
        var other = total - dominant;
        var ok = counts.Count >= 3 && other >= total / 100;
        verdict = $"{path}: {tex.Width}x{tex.Height}, {counts.Count} colours, {other * 100.0 / total:F1}% off the background -> {(ok ? "drawn" : "blank")}";
        return ok;
    }
}
