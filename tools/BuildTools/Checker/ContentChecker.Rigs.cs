using System.Text.Json;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>The rig of the player's figure: the leader, the street and arena fighters and the ranking's podium.</summary>
    public const string HeroRig = "Hero";

    /// <summary>
    /// Every actor row's skin is a skin of its rig ("rigs/" + prefabName + ".json" under <paramref name="rigsFolder"/>)
    /// and of the hero rig, since any actor can be a leader or an arena player and is then drawn on the hero figure:
    /// a skin a rig lacks would be drawn in the rig's default look and logged each time. The same holds for the
    /// skins the equipment boxes and the pet chests name on the box rig.
    /// </summary>
    public static List<string> CheckRigSkins(string rigsFolder)
    {
        var problems = new List<string>();
        var skinsByRig = new Dictionary<string, HashSet<string>?>(StringComparer.Ordinal);
        HashSet<string>? SkinsOf(string rig)
        {
            if (!skinsByRig.TryGetValue(rig, out var skins))
                skinsByRig[rig] = skins = ReadSkins(Path.Combine(rigsFolder, rig + ".json"));
            return skins;
        }
        foreach (var row in ActorTemplateByte.Instance?.Data ?? [])
        {
            if (string.IsNullOrEmpty(row.prefabName) || string.IsNullOrEmpty(row.skinName))
                continue;
            foreach (var rig in row.prefabName == HeroRig ? [HeroRig] : new[] { row.prefabName, HeroRig })
                RequireSkin(SkinsOf(rig), "Actor " + row.key, rig, row.skinName, problems);
        }
        // the equipment boxes and the pet chests open on the box rig, dressed in the skin their row names
        foreach (var row in IdleEquipentChestSkinTemplateByte.Instance?.Data ?? [])
        {
            if (!string.IsNullOrEmpty(row.skeletonPrefab) && !string.IsNullOrEmpty(row.skeletonName))
                RequireSkin(SkinsOf(row.skeletonPrefab), "IdleEquipentChestSkin " + row.key, row.skeletonPrefab, row.skeletonName, problems);
        }
        foreach (var row in PetChestTemplateByte.Instance?.Data ?? [])
        {
            if (!string.IsNullOrEmpty(row.chestModel))
                RequireSkin(SkinsOf(ChestRig), "PetChest " + row.key, ChestRig, row.chestModel, problems);
        }
        return problems;
    }

    /// <summary>The rig the equipment boxes and the pet chests are drawn with.</summary>
    public const string ChestRig = Equipment.BoxViewTemplates.ChestRig;

    private static void RequireSkin(HashSet<string>? skins, string row, string rig, string skin, List<string> problems)
    {
        if (skins is null)
            problems.Add(row + ": rig " + rig + " is not in rigs/");
        else if (!skins.Contains(skin))
            problems.Add(row + ": rig " + rig + " has no skin " + skin);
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
