/*
 * Gathers problems as text instead of stopping at the first, so one run shows all that these
 * checks find and an empty list means they found none. LoadBuilt reads a build's tables and
 * constants from disk and hands the constants out; CheckGameConfig judges such a constants object
 * without touching the disk.
 */
namespace IdleGarrow.Tables;

/// <summary>Proves the data rules the table readers rely on (they never check a row themselves).</summary>
public static partial class ContentChecker
{
    /// <summary>
    /// Needs a non-null config, which LoadBuilt does not promise: test its out value before passing
    /// it here.
    /// </summary>
    public static List<string> CheckGameConfig(GameConfig config)
    {
        var problems = new List<string>();
        if (config.languages is null || config.languages.Length == 0)
            problems.Add("languages is not stored");
        if (config.emailAddress is null)
            problems.Add("emailAddress is not stored");
        if (!Uri.TryCreate(config.privacyUrl, UriKind.Absolute, out var privacy) || privacy.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(privacy.Host))
            problems.Add("privacyUrl must be an https address with a host");
        if (config.speedCurve is null || config.speedCurve.keys.Length < 2)
            problems.Add("speedCurve needs at least two keys");
        if (config.flyCurve is null || config.flyCurve.keys.Length < 2)
            problems.Add("flyCurve needs at least two keys");
        if (config.autoRequirementIdList is null)
            problems.Add("autoRequirementIdList is not stored");
        if (config.unlockPetEntryRarity is null)
            problems.Add("unlockPetEntryRarity is not stored");
        // a gear piece's entries read the multiplier of its rarity, 1 to 10
        if (config.rarityEntryMulArray is null || config.rarityEntryMulArray.Length < PreloadResourceData.GearQualityCount)
            problems.Add("rarityEntryMulArray holds " + (config.rarityEntryMulArray?.Length ?? 0) + " multipliers; one per gear rarity (" + PreloadResourceData.GearQualityCount + ") is needed");
        return problems;
    }

    /// <summary>Loads every table of a content build (resources copies) and its constants asset; returns load problems.</summary>
    public static List<string> LoadBuilt(string contentRoot, out GameConfig? config)
    {
        var problems = new List<string>();
        config = null;
        foreach (var table in TableCatalog.All)
        {
            var file = Path.Combine(contentRoot, BuiltContent.ResourcesFolderName, table.ResourcePath + TableResources.FileExtension);
            if (!File.Exists(file))
            {
                problems.Add("missing block " + file);
                // A missing block skips only its own table; the rest still load and report.
                continue;
            }
            // Only a false result is listed here; an exception from the read or the load ends the
            // whole method.
            if (!table.Load(File.ReadAllBytes(file), table.HasLanguageFields ? StringFieldExtension.AllLanguages : null))
                problems.Add("block does not load: " + table.ClassName);
        }
        var configFile = Path.Combine(contentRoot, BuiltContent.AssetsFolderName, "Config", "GameConfig.json");
        try
        {
            // If the read or the parse throws, the assignment never happens, so config keeps its
            // null and the message joins the table problems.
            config = GameConfig.FromJson(File.ReadAllText(configFile));
        }
        catch (Exception e)
        {
            problems.Add("GameConfig: " + e.Message);
        }
        return problems;
    }
}
