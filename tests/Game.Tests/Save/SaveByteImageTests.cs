/*
 * Pins the bytes the save formats write, so a layout change fails here even when encoder and
 * decoder still agree with each other. Records are encoded through one builder; some tests compare
 * the whole buffer with a hex image, others let SaveBytes turn the root vtable into an array of
 * field positions and read values there. In that array the index is the field's slot and 0 means
 * absent.
 */
using Google.FlatBuffers;
using IdleGarrow.Save;

namespace Garrow.Game.Tests.Save;

public sealed class SaveByteImageTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this builder is reused only between the
    /// encodes inside one test.
    /// </summary>
    private readonly FlatBufferBuilder builder = SaveRecordFormat<UserDataT>.CreateBuilder();

    [Fact]
    public void OfflineTicksOfOneWeekHasTheKnownImage()
    {
        // 604800 is 0x93A80, stored little-endian as 80 3A 09. The root offset 12 leads to the
        // table, whose first value 6 points back to the vtable at byte 6; its one slot holds 4, so
        // the number sits at byte 16.
        var bytes = SaveRecordFormats.OfflineTicks.Encode(builder, new OfflineTicksT { OfflineTicks_ = 604800 });
        Assert.Equal(SaveBytes.FromHex("0C 00 00 00 00 00 06 00 0C 00 04 00 06 00 00 00 80 3A 09 00 00 00 00 00"), bytes);
    }

    [Fact]
    public void EmptyRootsHaveTheKnownImage()
    {
        // With nothing stored the vtable has no slots: it is 4 bytes at position 4, and the table
        // at 8 is only the offset back to it. A zero number and a null list both end up as this
        // image.
        var empty = SaveBytes.FromHex("08 00 00 00 04 00 04 00 04 00 00 00");
        Assert.Equal(empty, SaveRecordFormats.OfflineTicks.Encode(builder, new OfflineTicksT()));
        Assert.Equal(empty, SaveRecordFormats.GameIntPrefsData.Encode(builder, new GameIntPrefsDataT { IntPrefs = null }));
    }

    [Fact]
    public void PrefsWithAnEmptyListHaveTheKnownImage()
    {
        var bytes = SaveRecordFormats.GameIntPrefsData.Encode(builder, new GameIntPrefsDataT { IntPrefs = new() });
        // Unlike a null list, an empty one takes a slot: the field at byte 16 holds offset 4,
        // which leads to byte 20, where the vector length 0 is stored.
        Assert.Equal(SaveBytes.FromHex("0C 00 00 00 00 00 06 00 08 00 04 00 06 00 00 00 04 00 00 00 00 00 00 00"), bytes);
    }

    [Fact]
    public void NewUserDataIsLaidOutAsANewPlayer()
    {
        var bytes = SaveRecordFormats.UserData.Encode(builder, SaveRecordDefaults.NewUserData(new Random(7)));
        var at = SaveBytes.RootFieldPositions(bytes);

        Assert.Equal("", SaveBytes.ReadString(bytes, at[0]));            // UserId: present, zero length
        Assert.Equal("1", SaveBytes.ReadString(bytes, at[1]));           // RoleId
        Assert.Matches("^Player_[0-9]{4}$", SaveBytes.ReadString(bytes, at[2]));
        Assert.Equal(1001, SaveBytes.ReadInt(bytes, at[3]));              // MapId
        Assert.Equal(1, SaveBytes.ReadInt(bytes, at[4]));                 // LevelId
        Assert.Equal(5.0, SaveBytes.ReadDouble(bytes, at[5]));            // Coin
        Assert.False(SaveBytes.Present(at, 6));                           // Diamond 0 is not stored
        Assert.Equal(0, SaveBytes.VectorLength(bytes, at[7]));            // Boxs: empty vector
        Assert.Equal(1, bytes[at[9]]);                                    // FirstLuckyWheel
        Assert.Equal(5, SaveBytes.ReadInt(bytes, at[11]));                // LuckyWheelCount
        Assert.Equal(0, SaveBytes.VectorLength(bytes, at[13]));           // GetSignInRewardTime: empty vector
        var present = Enumerable.Range(0, at.Length).Where(n => at[n] != 0);
        // The list is exhaustive, so a field that gains a non-default starting value must have its
        // slot added here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 7, 9, 11, 13 }, present);
    }

    [Fact]
    public void FilesStartWithTheRootOffsetAndCarryNoIdentifierOrSizePrefix()
    {
        var record = SaveRecordDefaults.NewUserData(new Random(1));
        var bytes = SaveRecordFormats.UserData.Encode(builder, record);
        var root = SaveBytes.RootTable(bytes);
        // The upper bound leaves room for the 4-byte vtable offset every table begins with.
        Assert.InRange(root, 4, bytes.Length - 4);
        Assert.Equal(0, root % 4);
        // the generated encoder (its own builder, no identifier) agrees byte for byte
        Assert.Equal(record.SerializeToBinary(), bytes);
    }

    [Fact]
    public void CoinKeepsItsFractionAndUserIdTellsEmptyFromAbsent()
    {
        var format = SaveRecordFormats.UserData;
        var record = new UserDataT { UserId = "", Coin = 1234567.5 };
        var back = format.TryDecode(format.Encode(builder, record)).Record!;
        Assert.Equal("", back.UserId);
        Assert.Equal(1234567.5, back.Coin);

        var withoutId = format.Encode(builder, new UserDataT { UserId = null });
        // Present also returns false when the vtable ends before the slot, so this holds even if
        // no field is stored.
        Assert.False(SaveBytes.Present(SaveBytes.RootFieldPositions(withoutId), 0));
        Assert.Null(format.TryDecode(withoutId).Record!.UserId);
    }

    [Fact]
    public void NewBattleRecordStoresOnlyItsNonDefaultFields()
    {
        var bytes = SaveRecordFormats.BattleData.Encode(builder, SaveRecordDefaults.NewBattleData());
        var at = SaveBytes.RootFieldPositions(bytes);
        Assert.Equal(new[] { 0, 1, 4, 8 }, Enumerable.Range(0, at.Length).Where(n => at[n] != 0));
        Assert.Equal(3, SaveBytes.VectorLength(bytes, at[8]));
        Assert.Equal(new[] { "1032", "1056", "1022" }, SaveRecordFormats.BattleData.TryDecode(bytes).Record!.DefaultGetGearList);
    }

    [Fact]
    public void UnusedVaultListIsAbsentUntilTheRecordHasBeenLoadedAndSavedOnce()
    {
        var format = SaveRecordFormats.UserAdditionData;
        // The new record's list is null, decoding turns it into an empty list, and the next encode
        // writes that as an empty vector. Loading and saving unchanged data can therefore alter
        // the bytes.
        var first = format.Encode(builder, format.CreateNew());
        Assert.False(SaveBytes.Present(SaveBytes.RootFieldPositions(first), 2));

        var loaded = format.TryDecode(first).Record!;
        Assert.NotNull(loaded.VaultDataList);
        Assert.Empty(loaded.VaultDataList);
        var second = format.Encode(builder, loaded);
        var at = SaveBytes.RootFieldPositions(second);
        Assert.True(SaveBytes.Present(at, 2));
        Assert.Equal(0, SaveBytes.VectorLength(second, at[2]));
    }
}
