/*
 * Runs the equipment systems on the shipped tables instead of the fixture rows, to catch content
 * that does not fit together. ShippedContent must be loaded first, since the table instances are
 * read right after it.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Equipment;

public sealed class ShippedBoxTests
{
    /// <summary>The box level 2's change reward names (the change into level 3 opens it).</summary>
    private static string StarterBoxId()
    {
        // Single throws unless the reward holds exactly one box, so a changed reward fails here.
        var box = GameUtils.FullCommonItemDatas(LevelTemplateByte.Instance!.Tem("2")!.toNextLevelReward).Single(r => r.type == (int)EItemType.Box);
        return box.id;
    }

    [Fact]
    public void The_starter_box_at_craft_level_1_holds_a_blueprint_and_the_material_to_forge_it_and_its_random_blueprints()
    {
        ShippedContent.LoadAll();
        // With a source given, the systems read the shipped rows and the fixture's own tables stay
        // out of play.
        using var f = new EquipmentFixture(shopLevel: 3, source: ShippedEquipmentTables.Instance);
        var id = StarterBoxId();
        Assert.NotNull(ItemTemplateByte.Instance!.Tem("4001:" + id));
        Assert.NotNull(IdleEquipentChestSkinTemplateByte.Instance!.Tem(id));
        f.Boxes.OpenIdleEquipmentBox(id, null, false, EResourceFromType.ChestOpen, "", "");
        // Random blueprints are kept as a count, so the bag holds just the one real piece.
        var blueprint = Assert.Single(f.Model.GetBagEquipments());
        Assert.Equal(1, ShippedEquipmentTables.Instance.Template(blueprint.TempId!)!.rarity);
        Assert.Equal(1, blueprint.Level);
        Assert.True(f.Data.RandomMapCount >= 1);
        Assert.Equal(EEquipmentCraftResult.Success, f.Craft.EquipmentCraft(blueprint.UniqueId).Result);
        // The count is read once up front, because forging lowers it.
        for (var i = f.Data.RandomMapCount; i > 0; i--)
            Assert.Equal(EEquipmentCraftResult.Success, f.Craft.EquipmentCraftRandom());
        // The box pays for its blueprints exactly, with nothing left over.
        Assert.Equal(0, f.Data.NormalMaterialCount);
    }

    [Fact]
    public void The_first_street_fight_box_and_the_science_exp_display_item_are_shipped()
    {
        ShippedContent.LoadAll();
        // The box needs both a contents row and an item row, the latter under the 4001 prefix.
        Assert.NotNull(IdleEquipmentOpenChestTemplateByte.Instance!.Tem(OpenBoxSystem.FirstBattleBoxId));
        Assert.NotNull(ItemTemplateByte.Instance!.Tem("4001:" + OpenBoxSystem.FirstBattleBoxId));
        Assert.NotNull(ItemTemplateByte.Instance!.Tem("3002:1008"));
    }
}
