namespace Garrow.Game.Tests.Tables;

/// <summary>The pieces' names, the goods they make and the words the guide uses for them agree, in both languages.</summary>
public class FurnitureNameTests
{
    // the rarity words in front of a good's name ("Plain Burger", "普通汉堡")
    private static readonly string[] rarities = ["Plain", "Fine", "Rare", "Legend", "Exotic", "普通", "精良", "稀有", "传说", "异域"];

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
