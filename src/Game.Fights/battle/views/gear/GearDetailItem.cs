using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A property row of the gear widgets: name, value, and an up or down arrow against the equipped piece.</summary>
public sealed class BattleComparePropertyItem : Component
{
    public Text? nameTxt;
    public Text? valueTxt;
    public GameObject? upArrow;
    public GameObject? downArrow;

    // the last row written: the same property and value again keep their texts (no new strings)
    private CharacterProperty lastType;
    private float lastValue = float.NaN;
    private bool lastPer;

    /// <summary>Shows a property and its value; the arrow is 1 up (the new value is higher), 2 down (lower), 0 none.</summary>
    public void SetData(CharacterProperty type, float value, bool needPer, int compareResult)
    {
        GameObject.SetActive(true);
        if (type != lastType || value != lastValue || needPer != lastPer)
        {
            lastType = type;
            lastValue = value;
            lastPer = needPer;
            if (nameTxt is not null)
                nameTxt.Value = GameUtils.GetPropertyText((int)type);
            if (valueTxt is not null)
                valueTxt.Value = BattlePropertyItem.SetValue(value, needPer);
        }
        upArrow?.SetActive(compareResult == 1);
        downArrow?.SetActive(compareResult == 2);
    }
}

/// <summary>
/// One gear piece in detail: name, quality plate and name, its icon with stars and level, a row per property (against
/// the equipped piece when one is given), and the power it adds or the change it would make.
/// </summary>
public sealed class GearDetailItem : Component
{
    public static readonly Color Gain = new(0, 1, 0, 1);

    // a light red: the loss reads at 4.5:1 on the card's rows, where a pure red reads at 2.2:1
    public static readonly Color Loss = new(1, 0.64f, 0.62f, 1);

    public Text? gearNameTxt;
    public UICommonItem? gearItem;
    public DynamicTextureHolder? qualityBg;
    public Text? qualityTxt;
    public Text? powerTxt;
    public List<BattleComparePropertyItem> _battleComparePropertyItemList = [];
    public GameObject? powerNode;
    public GameObject? newFlag;

    private float shownPower = float.NaN;
    private bool shownSigned;

    // (type, new value, arrow) of the comparison rows, reused from one refresh to the next
    private readonly List<(CharacterProperty Type, float Value, int Arrow)> compareRows = new(10);

    private BattleGearSystem? Gear => ArchitectureScope.Of(this)?.GetSystem<BattleGearSystem>(autoCreate: false);

    /// <summary>The piece, against <paramref name="oldGear"/> when given; <paramref name="needShowPower"/> shows the power change (and hides the select mark).</summary>
    public void Refresh(BattleNormalUnitItem item, bool needShowNew, BattleNormalUnitItem? oldGear, bool needShowPower)
    {
        Head(item, selected: !needShowPower);
        var delta = Gear?.GetDeltaGearPower(item, false) ?? 0;
        if (oldGear is null)
        {
            EntryRows(item);
            ShowPower(delta, signed: false);
        }
        else
        {
            Compare(item, oldGear, compareRows);
            for (var i = 0; i < _battleComparePropertyItemList.Count; i++)
            {
                var row = _battleComparePropertyItemList[i];
                if (i < compareRows.Count)
                    row.SetData(compareRows[i].Type, compareRows[i].Value, NeedPer(compareRows[i].Type), compareRows[i].Arrow);
                else
                    row.GameObject.SetActive(false);
            }
            ShowPower(delta, signed: true);
        }
        newFlag?.SetActive(needShowNew);
        powerNode?.SetActive(needShowPower);
    }

    /// <summary>An equipped piece alone: its rows and the power it adds to the hero.</summary>
    public void RefreshDetail(BattleNormalUnitItem item)
    {
        Head(item, selected: false);
        EntryRows(item);
        ShowPower(Gear?.GetDeltaGearPower(item, true) ?? 0, signed: false);
        newFlag?.SetActive(false);
        powerNode?.SetActive(true);
    }

