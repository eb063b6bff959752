using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The break-down view's argument: a forged piece to start selected (none: nothing selected).</summary>
public sealed class IdleEquipmentBreakDownViewData : BasePanelData
{
    public BagItem? bagItem;
}

/// <summary>
/// Forged pieces that are not worn, picked for breaking down into science exp: the exp the pick would give, the
/// science level with its progress, select all, and the break-down itself through the crafting system.
/// </summary>
public sealed class IdleEquipmentBreakDownView : AnimationViewBase, IBagSelection
{
    /// <summary>The fixed text of the result icon's description.</summary>
    public const string IconDescText = "3513";

    public CustomButton? closeButton;
    public CustomButton? breakDownButton;
    public CustomButton? selectAllButton;
    public GameObject? selectAllMark;
    public CustomButton? scienceButton;
    public CustomButton? equipmentIconButton;
    public IdleEquipmentBagScrollView? scrollView;
    public Text? expText;
    public Text? scienceLevelText;
    public Image? scienceProgress;
    public Text? scienceProgressText;
    public Transform? resultNode;
    public Transform? headNode;
    private readonly List<BagItem> dataList = [];
    private List<int> curSelects = [];
    private bool selectAll;
    private IdleEquipmentModel? model;
    private IdleEquipmentCraftSystem? craft;
    private bool created;

    public IReadOnlyList<int> CurSelects => curSelects;

    public IReadOnlyList<BagItem> DataList => dataList;

    public bool SelectAllOn => selectAll;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        model = GetModel<IdleEquipmentModel>();
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentBreakDownView>());
        breakDownButton?.OnClick.AddListener(OnBreakDown);
        selectAllButton?.OnClick.AddListener(OnSelectAll);
        scienceButton?.OnClick.AddListener(OnClickScienceLevel);
        equipmentIconButton?.OnClick.AddListener(OnClickEquipmentIcon);
        scrollView?.Init((cell, i) => cell.UpdateIndexBreakDown(i, i < dataList.Count ? dataList[i] : null, this, OnSelectItem));
        // the select-all flag keeps its value across a break-down: only the list and the pick start again
        Listen<BreakDownEquipmentEvent>(_ =>
        {
            curSelects.Clear();
            RebuildList();
            Refresh();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        curSelects = [];
        if (data is IdleEquipmentBreakDownViewData { bagItem.ItemData: { } picked })
            curSelects.Add(picked.UniqueId);
        craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        RebuildList();
        selectAll = false;
        selectAllMark?.SetActive(false);
        Refresh();
    }

    private void RebuildList()
    {
        dataList.Clear();
        if (model is not null)
            dataList.AddRange(model.GetBagEquipmentsByType(1, out _));
    }

    public void Refresh()
    {
        var empty = curSelects.Count == 0;
        EquipmentViewKit.Grey(breakDownButton, empty);
        var sum = 0;
        if (craft is not null)
        {
            foreach (var id in curSelects)
                sum += craft.GetEquipmentBreakDownGetExp(id);
        }
        if (expText is not null)
            expText.Value = empty ? "0" : sum.ToString(CultureInfo.InvariantCulture);
        scrollView?.ShowList(Math.Max(25, dataList.Count));
        selectAllMark?.SetActive(selectAll);
        var data = model?.Data;
        var level = data?.ScienceLevel ?? 0;
        var exp = data?.ScienceExp ?? 0;
        if (scienceLevelText is not null)
            scienceLevelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.Level, "Lv.{0}", level.ToString(CultureInfo.InvariantCulture));
        var need = EquipmentServices.Tables(GetArchitecture()).ScienceRow(level)?.needExp ?? 0;
        // the top level has no next row: its bar reads full instead of dividing by nothing
        if (scienceProgress is not null)
            scienceProgress.FillAmount = need <= 0 ? 1f : Math.Clamp((float)exp / need, 0f, 1f);
        if (scienceProgressText is not null)
            scienceProgressText.Value = exp.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSelectItem(BagItem entry)
    {
        if (entry.ItemData is not { } piece)
            return;
        if (!curSelects.Remove(piece.UniqueId))
            curSelects.Add(piece.UniqueId);
        Refresh();
    }

    public bool CheckIsSelect(BagItem entry) => curSelects.Count > 0 && entry.ItemData is { } piece && curSelects.Contains(piece.UniqueId);

    private void OnSelectAll()
    {
        var wasOn = selectAll;
        selectAll = !selectAll;
        curSelects.Clear();
        if (!wasOn)
        {
            foreach (var item in dataList)
            {
                if (item.ItemData is { } piece)
                    curSelects.Add(piece.UniqueId);
            }
        }
        Refresh();
    }

    private void OnBreakDown()
    {
        if (curSelects.Count == 0 || craft is null)
            return;
        // a copy: the break-down's event clears the view's own list while the system still reads it
        craft.BreakEquipments(new List<int>(curSelects));
    }

    /// <summary>The science exp icon flies from the result to the header.</summary>
    public void FlyCraftExp()
    {
        if (resultNode is not null && headNode is not null)
            FeatureUtils.Fly("icon_5", resultNode.Position, headNode.Position);
    }

    public void OnClickScienceLevel()
    {
        EquipmentViewKit.Open(Ui, nameof(IdleEquipmentScienceLevelView));
        Ui?.ClosePanel<IdleEquipmentBreakDownView>();
    }

    public void OnClickEquipmentIcon() =>
        Ui?.OpenPanel<CommonDescView>(new CommonDescViewData
        {
            targetPos = resultNode?.Position ?? default,
            content = GameUtils.GetText(IconDescText, string.Empty),
        });
}
