using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// Loads the sprite sheets the content build packs ("UI/Atlas/" + name: a PNG and its sprite list in JSON) into
/// <see cref="DynamicTexture"/> assets, once per path for the run. Sheets can also be put in by code.
/// </summary>
public static class DynamicTextureLoader
{
    private static readonly HostValue<Dictionary<string, DynamicTexture?>> cacheValue = HostValue.Made<Dictionary<string, DynamicTexture?>>(static () => new Dictionary<string, DynamicTexture?>(StringComparer.Ordinal));
    private static Dictionary<string, DynamicTexture?> cache => cacheValue.Value;

    // the sheets read from packed files this run, by image file, and the reads still running on workers
    private static readonly HostValue<Dictionary<string, DynamicTexture>> decodedValue = HostValue.Made<Dictionary<string, DynamicTexture>>(static () => new Dictionary<string, DynamicTexture>(StringComparer.Ordinal));
    private static Dictionary<string, DynamicTexture> decoded => decodedValue.Value;
    private static readonly HostValue<Dictionary<string, Task<(SheetFile? Doc, Texture2D Texture)>>> readsValue = HostValue.Made<Dictionary<string, Task<(SheetFile? Doc, Texture2D Texture)>>>(static () => new Dictionary<string, Task<(SheetFile? Doc, Texture2D Texture)>>(StringComparer.Ordinal));
    private static Dictionary<string, Task<(SheetFile? Doc, Texture2D Texture)>> reads => readsValue.Value;

    /// <summary>Where the packed sheets are read from: the built content's assets folder.</summary>
    internal static string? Folder => BuiltContent.AssetsFolder;

    /// <summary>Puts a sheet in for a path (tests, and sheets made in code).</summary>
    public static void Register(string path, DynamicTexture sheet) => cache[path] = sheet;

    public static void ClearCache()
    {
        cache.Clear();
        decoded.Clear();
        reads.Clear();
    }

    public static DynamicTexture? Load(string path, bool logError = true)
    {
        if (cache.TryGetValue(path, out var known))
            return known;
        // a sheet read through the content facade without its sprite list is no sheet: read the packed files instead
        var sheet = ContentAssets.Load<DynamicTexture>(path, logError: false) is { SpriteCount: > 0 } loaded ? loaded : LoadUncached(path);
        cache[path] = sheet;
        if (sheet is null && logError)
            Log.Error("[DynamicTexture] sprite sheet not found: " + path);
        return sheet;
    }

    /// <summary>
    /// Reads a sheet from the packed files, outside the path cache (what <see cref="Register"/> puts in still wins);
    /// null when missing or unreadable. Each packed file is read and decoded once per run, however often it is
    /// asked for (a failed read is tried again on the next call).
    /// </summary>
    public static DynamicTexture? LoadUncached(string path) => LoadUncached(path, Folder);

