using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>What a bag cell asks of the idle equipment feature: rows, the equipped set, comparisons and crafting.</summary>
public interface IBagCellRules
{
    IdleEquipmentTemplate? GetTempInfo(string tempId);

    bool IsEquipped(IdleEquipmentDataT item);

    /// <summary>The item's slot is empty or the item beats the one equipped there.</summary>
    bool IsBetterThanNow(IdleEquipmentDataT item);

    /// <summary>The materials for crafting this blueprint suffice.</summary>
    bool CanCraftMap(IdleEquipmentDataT item);

    /// <summary>The materials for crafting the random blueprint suffice.</summary>
    bool CanCraftRandomMap();

    /// <summary>Opens the idle equipment detail panel on a bag item.</summary>
    void OpenDetail(BagItem item);
}

/// <summary>A view that marks the bag items the player picked.</summary>
public interface IBagSelection
{
    bool CheckIsSelect(BagItem item);
}

/// <summary>The bag cells of the idle equipment views.</summary>
public sealed class IdleEquipmentBagScrollView : RecycleView<IdleEquipmentBagItem>;

/// <summary>The upgrade list over bag cells.</summary>
public sealed class IdleEquipmentUpgradeScrollView : RecycleView<IdleEquipmentBagItem>;

/// <summary>
/// One bag cell, shared by the bag, craft, transform and break-down views: an equipment (with its level) or a
/// material stack, or the empty look; the marks for selected, better and craftable differ per view.
/// </summary>
public sealed class IdleEquipmentBagItem : RecycleViewItem
{
    public const string NotEnoughTextId = "364";

    /// <summary>The rules of the idle equipment feature, from the cell's container (the feature registers them there); none: the plain look.</summary>
    public IBagCellRules? Rules => Keelwork.ArchitectureScope.Of(this)?.GetUtility<IBagCellRules>();

    public GameObject? haveGo;
    public GameObject? nullGo;
    public CustomButton? detailButton;
    public ItemIcon? icon;
    public GameObject? levelGo;
    public Text? levelText;
    public GameObject? selectedGo;
    public GameObject? isBatter;
    public GameObject? betterGo;
    public GameObject? redPoint;
    private BagItem? bagItem;
    private IdleEquipmentTemplate? tempInfo;
    private Action<BagItem>? clickEvent;
    private bool hasAddClickEvent;

    public BagItem? Item => bagItem;

    private enum Marks
    {
        Bag,
        Craft,
        Pick,
        EquipOnly,
        Detail,
        None,
    }

    public void UpdateIndexBag(int index, BagItem? item) => Fill(index, item, null, Marks.Bag, null, bindDetail: true);

    public void UpdateIndexCraft(int index, BagItem? item, IBagSelection? parentView, Action<BagItem>? clickEvent) =>
        Fill(index, item, parentView, Marks.Craft, clickEvent, bindDetail: false);

    public void UpdateIndexTransform(int index, BagItem? item, IBagSelection? parentView, Action<BagItem>? clickEvent) =>
        Fill(index, item, parentView, Marks.Pick, clickEvent, bindDetail: false);

    public void UpdateIndexBreakDown(int index, BagItem? item, IBagSelection? parentView, Action<BagItem>? clickEvent) =>
        Fill(index, item, parentView, Marks.Pick, clickEvent, bindDetail: false);

    public void Init(int index, BagItem? item, Action<BagItem>? clickEvent) => Fill(index, item, null, Marks.EquipOnly, clickEvent, bindDetail: false);

    public void Init(int index, BagItem? item) => Fill(index, item, null, Marks.Detail, null, bindDetail: true);

    /// <summary>A material cost slot: the held count over the needed one, in the not-enough text when short.</summary>
    public void Init(BagItem item, int totalCount)
    {
        index = -1;
        bagItem = item;
        SetMarks(false, false, false);
        isBatter?.SetActive(false);
        levelGo?.SetActive(false);
        haveGo?.SetActive(true);
        nullGo?.SetActive(false);
        if (detailButton is not null)
            detailButton.Interactable = false;
        var format = totalCount < item.Count ? GameUtils.GetLanguage(NotEnoughTextId, "{0}/{1}") : "{0}/{1}";
        icon?.Init(GameUtils.FullCommonItemData(item.ItemId + ":" + item.Count.ToString(CultureInfo.InvariantCulture)),
            string.Format(CultureInfo.InvariantCulture, format, totalCount, item.Count));
    }

