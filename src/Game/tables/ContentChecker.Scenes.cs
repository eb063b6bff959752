using System.Text.Json;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>The level bonus kind that brings a carrier onto the floor.</summary>
    private const int CarrierBonus = 8;

    /// <summary>
    /// Every level scene ("scenes/" + sceneName + ".json" under <paramref name="scenesFolder"/>) has a carrier born
    /// point for each carrier the level can have: the scene's own carriers and one per carrier bonus of the level.
    /// A carrier past the last point is never placed, so the bonus the player paid for would bring no one.
    /// </summary>
    public static List<string> CheckCarrierPlaces(string scenesFolder)
    {
        var problems = new List<string>();
        var bonuses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in LevelBounsTemplateByte.Instance?.Data ?? [])
        {
            if (row.upgradeType == CarrierBonus)
                bonuses[row.level ?? ""] = bonuses.GetValueOrDefault(row.level ?? "") + 1;
        }
        foreach (var level in LevelTemplateByte.Instance?.Data ?? [])
        {
            if (string.IsNullOrEmpty(level.sceneName))
                continue;
            var file = Path.Combine(scenesFolder, level.sceneName + ".json");
            if (ReadCarrierPlaces(file) is not var (points, defaults))
            {
                problems.Add("Level " + level.key + ": scene " + level.sceneName + " has no readable staff places");
                continue;
            }
            var wanted = defaults + bonuses.GetValueOrDefault(level.key);
            if (wanted > points)
                problems.Add("Level " + level.key + ": scene " + level.sceneName + " has " + points + " carrier born points for "
                    + wanted + " carriers (" + defaults + " of the scene, " + (wanted - defaults) + " from bonuses)");
        }
        return problems;
    }

    // the staff places' fields: the carriers' born points and the scene's own carriers
    private static (int Points, int Defaults)? ReadCarrierPlaces(string file)
    {
        if (!File.Exists(file))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return Find(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }

        static (int, int)? Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("carryBulletNpcBornPoints", out var points) && points.ValueKind == JsonValueKind.Array)
                {
                    var defaults = e.TryGetProperty("defaultAdditionalCarryNpcIds", out var d) && d.ValueKind == JsonValueKind.Array ? d.GetArrayLength() : 0;
                    return (points.GetArrayLength(), defaults);
                }
                foreach (var p in e.EnumerateObject())
                {
                    if (Find(p.Value) is { } found)
                        return found;
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item) is { } found)
                        return found;
                }
            }
            return null;
        }
    }
}
