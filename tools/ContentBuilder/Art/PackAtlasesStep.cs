using System.Text.Json;
using Garrow.Engine.Rendering;

namespace Garrow.ContentBuilder;

/// <summary>
/// Packs the icon art of content/art/ into one texture per sheet, as "UI/Atlas/&lt;sheet&gt;.png" with its sprite list
/// "UI/Atlas/&lt;sheet&gt;.json" (names and pixel areas, rows counted from the bottom). content/art/atlases.tsv says
/// which image each icon name shows and on which sheet; names sharing an image share its area. A fourth column
/// "tight" gives that sprite a tight mesh made from its alpha (its outline's vertices and triangles in the JSON), for
/// sprite-mesh drawing and shape hit tests.
/// <para>
/// A file is either an emoji PNG (a plain name, from content/art/emoji) or drawn art: a path ending ".svg" under
/// content/art/svg ("svg/shop/wall_l1.svg"), rasterised by <see cref="SvgRaster"/>. An SVG that does not rasterise,
/// and every SVG under content/art/svg that no row names, fail the build. A sheet holding drawn art is packed in
/// shelves (tallest first) instead of equal cells, so one wide wall does not widen every cell.
/// </para>
/// <para>
/// The sheets in <see cref="CutSheets"/> are marked "cut" in their JSON: the game copies each of their pictures into
/// a texture of its own when it loads them, so a lone icon (a product on the task bar, a gear slot, a pet) joins the
/// renderer's shared atlas pages and batches with the shapes around it instead of binding a whole sheet.
/// </para>
/// </summary>
internal sealed class PackAtlasesStep : IBuildStep
{
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    private const int Padding = 1;

    /// <summary>
    /// The icon sheets of many small drawings shown one or a few at a time (the goods, the gear, the pets): each was a
    /// handful of emoji small enough to share the renderer's atlas pages whole, and is cut so its pictures still do.
    /// </summary>
    public static readonly IReadOnlySet<string> CutSheets = new HashSet<string>(StringComparer.Ordinal) { "equipment", "gear", "pet" };

    public string Name => "icon sheets";

