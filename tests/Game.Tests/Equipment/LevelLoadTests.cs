/*
 * Checks that equipment state and listeners hold up when a level is loaded again. The same fixture
 * is kept, and SceneInit is run repeatedly, with or without the clear command, to imitate the
 * loads.
 */
using IdleGarrow.App;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Equipment;

public sealed class LevelLoadTests
{
    [Fact]
    public void Offline_hours_and_the_craft_answers_survive_two_level_loads()
    {
        using var f = new EquipmentFixture();
        // Takes the craft level's own hours out of the limit, leaving a base that any craft level
        // can be added to.
        var baseHours = f.W.System.MaxOfflineTime / 3600f - f.Craft.GetCraftLevelOfflineTime();
        f.Data.CraftLevel = 2;
        var worn = f.Add("c1", 1, forged: true);
        f.Craft.EquipEquipment(worn.UniqueId);
        for (var load = 0; load < 2; load++)
        {
            f.W.Container.SendCommand(new ClearSystemDataAfterChangeLevelCmd());
            f.SceneInit();
            // Craft level 2 adds two hours. A load that added them on top of the previous ones
            // would fail in the second round.
            Assert.Equal(baseHours + 2f, f.W.System.MaxOfflineTime / 3600f, 3);
            Assert.Same(worn, f.Craft.GetAlreadyEquipmentByType(1));
            // One plus the level 2 bonus of 0.05 * 2.
            Assert.Equal(1.1f, f.Craft.GetCraftLevelProfit(), 4);
        }
    }

    [Fact]
    public void The_box_listener_is_registered_once_per_scene()
    {
        using var f = new EquipmentFixture(tables: t => t.Chests["60"] = new IdleGarrow.Tables.IdleEquipmentOpenChestTemplate { key = "60", chestWeight = "0,1,0" });
        f.Boxes.ClearDataAfterChangeLevel();
        // Two inits follow a single clear, so a second listener would run the close action twice.
        f.SceneInit();
        f.SceneInit();
        f.W.System.AddSaveBox("60");
        var closed = 0;
        Assert.True(f.Boxes.OpenSaveLastBox(() => closed++));
        Assert.Equal(1, closed);
    }
}