    public void OnClickDetail()
    {
        if (bagItem is not null)
            Rules?.OpenDetail(bagItem);
    }

    private void Fill(int i, BagItem? item, IBagSelection? parentView, Marks marks, Action<BagItem>? clickEvent, bool bindDetail)
    {
        index = i;
        bagItem = item;
        isBatter?.SetActive(false);
        if (item is null || (item.ItemData is null && string.IsNullOrEmpty(item.ItemId)))
        {
            ShowEmpty();
            return;
        }
        Bind(bindDetail, clickEvent);
        haveGo?.SetActive(true);
        nullGo?.SetActive(false);
        if (detailButton is not null)
            detailButton.Interactable = bindDetail || this.clickEvent is not null;
        var rules = Rules;
        if (item.ItemData is { } data)
        {
            tempInfo = rules?.GetTempInfo(data.TempId) ?? IdleEquipmentTemplateByte.Instance?.Tem(data.TempId);
            icon?.InitEquipment(tempInfo, 0, data.ForgeState);
            icon?.SetLevelShow(false, 0);
            levelGo?.SetActive(true);
            if (levelText is not null)
                levelText.Value = ItemIcon.FormatLevel(data.Level);
            var equipped = rules?.IsEquipped(data) ?? false;
            var better = rules?.IsBetterThanNow(data) ?? false;
            var craftable = !data.ForgeState && better && (rules?.CanCraftMap(data) ?? false);
            switch (marks)
            {
                case Marks.Bag:
                    SetMarks(equipped, better, craftable);
                    break;
                case Marks.Craft:
                    SetMarks(parentView?.CheckIsSelect(item) ?? false, better, craftable);
                    break;
                case Marks.Pick:
                    selectedGo?.SetActive(parentView?.CheckIsSelect(item) ?? false);
                    betterGo?.SetActive(better);
                    break;
                case Marks.EquipOnly:
                    SetMarks(equipped, false, false);
                    break;
                case Marks.Detail:
                    SetMarks(equipped, better, false);
                    break;
            }
            return;
        }
        levelGo?.SetActive(false);
        icon?.Init(GameUtils.FullCommonItemData(item.ItemId + ":" + item.Count.ToString(CultureInfo.InvariantCulture)), false);
        var randomReady = item.ItemId == IdleEquipmentModel.RandomMapItemId && (rules?.CanCraftRandomMap() ?? false);
        switch (marks)
        {
            case Marks.Bag:
                SetMarks(false, false, randomReady);
                break;
            case Marks.Craft:
                SetMarks(parentView?.CheckIsSelect(item) ?? false, false, randomReady);
                break;
            case Marks.Pick:
                selectedGo?.SetActive(parentView?.CheckIsSelect(item) ?? false);
                betterGo?.SetActive(false);
                break;
            default:
                SetMarks(false, false, false);
                break;
        }
    }

    private void ShowEmpty()
    {
        nullGo?.SetActive(true);
        haveGo?.SetActive(false);
        SetMarks(false, false, false);
        if (detailButton is not null)
            detailButton.Interactable = false;
    }

    private void Bind(bool detail, Action<BagItem>? clickEvent)
    {
        if (!detail)
            this.clickEvent = clickEvent;
        if (hasAddClickEvent || detailButton is null)
            return;
        hasAddClickEvent = true;
        if (detail)
            detailButton.OnClick.AddListener(OnClickDetail);
        else
            detailButton.OnClick.AddListener(() =>
            {
                if (bagItem is not null)
                    this.clickEvent?.Invoke(bagItem);
            });
    }

    private void SetMarks(bool selected, bool better, bool red)
    {
        selectedGo?.SetActive(selected);
        betterGo?.SetActive(better);
        redPoint?.SetActive(red);
    }
}
