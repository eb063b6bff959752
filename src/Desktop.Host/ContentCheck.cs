using Garrow.Engine.Storage;
using IdleGarrow.Tables;

namespace Garrow.Desktop;

/// <summary>
/// Whether the game's content is where the executable looks for it: the built content (tables, bundles, the sound
/// bank; marked by the content build's stamp) in the app-package folder, and the authored folders the game reads as
/// they are (fonts, scenes, rigs, effects, settings) in the content folder. A game without them would wait on its
/// loading card forever, so the executable refuses to start and names what is missing.
/// </summary>
internal static class ContentCheck
{
    /// <summary>The authored folders the game reads at run time.</summary>
    internal static readonly string[] AuthoredFolders = ["fonts", "scenes", "rigs", "effects", "settings"];

    /// <summary>One line naming what is missing, or null when both folders hold content.</summary>
    internal static string? WhyMissing(string appPackageFolder, string contentFolder)
    {
        var missing = new List<string>();
        if (!File.Exists(Path.Combine(appPackageFolder, BuiltContent.StampFile)))
            missing.Add($"the built content ({Path.Combine(appPackageFolder, BuiltContent.StampFile)})");
        var folders = AuthoredFolders.Where(f => !Directory.Exists(Path.Combine(contentFolder, f))).ToList();
        if (folders.Count > 0)
            missing.Add($"the authored content ({Path.Combine(contentFolder, "{" + string.Join(',', folders) + "}")})");
        if (missing.Count == 0)
            return null;
        return $"cannot start: missing {string.Join(" and ", missing)}; a published copy keeps {AppStorage.PackagedAppFolder}/ and "
            + $"{AppStorage.PackagedContentFolder}/ beside the executable, a checkout builds them (or set {AppStorage.AppDirVariable} and {AppStorage.ContentDirVariable})";
    }
}
