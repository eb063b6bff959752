using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// A named set of sprites, usually regions of one sheet texture, looked up by sprite name.
/// Missing names answer null and log once per name, since a missing icon must not break a view.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public int SpriteCount => sprites.Count;

    public IEnumerable<string> SpriteNames => sprites.Keys;

    public void Add(Sprite sprite) => sprites[sprite.Name] = sprite;

    public Sprite? GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s))
            return s;
        if (reportedMissing.Add(name))
            Log.Warning($"sprite '{name}' is not in atlas '{Name}'");
        return null;
    }

    public bool TryGetSprite(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    /// <summary>
    /// Cuts a sheet into a grid of equal cells named in reading order (left to right, top to bottom);
    /// cells beyond the names are skipped.
    /// </summary>
    public static SpriteAtlas FromGrid(string name, Texture sheet, int columns, int rows, IReadOnlyList<string> names, float pixelsPerUnit = 100f)
    {
        var atlas = new SpriteAtlas(name);
        var w = sheet.Width / (float)columns;
        var h = sheet.Height / (float)rows;
        for (var i = 0; i < names.Count && i < columns * rows; i++)
        {
            var rect = new Rect(i % columns * w, i / columns * h, w, h);
            atlas.Add(new Sprite(sheet, rect, new Vector2(0.5f, 0.5f), pixelsPerUnit, default, names[i]));
        }
        return atlas;
    }
}
