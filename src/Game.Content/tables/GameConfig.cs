using System.Text.Json;
using System.Text.Json.Serialization;

namespace IdleGarrow.Tables;

/// <summary>
/// The designers' single-value tuning constants, read from the data asset "Config/GameConfig" (JSON). A value the
/// asset does not store keeps the default below; the fields without a default must be stored for their readers.
/// Readers read the fields directly and never write them.
/// </summary>
public sealed class GameConfig
{
    public string? emailAddress;
    /// <summary>The privacy policy's web page the settings open (https only).</summary>
    public string? privacyUrl;
    public bool showGuide;
    public LanguageParam[]? languages;
    public bool canZoom;
    public float employeeDefaultSpeed = 2f;
    public int levelShowMaxEventCount = 5;
    public int offlineEarningsTime = 2;
    public int offlineEarningsTimeMim = 2;
    public float dropCoinCountFactor = 0.6f;
    public int needBulletCount = 3;
    public float requirementTime = 1f;
    public float originalHp = 100f;
    public float originalAtk = 15f;
    public int overTimeTurn = 25;
    public float touchTreasureBoxTime = 1.5f;
    public EasingCurve? speedCurve;
    public int mainViewOrderInLayer = 2000;
    public int resourcesViewOrderInLayer = 2100;
    public string temporaryId = "20001";
    public float[] rarityEntryMulArray = [1.0f, 1.05f, 1.09f, 1.14f, 1.19f, 1.25f, 1.35f, 1.44f, 1.56f, 1.69f];
    public int maxBattleUnitLevelCount = 10;
    public long rvReduceFightCooldownTime = 600;
    public long fightCooldown = 1200;
    public string battleLevelLootCountContent = "1,1;25,2;30,3;40,4;45,10";
    public string victoryNormalBoxId = "6";
    public string victoryRvBoxId = "7";
    public int rvRewardDiamondCount = 10;
    public int coinRvMul = 105;
    public int rvUnlockSceneId = 2;
    public List<string>? autoRequirementIdList;
    public string? unlockPetEntryRarity;
    public int epicPetChestCount = 40;
    public EasingCurve? flyCurve;
    public int tarotCdSeconds = 1200;

    /// <summary>The JSON form of the asset: fields by their names, language values by name, comments allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the asset; throws <see cref="JsonException"/> on malformed text.</summary>
    public static GameConfig FromJson(string json) =>
        JsonSerializer.Deserialize<GameConfig>(json, JsonOptions) ?? throw new JsonException("GameConfig asset is null");

    /// <summary>
    /// Stage number n shown as chapter and stage: chapter n / count + 1 and stage n mod count, except that a multiple
    /// of the count is the last stage of the previous chapter.
    /// </summary>
    public (int Chapter, int Stage) GetBattleStageName(int stage)
    {
        var count = Math.Max(1, maxBattleUnitLevelCount);
        return stage % count == 0 ? (stage / count, count) : (stage / count + 1, stage % count);
    }
}
