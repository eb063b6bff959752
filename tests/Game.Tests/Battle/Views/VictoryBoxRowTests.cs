/*
 * Tests how the victory view turns a box's table row into rarity rows and extra rewards, without
 * opening the view. The rows are built by hand as inactive objects and passed to
 * BattleVictoryView.Fill, which switches on those the box needs. The constructor loads two boxes
 * into a static table that Dispose clears again.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The victory view's box halves: the rarity rows of a box's chest weights and its extra rewards.</summary>
public sealed class VictoryBoxRowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Semicolons separate the entries. In chestWeight an entry starts with the rarity and ends
    /// with the chance, so "2,1,0.5" shows rarity 2 at 50%. An itemNum entry ends with its count.
    /// </summary>
    public VictoryBoxRowTests() => BattleTables.Load<IdleEquipmentOpenChestTemplateByte, IdleEquipmentOpenChestTemplate>(
        new IdleEquipmentOpenChestTemplate { key = "6", chestWeight = "0,3,0;2,1,0.5", itemNum = "" },
        new IdleEquipmentOpenChestTemplate { key = "7", chestWeight = "1,2,1", itemNum = "1002:1000:3;1002:1000:1" });

    public void Dispose()
    {
        TableCollection<IdleEquipmentOpenChestTemplateByte, IdleEquipmentOpenChestTemplate>.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Decimals show only where needed: 0.125 gives 12.5% but 1 gives 100%. The float 0.6f is not
    /// exactly 0.6 and must still read 60%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0.25f, "25%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(0f, "0%")]
    [InlineData(0.6f, "60%")]
    [InlineData(0.0333f, "3.33%")]
    public void AChanceIsShownAsAPercentage(float probability, string shown) =>
        Assert.Equal(shown, EquipmentProbabilityRow.Percent(probability));

    [Fact]
    public void ASureContentNamesItsCountAndAChanceDoesNot()
    {
        // The two calls differ only in the chance, so the count 3 may appear only when the content
        // is certain.
        Assert.Contains("3", EquipmentProbabilityRow.Describe(1, 1f, 3), StringComparison.Ordinal);
        Assert.DoesNotContain("3", EquipmentProbabilityRow.Describe(1, 0.5f, 3), StringComparison.Ordinal);
    }

    public static TheoryData<string, int[], int> Boxes => new()
    {
        // box, rarity rows shown, extra rewards shown
        { "6", [0, 2], 0 },
        { "7", [1], 2 },
        { "missing", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ARowShowsPerRarityOfTheBoxAndAnExtraPerPieceOfItsItems(string box, int[] rarities, int extras)
    {
        var rows = Enumerable.Range(0, 4).Select(k => Row<EquipmentProbabilityRow>("Rarity" + k, null)).ToList();
        foreach (var r in rows)
        {
            r.valueTxt = r.GameObject.AddComponent<Text>();
            r.probabilityTxt = new GameObject("Chance", new RectTransform()).AddComponent<Text>();
        }
        var node = new RectTransform();
        // The new object takes node as its transform; the extra rows below are parented to node.
        _ = new GameObject("Rewards", node);
        // Fill gets only the parent node, so it has to find these rows beneath it. There is one
        // more than any box fills, and it must stay hidden.
        var extraRows = Enumerable.Range(0, 3).Select(e => Row<VictoryBoxExtraRow>("Extra" + e, node)).ToList();
        foreach (var e in extraRows)
            e.valueTxt = e.GameObject.AddComponent<Text>();

        BattleVictoryView.Fill(box, rows, node, NoShopIncome.Instance);

        Assert.Equal(rarities, rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Rarity));
        if (box == "6")
            Assert.Equal(["0%", "50%"], rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.probabilityTxt!.Value));
        Assert.Equal(extras, extraRows.Count(e => e.GameObject.ActiveSelf));
        if (extras > 0)
            Assert.EndsWith(" x3", extraRows[0].valueTxt!.Value, StringComparison.Ordinal);
    }

    private static T Row<T>(string name, RectTransform? parent) where T : Component, new()
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        if (parent is not null)
            rect.SetParent(parent, false);
        // Starts hidden, so a row found active afterwards was switched on by Fill.
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
