using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

public class ContentCheckTests
{
    private static byte[] LevelBlock(params string[] keys)
    {
        var shipped = LevelTemplateByte.Instance!.Data;
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            var row = shipped[i];
            var key = row.key;
            var level = row.level;
            row.key = keys[i];
            row.level = keys[i];
            row.WriteToStream(writer);
            row.key = key;
            row.level = level;
        }
        return stream.ToArray();
    }

    [Fact]
    public void ShippedContentPassesEveryRule()
    {
        ShippedContent.LoadAll();
        var problems = ContentChecker.Check(ShippedContent.Config());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void LevelGapIsRejected()
    {
        ShippedContent.LoadAll();
        Assert.NotNull(LevelTemplateByte.ReloadByBytes(LevelBlock("1", "3", "4")));
        var problems = ContentChecker.Check(ShippedContent.Config());
        Assert.Contains(problems, p => p.Contains("Level keys must run from 1 without gaps", StringComparison.Ordinal));
        ShippedContent.LoadAll();
    }

    [Fact]
    public void DanglingIdsAreRejected()
    {
        ShippedContent.LoadAll();
        var furniture = FurnitureTemplateByte.Instance!.Data[0];
        var customer = CustomerTemplateByte.Instance!.Data[0];
        var (weapon, scene) = (furniture.weaponID, customer.appearScene);
        furniture.weaponID = "no-such-equipment";
        customer.appearScene = "9";
        try
        {
            var problems = ContentChecker.Check(ShippedContent.Config());
            Assert.Contains(problems, p => p.Contains("weaponID: \"no-such-equipment\" has no IdleEquipment row", StringComparison.Ordinal));
        }
        finally
        {
            (furniture.weaponID, customer.appearScene) = (weapon, scene);
        }
        ShippedContent.LoadAll();
    }

    [Fact]
    public void OddsThatDoNotSumToOneAreRejected()
    {
        ShippedContent.LoadAll();
        var row = ScienceLevelTemplateByte.Instance!.Data[1];
        row.rarityIndex_1 += 0.1f;
        var problems = ContentChecker.Check(ShippedContent.Config());
        Assert.Contains(problems, p => p.StartsWith("ScienceLevel row 2: odds sum to 1.1", StringComparison.Ordinal));
        ShippedContent.LoadAll();
    }

    [Fact]
    public void MissingFixedRowsAreRejected()
    {
        ShippedContent.LoadAll();
        var config = ShippedContent.Config();
        config.victoryRvBoxId = "70";
        config.languages = null;
        var problems = ContentChecker.Check(config);
        Assert.Contains(problems, p => p.Contains("IdleEquipmentOpenChest has no row \"70\"", StringComparison.Ordinal));
        Assert.Contains("languages is not stored", problems);
    }

    [Fact]
    public void GeneratedTableClassesMatchTheTableSources()
    {
        var (code, output) = ShippedContent.RunBuilder("generate", "--check");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void ContentBuilderReportsTheFileAndLineOfABadCell()
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "tables"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "tables", "Bullet.tsv"), "key:string\tbulletEffect:string\tbulletType:int\tpeakHeight:float\n# a comment\n1\tfx\tone\t0\n");
            var (code, output) = ShippedContent.RunBuilder("build", "--content", folder, "--out", Path.Combine(folder, "build"));
            Assert.NotEqual(0, code);
            Assert.Contains("Bullet.tsv:3 column bulletType: 'one' is not a Int", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
