/*
 * Lets the player pick a blueprint, sends the forge request to the craft system and presents the
 * result that comes back as an event. The parameterless Refresh redraws the view from the model
 * and the current selection, while the overload taking the event compares the new piece with the
 * worn one. That overload either opens the reward view at once or starts a clock that Update runs
 * down before opening it. Both paths end in AfterForge, which settles the selection and rebuilds
 * the list. The list cells read dataList by index, so RebuildList has to come before a redraw
 * whenever the bag's contents have changed.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The forge's argument: the bag entry to select when it opens (none: nothing selected).</summary>
public sealed class IdleEquipmentCraftViewData : BasePanelData
{
    public BagItem? bagItem;
}

/// <summary>
/// The forge: the player's blueprints (and the random blueprint when held), the cost of the selected one against
/// the materials held, the craft level with its exp bar, and the forge button. A forge that beats the worn piece
/// plays the better-item sequence first, with every tap of the view blocked.
/// </summary>
public sealed class IdleEquipmentCraftView : AnimationViewBase, IBagSelection
{
    /// <summary>How long the better-item sequence runs (game seconds).</summary>
    public const float BetterSeconds = 1.2f;

    public Text? titleText;
    public Image? expProgress;
    public Text? expText;
    public CustomButton? expButton;
    public GameObject? expRedPoint;
    public IdleEquipmentBagItem? mapItem;
    public IdleEquipmentBagItem? normalItem;
    public IdleEquipmentBagItem? primeItem;
    public CustomButton? craftButton;
    public CustomButton? closeButton;
    public IdleEquipmentBagScrollView? scrollViewEquipment;
    public GameObject? betterAni;
    public Transform? resultNode;
    public Transform? headNode;
    public Transform? progressEffectNode;
    public GameObject? clickMask;
    public GameObject? nullTip;

    private readonly List<BagItem> dataList = [];
    private BagItem? currentSelect;
    private IdleEquipmentModel? equipmentModel;
    private IdleEquipmentCraftSystem? craftSystem;
    private RedPointSystem? redPointSystem;
    private bool created;
    /// <summary>
    /// Doubles as the state of the sequence: below 0 it is idle, from 0 up it holds the seconds
    /// played.
    /// </summary>
    private float betterClock = -1;
    /// <summary>
    /// The forge result waiting for the sequence to end; it has meaning only while betterClock is 0
    /// or more.
    /// </summary>
    private ForgeIdleEquipmentEvent pendingResult;

    /// <summary>The selected entry (tests and the autoplay read it).</summary>
    public BagItem? CurrentSelect => currentSelect;

    /// <summary>The entries the list shows, in order.</summary>
    public IReadOnlyList<BagItem> DataList => dataList;

    /// <summary>The better-item sequence runs and touches are blocked.</summary>
    public bool IsPlayingBetter => betterClock >= 0;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private IEquipmentTables Tables => EquipmentServices.Tables(GetArchitecture());

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        equipmentModel = GetModel<IdleEquipmentModel>();
        redPointSystem = GetSystem<RedPointSystem>(autoCreate: false);
        // The list can ask for more cells than there are entries, so an index past the end gets
        // null and draws as an empty cell.
        scrollViewEquipment?.Init((cell, i) => cell.UpdateIndexCraft(i, i < dataList.Count ? dataList[i] : null, this, OnSelectItem));
        expButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentCraftLevelView)));
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentCraftView>());
        craftButton?.OnClick.AddListener(OnClickCraft);
        Listen<RefreshCraftEvent>(_ => Refresh());
        Listen<CraftUpgradeEvent>(_ => Refresh());
        Listen<EquipEquipmentEvent>(_ => Refresh());
        // The method group binds to the Refresh overload that takes the event, not to the plain
        // redraw.
        Listen<ForgeIdleEquipmentEvent>(Refresh);
        Listen<RefreshIdleEquipmentRedPointEvent>(_ => RefreshRedPoint());
        Listen<OnUpgradeCompleteEvent>(_ => OnUpgradeCompleteCallback());
        if (redPointSystem is not null)
            redPointSystem.Refreshed += OnRedPointRefreshed;
    }

    protected override void OnDestroy()
    {
        // The red point system is held through an ordinary event, so without this it would keep a
        // reference to the destroyed view and go on calling it.
        if (redPointSystem is not null)
            redPointSystem.Refreshed -= OnRedPointRefreshed;
        base.OnDestroy();
    }

    private void OnRedPointRefreshed(ERedPoint kind)
    {
        if (kind == ERedPoint.CraftUpgrade)
            RefreshRedPoint();
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        currentSelect = (data as IdleEquipmentCraftViewData)?.bagItem;
        craftSystem = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        RebuildList();
        // Clears a sequence left over from an earlier opening. StopBetter does not touch the click
        // mask, so the mask is taken off separately, or the view could open with its taps blocked.
        StopBetter();
        clickMask?.SetActive(false);
        Refresh();
    }

    private void RebuildList()
    {
        dataList.Clear();
        if (equipmentModel is not null)
            dataList.AddRange(equipmentModel.GetBagEquipmentsByType(2, out _));
    }

    public void Refresh()
    {
        if (equipmentModel is null)
            return;
        var data = equipmentModel.Data;
        var tables = Tables;
        if (titleText is not null)
            titleText.Value = EquipmentViewKit.CraftTitle(data.CraftLevel, tables);
        var need = tables.CraftRow(data.CraftLevel)?.needExp ?? 0;
        if (expProgress is not null)
            expProgress.FillAmount = need <= 0 ? 1f : Math.Clamp((float)data.CraftExp / need, 0f, 1f);
        if (expText is not null)
            expText.Value = EquipmentViewKit.Progress(data.CraftExp, need);
        // At least 25 cells are shown: 3 entries give 25 cells, 22 of them empty, and 30 entries
        // give 30.
        scrollViewEquipment?.ShowList(Math.Max(25, dataList.Count));
        if (currentSelect is { } selection && craftSystem is not null)
        {
            var cost = craftSystem.GetCraftMaterial(selection.ItemId);
            mapItem?.Init(0, selection, null);
            normalItem?.GameObject.SetActive(true);
            // The order of the cost list matters: the first entry is set against the normal
            // materials held and the second against the prime ones. One entry hides the prime
            // slot, and none leaves the normal slot visible but empty.
            if (cost.Count >= 2)
            {
                primeItem?.GameObject.SetActive(true);
                normalItem?.Init(CostEntry(cost[0]), data.NormalMaterialCount);
                primeItem?.Init(CostEntry(cost[1]), data.PrimeMaterialCount);
            }
            else
            {
                primeItem?.GameObject.SetActive(false);
                if (cost.Count == 1)
                    normalItem?.Init(CostEntry(cost[0]), data.NormalMaterialCount);
                else
                    normalItem?.UpdateIndexBag(0, null);
            }
            EquipmentViewKit.Grey(craftButton, craftSystem.CanCraftMap(selection.ItemId) != EEquipmentCraftResult.Success);
            nullTip?.SetActive(true);
        }
        else
        {
            normalItem?.GameObject.SetActive(true);
            normalItem?.UpdateIndexBag(0, null);
            primeItem?.UpdateIndexBag(0, null);
            primeItem?.GameObject.SetActive(false);
            mapItem?.UpdateIndexBag(0, null);
            EquipmentViewKit.Grey(craftButton, true);
            nullTip?.SetActive(false);
        }
        RefreshRedPoint();
    }

    /// <summary>
    /// Wraps a cost as a bag entry so the material slots can draw it. The id joins type and id with
    /// a colon, so type 1 with id 20 becomes "1:20".
    /// </summary>
    private static BagItem CostEntry(RewardItem cost) => new()
    {
        ItemId = cost.type.ToString(CultureInfo.InvariantCulture) + ":" + cost.id,
        Count = cost.GetIntegerCount(),
    };

    public void OnSelectItem(BagItem entry)
    {
        // Tapping the selected entry again clears the selection.
        currentSelect = CheckIsSelect(entry) ? null : entry;
        Refresh();
    }

    public bool CheckIsSelect(BagItem entry)
    {
        if (currentSelect is not { } selection)
            return false;
        // An entry without piece data can match only as the random blueprint, and only while the
        // model still holds at least one. Other entries match by unique id, not by object, so the
        // selection is still recognised if the list is rebuilt with new BagItem objects.
        if (entry.ItemData is null)
            return entry.ItemId == IdleEquipmentCraftSystem.RandomMapId && selection.ItemData is null
                && selection.ItemId == IdleEquipmentCraftSystem.RandomMapId && (equipmentModel?.Data.RandomMapCount ?? 0) > 0;
        return selection.ItemData is { } picked && picked.UniqueId == entry.ItemData.UniqueId;
    }

    public void RefreshRedPoint() => expRedPoint?.SetActive(redPointSystem?.GetRedPointState(ERedPoint.CraftUpgrade) == true);

    private void OnClickCraft()
    {
        // the better-item sequence holds every touch of the view until it ends
        if (IsPlayingBetter || currentSelect is not { } selection || craftSystem is null)
            return;
        if (selection.ItemData is null)
            craftSystem.EquipmentCraftRandom();
        else
            craftSystem.EquipmentCraft(selection.ItemData.UniqueId);
    }

    /// <summary>Shows a forge's result: the better-item sequence when the piece beats its slot, then the reward view.</summary>
    public void Refresh(ForgeIdleEquipmentEvent e)
    {
        if (e.data is not { } piece || equipmentModel is null || craftSystem is null || !GameObject.ActiveSelf)
            return;
        var template = Tables.Template(piece.TempId ?? string.Empty);
        var profit = equipmentModel.GetEquipmentBaseProfit(template?.rarity ?? 0, piece.Level);
        // An empty slot or an unknown template leaves this null, and the sequence then plays
        // without a comparison.
        var worn = template is null ? null : craftSystem.GetAlreadyEquipmentByType(template.slot);
        var wornProfit = worn is null ? 0f : equipmentModel.GetEquipmentBaseProfit(Tables.Template(worn.TempId ?? string.Empty)?.rarity ?? 0, worn.Level);
        // A tie counts as no improvement: with a worn profit of 10, a new piece at 10 opens the
        // result directly and one at 10.5 plays the sequence.
        if (worn is not null && !(profit > wornProfit))
        {
            clickMask?.SetActive(false);
            OpenResult(e);
            AfterForge();
            return;
        }
        pendingResult = e;
        betterAni?.SetActive(true);
        clickMask?.SetActive(true);
        betterClock = 0;
    }

    protected override void Update()
    {
        if (betterClock < 0)
            return;
        betterClock += EngineTime.DeltaTime;
        if (betterAni is not null)
        {
            var t = Math.Clamp(betterClock / BetterSeconds, 0f, 1f);
            // Half a sine wave: the scale starts at 0.6, peaks at 1.1 halfway through (0.6
            // seconds) and returns to 0.6. StopBetter then sets it back to 1.
            var s = 0.6f + 0.5f * MathF.Sin(t * MathF.PI);
            betterAni.Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (betterClock < BetterSeconds)
            return;
        // Stopping first puts the clock back to -1, so the next Update cannot open the same result
        // twice.
        StopBetter();
        OpenResult(pendingResult);
        AfterForge();
        clickMask?.SetActive(false);
    }

    /// <summary>Ends the better-item sequence at once (as its end does: back to its start, hidden).</summary>
    public void StopBetter()
    {
        betterClock = -1;
        if (betterAni is null)
            return;
        betterAni.Transform.LocalScale = Vector3.One;
        betterAni.SetActive(false);
    }

    private void OpenResult(ForgeIdleEquipmentEvent e)
    {
        if (e.data is { } piece)
            EquipmentViewKit.Open(Ui, nameof(RewardShowEquipmentView), new IdleEquipmentRewardData(piece, e.exp));
    }

    private void AfterForge()
    {
        var data = equipmentModel?.Data;
        // The random blueprint stays selected while some are left: using one of three keeps it
        // selected with a count of 2. The count is copied by hand because the selection is not
        // read again from the rebuilt list. A normal blueprint, or the last random one, is
        // deselected.
        if (currentSelect is { ItemData: null } random && random.ItemId == IdleEquipmentCraftSystem.RandomMapId && data is { RandomMapCount: not 0 })
            random.Count = data.RandomMapCount;
        else
            currentSelect = null;
        RebuildList();
        Refresh();
    }

    public void FlyCraftExp()
    {
        if (resultNode is not null && headNode is not null)
            FeatureUtils.Fly("exp1", resultNode.Position, headNode.Position);
    }

    /// <summary>
    /// The level-up effect is played on this view's exp bar only when neither the reward view nor
    /// the craft level view is open; otherwise it is dropped, not postponed.
    /// </summary>
    public void OnUpgradeCompleteCallback()
    {
        var ui = Ui;
        if (EquipmentViewKit.IsOpen(ui, nameof(RewardShowEquipmentView)) || EquipmentViewKit.IsOpen(ui, nameof(IdleEquipmentCraftLevelView)))
            return;
        EquipmentViewTemplates.PlayCraftLevelUp(progressEffectNode);
    }
}
