using IdleGarrow.Tables;

namespace Garrow.ContentBuilder;

/// <summary>
/// Loads the blocks just built into the game's own table classes and runs the content checker over them, so a
/// dangling id or a level gap fails the build instead of the game.
/// </summary>
internal sealed class CheckContentStep : IBuildStep
{
    public string Name => "check";

    public bool Run(BuildContext context)
    {
        var loaded = ContentChecker.LoadBuilt(context.OutputRoot, out var config);
        foreach (var problem in loaded)
            context.Error(problem);
        if (context.Errors.Count > 0 || config is null)
            return false;
        var problems = ContentChecker.Check(config);
        problems.AddRange(ContentChecker.CheckRigSkins(Path.Combine(context.ContentRoot, "rigs")));
        problems.AddRange(ContentChecker.CheckCarrierPlaces(Path.Combine(context.ContentRoot, "scenes")));
        var atlases = Path.Combine(context.ContentRoot, "art", "atlases.tsv");
        if (File.Exists(atlases))
            problems.AddRange(ContentChecker.CheckAtlasArt(File.ReadAllText(atlases)));
        var drawn = Path.Combine(context.ContentRoot, "art", "svg", "characters");
        if (Directory.Exists(drawn))
            problems.AddRange(ContentChecker.CheckWeaponArt(Directory.GetFiles(drawn, "*.svg").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal)));
        // the text ids the game's code spells, when the code stands beside the content (a repository checkout)
        var code = Path.Combine(context.ContentRoot, "..", "src");
        if (Directory.Exists(Path.Combine(code, "Game")))
        {
            var sources = ContentChecker.ReadGameCode(code);
            problems.AddRange(ContentChecker.CheckCodeTexts(sources));
            problems.AddRange(ContentChecker.CheckCodeSprites(sources));
        }
        // every asset the preload store loads by path: the game's code templates and stand-ins must give each one
        IdleGarrow.Battle.PreloadTemplates.RegisterAll();
        problems.AddRange(ContentChecker.CheckStoredAssets(PreloadResourceData.FindMadeInGame));
        foreach (var problem in problems)
            context.Error("content: " + problem);
        if (problems.Count == 0)
            BuildContext.Info("content check passed");
        return problems.Count == 0;
    }
}
