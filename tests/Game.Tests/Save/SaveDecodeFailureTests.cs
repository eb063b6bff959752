using Garrow.Engine;
using Google.FlatBuffers;
using IdleGarrow.Save;

namespace Garrow.Game.Tests.Save;

public sealed class SaveDecodeFailureTests
{
    private readonly FlatBufferBuilder builder = SaveRecordFormat<UserDataT>.CreateBuilder();

    private static (byte[] Bytes, ISaveRecordFormat Format) Encoded(string modelName, FlatBufferBuilder builder)
    {
        var format = SaveRecordFormats.Find(modelName)!;
        var record = RecordShapes.Make(format.RecordType, RecordShapes.Fill.Values, new Random(modelName.GetHashCode(StringComparison.Ordinal)));
        return (format.EncodeRecord(builder, record), format);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TooShortFilesFailBothWaysAsAnErrorValue(int length)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        foreach (var format in SaveRecordFormats.All)
        {
            var local = format.TryDecodeRecord(new byte[length]);
            var outside = format.TryDecodeRecordVerified(new byte[length]);
            Assert.False(local.Success);
            Assert.False(outside.Success);
            Assert.Contains(format.FileName, local.Error, StringComparison.Ordinal);
        }
        Assert.Equal(2 * SaveRecordFormats.All.Count, lines.Count(l => l.Contains("cannot decode", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(17, 2)]
    [InlineData(64, 3)]
    [InlineData(1000, 4)]
    public void RandomBytesAreRefusedByTheVerifier(int length, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[length];
        foreach (var format in SaveRecordFormats.All)
        {
            random.NextBytes(bytes);
            Assert.False(format.TryDecodeRecordVerified(bytes).Success, format.FileName);
            // the unverified local path may or may not make sense of them, but never throws
            _ = format.TryDecodeRecord(bytes);
        }
    }

    [Theory]
    [MemberData(nameof(SaveRoundTripTests.Roots), MemberType = typeof(SaveRoundTripTests))]
    public void DamagedFilesNeverThrowAndCutOffFilesAreRefused(string modelName)
    {
        var (bytes, format) = Encoded(modelName, builder);
        var random = new Random(bytes.Length);

        // up to three bytes at the end can be alignment padding after the last string, which nothing
        // refers to; a cut of four bytes or more always takes away something the buffer refers to
        for (var cut = 1; cut <= bytes.Length - 4; cut += Math.Max(1, bytes.Length / 40))
        {
            var head = bytes[..cut];
            Assert.False(format.TryDecodeRecordVerified(head).Success, $"{cut} of {bytes.Length} bytes accepted");
            _ = format.TryDecodeRecord(head);
        }

        for (var round = 0; round < 200; round++)
        {
            var damaged = (byte[])bytes.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            var verified = format.TryDecodeRecordVerified(damaged);
            _ = format.TryDecodeRecord(damaged);
            // what the verifier lets through is structurally sound, so it unpacks
            if (verified.Success)
                Assert.NotNull(verified.Record);
        }
    }

    [Fact]
    public void OffsetsPointingOutsideTheBufferFailLocallyWithAnError()
    {
        var bytes = SaveRecordFormats.UserData.Encode(builder, SaveRecordDefaults.NewUserData(new Random(3)));
        // the root offset now points far past the end
        bytes[0] = 0xF0;
        bytes[1] = 0xFF;
        var result = SaveRecordFormats.UserData.TryDecode(bytes);
        Assert.False(result.Success);
        Assert.Contains("s_user_data.dat", result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("FurnitureDataT", false)]
    [InlineData("FurnitureDataT", true)]
    [InlineData("SceneBounsUpgradeLevelDataT", false)]
    [InlineData("SceneBounsUpgradeLevelDataT", true)]
    [InlineData("IdleAbilityItemDataT", false)]
    [InlineData("IdleAbilityItemDataT", true)]
    public void ARecordWithoutItsRequiredIdIsNotWritten(string table, bool otherFieldsAtDefault)
    {
        // an entry with nothing but defaults besides the missing id is the case the runtime's own check misses
        var level = otherFieldsAtDefault ? 0 : 2;
        (ISaveRecordFormat Format, object Record) Case() => table switch
        {
            "FurnitureDataT" => (SaveRecordFormats.SceneData, new SceneDataT { Furnitures = new() { new() { Id = "1" }, new() { Id = null, Level = level } } }),
            "SceneBounsUpgradeLevelDataT" => (SaveRecordFormats.SceneData, new SceneDataT { Upgrades = new() { Levels = new() { new() { Bought = !otherFieldsAtDefault } } } }),
            _ => (SaveRecordFormats.IdleAbilitiesData, new IdleAbilitiesDataT { IdleAbilityDataList = new() { new() { Level = level } } }),
        };
        var (format, record) = Case();

        var thrown = Assert.Throws<InvalidOperationException>(() => format.EncodeRecord(builder, record));
        Assert.Contains("must be set", thrown.Message, StringComparison.Ordinal);

        // the builder is fine for the next save
        var good = format.CreateNewRecord();
        Assert.True(format.TryDecodeRecord(format.EncodeRecord(builder, good)).Success);
    }

    [Fact]
    public void TryEncodeReportsAMissingIdAsAnError()
    {
        var record = new IdleAbilitiesDataT { IdleAbilityDataList = new() { new() { Id = null } } };
        Assert.Null(SaveRecordFormats.IdleAbilitiesData.TryEncode(builder, record, out var error));
        Assert.Contains("s_idle_abilities_data.dat", error, StringComparison.Ordinal);
        Assert.Contains("IdleAbilityDataList[0]", error, StringComparison.Ordinal);

        // why the codec checks first: the generated pack alone lets this entry through without its id
        var plain = new FlatBufferBuilder(64);
        plain.Finish(global::IdleAbilitiesData.Pack(plain, record).Value);
        Assert.False(SaveRecordFormats.IdleAbilitiesData.TryDecodeVerified(plain.SizedByteArray()).Success);
    }

    [Fact]
    public void TheVerifierRefusesATableThatLacksItsRequiredId()
    {
        // write a furniture entry without its Id by hand (the generated end of table would refuse it)
        var b = new FlatBufferBuilder(256);
        b.StartTable(3);
        b.AddInt(1, 4, 0);
        var furniture = b.EndTable();
        var vector = global::SceneData.CreateFurnituresVector(b, new[] { new Offset<FurnitureData>(furniture) });
        var root = global::SceneData.CreateSceneData(b, vector);
        b.Finish(root.Value);
        var bytes = b.SizedByteArray();

        Assert.False(SaveRecordFormats.SceneData.TryDecodeVerified(bytes).Success);
        // the local path reads it, with a null id, as the file says
        Assert.Null(SaveRecordFormats.SceneData.TryDecode(bytes).Record!.Furnitures[0].Id);
    }

    [Fact]
    public void LongBuffersFromOutsideAreCheckedWithoutTheRuntimeVerifiersLengthLimit()
    {
        // furniture with its required ids past the 32767th byte: the runtime's verifier would take them
        // for missing and refuse a sound file
        var scene = SaveRecordFormats.SceneData.CreateNew();
        for (var f = 0; f < 600; f++)
            scene.Furnitures.Add(new FurnitureDataT { Id = "furniture_" + f, Level = f, Parts = new() { new() { Index = 1, State = 2 } } });
        var bytes = SaveRecordFormats.SceneData.Encode(builder, scene);
        Assert.True(bytes.Length > SaveRecordVerifier.MaxVerifiableLength);
        Assert.False(SaveRecordVerifier.Verify(new ByteBuffer(bytes), SceneDataVerify.Verify));

        var lines = new List<string>();
        using (Log.AddSink((_, line) => lines.Add(line)))
        {
            var outside = SaveRecordFormats.SceneData.TryDecodeVerified(bytes);
            Assert.True(outside.Success, outside.Error);
            Assert.Equal(600, outside.Record!.Furnitures.Count);
        }
        Assert.Empty(lines);

        // and broken long buffers are still refused: a string without its terminator, a cut-off end
        // the first furniture entry is written first and so lies at the far end of the buffer
        var furnitures = SaveBytes.Follow(bytes, SaveBytes.RootFieldPositions(bytes)[0]);
        var first = SaveBytes.Follow(bytes, furnitures + 4);
        var id = SaveBytes.Follow(bytes, SaveBytes.FieldPositions(bytes, first)[0]);
        Assert.True(id > SaveRecordVerifier.MaxVerifiableLength);
        var damaged = (byte[])bytes.Clone();
        damaged[id + 4 + SaveBytes.ReadInt(bytes, id)] = (byte)'x';
        Assert.False(SaveRecordFormats.SceneData.TryDecodeVerified(damaged).Success);
        Assert.False(SaveRecordFormats.SceneData.TryDecodeVerified(bytes[..^8]).Success);
    }

    [Theory]
    [MemberData(nameof(SaveRoundTripTests.Roots), MemberType = typeof(SaveRoundTripTests))]
    public void WideVerifierAgreesWithTheGeneratedOneWhereThatOneIsRight(string modelName)
    {
        var (bytes, format) = Encoded(modelName, builder);
        var verify = VerifierOf(format);
        var random = new Random(bytes.Length * 7 + 1);
        var disagreements = new List<string>();
        var verdicts = new HashSet<bool>();

        void Check(byte[] candidate, string what)
        {
            bool generated;
            try
            {
                generated = verify(new ByteBuffer(candidate));
            }
            catch (OverflowException)
            {
                generated = false; // the runtime throws for negative field offsets; the decode treats it as refused
            }
            if (generated != SaveBufferVerifier.Verify(candidate, format.RecordType))
                disagreements.Add($"{what}: generated {generated}");
            verdicts.Add(generated);
        }

        Check(bytes, "intact");
        for (var cut = 4; cut < bytes.Length; cut += Math.Max(1, bytes.Length / 30))
            Check(bytes[..cut], $"cut at {cut}");
        for (var round = 0; round < 400; round++)
        {
            var damaged = (byte[])bytes.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            Check(damaged, $"damaged #{round}");
        }
        Assert.Empty(disagreements);
        // the corpus holds buffers of both kinds, so agreeing means something
        Assert.Equal(2, verdicts.Count);
    }

    private static Func<ByteBuffer, bool> VerifierOf(ISaveRecordFormat format)
    {
        var verifyClass = format.RecordType.Assembly.GetType(format.RecordType.Name[..^1] + "Verify", throwOnError: true)!;
        var method = verifyClass.GetMethod("Verify")!;
        var action = (VerifyTableAction)Delegate.CreateDelegate(typeof(VerifyTableAction), method);
        return buffer => SaveRecordVerifier.Verify(buffer, action);
    }
}