    /// <summary>As <see cref="LoadUncached(string)"/>, reading the packed files under <paramref name="folder"/>.</summary>
    internal static DynamicTexture? LoadUncached(string path, string? folder)
    {
        if (cache.TryGetValue(path, out var known) && known is not null)
            return known;
        if (!TryFiles(folder, path, out var json, out var png))
            return null;
        if (decoded.TryGetValue(png, out var sheet))
            return sheet;
        try
        {
            // a prefetch already under way (or done) on a worker is taken over; otherwise the files are read here
            var (doc, texture) = reads.Remove(png, out var pending) ? pending.GetAwaiter().GetResult() : Read(json, png);
            if (doc is null)
                return null;
            sheet = FromFile(doc, texture);
            decoded[png] = sheet;
            return sheet;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[DynamicTexture] unreadable sprite sheet " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Starts reading and decoding the packed files of sheets on worker threads, so that a later load on the main
    /// thread finds them done. Only the files are read there; the sheet and its sprites are made on the main thread
    /// when the sheet is first asked for. Call it from the main thread.
    /// </summary>
    public static void Prefetch(IEnumerable<string> paths) => Prefetch(paths, Folder);

    /// <summary>As <see cref="Prefetch(IEnumerable{string})"/>, reading the packed files under <paramref name="folder"/>.</summary>
    internal static void Prefetch(IEnumerable<string> paths, string? folder)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (var path in paths)
        {
            if (cache.ContainsKey(path) || !TryFiles(folder, path, out var json, out var png) || decoded.ContainsKey(png) || reads.ContainsKey(png))
                continue;
            reads[png] = Task.Run(() => Read(json, png));
        }
    }

    private static bool TryFiles(string? folder, string path, out string json, out string png)
    {
        json = png = "";
        if (folder is null)
            return false;
        var j = BuiltContent.SafeCombine(folder, path + ".json");
        var p = BuiltContent.SafeCombine(folder, path + ".png");
        if (j is null || p is null || !File.Exists(j) || !File.Exists(p))
            return false;
        (json, png) = (j, p);
        return true;
    }

    /// <summary>The sprite list and the decoded picture of a sheet's files (safe on any thread; throws when unreadable).</summary>
    private static (SheetFile? Doc, Texture2D Texture) Read(string json, string png)
    {
        var doc = JsonSerializer.Deserialize<SheetFile>(File.ReadAllText(json), SheetFile.Options);
        return (doc, doc is null ? null! : Png.Load(png));
    }

    internal static DynamicTexture FromFile(SheetFile doc, Texture texture)
    {
        var sheet = new DynamicTexture
        {
            name = doc.Name,
            width = texture.Width,
            height = texture.Height,
            originWidth = texture.Width,
            originHeight = texture.Height,
            texSizeScale = 1,
            texture = texture,
        };
        foreach (var s in doc.Sprites)
        {
            var info = new SpriteInfo
            {
                name = s.Name,
                rect = new Rect(s.X, s.Y, s.W, s.H),
                originWidth = s.W,
                originHeight = s.H,
                texture = texture,
                cut = doc.Cut,
            };
            var sprite = info.CreateSprite(texture);
            if (sprite is not null && s.Mesh is { } mesh)
                sprite.TightMesh = ReadMesh(mesh, s);
            sheet.spriteInfos!.Add(info);
        }
        return sheet;
    }

    /// <summary>A sprite's tight mesh from its sheet entry; a broken one is logged and the sprite stays a rectangle.</summary>
    internal static SpriteMeshData? ReadMesh(SheetMesh mesh, SheetSprite s)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var count = v.Length / 2;
        if (v.Length % 2 != 0 || count < 3 || t.Length == 0 || t.Length % 3 != 0 || t.Any(i => i >= count)
            || v.Any(f => !float.IsFinite(f) || f < 0 || f > Math.Max(s.W, s.H)))
        {
            Log.Error($"[DynamicTexture] sprite {s.Name} has a broken tight mesh; it is drawn as its rectangle");
            return null;
        }
        var points = new System.Numerics.Vector2[count];
        for (var i = 0; i < count; i++)
            points[i] = new System.Numerics.Vector2(v[2 * i], v[2 * i + 1]);
        return new SpriteMeshData(points, t);
    }

    /// <summary>The packed sheet's sprite list: names and areas in pixels, rows counted from the bottom.</summary>
    internal sealed class SheetFile
    {
        public static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

        public string Name { get; set; } = "";

        /// <summary>Each sprite drawn from a copy of its own area (see <see cref="SpriteInfo.cut"/>).</summary>
        public bool Cut { get; set; }

        public List<SheetSprite> Sprites { get; set; } = new();
    }

    internal sealed class SheetSprite
    {
        public string Name { get; set; } = "";

        public int X { get; set; }

        public int Y { get; set; }

        public int W { get; set; }

        public int H { get; set; }

        /// <summary>The tight mesh, for sprites marked for one.</summary>
        public SheetMesh? Mesh { get; set; }
    }

    internal sealed class SheetMesh
    {
        public float[] Vertices { get; set; } = [];

        public ushort[] Triangles { get; set; } = [];
    }
}