    // the power as a short number, or signed and coloured against the equipped piece; unchanged, no new text
    private void ShowPower(float power, bool signed)
    {
        if (powerTxt is null || (power == shownPower && signed == shownSigned))
            return;
        shownPower = power;
        shownSigned = signed;
        powerTxt.Value = signed ? DeltaText(power) : Tools.GetNumberSampleStr(power);
        powerTxt.Color = !signed ? Color.White : power >= 0 ? Gain : Loss;
    }

    private void Head(BattleNormalUnitItem item, bool selected)
    {
        if (gearNameTxt is not null)
            gearNameTxt.Value = item.config is { } row ? GameUtils.GetLanguage(row.name) : item.data.Id;
        UiUtils.SetSprite(qualityBg, QualityPlate(item.color));
        if (qualityTxt is not null)
            qualityTxt.Value = QualityName(item.color);
        gearItem?.RefreshForBattleGearOrPet(item.config?.icon ?? string.Empty, LevelBack(item.color), item.star, item.data.Level, selected);
    }

    // row i shows the piece's i-th property, no arrow; the rest hide
    private void EntryRows(BattleNormalUnitItem item)
    {
        for (var i = 0; i < _battleComparePropertyItemList.Count; i++)
        {
            var row = _battleComparePropertyItemList[i];
            if (i < item.propertyTypeList.Count)
                row.SetData(item.propertyTypeList[i], item.propertyValueList[i], NeedPer(item.propertyTypeList[i]), 0);
            else
                row.GameObject.SetActive(false);
        }
    }

    /// <summary>Hp and Atk are numbers; every other property is a percentage.</summary>
    public static bool NeedPer(CharacterProperty type) => type is not (CharacterProperty.Hp or CharacterProperty.Atk);

    private static readonly string[] qualityNameIds = ["84", "85", "86", "87", "88"];

    /// <summary>The quality name of a colour band 1..5 (texts "84" to "88"), looked up without building its id.</summary>
    public static string QualityName(int color) => color is >= 1 and <= 5 ? GameUtils.GetLanguage(qualityNameIds[color - 1]) : string.Empty;

    private static readonly string[] levelBacks = ["icon_lv0", "icon_lv1", "icon_lv2", "icon_lv3", "icon_lv4", "icon_lv5", "icon_lv6"];

    /// <summary>The icon background of a colour band: "icon_lv" + band.</summary>
    public static string LevelBack(int color) =>
        color >= 0 && color < levelBacks.Length ? levelBacks[color] : "icon_lv" + color.ToString(CultureInfo.InvariantCulture);

    /// <summary>The quality plate of a colour band: "pinzhi0" + band.</summary>
    public static string QualityPlate(int color) => color switch
    {
        1 => "pinzhi01",
        2 => "pinzhi02",
        3 => "pinzhi03",
        4 => "pinzhi04",
        5 => "pinzhi05",
        _ => "pinzhi0" + color.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A power change: "+" and the short number when it is 0 or more, else "-" and the short number of its size.</summary>
    public static string DeltaText(float delta) => delta >= 0 ? "+" + Tools.GetNumberSampleStr(delta) : "-" + Tools.GetNumberSampleStr(-delta);

    /// <summary>
    /// The comparison rows of a new piece against the equipped one: each property 1..10 either piece has, in
    /// property order, with the new piece's value (0 when it lacks it) and the arrow (1 up, 2 down, 0 equal).
    /// </summary>
    public static void Compare(BattleNormalUnitItem newGear, BattleNormalUnitItem oldGear, List<(CharacterProperty Type, float Value, int Arrow)> rows)
    {
        rows.Clear();
        for (var p = (int)CharacterProperty.Hp; p <= (int)CharacterProperty.Critical; p++)
        {
            var type = (CharacterProperty)p;
            var hasNew = newGear.CheckHaveEntry(type, out var n);
            var hasOld = oldGear.CheckHaveEntry(type, out var o);
            if (!hasNew && !hasOld)
                continue;
            rows.Add((type, hasNew ? n : 0, n > o ? 1 : n < o ? 2 : 0));
        }
    }
}
