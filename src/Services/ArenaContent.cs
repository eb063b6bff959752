using System.Globalization;

namespace Garrow.Services;

/// <summary>One BattleLevel row as the bots use it: its name text, figure and weapons.</summary>
public sealed record BattleLevelRow(int Key, string Name, string Skin, string WeaponRange, string WeaponMelee, float Hp, float Atk);

/// <summary>
/// The game content the arena reads: BattleLevel rows (bot line-ups), the Actor rows (avatars) and the ArenaScene
/// names, from the authored tables under content/tables. Missing tables give a small built-in stand-in, logged.
/// </summary>
public sealed record ArenaContent(IReadOnlyList<BattleLevelRow> Levels, IReadOnlyList<int> ActorIds, IReadOnlyList<string> ArenaNames)
{
    /// <summary>The welcome mail's texts (the mail reads them from the same Language table).</summary>
    public WelcomeMailTexts Welcome { get; init; } = WelcomeMailTexts.Fallback;

    public static ArenaContent Load(Action<string>? log)
    {
        var folder = FindTables();
        if (folder is null)
        {
            log?.Invoke("[Services] content/tables not found; the arena uses stand-in bots");
            return Fallback;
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
            var actors = ReadTable(Path.Combine(folder, "Actor.tsv")).Select(r => int.Parse(r["key"], CultureInfo.InvariantCulture)).ToList();
            var arenas = ReadTable(Path.Combine(folder, "ArenaScene.tsv")).Select(r => Text(r["name"])).ToList();
            if (levels.Count == 0 || actors.Count == 0 || arenas.Count == 0)
                throw new FormatException("a table is empty");
            return new ArenaContent(levels, actors, arenas) { Welcome = welcome };
        }
        catch (Exception e) when (e is IOException or FormatException or KeyNotFoundException or OverflowException or ArgumentException)
        {
            log?.Invoke("[Services] arena tables unreadable (" + e.Message + "); the arena uses stand-in bots");
            return Fallback;
        }
    }

    public static readonly ArenaContent Fallback = new(
        Enumerable.Range(1, 50).Select(i => new BattleLevelRow(i, "Rival " + i, "enemy1", "", "1032", 60 + 20 * i, 8 + 3 * i)).ToList(), [1], ["Arena"]);

    private static string? FindTables()
    {
        var dir = AppContext.BaseDirectory;
        for (var i = 0; i < 8 && dir is not null; i++)
        {
            var candidate = Path.Combine(dir, "content", "tables");
            if (File.Exists(Path.Combine(candidate, "BattleLevel.tsv")))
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
