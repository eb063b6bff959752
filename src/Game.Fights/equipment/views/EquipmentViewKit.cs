using System.Globalization;
using System.Runtime.CompilerServices;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>The language ids the idle equipment views show.</summary>
public static class EquipmentViewTexts
{
    public const string CraftLevel = "491", Tier = "343", TopLevel = "492", CraftTop = "588", ScienceTop = "589", ScienceLevel = "349",
        TransformBetter = "402", LevelWord = "168", Level = "42", CurrentLevel = "161", NextLevel = "162", NoDiamonds = "227", Hours = "346",
        SlotLocked = "382";

    // the bonus detail, break-down and forge result views' own labels
    public const string BonusTitle = "58600", BreakDownTitle = "58601", SelectAll = "58602", ScienceExpGain = "58603",
        ForgeResultTitle = "58604", CraftExpGain = "58605", Keep = "58606", WearWorse = "58607", Better = "58608", Worse = "58609";

    // the views' own labels (tabs, buttons, captions)
    public const string TabAll = "45000", TabEquipment = "45001", TabBlueprints = "45002", TabMaterials = "45003", Forge = "45004",
        Science = "45005", BreakDown = "45006", Bonus = "45007", Source = "45008", Transform = "45009", Equip = "45010",
        Unequip = "45011", Bag = "45012", RankUp = "45013", Claim = "45014", Claimed = "45015", ForgeTitle = "45016",
        TransformTitle = "45017", TransformGain = "45018", PickBlueprint = "45019", Upgrade = "45020", Odds = "45021",
        Current = "45022", Next = "45023", RandomBlueprint = "45024", Profit = "45025", OfflineTime = "45026", Tasks = "45027";

    // the empty equipment slots' kinds
    public const string SlotPistol = "45028", SlotSmg = "45029", SlotRifle = "45030", SlotShotgun = "45031";
}

/// <summary>What the idle equipment views share: the craft title, the grey look of a button, openings by class name.</summary>
internal static class EquipmentViewKit
{

    /// <summary>Roman numeral of the tier inside a rank of five levels: 1..5 read I..V, 6 reads I again.</summary>
    public static string Tier(int craftLevel)
    {
        var n = craftLevel % 5;
        return GameUtils.ConvertToRomanNumerals(n == 0 ? 5 : n);
    }

    /// <summary>"Craft Lv.N", the level's name and its tier, as the bag and the forge head their panels.</summary>
    public static string CraftTitle(int craftLevel, IEquipmentTables tables) =>
        Format(EquipmentViewTexts.CraftLevel, "Lv.{0}", craftLevel.ToString(CultureInfo.InvariantCulture)) + " "
        + GameUtils.GetText(tables.CraftRow(craftLevel)?.name ?? string.Empty) + " "
        + Format(EquipmentViewTexts.Tier, "{0}", craftLevel < 1 ? string.Empty : Tier(craftLevel));

    public static string Format(string id, string fallback, string value) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(id, fallback), value);

    /// <summary>
    /// The second value of the current level's profit band: the bonus the level expects of the worn pieces
    /// (NaN when the level has no band, which colours the bonus as the colour rule does for an unknown share).
    /// </summary>
    public static float TargetShare(Keelwork.IArchitecture architecture, IEquipmentTables tables)
    {
        var level = architecture.GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        var key = level.ToString(CultureInfo.InvariantCulture);
        foreach (var row in tables.ShopLevels)
        {
            if ((row.key == key || row.level == key) && row.profitShow is { Length: >= 2 } band)
                return band[1];
        }
        return float.NaN;
    }

    /// <summary>"{0} / {1}" of two whole numbers.</summary>
    public static string Progress(int value, int need) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}", value, need);

    /// <summary>A greyed button keeps taking taps; the look is the flag and a dimmed colour (<see cref="GreyButtons.Grey"/>).</summary>
    public static void Grey(CustomButton? button, bool grey) => GreyButtons.Grey(button, grey);

    public static bool IsGrey(CustomButton? button) => GreyButtons.IsGrey(button);

    /// <summary>Whether a panel of that class is open on the stack.</summary>
    public static bool IsOpen(AbstractUISystem? ui, string className)
    {
        if (ui is null)
            return false;
        foreach (var p in ui.OpenedPanels)
        {
            if (p.GetType().Name == className)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Opens a panel by class name; a class this build does not have yet (a view of a later feature) answers false
    /// with one info line, so the caller carries on.
    /// </summary>
    public static bool Open(UISystem? ui, string className, BasePanelData? data = null)
    {
        if (ui is null)
            return false;
        if (UISystem.FindPanelType(className) is null)
        {
            TaggedLog.Info("EquipmentViews", className + ": not in this build");
            return false;
        }
        EquipmentViewTemplates.EnsureRegistered();
        return ui.OpenPanelByName(className, data) is not null;
    }
}
