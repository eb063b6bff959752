using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

/// <summary>
/// The tables that load on first use read their packaged block through the checked asset load first and the
/// resources copy only when that block is missing or does not read; a table with no copy that reads stays absent with
/// one error, and nothing that uses it (the preload) breaks.
/// </summary>
public sealed class DamagedTableTests : IDisposable
{
    // the resources folder the cases serve, a copy of the shipped one
    private readonly TempFolder copies = new();

    public void Dispose()
    {
        ShippedContent.UseShippedAssets();
        copies.Dispose();
    }

    // the tables the preload reads on first use, with their lazy instance
    private static readonly Dictionary<string, Func<object?>> firstUse = new()
    {
        ["Vehicle"] = () => VehicleTemplateByte.Instance,
        ["PlantPoint"] = () => PlantPointTemplateByte.Instance,
        ["PetUpgrade"] = () => PetUpgradeTemplateByte.Instance,
        ["PetRarity"] = () => PetRarityTemplateByte.Instance,
        ["PetPool"] = () => PetPoolTemplateByte.Instance,
        ["PetChest"] = () => PetChestTemplateByte.Instance,
        ["PVPReward"] = () => PVPRewardTemplateByte.Instance,
        ["BattleSupplyEquipment"] = () => BattleSupplyEquipmentTemplateByte.Instance,
    };

    private static readonly string[] damages = ["missing", "empty", "truncated", "garbage", "huge row count", "one row less", "trailing bytes"];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var table in firstUse.Keys)
        {
            foreach (var damage in damages)
                data.Add(table, damage);
        }
        return data;
    }

    private static byte[]? Damage(byte[] good, string damage)
    {
        var bad = (byte[])good.Clone();
        switch (damage)
        {
            case "missing":
                return null;
            case "empty":
                return [];
            case "truncated":
                return good[..(good.Length / 2)];
            case "garbage":
                new Random(38).NextBytes(bad);
                return bad;
            case "huge row count":
                BitConverter.GetBytes(int.MaxValue).CopyTo(bad, 0);
                return bad;
            case "one row less":
                BitConverter.GetBytes(BitConverter.ToInt32(good, 0) - 1).CopyTo(bad, 0);
                return bad;
            default:
                return [.. good, 0, 0, 0];
        }
    }

    // the table's packaged block and resources copy as given, every other asset and table as shipped
    private void Serve(TableInfo table, byte[]? packaged, byte[]? resources)
    {
        ShippedContent.UseShippedAssets();
        table.Reset();
        ContentServices.Current.LoadAssetAtPath = (path, type) =>
            path == table.AssetPath ? (packaged is null ? null : new RawTemplateBinaryAsset(packaged)) : BuiltContentAssets.Load(path, type);
        ShippedContent.UseResourcesWith(copies.Path, table.ResourcePath, resources);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedCopyIsRefusedAndTheOtherOneUsed(string name, string damage)
    {
        var table = TableCatalog.Find(name)!;
        var good = ShippedContent.Block(table.ClassName);
        var bad = Damage(good, damage);
        Assert.True(table.Load(good, null));
        var shippedRows = table.LoadedRowCount;
        Assert.True(shippedRows > 0);
        try
        {
            // the resources copy damaged: never read, the checked block loads without a line
            Serve(table, good, bad);
            using (var log = new LogCapture())
            {
                Assert.NotNull(firstUse[name]());
                Assert.Equal(shippedRows, table.LoadedRowCount);
                Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            }

            // the checked block damaged: refused with a line naming it, the resources copy loads
            Serve(table, bad, good);
            using (var log = new LogCapture())
            {
                Assert.NotNull(firstUse[name]());
                Assert.Equal(shippedRows, table.LoadedRowCount);
                Assert.True(log.Has(LogLevel.Error, "the packaged table " + table.AssetPath), string.Join("\n", log.Lines));
            }
        }
        finally
        {
            ShippedContent.UseShippedAssets();
            table.Reset();
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoCopyThatReadsLeavesTheTableAbsentWithOneErrorAndThePreloadGoesOn(string name, string damage)
    {
        var table = TableCatalog.Find(name)!;
        var bad = Damage(ShippedContent.Block(table.ClassName), damage);
        ShippedContent.LoadAll();
        try
        {
            Serve(table, bad, bad);
            using (var log = new LogCapture())
            {
                Assert.Null(firstUse[name]());
                Assert.Single(log.Lines, l => l.Text.Contains("no copy of the table reads", StringComparison.Ordinal));
                Assert.True(log.Has(LogLevel.Error, "Please reinstall"));
                // every later use finds it absent without reading or logging again
                var lines = log.Lines.Count;
                for (var i = 0; i < 3; i++)
                    Assert.Null(firstUse[name]());
                Assert.Equal(lines, log.Lines.Count);

                PreloadResourceData.LoadConfig();
                Assert.True(log.Has(LogLevel.Error, "table " + name + " is not loaded"));
            }

            // content loaded again (the asset cache cleared) is read again
            ShippedContent.UseShippedAssets();
            Assert.NotNull(firstUse[name]());
        }
        finally
        {
            ShippedContent.LoadAll();
        }
    }

    [Fact]
    public void EveryShippedBlockReadsToItsLastByte()
    {
        ShippedContent.UseShippedAssets();
        using var log = new LogCapture();
        foreach (var table in TableCatalog.All)
            Assert.True(table.Load(ShippedContent.Block(table.ClassName), table.HasLanguageFields ? "English" : null), table.Name);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        ShippedContent.LoadAll();
    }
}
