using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>Where the detail view was opened from; it decides the buttons of a worn piece and of a blueprint.</summary>
public enum EIdleEquipmentDetailEntry
{
    Bag = 1,
    Furniture = 2,
    Box = 3,
}

/// <summary>The detail view's argument: where it was opened from and the bag entry to show.</summary>
public sealed class IdleEquipmentDetailData(EIdleEquipmentDetailEntry entry, BagItem data) : BasePanelData
{
    public EIdleEquipmentDetailEntry entry = entry;
    public BagItem data = data;
}

/// <summary>An attribute row: a frame, a description, a value and an "up" marker.</summary>
public sealed class IdleEquipmentEntry : Component
{
    public DynamicTextureHolder? frame;
    public Text? descText;
    public Text? valueText;
    public GameObject? upGo;

    public void Refresh(string spriteName, string description, string value)
    {
        UiUtils.SetSprite(frame, spriteName);
        if (descText is not null)
            descText.Value = description;
        if (valueText is not null)
            valueText.Value = value;
    }

    public void SetUp(bool up) => upGo?.SetActive(up);
}

/// <summary>A rate row of the science view: the current level's and the next level's rate.</summary>
public sealed class IdleEquipmentDropRateItem : Component
{
    public Text? currentText;
    public Text? nextText;

    public void Init(string current, string next)
    {
        if (currentText is not null)
            currentText.Value = current;
        if (nextText is not null)
            nextText.Value = next;
    }
}

/// <summary>The panel of a forged piece or a blueprint: backgrounds, frame, icon, rarity, level, profit and attributes.</summary>
public sealed class IdleEquipmentDetailFixedPanel : Component
{
    public GameObject? forgedBg;
    public GameObject? blueprintBg;
    public DynamicTextureHolder? rarityFrame;
    public ItemIcon? icon;
    public Text? rarityText;
    public Text? levelText;
    public Text? profitText;
    public List<IdleEquipmentEntry> entries = [];

    /// <summary>The attributes the last fill showed, in string order (tests read it).</summary>
    public int ShownAttributes { get; private set; }

    public void Init(IdleEquipmentDataT record, IdleEquipmentTemplate? template, IdleEquipmentModel? model)
    {
        var rarity = template?.rarity ?? 0;
        var profit = model?.GetEquipmentBaseProfit(rarity, record.Level) ?? 0f;
        forgedBg?.SetActive(record.ForgeState);
        blueprintBg?.SetActive(!record.ForgeState);
        UiUtils.SetSprite(rarityFrame, "pinzhi0" + (rarity + 1).ToString(CultureInfo.InvariantCulture));
        icon?.InitEquipment(template, 0, record.ForgeState);
        icon?.SetLevelShow(false, 0);
        if (rarityText is not null)
            rarityText.Value = GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(rarity));
        if (levelText is not null)
            levelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.Level, "Lv.{0}", record.Level.ToString(CultureInfo.InvariantCulture));
        if (profitText is not null)
            profitText.Value = IdleEquipmentEquipItem.ProfitText(profit);
        var attributes = ParseAttributes(template?.attrString);
        ShownAttributes = 0;
        for (var k = 0; k < entries.Count; k++)
        {
            var row = entries[k];
            if (k >= attributes.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            row.GameObject.SetActive(true);
            var (id, value) = attributes[k];
            var attr = IdleEquipmentAttrTemplateByte.Instance?.Tem(id);
            row.Refresh("icon_lv" + ((attr?.attRarity ?? 0) + 1).ToString(CultureInfo.InvariantCulture), GameUtils.GetText(attr?.attrName ?? string.Empty), "+" + value + "%");
            row.SetUp(false);
            ShownAttributes++;
        }
    }

    /// <summary>The pairs "id,value" of an attribute text joined by ";", in order; parsing stops at the first empty pair.</summary>
    public static List<(string Id, string Value)> ParseAttributes(string? text)
    {
        var list = new List<(string, string)>();
        if (string.IsNullOrEmpty(text))
            return list;
        foreach (var pair in text.Split(';'))
        {
            if (pair.Length == 0)
                break;
            var comma = pair.IndexOf(',', StringComparison.Ordinal);
            list.Add(comma < 0 ? (pair, string.Empty) : (pair[..comma], pair[(comma + 1)..]));
        }
        return list;
    }
}

/// <summary>The panel of the random blueprint: the level range and the profit range a random forge can give.</summary>
public sealed class IdleEquipmentDetailRandomPanel : Component
{
    public Text? levelText;
    public Text? profitText;

