using System.Globalization;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>The fixed name tables: quality and rarity names, property names and descriptions, roman numerals, stage names and ad placements.</summary>
public static partial class GameUtils
{
    // property value -> (name text id, description text id)
    private static readonly Dictionary<int, (string Name, string Desc)> propertyTexts = new()
    {
        [1] = ("50", "67"), [2] = ("51", "68"), [3] = ("52", "69"), [4] = ("53", "70"), [5] = ("54", "71"),
        [6] = ("55", "72"), [7] = ("56", "73"), [8] = ("57", "74"), [9] = ("58", "75"), [10] = ("59", "76"),
        [11] = ("61", "78"), [12] = ("64", "81"), [13] = ("63", "80"), [14] = ("62", "79"), [15] = ("65", "82"),
        [16] = ("66", "83"), [17] = ("60", "77"),
    };

    private static readonly Dictionary<string, string> rvPlacements = new(StringComparer.Ordinal)
    {
        ["GetAdditionRV"] = "1", ["GetCoinRv"] = "2", ["LevelBounsRV"] = "3", ["TemporaryEmployee"] = "4",
        ["QuickProduct"] = "5", ["GetDiamond"] = "6", ["DoubleOffline"] = "7", ["GetHammer"] = "8",
        ["HammerRv"] = "9", ["LuckyWheelRV"] = "10", ["FreeBoxRV"] = "11", ["SkipScienceUpgradeRV"] = "12",
        ["VictoryBoxRv"] = "13", ["PassBuyExpRV"] = "99", ["ChestSupplyRv"] = "100",
    };

    private static readonly (int Value, string Symbol)[] romans =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"), (50, "L"), (40, "XL"),
        (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>An anti property (AntiStun 11 .. AntiCritical 17).</summary>
    public static bool CheckCharacterPropertyTypeIsAnti(int type) => type > 10;

    /// <summary>The quality name of colour index 1..5 (texts "84".."88"); "" for any other.</summary>
    public static string GetQualityNameByColor(int color) => color is >= 1 and <= 5 ? GetLanguage((83 + color).ToString(CultureInfo.InvariantCulture)) : string.Empty;

    /// <summary>The quality name of a gear rarity 1..10 (two rarities per colour).</summary>
    public static string GetQualityNameByRarity(int rarity) => GetQualityNameByColor((rarity - 1) / 2 + 1);

    public static string GetQualityNameByRarityInBox(int rarity) => GetQualityNameByColor(rarity + 1);

    /// <summary>The name text id of an idle equipment rarity (Common 0 .. Exotic 4); "" for any other.</summary>
    public static string IdleEquipmentRarityToString(int rarity) => rarity is >= 0 and <= 4 ? (84 + rarity).ToString(CultureInfo.InvariantCulture) : string.Empty;

    private static readonly Garrow.Engine.Rendering.Color additionLow = Tools.StringToColor("DD3939"), additionMiddle = Tools.StringToColor("FFCE50"),
        additionHigh = Tools.StringToColor("12B84D");

    /// <summary>
    /// The colour of a bonus against its target share: up to 0.8 red, up to 1.0 yellow, above green; a value that
    /// is no number compares with none of them and gives transparent black.
    /// </summary>
    public static Garrow.Engine.Rendering.Color ChangeAdditionProgressToColor(double progress)
    {
        if (progress <= 0.8)
            return additionLow;
        if (progress <= 1.0)
            return additionMiddle;
        return progress > 1.0 ? additionHigh : new Garrow.Engine.Rendering.Color(0, 0, 0, 0);
    }

    /// <summary>
    /// The colour a bonus figure ("+18%") is drawn in: <paramref name="neutral"/>, its label's own colour, up to the
    /// slow mark (nothing worn, or a little, is no fault), then the yellow and green of
    /// <see cref="ChangeAdditionProgressToColor"/>; a value that is no number stays neutral.
    /// </summary>
    public static Garrow.Engine.Rendering.Color BonusFigureColor(double progress, Garrow.Engine.Rendering.Color neutral) =>
        progress > 0.8 ? ChangeAdditionProgressToColor(progress) : neutral;

    /// <summary>The RGB colour (hex) of an idle equipment rarity 0..4; white for any other.</summary>
    public static string GetRarityColor(int rarity) => rarity switch
    {
        0 => "C0B7A6",
        1 => "72AEF0",
        2 => "EA8DF8",
        3 => "FD914F",
        4 => "F35A59",
        _ => "FFFFFF",
    };

    public static string GetRarityColorInGear(int rarity) => rarity switch
    {
        3 or 4 => "72AEF0",
        5 or 6 => "EA8DF8",
        7 or 8 => "FD914F",
        9 or 10 => "F35A59",
        _ => "FFFFFF",
    };

    public static string GetRarityColorInVehicles(int rarity) => rarity switch
    {
        2 => "72AEF0",
        3 => "EA8DF8",
        4 => "FD914F",
        5 => "F35A59",
        _ => "FFFFFF",
    };

    public static string GetPropertyText(int property) => propertyTexts.TryGetValue(property, out var t) ? GetLanguage(t.Name) : string.Empty;

    public static string GetPropertyDesc(int property) => propertyTexts.TryGetValue(property, out var t) ? GetLanguage(t.Desc) : string.Empty;

    /// <summary>The skeleton slot of a gear type: Knife "gunR", Gun "gunL", others "".</summary>
    public static string BattleGearTypeToSlot(int gearType) => gearType switch
    {
        4 => "gunR",
        5 => "gunL",
        _ => string.Empty,
    };

    public static string GetRvFromIndexByName(string? name) => name is not null && rvPlacements.TryGetValue(name, out var id) ? id : string.Empty;

    public static string ConvertToRomanNumerals(int number)
    {
        if (number is < 1 or > 3999)
            throw new ArgumentOutOfRangeException(nameof(number), "Number must be between 1 and 3999.");
        var text = new System.Text.StringBuilder();
        foreach (var (value, symbol) in romans)
        {
            while (number >= value)
            {
                text.Append(symbol);
                number -= value;
            }
        }
        return text.ToString();
    }

    /// <summary>The stage name "chapter-stage" of a stage count, <paramref name="stagesPerChapter"/> stages a chapter.</summary>
    public static string GetBattleLevelName(int level, int stagesPerChapter)
    {
        var n = Math.Max(1, stagesPerChapter);
        var stage = level % n;
        var chapter = level / n;
        return stage != 0 ? Fmt("{0}-{1}", chapter + 1, stage) : Fmt("{0}-{1}", chapter, n);
    }

    public static string GetBattleLevelName(int level) => GetBattleLevelName(level, ContentAssets.CurrentGameConfig?.maxBattleUnitLevelCount ?? 10);
}
