namespace IdleGarrow.Content;

/// <summary>
/// How the shipped content is grouped into bundles, as the launch needs them: the config tables and constants
/// ("Assets/Config/…") and the UI ("Assets/UI/…") before any game code runs, every other asset before the game
/// starts, and one group per scene, loaded when the scene flow asks for it. Every bundle ships embedded.
/// </summary>
public static class ShippedGroups
{
    public const string ConfigGroup = "config_assets";
    public const string UiGroup = "ui_assets";
    public const string CommonGroup = "common_assets";

    /// <summary>
    /// The groups of every file under <paramref name="assetsRoot"/> (asset paths relative to <paramref name="outputRoot"/>,
    /// so "Assets/…"), followed by one group per authored scene of <paramref name="scenesFolder"/> ("Level_1.json"
    /// becomes "Assets/Scenes/Level_1.scene" in "level_1_scenes").
    /// </summary>
    public static List<PackGroup> Collect(string assetsRoot, string outputRoot, string? scenesFolder)
    {
        var config = new PackGroup(ConfigGroup) { BeforeCode = true };
        var ui = new PackGroup(UiGroup) { BeforeCode = true };
        var common = new PackGroup(CommonGroup) { BeforeGame = true };
        var scenes = new List<PackGroup>();
        if (Directory.Exists(assetsRoot))
        {
            foreach (var file in Directory.EnumerateFiles(assetsRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = UnescapeStagedPath(Path.GetRelativePath(outputRoot, file).Replace('\\', '/'));
                var underAssets = relative[(relative.IndexOf('/') + 1)..];
                var bytes = File.ReadAllBytes(file);
                if (relative.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase))
                    scenes.Add(SceneGroup(Path.GetFileName(file), relative, bytes));
                else if (underAssets.StartsWith("Config/", StringComparison.OrdinalIgnoreCase))
                    config.Add(relative, bytes);
                else if (underAssets.StartsWith("UI/", StringComparison.OrdinalIgnoreCase))
                    ui.Add(relative, bytes);
                else
                    common.Add(relative, bytes);
            }
        }
        if (scenesFolder is not null && Directory.Exists(scenesFolder))
        {
            foreach (var file in Directory.EnumerateFiles(scenesFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var sceneFile = Path.GetFileNameWithoutExtension(file) + Constants.SCENE_ASSET_EXTENSION;
                scenes.Add(SceneGroup(sceneFile, "Assets/Scenes/" + sceneFile, File.ReadAllBytes(file)));
            }
        }
        var result = new List<PackGroup> { config, ui, common };
        result.AddRange(scenes);
        return result;
    }

    /// <summary>"Level_1.scene" gives "level_1_scenes"; anything but [a-z0-9_-] becomes "_".</summary>
    public static string SceneGroupName(string sceneFile)
    {
        var name = sceneFile.EndsWith(Constants.SCENE_ASSET_EXTENSION, StringComparison.OrdinalIgnoreCase)
            ? sceneFile[..^Constants.SCENE_ASSET_EXTENSION.Length]
            : sceneFile;
        var chars = name.ToLowerInvariant().Select(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' ? c : '_').ToArray();
        return new string(chars) + Constants.SCENE_ASSETBUNDLE_NAME_SUFFIX;
    }

    private static PackGroup SceneGroup(string sceneFile, string assetPath, byte[] bytes)
    {
        var group = new PackGroup(SceneGroupName(sceneFile)) { Embedded = true };
        group.Dependencies.Add(CommonGroup);
        group.Dependencies.Add(UiGroup);
        group.Add(assetPath, bytes);
        return group;
    }

    /// <summary>
    /// A staged file's asset path: characters no desktop file system keeps in a name (such as ":" in the sound event
    /// "Common:button") are staged as "%XX" escapes and come back here. A name without "%" stays as it is.
    /// </summary>
    public static string UnescapeStagedPath(string relative) =>
        relative.Contains('%', StringComparison.Ordinal) ? Uri.UnescapeDataString(relative) : relative;

    /// <summary>The file name that stages an asset name: ":" and other characters unsafe in file names as "%XX".</summary>
    public static string EscapeStagedName(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (c is ':' or '%' or '*' or '?' or '"' or '<' or '>' or '|')
                sb.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
