using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Google.FlatBuffers;
using IdleGarrow.Save;

namespace Garrow.Bench.Save;

/// <summary>
/// Encoding and decoding of the two largest save records as the models do it (one reused builder per
/// model), against System.Text.Json on the same object forms. Sizes are printed at set-up. The verified
/// decode is the path of bytes from outside; the equipment buffer is longer than the runtime's verifier
/// can check, so it goes through the wide verifier.
/// </summary>
[MemoryDiagnoser]
public class SaveRecordBenchmarks
{
    private readonly FlatBufferBuilder equipmentBuilder = SaveRecordFormat<UserIdleEquipmentDataT>.CreateBuilder();
    private readonly FlatBufferBuilder sceneBuilder = SaveRecordFormat<SceneDataT>.CreateBuilder();
    private UserIdleEquipmentDataT equipment = null!;
    private SceneDataT scene = null!;
    private byte[] equipmentBytes = null!;
    private byte[] sceneBytes = null!;
    private byte[] equipmentJson = null!;
    private byte[] sceneJson = null!;

    /// <summary>1,000 pieces in the bag, 20 of them fitted.</summary>
    public static UserIdleEquipmentDataT LargeEquipment()
    {
        var record = SaveRecordDefaults.NewUserIdleEquipmentData();
        for (var i = 1; i <= 1000; i++)
            record.BagEquipments.Add(new IdleEquipmentDataT { UniqueId = i, TempId = (10000 + i % 240).ToString(System.Globalization.CultureInfo.InvariantCulture), Level = 1 + i % 50, ForgeState = i % 3 != 0 });
        for (var i = 0; i < 20; i++)
        {
            var piece = record.BagEquipments[i * 37];
            record.AlreadyEquiped.Add(new IdleEquipmentDataT { UniqueId = piece.UniqueId, TempId = piece.TempId, Level = piece.Level, ForgeState = true });
        }
        record.TotalEquipmentCount = 1000;
        record.NormalMaterialCount = 12345;
        record.CraftLevel = 37;
        record.ScienceLevel = 12;
        record.LastOpenFreeBoxTime = 1_767_000_000;
        return record;
    }

    /// <summary>A full shop floor: 40 furniture pieces of 6 work stations each and 30 level bonuses.</summary>
    public static SceneDataT FullScene()
    {
        var record = SaveRecordDefaults.NewSceneData();
        for (var f = 1; f <= 40; f++)
        {
            var piece = new FurnitureDataT { Id = "furniture_" + f, Level = f * 3, Parts = new() };
            for (var p = 1; p <= 6; p++)
                piece.Parts.Add(new FurniturePartDataT { Index = p, State = p % 3 });
            record.Furnitures.Add(piece);
        }
        for (var b = 1; b <= 30; b++)
            record.Upgrades.Levels.Add(new SceneBounsUpgradeLevelDataT { Id = (100 + b).ToString(System.Globalization.CultureInfo.InvariantCulture), Bought = b % 2 == 0 });
        return record;
    }

    [GlobalSetup]
    public void Setup()
    {
        equipment = LargeEquipment();
        scene = FullScene();
        equipmentBytes = SaveRecordFormats.UserIdleEquipmentData.Encode(equipmentBuilder, equipment);
        sceneBytes = SaveRecordFormats.SceneData.Encode(sceneBuilder, scene);
        equipmentJson = JsonSerializer.SerializeToUtf8Bytes(equipment);
        sceneJson = JsonSerializer.SerializeToUtf8Bytes(scene);
        Console.WriteLine($"// sizes: equipment flatbuffers {equipmentBytes.Length} B, json {equipmentJson.Length} B; scene flatbuffers {sceneBytes.Length} B, json {sceneJson.Length} B");
    }

    [Benchmark]
    public byte[] EquipmentEncode() => SaveRecordFormats.UserIdleEquipmentData.Encode(equipmentBuilder, equipment);

    [Benchmark]
    public UserIdleEquipmentDataT? EquipmentDecode() => SaveRecordFormats.UserIdleEquipmentData.TryDecode(equipmentBytes).Record;

    [Benchmark]
    public UserIdleEquipmentDataT? EquipmentDecodeVerified() => SaveRecordFormats.UserIdleEquipmentData.TryDecodeVerified(equipmentBytes).Record;

    /// <summary>The load path of a model's own file: size cap, verifier with the table limit, decode, meaning check.</summary>
    [Benchmark]
    public UserIdleEquipmentDataT? EquipmentDecodeChecked() => SaveRecordFormats.UserIdleEquipmentData.TryDecodeChecked(equipmentBytes).Record;

    /// <summary>What a save adds on the writer thread: the file's checksum line.</summary>
    [Benchmark]
    public ulong EquipmentChecksum() => IdleGarrow.State.SaveChecksums.Of(equipmentBytes);

    [Benchmark]
    public byte[] EquipmentJsonEncode() => JsonSerializer.SerializeToUtf8Bytes(equipment);

    [Benchmark]
    public UserIdleEquipmentDataT? EquipmentJsonDecode() => JsonSerializer.Deserialize<UserIdleEquipmentDataT>(equipmentJson);

    [Benchmark]
    public byte[] SceneEncode() => SaveRecordFormats.SceneData.Encode(sceneBuilder, scene);

    [Benchmark]
    public SceneDataT? SceneDecode() => SaveRecordFormats.SceneData.TryDecode(sceneBytes).Record;

    [Benchmark]
    public SceneDataT? SceneDecodeVerified() => SaveRecordFormats.SceneData.TryDecodeVerified(sceneBytes).Record;

    [Benchmark]
    public SceneDataT? SceneDecodeChecked() => SaveRecordFormats.SceneData.TryDecodeChecked(sceneBytes).Record;

    [Benchmark]
    public ulong SceneChecksum() => IdleGarrow.State.SaveChecksums.Of(sceneBytes);

    [Benchmark]
    public byte[] SceneJsonEncode() => JsonSerializer.SerializeToUtf8Bytes(scene);

    [Benchmark]
    public SceneDataT? SceneJsonDecode() => JsonSerializer.Deserialize<SceneDataT>(sceneJson);
}
