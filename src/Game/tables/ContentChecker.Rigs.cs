using System.Text.Json;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>
    /// Every actor row's skin is a skin of its rig ("rigs/" + prefabName + ".json" under <paramref name="rigsFolder"/>):
    /// a skin the rig lacks would be drawn in the rig's default look and logged at every start.
    /// </summary>
    public static List<string> CheckRigSkins(string rigsFolder)
    {
        var problems = new List<string>();
        var skinsByRig = new Dictionary<string, HashSet<string>?>(StringComparer.Ordinal);
        foreach (var row in ActorTemplateByte.Instance?.Data ?? [])
        {
            if (string.IsNullOrEmpty(row.prefabName) || string.IsNullOrEmpty(row.skinName))
                continue;
            if (!skinsByRig.TryGetValue(row.prefabName, out var skins))
                skinsByRig[row.prefabName] = skins = ReadSkins(Path.Combine(rigsFolder, row.prefabName + ".json"));
            if (skins is null)
                problems.Add("Actor " + row.key + ": rig " + row.prefabName + " is not in rigs/");
            else if (!skins.Contains(row.skinName))
                problems.Add("Actor " + row.key + ": rig " + row.prefabName + " has no skin " + row.skinName);
        }
        return problems;
    }

    private static HashSet<string>? ReadSkins(string file)
    {
        if (!File.Exists(file))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var skins = new HashSet<string>(StringComparer.Ordinal);
            if (doc.RootElement.TryGetProperty("skins", out var block) && block.ValueKind == JsonValueKind.Object)
            {
                foreach (var skin in block.EnumerateObject())
                    skins.Add(skin.Name);
            }
            return skins;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