    public void Init(IdleEquipmentCraftSystem? craft)
    {
        if (craft is null)
            return;
        var (minLevel, maxLevel) = craft.GetRandomCraftLevelRange();
        var (minRarity, maxRarity) = craft.GetCraftRarityRange();
        var word = GameUtils.GetText(EquipmentViewTexts.LevelWord, "Lv.");
        if (levelText is not null)
            levelText.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1} ~ {2}{3}", word, minLevel, word, maxLevel);
        if (profitText is not null)
            profitText.Value = IdleEquipmentEquipItem.ProfitText(craft.GetEquipmentBaseProfit(minRarity, minLevel)) + " ~ "
                + IdleEquipmentEquipItem.ProfitText(craft.GetEquipmentBaseProfit(maxRarity, maxLevel));
    }
}

/// <summary>The panel of a material: its name, icon and description.</summary>
public sealed class IdleEquipmentDetailMaterialPanel : Component
{
    public Text? titleText;
    public CommonItem? icon;
    public Text? descText;

    public void Init(string itemId, IEquipmentTables tables)
    {
        var row = tables.Item(itemId);
        if (titleText is not null)
            titleText.Value = GameUtils.GetText(row?.itemName ?? string.Empty);
        icon?.Refresh(GameUtils.ConvertCommonDataToItemGetInfo(row));
        if (descText is not null)
            descText.Value = GameUtils.GetText(row?.itemDesc ?? string.Empty);
    }
}

/// <summary>
/// One bag entry in detail (a forged piece, a blueprint, the random blueprint or a material) with the actions that
/// fit where it was opened from: forge, transform, equip, unequip, break down, or the bag.
/// </summary>
public sealed class IdleEquipmentDetailView : AnimationViewBase
{
    public Text? titleText;
    public IdleEquipmentDetailFixedPanel? fixedPanel;
    public IdleEquipmentDetailRandomPanel? randomPanel;
    public IdleEquipmentDetailMaterialPanel? materialPanel;
    public GameObject? buttonRow;
    public CustomButton? closeButton;
    public CustomButton? forgeButton;
    public CustomButton? transformButton;
    public CustomButton? equipButton;
    public CustomButton? unequipButton;
    public CustomButton? breakDownButton;
    public CustomButton? bagButton;
    private bool created;
    private bool closeWhenShown;
    private EIdleEquipmentDetailEntry entry = EIdleEquipmentDetailEntry.Bag;
    private BagItem? item;
    private IdleEquipmentModel? model;
    private IdleEquipmentCraftSystem? craft;

    /// <summary>The entry shown now (tests and the autoplay read it).</summary>
    public BagItem? Item => item;

