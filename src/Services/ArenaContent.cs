using System.Globalization;

namespace Garrow.Services;

/// <summary>One BattleLevel row as the bots use it: its name text, figure and weapons.</summary>
public sealed record BattleLevelRow(int Key, string Name, string Skin, string WeaponRange, string WeaponMelee, float Hp, float Atk);

/// <summary>
/// One figure an arena player can be drawn as: an Actor row of the hero's figure (its key is the avatar the game draws)
/// and the name it goes by (empty when the content names none).
/// </summary>
public sealed record ArenaFigure(int ActorId, string Name);

/// <summary>
/// The game content the arena reads: BattleLevel rows (bot line-ups), the Actor rows (avatars) and the ArenaScene
/// names, from the authored tables under a content folder's "tables" (and its "config/GameConfig.json" for the mail's
/// languages). The folder is the one named (<c>--content DIR</c>), else "content" beside the executable (a published
/// copy), else the checkout's. Missing or unreadable tables give a small built-in stand-in, logged and marked
/// <see cref="IsStandIn"/>: the arena answers with it, but never seeds it into a database.
/// </summary>
public sealed record ArenaContent(IReadOnlyList<BattleLevelRow> Levels, IReadOnlyList<ArenaFigure> Figures, IReadOnlyList<string> ArenaNames)
{
    /// <summary>The table whose presence marks a content folder.</summary>
    public const string MarkerTable = "BattleLevel.tsv";

    /// <summary>The welcome mail's texts (the mail reads them from the same Language table).</summary>
    public WelcomeMailTexts Welcome { get; init; } = WelcomeMailTexts.Fallback;

    /// <summary>The built-in stand-in, used when no content was found or it could not be read.</summary>
    public bool IsStandIn { get; init; }

    /// <summary>Why the stand-in is used ("no content/tables beside ..."); null for real content.</summary>
    public string? Problem { get; init; }

    /// <summary>
    /// Reads the arena's tables from <paramref name="contentFolder"/> (a folder holding "tables/"), or from the folder
    /// found when it is null; the stand-in, with its <see cref="Problem"/>, when there are none or they are unreadable.
    /// </summary>
    public static ArenaContent Load(Action<string>? log, string? contentFolder = null)
    {
        var folder = contentFolder is null ? FindTables(AppContext.BaseDirectory) : Path.Combine(Path.GetFullPath(contentFolder), "tables");
        if (folder is null || !File.Exists(Path.Combine(folder, MarkerTable)))
        {
            var problem = folder is null
                ? $"no content/tables/{MarkerTable} beside {AppContext.BaseDirectory.TrimEnd('/', '\\')} or in a folder above it"
                : $"no {Path.Combine(folder, MarkerTable)}";
            log?.Invoke($"[Services] {problem}; the arena answers with stand-in bots and seeds none");
            return Fallback with { Problem = problem };
        }
        try
        {
            var languageRows = ReadTable(Path.Combine(folder, "Language.tsv"));
            var welcome = WelcomeMailTexts.From(languageRows, WelcomeMailTexts.LanguageColumns(Path.Combine(folder, "..", "config", "GameConfig.json")));
            var language = languageRows.ToDictionary(r => r["key"], r => r.GetValueOrDefault("English") ?? r["key"]);
            string Text(string id) => language.TryGetValue(id, out var t) && t.Length > 0 ? t : id;
            var levels = ReadTable(Path.Combine(folder, "BattleLevel.tsv")).Select(r => new BattleLevelRow(
                int.Parse(r["key"], CultureInfo.InvariantCulture), Text(r["enemyName"]), r["skinName"], r["weaponRange"], r["weaponMelee"],
                float.Parse(r["Hp"], CultureInfo.InvariantCulture), float.Parse(r["Atk"], CultureInfo.InvariantCulture))).ToList();
            // the arena draws every player on the hero's figure: the hero-type actors (type 0) are its looks, each
            // with its own name; content that types none offers every actor
            var actorRows = ReadTable(Path.Combine(folder, "Actor.tsv"));
            var heroRows = actorRows.Where(r => r.GetValueOrDefault("actorType", "0") is "" or "0").ToList();
            var actors = (heroRows.Count > 0 ? heroRows : actorRows).Select(r => new ArenaFigure(int.Parse(r["key"], CultureInfo.InvariantCulture),
                r.GetValueOrDefault("actorName") is { Length: > 0 } name ? Text(name) : "")).ToList();
            var arenas = ReadTable(Path.Combine(folder, "ArenaScene.tsv")).Select(r => Text(r["name"])).ToList();
            if (levels.Count == 0 || actors.Count == 0 || arenas.Count == 0)
                throw new FormatException("a table is empty");
            return new ArenaContent(levels, actors, arenas) { Welcome = welcome };
        }
        catch (Exception e) when (e is IOException or FormatException or KeyNotFoundException or OverflowException or ArgumentException)
        {
            var problem = $"the arena tables in {folder} are unreadable ({e.Message})";
            log?.Invoke($"[Services] {problem}; the arena answers with stand-in bots and seeds none");
            return Fallback with { Problem = problem };
        }
    }

    public static readonly ArenaContent Fallback = new(
        Enumerable.Range(1, 50).Select(i => new BattleLevelRow(i, "Rival " + i, "enemy1", "", "1032", 60 + 20 * i, 8 + 3 * i)).ToList(), [new ArenaFigure(1, "")], ["Arena"])
    { IsStandIn = true };

    // "content/tables" beside the executable (a published copy) or in a folder above it (a checkout's build output)
    private static string? FindTables(string start)
    {
        var dir = start;
        for (var i = 0; i < 8 && dir is not null; i++)
        {
            var candidate = Path.Combine(dir, "content", "tables");
            if (File.Exists(Path.Combine(candidate, MarkerTable)))
                return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd('/', '\\'));
        }
        return null;
    }

    // a header of "name:type" columns, then tab-separated rows; blank and "#" lines are skipped
    private static List<Dictionary<string, string>> ReadTable(string path)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var header = lines[0].Split('\t').Select(h => h.Split(':')[0]).ToArray();
        var rows = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            var row = new Dictionary<string, string>();
            for (var c = 0; c < header.Length; c++)
                row[header[c]] = c < cells.Length ? cells[c] : "";
            rows.Add(row);
        }
        return rows;
    }
}
