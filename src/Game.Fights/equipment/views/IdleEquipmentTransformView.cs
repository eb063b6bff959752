/*
 * Runs the panel where the player marks blueprints and turns them into random ones. The first
 * opening wires the buttons, the cell callback and the transform event; each opening then resets
 * the picks, rebuilds the list and refreshes. Cell taps arrive in OnSelectItem, which edits the id
 * list that the count, the button's grey state and CheckIsSelect read. The transform button hands
 * those ids to the craft system, and TransformEquipmentMapEvent then clears them and reloads the
 * bag.
 */
using System.Globalization;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The transform view's argument: the blueprint to pick when it opens (none: nothing picked).</summary>
public sealed class IdleEquipmentTransformViewData : BasePanelData
{
    public BagItem? bagItem;
}

/// <summary>
/// Blueprints picked here turn into random blueprints: the count of random blueprints they give, and a confirm when
/// a pick would beat what its slot wears.
/// </summary>
public sealed class IdleEquipmentTransformView : AnimationViewBase, IBagSelection
{
    public CustomButton? closeButton;
    public CustomButton? trasformButton;
    public IdleEquipmentBagScrollView? scrollView;
    public Text? countText;
    private readonly List<BagItem> dataList = [];
    /// <summary>
    /// Holds unique ids, not list positions, so a pick still means the same piece after dataList is
    /// rebuilt.
    /// </summary>
    private List<int> curSelects = [];
    private IdleEquipmentModel? model;
    private IdleEquipmentCraftSystem? craft;
    private bool created;

    public IReadOnlyList<int> CurSelects => curSelects;

    public IReadOnlyList<BagItem> DataList => dataList;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        model = GetModel<IdleEquipmentModel>();
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentTransformView>());
        trasformButton?.OnClick.AddListener(OnTransform);
        // Refresh can ask for more cells than there are entries, so an index past the end gets
        // null: with 3 entries, index 3 binds an empty cell.
        scrollView?.Init((cell, i) => cell.UpdateIndexTransform(i, i < dataList.Count ? dataList[i] : null, this, OnSelectItem));
        // The picks are cleared before Refresh, so the count returns to 0 and the button greys.
        Listen<TransformEquipmentMapEvent>(_ =>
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
        // Matches only when both the bag item and its ItemData are set; otherwise the view opens
        // with nothing picked.
        if (data is IdleEquipmentTransformViewData { bagItem.ItemData: { } picked })
            curSelects.Add(picked.UniqueId);
        craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        RebuildList();
        Refresh();
    }

    private void RebuildList()
    {
        dataList.Clear();
        if (model is not null)
            dataList.AddRange(model.GetBagEquipmentsByType(4, out _));
    }

    public void Refresh()
    {
        if (curSelects.Count > 0)
        {
            EquipmentViewKit.Grey(trasformButton, false);
            var sum = 0;
            // Adds up what each pick gives, so picks worth 2 and 3 show 5; without a model each
            // counts as 0.
            foreach (var id in curSelects)
                sum += model?.GetTransformMapCountByUniqueId(id) ?? 0;
            if (countText is not null)
                countText.Value = sum.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            EquipmentViewKit.Grey(trasformButton, true);
            if (countText is not null)
                countText.Value = "0";
        }
        // Asks for at least 25 cells: 7 entries give 25, 40 entries give 40.
        scrollView?.ShowList(Math.Max(25, dataList.Count));
    }

    public void OnSelectItem(BagItem entry)
    {
        if (entry.ItemData is not { } piece)
            return;
        // Remove returns false when the id is absent, so this one call toggles the pick and keeps
        // ids from repeating.
        if (!curSelects.Remove(piece.UniqueId))
            curSelects.Add(piece.UniqueId);
        Refresh();
    }

    public bool CheckIsSelect(BagItem entry) => entry.ItemData is { } piece && curSelects.Contains(piece.UniqueId);

    private void OnTransform()
    {
        if (curSelects.Count == 0 || craft is null)
            return;
        // A copy, because the confirm's answer comes later and the transform event empties
        // curSelects; the answer must apply to the picks that were asked about.
        var picks = new List<int>(curSelects);
        var better = false;
        foreach (var id in picks)
        {
            if (craft.IsBetterThanNow(id))
            {
                better = true;
                break;
            }
        }
        if (!better)
        {
            craft.TranformMap(picks);
            return;
        }
        // Nothing is sent until the player agrees; a refusal leaves the selection as it was.
        Ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = GameUtils.GetText(EquipmentViewTexts.TransformBetter, "A better piece is among them. Transform anyway?"),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (ok)
                    craft.TranformMap(picks);
            },
        });
    }
}
