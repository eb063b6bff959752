using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;

namespace Garrow.Engine.Animation;

/// <summary>
/// The pictures of the "characters" sheet: emoji heads from content/art/characters and bodies, hands, legs, a fist
/// and a door drawn here in code. The content build packs them into one sheet; the world demo and tests that have
/// no built content take them from here directly.
/// </summary>
public static class CharacterArt
{
    public const string SheetName = "characters";

    /// <summary>The head pictures, by sprite name.</summary>
    public static IReadOnlyList<string> Heads { get; } =
        ["head_man", "head_woman", "head_kid", "head_employee", "head_carrier", "head_hero", "head_thief", "head_thiefboss"];

    /// <summary>Body colours by skin suffix ("body_blue" ...).</summary>
    public static IReadOnlyDictionary<string, Color32> BodyColors { get; } = new Dictionary<string, Color32>
    {
        ["blue"] = new(70, 120, 220, 255),
        ["green"] = new(70, 170, 100, 255),
        ["red"] = new(210, 80, 70, 255),
        ["yellow"] = new(235, 190, 60, 255),
        ["apron"] = new(240, 240, 240, 255),
        ["orange"] = new(240, 140, 40, 255),
        ["hero"] = new(120, 70, 200, 255),
        ["black"] = new(50, 50, 60, 255),
        ["boss"] = new(120, 30, 40, 255),
    };

    private static Dictionary<string, Sprite>? cache;

    /// <summary>Every picture as a separate image, by sprite name. Heads missing on disk are logged and drawn as plain circles.</summary>
    public static IReadOnlyList<(string Name, Texture2D Image)> BuildImages(string? contentRoot = null)
    {
        var list = new List<(string, Texture2D)>();
        foreach (var head in Heads)
        {
            var path = contentRoot is null ? AppStorage.FindContentFile($"art/characters/{head}.png") : Path.Combine(contentRoot, "art", "characters", head + ".png");
            Texture2D? image = null;
            if (path is not null && File.Exists(path))
            {
                try
                {
                    image = Png.Load(path);
                }
                catch (InvalidDataException e)
                {
                    Log.Error($"character head {path} is not a readable PNG: {e.Message}");
                }
            }
            else
            {
                Log.Error($"character head art missing: {head}.png");
            }
            list.Add((head, image ?? Disc(48, new Color32(250, 210, 170, 255), head)));
        }
        foreach (var (suffix, color) in BodyColors)
            list.Add(("body_" + suffix, Body(color, "body_" + suffix)));
        list.Add(("hand", Disc(18, new Color32(250, 205, 160, 255), "hand")));
        list.Add(("fist", Disc(22, new Color32(240, 190, 145, 255), "fist")));
        list.Add(("leg", Box(14, 26, new Color32(60, 60, 80, 255), "leg")));
        list.Add(("door", Box(64, 100, new Color32(150, 100, 60, 255), "door")));
        list.Add(("door_frame", Box(76, 108, new Color32(90, 60, 40, 255), "door_frame")));
        return list;
    }

    /// <summary>The pictures as sprites (100 px per world unit), built once.</summary>
    public static IReadOnlyDictionary<string, Sprite> Sprites()
    {
        if (cache is not null)
            return cache;
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, image) in BuildImages())
            map[name] = Sprite.Create(image, 100f, name: name);
        return cache = map;
    }

    /// <summary>
    /// Makes the host's <see cref="EngineServices.SpriteResolver"/> answer the "characters" sheet: from the built
    /// sheet when <see cref="EngineServices.BuiltSheet"/> is set and has the picture, else from these pictures (a
    /// name the sheet lacks falls back to them too).
    /// </summary>
    public static void UseAsRigSprites()
    {
        var services = EngineServices.Current;
        var built = services.BuiltSheet;
        if (built is not null)
        {
            services.SpriteResolver = (sheet, name) => sheet != SheetName ? null
                : built(name) ?? (Sprites().TryGetValue(name, out var s) ? s : null);
            return;
        }
        var sprites = Sprites();
        services.SpriteResolver = (sheet, name) => sheet == SheetName && sprites.TryGetValue(name, out var s) ? s : null;
    }

    // a rounded torso with a lighter collar and a soft outline, premultiplied-safe edges (alpha ramps over one pixel)
    private static Texture2D Body(Color32 color, string name)
    {
        const int w = 56, h = 64, r = 16;
        var tex = new Texture2D(w, h, null, name);
        var outline = new Color32((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), 255);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, r);
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                var c = d > -2.5f ? outline : y < 10 ? Lighten(color) : color;
                tex.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(a * 255)));
            }
        }
        return tex;
    }

    private static Texture2D Disc(int radius, Color32 color, string name)
    {
        var size = radius * 2 + 2;
        var tex = new Texture2D(size, size, null, name);
        var centre = new Vector2(size * 0.5f);
        var outline = new Color32((byte)(color.R * 0.7f), (byte)(color.G * 0.7f), (byte)(color.B * 0.7f), 255);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - radius;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                var c = d > -2f ? outline : color;
                tex.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(a * 255)));
            }
        }
        return tex;
    }

    private static Texture2D Box(int w, int h, Color32 color, string name)
    {
        var tex = new Texture2D(w, h, null, name);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, 4);
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                tex.SetPixel(x, y, new Color32(color.R, color.G, color.B, (byte)(a * 255)));
            }
        }
        return tex;
    }

    private static float RoundedDistance(float x, float y, int w, int h, int r)
    {
        var cx = Math.Clamp(x, r, w - r);
        var cy = Math.Clamp(y, r, h - r);
        return Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r;
    }

    private static Color32 Lighten(Color32 c) => new((byte)(c.R + (255 - c.R) / 3), (byte)(c.G + (255 - c.G) / 3), (byte)(c.B + (255 - c.B) / 3), 255);
}
