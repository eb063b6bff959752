/*
 * Checks the catalogue that ties each save root to its model name, file name and record type, and
 * the values a newly created record starts with. DataSaveString supplies the names,
 * SaveRecordFormats the formats in the same order with lookup by name, and SaveRecordDefaults the
 * starting records. The expected values are written out as literals, so changing a name, a mapping
 * or a default must be matched here.
 */
using IdleGarrow.Save;

namespace Garrow.Game.Tests.Save;

public sealed class SaveCatalogueTests
{
    [Fact]
    public void EveryRootHasOneUniqueFileNamedAfterItsModel()
    {
        // Adding a save root means raising this count and the two below, and giving the root a
        // name and a record type of its own.
        Assert.Equal(35, DataSaveString.ModelNames.Count);
        Assert.Equal(35, DataSaveString.ModelNames.Distinct(StringComparer.Ordinal).Count());
        Assert.All(DataSaveString.ModelNames, name => Assert.StartsWith("s_", name, StringComparison.Ordinal));
        Assert.Equal(DataSaveString.ModelNames.Select(n => n + ".dat"), DataSaveString.FileNames);

        // Compares sequences, so the formats must be listed in the same order as the model names.
        Assert.Equal(DataSaveString.ModelNames, SaveRecordFormats.All.Select(f => f.ModelName));
        Assert.Equal(35, SaveRecordFormats.All.Select(f => f.RecordType).Distinct().Count());
        Assert.Equal("s_user_data.dat", SaveRecordFormats.Find("s_user_data")!.FileName);
        // Find takes the file name as well as the model name, and returns the registered instance
        // itself.
        Assert.Same(SaveRecordFormats.VipData, SaveRecordFormats.Find("s_vip_data.dat"));
        Assert.Null(SaveRecordFormats.Find("s_unknown"));
        // the constant's name is misspelt, its value is not
        Assert.Equal("s_idle_abilities_data", DataSaveString.SAVE_IDLE_ABLITIES_DATA);
    }

    /// <summary>
    /// These names cannot be derived from the record type, so a wrong pairing would only show up
    /// through an explicit table like this one.
    /// </summary>
    [Theory]
    [InlineData("s_idle_abilities_data", typeof(IdleAbilitiesDataT))]
    [InlineData("s_addition_data", typeof(UserAdditionDataT))]
    [InlineData("s_rv_data", typeof(RewardVideoDataT))]
    [InlineData("s_online_reward_data", typeof(DurationRewardDataT))]
    [InlineData("s_idle_equipment_data", typeof(UserIdleEquipmentDataT))]
    [InlineData("s_offline_ticks_data", typeof(OfflineTicksT))]
    [InlineData("s_level_bouns_bank_data", typeof(LevelBounsBankDataT))]
    public void ModelNamesThatDoNotSpellTheirRootPointAtTheRightRecord(string modelName, Type record)
    {
        Assert.Equal(record, SaveRecordFormats.Find(modelName)!.RecordType);
    }

    [Fact]
    public void NewRecordsCarryTheirStartingValuesAndAreFreshEachTime()
    {
        var user = SaveRecordDefaults.NewUserData(new Random(5));
        // The range drops the "Player_" prefix and parses the rest; both bounds are inclusive.
        Assert.InRange(int.Parse(user.PlayerName["Player_".Length..], System.Globalization.CultureInfo.InvariantCulture), 1000, 9998);
        // A list shared between calls would let edits to one record show up in the next new one.
        Assert.NotSame(SaveRecordDefaults.NewGearData().NormalGearUnitList, SaveRecordDefaults.NewGearData().NormalGearUnitList);

        var gear = SaveRecordDefaults.NewGearData();
        Assert.Equal(6, gear.NormalGearUnitList.Count);
        // The ids are empty text and not null, which matters on disk: empty strings are written,
        // null ones are left out.
        Assert.All(gear.NormalGearUnitList, slot => Assert.Equal("", slot.Id));
        Assert.All(gear.NormalGearUnitList, slot => Assert.Null(slot.EntryList));
        Assert.Equal(new[] { "", "", "", "" }, SaveRecordDefaults.NewSupplyData().EquipSupplyIdList);

        var equipment = SaveRecordDefaults.NewUserIdleEquipmentData();
        Assert.True(equipment.CanOpenRvBox);
        Assert.Equal((1, 1, 1), (equipment.CraftRank, equipment.CraftLevel, equipment.ScienceLevel));
        // -1 differs from the number default 0, so it is stored in the file.
        Assert.Equal(-1, SaveRecordDefaults.NewPopPackageData().StarterpackTime);
        Assert.Equal(100, SaveRecordDefaults.NewPassData().CurrenExp);
        Assert.Equal(1, SaveRecordDefaults.NewPetData().CurrentMaxUniqueId);
        Assert.Equal((1, 1, ""), (SaveRecordDefaults.NewVehiclesData().Rarity, SaveRecordDefaults.NewVehiclesData().Level, SaveRecordDefaults.NewVehiclesData().CurrentId));
        var scene = SaveRecordDefaults.NewSceneData();
        Assert.Empty(scene.Furnitures);
        Assert.Empty(scene.Upgrades.Levels);
    }
}
