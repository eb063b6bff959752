namespace Garrow.Game.Tests.Tables;

/// <summary>The pieces' names, the goods they make and the words the guide uses for them agree, in both languages.</summary>
public class FurnitureNameTests
{
    // the rarity words in front of a good's name ("Plain Burger", "普通汉堡")
    private static readonly string[] rarities = ["Plain", "Rare", "Epic", "Legendary", "Exotic", "普通", "稀有", "史诗", "传说", "奇异"];

    private static string Repo => Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;

    private static List<string[]> Rows(string table) =>
        File.ReadAllLines(Path.Combine(Repo, "content", "tables", table + ".tsv")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    // text id -> (English, Chinese)
    private static Dictionary<string, (string En, string Zh)> Texts() =>
        Rows("Language").Where(r => r.Length >= 4).GroupBy(r => r[0]).ToDictionary(g => g.Key, g => (g.First()[3], g.First()[2]));

    private static string Good(string name)
    {
        foreach (var r in rarities)
        {
            if (name.StartsWith(r, StringComparison.Ordinal))
                return name[r.Length..].Trim();
        }
        return name.Trim();
    }

    [Fact]
    public void EachPieceIsNamedAfterTheGoodsItsSlotMakes()
    {
        var texts = Texts();
        var equipment = Rows("IdleEquipment").ToDictionary(r => r[0], r => r[2]);
        foreach (var piece in Rows("Furniture"))
        {
            var (en, zh) = texts[piece[1]];
            var (goodEn, goodZh) = texts[equipment[piece[5]]];
            Assert.Contains(Good(goodEn), en, StringComparison.OrdinalIgnoreCase);
            Assert.Contains(Good(goodZh), zh, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AGoodsRarityWordIsTheNameItsRarityShowsUnderIt()
    {
        // "Rare Big Burger" shown over "Epic" read as two rarities: above the plain goods the name's first word is
        // the rarity's own name (texts 85 to 88), in both languages; the plain ones say "Plain" / 普通 (Common: 普通)
        var texts = Texts();
        foreach (var row in Rows("IdleEquipment"))
        {
            var rarity = int.Parse(row[6], System.Globalization.CultureInfo.InvariantCulture);
            var (en, zh) = texts[row[2]];
            var (rarityEn, rarityZh) = texts[(84 + rarity).ToString(System.Globalization.CultureInfo.InvariantCulture)];
            Assert.StartsWith(rarity == 0 ? "Plain " : rarityEn + " ", en, StringComparison.Ordinal);
            Assert.StartsWith(rarityZh, zh, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheWelcomeLineNamesTheFirstPieceAsItIsCalled()
    {
        var texts = Texts();
        var first = Rows("Furniture").First(r => r[0] == "1");
        var (en, zh) = texts[first[1]];
        var line = texts["350"];
        Assert.Contains(en, line.En, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(zh, line.Zh, StringComparison.Ordinal);
    }
}
