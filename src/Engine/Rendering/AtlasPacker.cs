namespace Garrow.Engine.Rendering;

/// <summary>
/// Places rectangles on one page of a texture atlas: rows (shelves) filled left to right, each as tall as the first
/// rectangle that opened it, new rows below the last. A freed rectangle is kept and handed to a later one that fits
/// in it, so pictures that come and go in the same sizes (a character's parts, a level's icons) reuse their places
/// instead of filling the page. Not thread-safe: the drawing thread owns it.
/// </summary>
public sealed class AtlasPacker
{
    // a rectangle may join a row up to this much shorter than the row (the rest of the row's height is lost)
    private const float RowFit = 0.7f;

    private readonly List<Row> rows = new();
    private readonly List<RectInt> freed = new();
    private int nextRowY;

    public AtlasPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels of the rectangles placed and not freed.</summary>
    public long UsedArea { get; private set; }

    /// <summary>
    /// Places a <paramref name="width"/> by <paramref name="height"/> rectangle. The place may be larger than asked
    /// (a freed one reused, or a row taller than the rectangle); give it back whole to <see cref="Free"/>. False when
    /// the page has no room.
    /// </summary>
    public bool TryPlace(int width, int height, out RectInt place)
    {
        place = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            return false;
        // the freed place that wastes least
        var best = -1;
        var bestWaste = long.MaxValue;
        for (var i = 0; i < freed.Count; i++)
        {
            var f = freed[i];
            if (f.Width < width || f.Height < height)
                continue;
            var waste = (long)f.Width * f.Height - (long)width * height;
            if (waste < bestWaste)
            {
                best = i;
                bestWaste = waste;
            }
        }
        // a freed place much larger than asked is left for a larger rectangle when a row has room
        if (best >= 0 && bestWaste <= (long)width * height)
            return Take(best, out place);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (height > row.Height || height < row.Height * RowFit || row.UsedWidth + width > Width)
                continue;
            place = new RectInt(row.UsedWidth, row.Y, width, row.Height);
            rows[i] = row with { UsedWidth = row.UsedWidth + width };
            UsedArea += (long)place.Width * place.Height;
            return true;
        }
        if (nextRowY + height <= Height)
        {
            rows.Add(new Row(nextRowY, height, width));
            place = new RectInt(0, nextRowY, width, height);
            nextRowY += height;
            UsedArea += (long)place.Width * place.Height;
            return true;
        }
        return best >= 0 && Take(best, out place);
    }

    /// <summary>Gives back a place <see cref="TryPlace"/> handed out, for a later rectangle.</summary>
    public void Free(RectInt place)
    {
        if (place.Width <= 0 || place.Height <= 0)
            return;
        freed.Add(place);
        UsedArea -= (long)place.Width * place.Height;
    }

    private bool Take(int index, out RectInt place)
    {
        place = freed[index];
        freed[index] = freed[^1];
        freed.RemoveAt(freed.Count - 1);
        UsedArea += (long)place.Width * place.Height;
        return true;
    }

    private readonly record struct Row(int Y, int Height, int UsedWidth);
}

/// <summary>The border a picture gets on an atlas page.</summary>
public static class AtlasBorder
{
    /// <summary>
    /// Copies a <paramref name="width"/> by <paramref name="height"/> RGBA picture into one two pixels wider and
    /// taller whose outer pixels repeat the picture's edge pixels (corners included): smooth sampling at the
    /// picture's edges then blends only with copies of the edge, as it does on a texture of its own.
    /// </summary>
    public static void Copy(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> bordered)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length < width * height * 4)
            throw new ArgumentException("The picture is shorter than its size.", nameof(pixels));
        var outWidth = width + 2;
        if (bordered.Length < outWidth * (height + 2) * 4)
            throw new ArgumentException("The bordered picture does not fit.", nameof(bordered));
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bordered);
        for (var y = -1; y <= height; y++)
        {
            var row = from.Slice(Math.Clamp(y, 0, height - 1) * width, width);
            var outRow = to.Slice((y + 1) * outWidth, outWidth);
            row.CopyTo(outRow[1..]);
            outRow[0] = row[0];
            outRow[^1] = row[^1];
        }
    }
}