    public bool Run(BuildContext context)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var artRoot = Path.Combine(context.ContentRoot, "art");
        var manifest = Path.Combine(artRoot, "atlases.tsv");
        if (!File.Exists(manifest))
        {
            context.Error("missing " + manifest);
            return false;
        }
        var sheets = new SortedDictionary<string, List<(string Sprite, string File, bool Tight)>>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var line in File.ReadLines(manifest))
        {
            lineNo++;
            if (lineNo == 1 || line.Length == 0)
                continue;
            var parts = line.Split('\t');
            if (parts.Length < 3 || parts[2].Contains("..", StringComparison.Ordinal) || parts[2].Contains('\\') || Path.IsPathRooted(parts[2]))
            {
                context.Error($"atlases.tsv line {lineNo}: expected sheet, sprite and a file inside content/art/emoji or content/art/svg");
                continue;
            }
            if (!sheets.TryGetValue(parts[0], out var list))
                sheets[parts[0]] = list = new();
            var tight = parts.Length > 3 && parts[3].Trim() == "tight";
            if (parts.Length > 3 && parts[3].Trim() is not ("" or "tight"))
                context.Error($"atlases.tsv line {lineNo}: the mesh column takes \"tight\" or nothing, not \"{parts[3]}\"");
            list.Add((parts[1], parts[2], tight));
        }
        if (context.Errors.Count > 0)
            return false;
        var outFolder = Path.Combine(context.AssetsOut, "UI", "Atlas");
        Directory.CreateDirectory(outFolder);
        var images = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var (sheetName, sprites) in sheets)
        {
            var files = sprites.Select(s => s.File).Distinct(StringComparer.Ordinal).ToList();
            foreach (var f in files)
            {
                if (images.ContainsKey(f))
                    continue;
                var drawn = IsDrawn(f);
                var path = drawn ? Path.Combine(artRoot, f) : Path.Combine(artRoot, "emoji", f);
                if (!File.Exists(path))
                {
                    context.Error("atlases.tsv names a missing image: " + f);
                    continue;
                }
                if (!drawn)
                {
                    images[f] = Png.Load(path);
                    continue;
                }
                if (SvgRaster.Rasterise(path, out var problem) is { } picture)
                    images[f] = picture;
                else
                    context.Error($"art {f} does not rasterise: {problem}");
            }
            if (context.Errors.Count > 0)
                return false;
            var list = files.Select(f => (f, images[f])).ToList();
            var (texture, areas) = files.Any(IsDrawn) ? PackShelves(sheetName, list) : Pack(sheetName, list);
            var doc = new
            {
                name = sheetName,
                cut = CutSheets.Contains(sheetName),
                sprites = sprites.Select(s => new
                {
                    name = s.Sprite, x = areas[s.File].X, y = areas[s.File].Y, w = areas[s.File].W, h = areas[s.File].H,
                    mesh = s.Tight ? TightMesh(images[s.File]) : null,
                }),
            };
            CompileTablesStep.WriteIfChanged(Path.Combine(outFolder, sheetName + ".png"), Png.Encode(texture));
            CompileTablesStep.WriteIfChanged(Path.Combine(outFolder, sheetName + ".json"),
                JsonSerializer.SerializeToUtf8Bytes(doc, indented));
        }
        CheckUnnamedArt(context, artRoot, sheets.Values.SelectMany(l => l.Select(s => s.File)));
        CheckNamedSprites(context, sheets.ToDictionary(p => p.Key, p => p.Value.Select(s => s.Sprite).ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal));
        if (context.Errors.Count > 0)
            return false;
        BuildContext.Info($"packed {sheets.Count} icon sheets from {images.Count} images ({SvgRaster.Drawn} drawn, {SvgRaster.Cached} from the art cache) in {watch.ElapsedMilliseconds} ms");
        return true;
    }

    /// <summary>True for a file column that names drawn art (an SVG under content/art/svg).</summary>
    internal static bool IsDrawn(string file) =>
        file.EndsWith(".svg", StringComparison.Ordinal) && file.StartsWith("svg/", StringComparison.Ordinal);

    // drawn art nobody names is a picture that silently never shows: the build says so
    private static void CheckUnnamedArt(BuildContext context, string artRoot, IEnumerable<string> named)
    {
        var svgRoot = Path.Combine(artRoot, "svg");
        if (!Directory.Exists(svgRoot))
            return;
        var used = named.Where(IsDrawn).ToHashSet(StringComparer.Ordinal);
        var others = OtherSvgUsers(artRoot);
        foreach (var file in Directory.GetFiles(svgRoot, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(artRoot, file).Replace('\\', '/');
            if (!used.Contains(relative) && !others.Contains(relative))
                context.Error($"drawn art {relative} is on no sheet (add a row to content/art/atlases.tsv or remove it)");
        }
    }

    /// <summary>
    /// Every row of the ImageAtlas table must name a sheet that holds its sprite, and every "sprite:NAME" a level
    /// scene draws must have such a row: otherwise the game would show nothing there.
    /// </summary>
    private static void CheckNamedSprites(BuildContext context, Dictionary<string, HashSet<string>> sheets)
    {
        var table = Path.Combine(context.TablesFolder, "ImageAtlas.tsv");
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(table))
        {
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var parts = line.Split('\t');
                if (parts.Length < 2 || parts[0].Length == 0)
                    continue;
                rows[parts[0]] = parts[1];
                if (!sheets.TryGetValue(parts[1], out var names) || !names.Contains(parts[0]))
                    context.Error($"ImageAtlas row {parts[0]} names sheet {parts[1]}, which has no such sprite in content/art/atlases.tsv");
            }
        }
        var scenes = Path.Combine(context.ContentRoot, "scenes");
        if (!Directory.Exists(scenes))
            return;
        foreach (var file in Directory.GetFiles(scenes, "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            for (var at = text.IndexOf("\"sprite:", StringComparison.Ordinal); at >= 0; at = text.IndexOf("\"sprite:", at + 1, StringComparison.Ordinal))
            {
                var end = text.IndexOf('"', at + 8);
                if (end < 0)
                    break;
                var name = text[(at + 8)..end];
                if (!rows.ContainsKey(name))
                    context.Error($"scene {Path.GetFileName(file)} draws sprite:{name}, which has no ImageAtlas row");
            }
        }
    }

    // the characters sheet takes its drawn parts by folder (see PackCharactersStep)
    private static HashSet<string> OtherSvgUsers(string artRoot)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        var characters = Path.Combine(artRoot, "svg", "characters");
        if (Directory.Exists(characters))
        {
            foreach (var file in Directory.GetFiles(characters, "*.svg"))
                set.Add("svg/characters/" + Path.GetFileName(file));
        }
        return set;
    }

    /// <summary>
    /// Shelf packing: pictures sorted tallest first (then by name) fill rows left to right up to a width near the
    /// square root of their total area; rows are counted from the bottom in the areas. Deterministic for one list.
    /// </summary>
    internal static (Texture2D Texture, Dictionary<string, (int X, int Y, int W, int H)> Areas) PackShelves(string name, IReadOnlyList<(string File, Texture2D Image)> images)
    {
        var order = images.OrderByDescending(i => i.Image.Height).ThenBy(i => i.File, StringComparer.Ordinal).ToList();
        long area = order.Sum(i => (long)(i.Image.Width + Padding * 2) * (i.Image.Height + Padding * 2));
        var width = Math.Max(order.Max(i => i.Image.Width + Padding * 2), (int)Math.Ceiling(Math.Sqrt(area) * 1.15));
        var places = new List<(string File, Texture2D Image, int Left, int Top)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (file, img) in order)
        {
            var w = img.Width + Padding * 2;
            if (x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            places.Add((file, img, x + Padding, y + Padding));
            x += w;
            rowHeight = Math.Max(rowHeight, img.Height + Padding * 2);
        }
        var height = y + rowHeight;
        var sheet = new Texture2D(width, height, name: name);
        var areas = new Dictionary<string, (int, int, int, int)>(StringComparer.Ordinal);
        foreach (var (file, img, left, top) in places)
        {
            for (var row = 0; row < img.Height; row++)
                Buffer.BlockCopy(img.Pixels, row * img.Width * 4, sheet.Pixels, ((top + row) * width + left) * 4, img.Width * 4);
            areas[file] = (left, height - (top + img.Height), img.Width, img.Height);
        }
        return (sheet, areas);
    }

    /// <summary>The image's tight outline as flat x, y pairs (pixels from its bottom-left) and its triangles.</summary>
    internal static object? TightMesh(Texture2D image)
    {
        var mesh = SpriteMeshBuilder.FromAlpha(image, 0, 0, image.Width, image.Height);
        if (mesh is null)
            return null;
        return new { vertices = mesh.Vertices.SelectMany(v => new[] { v.X, v.Y }).ToArray(), triangles = mesh.Triangles };
    }

    /// <summary>A grid of equal cells, as near square as the count allows; areas have rows counted from the bottom.</summary>
    internal static (Texture2D Texture, Dictionary<string, (int X, int Y, int W, int H)> Areas) Pack(string name, IReadOnlyList<(string File, Texture2D Image)> images)
    {
        var cellW = images.Max(i => i.Image.Width) + Padding * 2;
        var cellH = images.Max(i => i.Image.Height) + Padding * 2;
        var columns = (int)Math.Ceiling(Math.Sqrt(images.Count));
        var rows = (images.Count + columns - 1) / columns;
        var sheet = new Texture2D(columns * cellW, rows * cellH, name: name);
        var areas = new Dictionary<string, (int, int, int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < images.Count; i++)
        {
            var (file, img) = images[i];
            var left = i % columns * cellW + Padding;
            var top = i / columns * cellH + Padding;
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width; x++)
                    sheet.SetPixel(left + x, top + y, img.GetPixel(x, y));
            }
            areas[file] = (left, sheet.Height - (top + img.Height), img.Width, img.Height);
        }
        return (sheet, areas);
    }
}
