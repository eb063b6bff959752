using System.Text.Json;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>
    /// Every level scene ("scenes/" + sceneName + ".json" under <paramref name="scenesFolder"/>) has a carrier born
    /// point, a place at the bullet pile and one at the ammunition stock for each carrier the level can have: the
    /// scene's own carriers and one per carrier bonus of the level. A carrier past the last born point is never placed,
    /// and one past the last place of its walk stands idle, so the bonus the player paid for would bring no work.
    /// </summary>
    public static List<string> CheckCarrierPlaces(string scenesFolder)
    {
        var problems = new List<string>();
        var bonuses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in LevelBounsTemplateByte.Instance?.Data ?? [])
        {
            if (((IdleGarrow.UI.BounsUpgradeType)row.upgradeType) == IdleGarrow.UI.BounsUpgradeType.AddWorker)
                bonuses[row.level ?? ""] = bonuses.GetValueOrDefault(row.level ?? "") + 1;
        }
        foreach (var level in LevelTemplateByte.Instance?.Data ?? [])
        {
            if (string.IsNullOrEmpty(level.sceneName))
                continue;
            var file = Path.Combine(scenesFolder, level.sceneName + ".json");
            using var doc = ReadScene(file);
            if (doc is null || FieldsWith(doc.RootElement, "carryBulletNpcBornPoints") is not { } staff)
            {
                problems.Add("Level " + level.key + ": scene " + level.sceneName + " has no readable staff places");
                continue;
            }
            var defaults = ArrayLength(staff, "defaultAdditionalCarryNpcIds");
            var wanted = defaults + bonuses.GetValueOrDefault(level.key);
            var why = " for " + wanted + " carriers (" + defaults + " of the scene, " + (wanted - defaults) + " from bonuses)";
            var points = ArrayLength(staff, "carryBulletNpcBornPoints");
            if (wanted > points)
                problems.Add("Level " + level.key + ": scene " + level.sceneName + " has " + points + " carrier born points" + why);
            foreach (var (component, list, what) in carrierStops)
            {
                var count = ComponentFields(doc.RootElement, component) is { } f ? ArrayLength(f, list) : 0;
                if (wanted > count)
                    problems.Add("Level " + level.key + ": scene " + level.sceneName + " has " + count + " " + what + why);
            }
        }
        return problems;
    }

    private static JsonDocument? ReadScene(string file)
    {
        if (!File.Exists(file))
            return null;
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // where each carrier n walks: its place n at the bullet pile and at the ammunition stock
    private static readonly (string Component, string List, string What)[] carrierStops =
    [
        ("IdleGarrow.Shop.BulletPileController", "interactionPoints", "places at the bullet pile"),
        ("IdleGarrow.Shop.ProductMaterialController", "points", "places at the ammunition stock"),
    ];

    // the fields of the scene's first component of the type
    private static JsonElement? ComponentFields(JsonElement e, string type)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == type)
                return e.TryGetProperty("fields", out var fields) ? fields : null;
            foreach (var p in e.EnumerateObject())
            {
                if (ComponentFields(p.Value, type) is { } found)
                    return found;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (ComponentFields(item, type) is { } found)
                    return found;
            }
        }
        return null;
    }

    private static int ArrayLength(JsonElement fields, string name) =>
        fields.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.GetArrayLength() : 0;

    // the first object of the scene that holds the named list (a component's fields)
    private static JsonElement? FieldsWith(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array)
                return e;
            foreach (var p in e.EnumerateObject())
            {
                if (FieldsWith(p.Value, name) is { } found)
                    return found;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (FieldsWith(item, name) is { } found)
                    return found;
            }
        }
        return null;
    }
}
