using System.Text.Json;
using Garrow.Engine.Rendering;

namespace Garrow.ContentBuilder;

/// <summary>
/// Packs the icon art of content/art/ into one texture per sheet, as "UI/Atlas/&lt;sheet&gt;.png" with its sprite list
/// "UI/Atlas/&lt;sheet&gt;.json" (names and pixel areas, rows counted from the bottom). content/art/atlases.tsv says
/// which image each icon name shows and on which sheet; names sharing an image share its area. A fourth column
/// "tight" gives that sprite a tight mesh made from its alpha (its outline's vertices and triangles in the JSON), for
/// sprite-mesh drawing and shape hit tests.
/// </summary>
internal sealed class PackAtlasesStep : IBuildStep
{
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    private const int Padding = 1;

    public string Name => "icon sheets";

    public bool Run(BuildContext context)
    {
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
            if (parts.Length < 3 || parts[2].Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(parts[2]))
            {
                context.Error($"atlases.tsv line {lineNo}: expected sheet, sprite and a file inside content/art/emoji");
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
                var path = Path.Combine(artRoot, "emoji", f);
                if (!File.Exists(path))
                {
                    context.Error("atlases.tsv names a missing image: " + f);
                    continue;
                }
                images[f] = Png.Load(path);
            }
            if (context.Errors.Count > 0)
                return false;
            var (texture, areas) = Pack(sheetName, files.Select(f => (f, images[f])).ToList());
            var doc = new
            {
                name = sheetName,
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
        BuildContext.Info($"packed {sheets.Count} icon sheets from {images.Count} images");
        return true;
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
