/*
 * Encodes records of every save root and decodes them again, checking both the object that comes
 * back and which root fields were stored. RecordShapes builds the records by reflection and lists
 * the differences, while SaveBytes reads field positions straight from the buffer. The theories
 * take their model names from Roots, so a new root is covered once its name is in DataSaveString.
 * The facts at the end use hand-made records for list order and default values. Throughout, null
 * or 0 means no stored field, while empty strings and lists are stored.
 */
using Google.FlatBuffers;
using IdleGarrow.Save;

namespace Garrow.Game.Tests.Save;

public sealed class SaveRoundTripTests
{
    /// <summary>
    /// Shared by the encodes within a test, so each test also exercises a builder that has already
    /// been used; xUnit gives every test case a new instance.
    /// </summary>
    private readonly FlatBufferBuilder builder = SaveRecordFormat<UserDataT>.CreateBuilder();

    /// <summary>Every save root by model name; the decode-failure tests walk the same list.</summary>
    public static TheoryData<string> Roots()
    {
        var data = new TheoryData<string>();
        // Only the name is passed on, and each test looks up its format and builds its own record
        // from it.
        foreach (var name in DataSaveString.ModelNames)
            data.Add(name);
        return data;
    }

    private static ISaveRecordFormat Format(string modelName) => SaveRecordFormats.Find(modelName)!;