    public EIdleEquipmentDetailEntry Entry => entry;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Opens the detail of the piece worn in the slot whose number is the furniture id, with entry Furniture;
    /// false (nothing opens) while that slot is empty.
    /// </summary>
    public static bool OpenForFurniture(Keelwork.IArchitecture architecture, string? furnitureId)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        if (!int.TryParse(furnitureId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot)
            || architecture.GetSystem<IdleEquipmentCraftSystem>(autoCreate: false)?.GetAlreadyEquipmentByType(slot) is not { } worn)
            return false;
        return EquipmentViewKit.Open(architecture.GetSystem<UISystem>(autoCreate: false), nameof(IdleEquipmentDetailView),
            new IdleEquipmentDetailData(EIdleEquipmentDetailEntry.Furniture, new BagItem { ItemId = "3003:" + worn.TempId, Count = 1, ItemData = worn }));
    }

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(Close);
        forgeButton?.OnClick.AddListener(OnForge);
        transformButton?.OnClick.AddListener(OnTransform);
        equipButton?.OnClick.AddListener(OnEquip);
        unequipButton?.OnClick.AddListener(OnUnequip);
        breakDownButton?.OnClick.AddListener(OnBreakDown);
        bagButton?.OnClick.AddListener(OnBag);
        Listen<EquipEquipmentEvent>(e => OnWornChanged(e.uniqueId));
        Listen<DisEquipEquipmentEvent>(e => OnWornChanged(e.uniqueId));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        model = GetModel<IdleEquipmentModel>();
        craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        if (data is IdleEquipmentDetailData d)
        {
            entry = d.entry;
            item = d.data;
        }
        else if (item?.ItemData is { UniqueId: >= 0 } piece && model?.GetEquipmentByUniqueId(piece.UniqueId) is null)
        {
            // the last piece shown has left the bag (forged away, broken down): there is nothing to show again
            item = null;
        }
        closeWhenShown = item is null;
        if (closeWhenShown)
        {
            // the stack lists the panel only once its opening ends: the close follows on the next frame
            fixedPanel?.GameObject.SetActive(false);
            randomPanel?.GameObject.SetActive(false);
            materialPanel?.GameObject.SetActive(false);
            buttonRow?.SetActive(false);
            return;
        }
        Refresh();
    }

    protected override void Update()
    {
        if (!closeWhenShown)
            return;
        closeWhenShown = false;
        Close();
    }

    private void OnWornChanged(int uniqueId)
    {
        if (GameObject.ActiveSelf && item?.ItemData is { } piece && piece.UniqueId == uniqueId)
            Refresh();
    }

    public void Refresh()
    {
        if (item is null)
            return;
        var tables = EquipmentServices.Tables(GetArchitecture());
        Show(forgeButton, false);
        Show(transformButton, false);
        Show(equipButton, false);
        Show(unequipButton, false);
        Show(breakDownButton, false);
        Show(bagButton, false);
        if (item.ItemData is { } record)
        {
            var template = tables.Template(record.TempId ?? string.Empty);
            fixedPanel?.GameObject.SetActive(true);
            randomPanel?.GameObject.SetActive(false);
            materialPanel?.GameObject.SetActive(false);
            fixedPanel?.Init(record, template, model);
            if (titleText is not null)
                titleText.Value = GameUtils.GetText(template?.equipmentName ?? string.Empty);
            buttonRow?.SetActive(true);
            if (record.ForgeState)
            {
                if (model?.CheckEquipmentIsEquiped(record.UniqueId) == true)
                {
                    Show(bagButton, entry == EIdleEquipmentDetailEntry.Furniture);
                    Show(unequipButton, entry == EIdleEquipmentDetailEntry.Bag);
                }
                else
                {
                    Show(breakDownButton, true);
                    Show(equipButton, true);
                }
            }
            else if (entry == EIdleEquipmentDetailEntry.Bag)
            {
                Show(forgeButton, true);
                Show(transformButton, true);
            }
            return;
        }
        fixedPanel?.GameObject.SetActive(false);
        // the random blueprint and the materials carry their own texts; the title names the item
        if (titleText is not null)
            titleText.Value = GameUtils.GetText(tables.Item(item.ItemId)?.itemName ?? string.Empty);
        if (item.ItemId == IdleEquipmentCraftSystem.RandomMapId)
        {
            randomPanel?.GameObject.SetActive(true);
            materialPanel?.GameObject.SetActive(false);
            randomPanel?.Init(craft);
            buttonRow?.SetActive(true);
            Show(forgeButton, true);
            return;
        }
        randomPanel?.GameObject.SetActive(false);
        materialPanel?.GameObject.SetActive(true);
        materialPanel?.Init(item.ItemId, tables);
        buttonRow?.SetActive(false);
    }

    private static void Show(CustomButton? button, bool on) => button?.GameObject.SetActive(on);

    /// <summary>The buttons shown now, by name (tests).</summary>
    public IReadOnlyList<string> ShownButtons()
    {
        var list = new List<string>();
        void Add(CustomButton? b, string name)
        {
            if (b is { GameObject.ActiveSelf: true })
                list.Add(name);
        }
        Add(forgeButton, "forge");
        Add(transformButton, "transform");
        Add(breakDownButton, "break down");
        Add(equipButton, "equip");
        Add(unequipButton, "unequip");
        Add(bagButton, "bag");
        return list;
    }

    private void Close() => Ui?.ClosePanel<IdleEquipmentDetailView>();

    private void OnForge()
    {
        if (item is null)
            return;
        EquipmentViewKit.Open(Ui, nameof(IdleEquipmentCraftView), new IdleEquipmentCraftViewData { bagItem = item });
        Close();
    }

    private void OnTransform()
    {
        if (item is null)
            return;
        EquipmentViewKit.Open(Ui, nameof(IdleEquipmentTransformView), new IdleEquipmentTransformViewData { bagItem = item });
        Close();
    }

    private void OnEquip()
    {
        if (item?.ItemData is not { } piece || craft is null)
            return;
        var slot = EquipmentServices.Tables(GetArchitecture()).Template(piece.TempId ?? string.Empty)?.slot ?? 0;
        if (!craft.CheckSlotUnlock(slot))
        {
            // a closed slot wears nothing: the view stays and says which level opens it
            var level = EquipmentCellRules.UnlockLevelName(EquipmentServices.Tables(GetArchitecture()), craft.GetSlotUnlockLevel(slot));
            MessageBox.Create(EquipmentViewKit.Format(EquipmentViewTexts.SlotLocked, "Opens at level {0}", level));
            return;
        }
        craft.EquipEquipment(piece.UniqueId);
        Close();
    }

    private void OnUnequip()
    {
        if (item?.ItemData is not { } piece || craft is null)
            return;
        craft.UnEquipEquipment(piece.UniqueId);
        Close();
    }

    private void OnBreakDown()
    {
        if (item?.ItemData is not { } piece || craft is null)
            return;
        craft.BreakEquipments([piece.UniqueId], Close);
    }

    private void OnBag()
    {
        SendEvent(new ToIdleEquipmentBagByFromViewEvent());
        Close();
    }
}
