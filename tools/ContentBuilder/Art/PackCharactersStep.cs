using System.Text.Json;
using Garrow.Engine.Animation;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;

namespace Garrow.ContentBuilder;

/// <summary>
/// Checks every rig (content/rigs) and particle effect (content/effects), and packs the "characters" sheet the rigs
/// draw from ("UI/Atlas/characters.png" with its sprite list): emoji heads and the drawn bodies, hands and props.
/// A rig or effect that does not parse, or a rig naming a picture the sheet lacks, fails the build.
/// Drawn parts in content/art/svg/characters (one SVG per picture, named as the picture) take the place of the
/// code-drawn picture of the same name, or add a new one (the box rig's chest parts); an SVG that does not
/// rasterise fails the build.
/// </summary>
internal sealed class PackCharactersStep : IBuildStep
{
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    public string Name => "characters sheet, rigs and effects";

    public bool Run(BuildContext context)
    {
        var images = WithDrawnParts(context, CharacterArt.BuildImages(context.ContentRoot).ToList());
        var names = images.Select(i => i.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var head in CharacterArt.Heads)
        {
            if (!File.Exists(Path.Combine(context.ContentRoot, "art", "characters", head + ".png")))
                context.Error($"characters sheet: missing head art art/characters/{head}.png");
        }
        CheckRigs(context, names);
        CheckEffects(context);
        if (context.Errors.Count > 0)
            return false;
        var (texture, areas) = PackAtlasesStep.Pack(CharacterArt.SheetName, images.Select(i => (i.Name, i.Image)).ToList());
        var outFolder = Path.Combine(context.AssetsOut, "UI", "Atlas");
        Directory.CreateDirectory(outFolder);
        var doc = new
        {
            name = CharacterArt.SheetName,
            sprites = images.Select(i => new { name = i.Name, x = areas[i.Name].X, y = areas[i.Name].Y, w = areas[i.Name].W, h = areas[i.Name].H }),
        };
        CompileTablesStep.WriteIfChanged(Path.Combine(outFolder, CharacterArt.SheetName + ".png"), Png.Encode(texture));
        CompileTablesStep.WriteIfChanged(Path.Combine(outFolder, CharacterArt.SheetName + ".json"),
            JsonSerializer.SerializeToUtf8Bytes(doc, indented));
        BuildContext.Info($"packed the characters sheet ({images.Count} pictures)");
        return true;
    }

    /// <summary>The code-drawn pictures with each SVG of content/art/svg/characters in its name's place (or added, sorted by name).</summary>
    internal static List<(string Name, Texture2D Image)> WithDrawnParts(BuildContext context, List<(string Name, Texture2D Image)> images)
    {
        var folder = Path.Combine(context.ContentRoot, "art", "svg", "characters");
        if (!Directory.Exists(folder))
            return images;
        foreach (var file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var picture = SvgRaster.Rasterise(file, out var problem);
            if (picture is null)
            {
                context.Error($"art svg/characters/{name}.svg does not rasterise: {problem}");
                continue;
            }
            var at = images.FindIndex(i => i.Name == name);
            if (at >= 0)
                images[at] = (name, picture);
            else
                images.Add((name, picture));
        }
        return images;
    }

    private static void CheckRigs(BuildContext context, HashSet<string> pictures)
    {
        var folder = Path.Combine(context.ContentRoot, "rigs");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var rig = RigData.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var problem);
            if (rig is null)
            {
                context.Error("rig " + problem);
                continue;
            }
            var used = rig.Slots.Select(s => s.Sprite).Concat(rig.Skins.Values.SelectMany(s => s.Values))
                .Concat(rig.Clips.Values.SelectMany(c => c.Tracks).Where(t => t.Names is not null).SelectMany(t => t.Names!));
            foreach (var name in used.OfType<string>().Distinct(StringComparer.Ordinal))
            {
                if (rig.Sheet == CharacterArt.SheetName && !pictures.Contains(name))
                    context.Error($"rig {rig.Name}: picture '{name}' is not on the characters sheet");
            }
        }
    }

    private static void CheckEffects(BuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, "effects");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (ParticleEffectFile.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), out var problem) is null)
                context.Error("effect " + problem);
        }
    }
}
