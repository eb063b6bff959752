using Garrow.Game.Tests.Tables;

namespace Garrow.Game.Tests.Shop;

/// <summary>A new customer's wish over three pieces ("2" serves itself), with scripted draws.</summary>
public sealed class RequirementTests : IDisposable
{
    private readonly ShopFixture f = new(pieces: 3, partsPerPiece: 2);

    public RequirementTests()
    {
        f.FurnitureRows["2"].auto = 1;
        f.Levels[1].itemNeedNum = "30,50";
        f.BuildRecords();
    }

    public void Dispose() => f.Dispose();

    [Theory]
    // a self-service piece serves while one of its unpacked parts is free
    [InlineData("2:5", "", false, new[] { 0.0 }, "2", 1)]
    [InlineData("2:5 busy", "", false, new[] { 0.0 }, "1", 1)]
    [InlineData("2:5", "", true, new[] { 0.0 }, "1", 1)]
    // the candidate at R / 10: the second of "1" and "3"
    [InlineData("1:3 3:3", "", false, new[] { 15.0 }, "3", 1)]
    // counts: one below level 10; a draw over [10, 30) from 10 to 24; over [10, 50) from 25
    [InlineData("1:9", "", false, new[] { 0.0, 45.0 }, "1", 1)]
    [InlineData("1:12", "", false, new[] { 0.0, 25.0 }, "1", 2)]
    [InlineData("1:25", "", false, new[] { 0.0, 45.0 }, "1", 4)]
    // a piece on the fixed list always asks for one
    [InlineData("1:25", "1", false, new[] { 0.0, 45.0 }, "1", 1)]
    // no candidate: the first saved piece, one item
    [InlineData("", "", false, new[] { 0.0 }, "1", 1)]
    public void The_wish_picks_a_serving_piece_and_a_count(string levels, string fixedIds, bool ignoreAuto, double[] draws, string id, int count)
    {
        foreach (var entry in levels.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(e => e.Contains(':')))
        {
            var parts = entry.Split(':');
            f.SetLevel(parts[0], int.Parse(parts[1]));
        }
        if (levels.Contains("busy", StringComparison.Ordinal))
            foreach (var part in f.Registry.Piece("2").Parts)
                part.IsUsed = true;
        f.Config.autoRequirementIdList = fixedIds.Length > 0 ? [fixedIds] : [];
        f.Furniture.Random = new ScriptedRandom(draws);
        Assert.Equal((id, count), f.Furniture.GetRequirement(ignoreAuto));
    }

    [Fact]
    public void An_upper_bound_of_ten_or_less_asks_for_one_item()
    {
        f.Levels[1].itemNeedNum = "8,10";
        f.LevelId = 1;
        f.SetLevel("1", 30);
        f.Furniture.Random = new ScriptedRandom(0, 99);
        Assert.Equal(("1", 1), f.Furniture.GetRequirement(false));
    }

    [Fact]
    public void A_shop_without_pieces_wishes_for_nothing()
    {
        using var empty = new ShopFixture(pieces: 0);
        empty.BuildRecords();
        Assert.Equal((string.Empty, 1), empty.Furniture.GetRequirement(false));
    }

    [Fact]
    public void A_free_part_is_an_unpacked_one_nobody_uses()
    {
        f.SetLevel("1", 3, unpackedParts: 2);
        f.Registry.Piece("1").Part(1).IsUsed = true;
        f.Furniture.Random = new ScriptedRandom(0);
        Assert.Same(f.Registry.Piece("1").Part(2), f.Furniture.GetRandomFurniturePart("1"));
        f.Registry.Piece("1").Part(2).IsUsed = true;
        Assert.Null(f.Furniture.GetRandomFurniturePart("1"));
    }
}