    /// <summary>
    /// Decodes through the local, unverified path and stops the test with the decoder's own message
    /// on failure. The bytes are handed out so that callers can inspect the layout too.
    /// </summary>
    private object RoundTrip(ISaveRecordFormat format, object record, out byte[] bytes)
    {
        bytes = format.EncodeRecord(builder, record);
        var result = format.TryDecodeRecord(bytes);
        Assert.True(result.Success, result.Error);
        return result.Record!;
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void FilledRecordReadsBackUnchanged(string modelName)
    {
        var format = Format(modelName);
        // The seed depends only on the name, so a failure repeats on every run: "s_vip_data" has
        // 10 characters and gives 315.
        var record = RecordShapes.Make(format.RecordType, RecordShapes.Fill.Values, new Random(modelName.Length * 31 + 5));

        var back = RoundTrip(format, record, out var bytes);

        // Filled lists hold two or three elements and are never null, so no leniency about null
        // lists is needed.
        Assert.Empty(RecordShapes.Differences(record, back, nullListIsEmpty: false));
        // the outside path accepts what we write and reads the same
        var verified = format.TryDecodeRecordVerified(bytes);
        Assert.True(verified.Success, verified.Error);
        Assert.Empty(RecordShapes.Differences(record, verified.Record, nullListIsEmpty: false));
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void NullAndEmptyStringsAndListsStayApart(string modelName)
    {
        var format = Format(modelName);
        // Neither of these fills draws random values, so the seed has no effect.
        var nulls = RecordShapes.Make(format.RecordType, RecordShapes.Fill.Nulls, new Random(1));
        var empties = RecordShapes.Make(format.RecordType, RecordShapes.Fill.Empties, new Random(1));

        var nullsBack = RoundTrip(format, nulls, out var nullBytes);
        var emptiesBack = RoundTrip(format, empties, out var emptyBytes);

        // empty strings and lists are written; null ones are absent, so the root table stores no field at all
        var fields = RecordShapes.Fields(format.RecordType);
        var nullAt = SaveBytes.RootFieldPositions(nullBytes);
        var emptyAt = SaveBytes.RootFieldPositions(emptyBytes);
        // The loop index serves as property index and slot number at once, which works because
        // Fields returns the properties in slot order.
        for (var slot = 0; slot < fields.Length; slot++)
        {
            var reference = !fields[slot].PropertyType.IsValueType;
            // Present covers both forms of absence, a zero vtable entry and a vtable that ends
            // before this slot.
            Assert.False(SaveBytes.Present(nullAt, slot), $"{fields[slot].Name} written although null or 0");
            // Numbers and flags are 0 in this record as well, so only strings, lists and nested
            // tables are expected to be stored.
            Assert.Equal(reference, SaveBytes.Present(emptyAt, slot));
        }

        // empty stays empty; null strings and tables stay null; null lists read back as empty lists
        Assert.Empty(RecordShapes.Differences(empties, emptiesBack, nullListIsEmpty: false));
        Assert.Empty(RecordShapes.Differences(nulls, nullsBack, nullListIsEmpty: true));
        foreach (var field in fields.Where(f => f.PropertyType == typeof(string)))
            Assert.Null(field.GetValue(nullsBack));

        // saving what was read writes the lists as empty vectors
        var again = format.EncodeRecord(builder, nullsBack);
        // The lists came back empty instead of null and are now written, while strings and nested
        // tables stayed null and numbers stayed 0. Lists are the only generic property types in
        // these records, so that test singles them out.
        var againAt = SaveBytes.RootFieldPositions(again);
        for (var slot = 0; slot < fields.Length; slot++)
        {
            var isList = fields[slot].PropertyType.IsGenericType;
            Assert.Equal(isList, SaveBytes.Present(againAt, slot));
        }
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void NewRecordStoresExactlyItsNonDefaultFieldsAndReadsBack(string modelName)
    {
        var format = Format(modelName);
        var record = format.CreateNewRecord();
        Assert.IsType(format.RecordType, record);

        var back = RoundTrip(format, record, out var bytes);

        // Starting records may hold null lists, and those come back empty.
        Assert.Empty(RecordShapes.Differences(record, back, nullListIsEmpty: true));
        var fields = RecordShapes.Fields(format.RecordType);
        var at = SaveBytes.RootFieldPositions(bytes);
        for (var slot = 0; slot < fields.Length; slot++)
        {
            var value = fields[slot].GetValue(record);
            // The default is built from the boxed value's own type, so one test serves every
            // number and flag. Empty strings, empty lists and nested tables are not null and count
            // as stored: a UserId of "" is expected in the file, a Diamond of 0 is not.
            var isDefault = value is null || (value.GetType().IsValueType && value.Equals(Activator.CreateInstance(value.GetType())));
            Assert.Equal(!isDefault, SaveBytes.Present(at, slot));
        }
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void SavingTwiceGivesIdenticalBytesWhateverTheBuilderHeldBefore(string modelName)
    {
        var format = Format(modelName);
        var record = RecordShapes.Make(format.RecordType, RecordShapes.Fill.Values, new Random(99));

        var first = format.EncodeRecord(builder, record);
        var second = format.EncodeRecord(builder, record);
        // a builder that grew for a much larger record and then is reused
        var big = SaveRecordFormats.UserIdleEquipmentData.CreateNew();
        // 5000 entries make the buffer far larger than before, so leftover content or a changed
        // capacity would show in the third encode.
        for (var i = 1; i <= 5000; i++)
            big.BagEquipments.Add(new IdleEquipmentDataT { UniqueId = i, TempId = "equipment" + i, Level = i });
        SaveRecordFormats.UserIdleEquipmentData.Encode(builder, big);
        var third = format.EncodeRecord(builder, record);
        // Starting from a one-byte buffer forces growth during the encode, the opposite case to
        // the oversized builder.
        var fresh = format.EncodeRecord(new FlatBufferBuilder(1), record);

        Assert.Equal(first, second);
        Assert.Equal(first, third);
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void ListsKeepTheirOrderAndAreNotSortedByKey()
    {
        var additions = new UserAdditionDataT { AdditionDataList = new() };
        // 4, 1, 3 is neither ascending nor descending, so sorting in either direction would be
        // noticed. The times are derived from the type, which shows that an entry's fields stay
        // together.
        foreach (var type in new[] { 4, 1, 3 })
            additions.AdditionDataList.Add(new AdditionDataT { Type = type, StartTime = type * 10, EndTime = type * 100 });
        var additionsBack = SaveRecordFormats.UserAdditionData.TryDecode(SaveRecordFormats.UserAdditionData.Encode(builder, additions)).Record!;
        Assert.Equal(new[] { 4, 1, 3 }, additionsBack.AdditionDataList.Select(a => a.Type));
        Assert.Equal(new long[] { 400, 100, 300 }, additionsBack.AdditionDataList.Select(a => a.EndTime));

        var scene = SaveRecordFormats.SceneData.CreateNew();
        foreach (var id in new[] { "zeta", "alpha", "mid" })
            scene.Furnitures.Add(new FurnitureDataT { Id = id, Parts = new() { new() { Index = 3 }, new() { Index = 1, State = 2 } } });
        scene.Upgrades.Levels.Add(new SceneBounsUpgradeLevelDataT { Id = "9", Bought = true });
        // Bought is left false and so is not stored for this entry; the order must hold for
        // entries of different size too.
        scene.Upgrades.Levels.Add(new SceneBounsUpgradeLevelDataT { Id = "2" });
        var sceneBack = SaveRecordFormats.SceneData.TryDecode(SaveRecordFormats.SceneData.Encode(builder, scene)).Record!;
        Assert.Equal(new[] { "zeta", "alpha", "mid" }, sceneBack.Furnitures.Select(f => f.Id));
        Assert.Equal(new[] { 3, 1 }, sceneBack.Furnitures[0].Parts.Select(p => p.Index));
        Assert.Equal(new[] { "9", "2" }, sceneBack.Upgrades.Levels.Select(l => l.Id));

        var equipment = SaveRecordFormats.UserIdleEquipmentData.CreateNew();
        foreach (var id in new[] { 7, 2, 5 })
            equipment.BagEquipments.Add(new IdleEquipmentDataT { UniqueId = id, TempId = "e" + id, ForgeState = id == 2 });
        // Has the same UniqueId as the second bag entry, index 1 in the list 7, 2, 5.
        equipment.AlreadyEquiped.Add(new IdleEquipmentDataT { UniqueId = 2, TempId = "e2", ForgeState = true });
        var equipmentBack = SaveRecordFormats.UserIdleEquipmentData.TryDecode(SaveRecordFormats.UserIdleEquipmentData.Encode(builder, equipment)).Record!;
        Assert.Equal(new[] { 7, 2, 5 }, equipmentBack.BagEquipments.Select(e => e.UniqueId));
        // a fitted piece is stored in both lists and reads back as two separate objects
        Assert.NotSame(equipmentBack.BagEquipments[1], equipmentBack.AlreadyEquiped[0]);
        Assert.Equal("e2", equipmentBack.AlreadyEquiped[0].TempId);
    }

    [Fact]
    public void ScalarsAtTheirDefaultAreNotStoredAndReadBackAsDefault()
    {
        // -1 is the starting value of a new record and 0 the type's default; only the first takes
        // up space in the file.
        var pop = new PopPackageDataT { StarterpackTime = -1, ArenapackTime = 0 };
        var bytes = SaveRecordFormats.PopPackageData.Encode(builder, pop);
        var at = SaveBytes.RootFieldPositions(bytes);
        Assert.Equal(-1, SaveBytes.ReadLong(bytes, at[0]));
        Assert.False(SaveBytes.Present(at, 1));

        // an older file that lacks a field reads it as the default, not as the new-save value
        var back = SaveRecordFormats.PopPackageData.TryDecode(SaveRecordFormats.PopPackageData.Encode(builder, new PopPackageDataT())).Record!;
        // A new record starts at -1, so code reading this field has to expect 0 as well.
        Assert.Equal(0, back.StarterpackTime);
    }
}
