/*
 * Shows the equipment bag, worn pieces, craft and science progress, and a preview character, all
 * read from IdleEquipmentModel. Each opening runs InitWithPanelData, which hooks up buttons, tabs
 * and events once through EnsureCreated, then calls Refresh, reports the worn pieces and builds
 * the preview. Later model events arrive at the listeners, which redraw the whole view or only the
 * affected parts. The cell callback, the tabs and the refresh code share currentTab and the four
 * lists, so RebuildLists has to run before the bag list is redrawn whenever the bag contents
 * change.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The bag view's opening and closing for analytics (1 open, 2 close) with the worn pieces "id,level:".</summary>
public readonly record struct EquipmentListTrackEvent(int Action, string List);

/// <summary>
/// The hub of idle equipment: the craft level and its progress, the science level, the bag in four tabs, one slot
/// per equipment type with the piece worn there, the worn pieces' total profit bonus and a still preview of the shop
/// character. It stays in the panel cache between openings, and its handlers keep listening while it is hidden.
/// </summary>
public sealed class IdleEquipmentBagView : AnimationViewBase
{
    public const string PreviewPath = "Entities/Preview/ActorPreview";
    public const string PreviewState = "Idle_Customer";
    public const float PreviewCameraSize = 5.3f;
    public const int PreviewTextureSize = 800;
    /// <summary>
    /// Lower bound on the cells shown: 3 pieces still give 25 cells, 22 of them empty, while 30
    /// pieces give 30.
    /// </summary>
    public const int MinimumCells = 25;

    public Text? titleText;
    public Image? craftProgress;
    public Text? craftProgressText;
    public CustomButton? craftProgressButton;
    public GameObject? craftUpgradeRedPoint;
    public Transform? progressEffectNode;
    public Transform? resultNode;
    public Transform? headNode;
    public Text? scienceText;
    public CustomButton? scienceButton;
    public GameObject? scienceRedPoint;
    public CustomButton? forgeButton;
    public GameObject? forgeRedPoint;
    public CustomButton? breakDownButton;
    public CustomButton? bonusButton;
    public Text? bonusText;
    public CustomButton? sourceButton;
    public List<Toggle> tabToggles = [];
    public List<GameObject> tabMarkers = [];
    public IdleEquipmentBagScrollView? bagList;
    /// <summary>
    /// Ordered by slot number, counted from 1: index 0 is the cell for slot 1.
    /// </summary>
    public List<IdleEquipmentEquipItem> slotCells = [];
    public RawImage? previewImage;

    /// <summary>
    /// The index is both the tab number and the type passed to GetBagEquipmentsByType. The list
    /// objects are cleared and refilled in place, so a list handed out by List changes with the
    /// next rebuild.
    /// </summary>
    private readonly List<BagItem>[] lists = [[], [], [], []];
    /// <summary>
    /// Kept when the view closes, so a cached view reopens on the tab last chosen. It must stay a
    /// valid index into lists.
    /// </summary>
    private int currentTab;
    private bool created;
    private IdleEquipmentModel? model;
    private RedPointSystem? redPoints;

    public int CurrentTab => currentTab;

    /// <summary>The list of tab k as the last refresh built it.</summary>
    public IReadOnlyList<BagItem> List(int tab) => lists[tab];

    /// <summary>
    /// Prefers the owning UI system and falls back to a lookup that does not create one, so the
    /// result can be null.
    /// </summary>
    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Runs its body once per view instance. The flag matters because InitWithPanelData is called
    /// on every opening, and adding the listeners again would make each click and event act several
    /// times.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        model = GetModel<IdleEquipmentModel>();
        redPoints = GetSystem<RedPointSystem>(autoCreate: false);
        sourceButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, "GearFromTipView"));
        craftProgressButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentCraftLevelView)));
        bonusButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentIncreaseView)));
        breakDownButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentBreakDownView)));
        forgeButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentCraftView)));
        scienceButton?.OnClick.AddListener(() => EquipmentViewKit.Open(Ui, nameof(IdleEquipmentScienceLevelView)));
        for (var k = 0; k < tabToggles.Count; k++)
        {
            // Copies the loop variable for the closure. A for loop has a single k, so without the
            // copy every toggle would pass the final count to OnTab.
            var tab = k;
            tabToggles[k].OnValueChanged.AddListener(on =>
            {
                // A toggle also reports being switched off; only the one switched on selects a
                // tab.
                if (on)
                    OnTab(tab);
            });
        }
        // The callback reads currentTab and lists when a cell is drawn, not when it is registered.
        // Indexes past the end of the list pass null, which covers the padding cells.
        bagList?.Init((cell, i) => cell.UpdateIndexBag(i, i < lists[currentTab].Count ? lists[currentTab][i] : null));
        Listen<EquipEquipmentEvent>(_ =>
        {
            RebuildLists();
            bagList?.UpdateList();
            RefreshEquiped();
            RefreshIncrease();
            RefreshRedPoint();
        });
        Listen<DisEquipEquipmentEvent>(e =>
        {
            RebuildLists();
            bagList?.UpdateList();
            RefreshEquiped();
            RefreshIncrease();
            // Sent last, so listeners to this event run after the bag, slots and bonus here have
            // been redrawn.
            SendEvent(new DisIdleEquipEvent((IdleEquipmentType)e.slot, e.blockFace));
        });
        Listen<ForgeIdleEquipmentEvent>(_ => Refresh());
        Listen<OpenBoxEvent>(_ => Refresh());
        Listen<TransformEquipmentMapEvent>(_ => Refresh());
        Listen<RefreshCraftEvent>(_ => Refresh());
        Listen<CraftUpgradeEvent>(_ => Refresh());
        Listen<BreakDownEquipmentEvent>(_ => Refresh());
        Listen<ScienceUpgradeEvent>(_ => Refresh());
        Listen<ScienceUpgradeCompeteEvent>(_ => Refresh());
        Listen<OnUpgradeCompleteEvent>(_ => OnUpgradeCompleteCallback());
        Listen<RefreshIdleEquipmentRedPointEvent>(_ => RefreshRedPoint());
        Listen<RefreshLanguageEvent>(_ =>
        {
            bagList?.UpdateList();
            RefreshEquiped();
            RefreshIncrease();
        });
        if (redPoints is not null)
            redPoints.Refreshed += OnRedPointRefreshed;
    }

    /// <summary>
    /// Detaches from the red point system's event; otherwise it would keep a reference to this view
    /// and call it after destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (redPoints is not null)
            redPoints.Refreshed -= OnRedPointRefreshed;
        base.OnDestroy();
    }

    private void OnRedPointRefreshed(ERedPoint kind) => RefreshRedPoint();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        Refresh();
        SendEvent(new EquipmentListTrackEvent(1, WornListText()));
        ShowPreview();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendEvent(new EquipmentListTrackEvent(2, WornListText()));
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(IdleEquipmentBagView));
    }

    /// <summary>
    /// Each piece adds "TempId,Level:", so ids 101 and 205 at levels 3 and 1 give "101,3:205,1:"
    /// with a trailing colon. With nothing worn or no model the text is empty.
    /// </summary>
    private string WornListText()
    {
        var text = new StringBuilder();
        foreach (var piece in model?.GetAlreadyEquiped() ?? [])
            text.Append(CultureInfo.InvariantCulture, $"{piece.TempId},{piece.Level}:");
        return text.ToString();
    }

    // the shop character, still, framed as the bag shows it
    private void ShowPreview()
    {
        if (previewImage is null || GetSystem<RenderSkeletonInUISystem>(autoCreate: false) is not { } rigs)
            return;
        // Drops any rig already registered under this view's name before creating a new one;
        // OnClose removes it by the same name.
        rigs.RemoveRenderSkeletonInUI(nameof(IdleEquipmentBagView));
        var rig = rigs.CreateRenderSkeletonInUI(nameof(IdleEquipmentBagView), PreviewCameraSize);
        if (rig is null)
            return;
        var animator = rig.Init2(PreviewPath, Vector3.Zero);
        animator?.Play(PreviewState);
        // the model (the animated rig inside the preview template) stands lower: its parent moves to y -2
        if ((animator?.Transform ?? rig.Model?.Transform)?.Parent is { } parent && parent != rig.Transform)
            parent.LocalPosition = parent.LocalPosition with { Y = -2 };
        if (rig.camera is { } camera)
        {
            UiUtils.RednderInUI(previewImage, camera, PreviewTextureSize, PreviewTextureSize);
            previewImage.Material = Garrow.Engine.World.OffscreenView.PremultipliedMaterial;
        }
        previewImage.SetNativeSize();
    }

    /// <summary>
    /// Uses the lists from the last rebuild and does not query the model, so switching tabs only
    /// changes which list the cells read.
    /// </summary>
    private void OnTab(int tab)
    {
        currentTab = tab;
        for (var i = 0; i < tabMarkers.Count; i++)
            tabMarkers[i].SetActive(i == tab);
        bagList?.ShowList(Math.Max(MinimumCells, lists[tab].Count));
        RefreshRedPoint();
        UiAudio.Play(CustomButton.ClickSound);
    }

    private void RebuildLists()
    {
        for (var k = 0; k < lists.Length; k++)
        {
            lists[k].Clear();
            if (model is not null)
                lists[k].AddRange(model.GetBagEquipmentsByType(k, out _));
        }
    }

    public void Refresh()
    {
        if (model is null)
            return;
        RebuildLists();
        for (var i = 0; i < tabMarkers.Count; i++)
            tabMarkers[i].SetActive(i == currentTab);
        bagList?.ShowList(Math.Max(MinimumCells, lists[currentTab].Count));
        var data = model.Data;
        var tables = EquipmentServices.Tables(GetArchitecture());
        if (titleText is not null)
            titleText.Value = EquipmentViewKit.CraftTitle(data.CraftLevel, tables);
        var need = tables.CraftRow(data.CraftLevel)?.needExp ?? 0;
        // A missing craft row or a zero requirement shows a full bar, which also avoids dividing
        // by zero. Otherwise 30 of 120 fills 0.25, and 150 of 120 is clamped to 1.
        if (craftProgress is not null)
            craftProgress.FillAmount = need <= 0 ? 1f : Math.Clamp((float)data.CraftExp / need, 0f, 1f);
        if (craftProgressText is not null)
            craftProgressText.Value = EquipmentViewKit.Progress(data.CraftExp, need);
        RefreshEquiped();
        RefreshIncrease();
        RefreshRedPoint();
        if (scienceText is not null)
            scienceText.Value = EquipmentViewKit.Format(EquipmentViewTexts.ScienceLevel, "Science Lv.{0}", data.ScienceLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshEquiped()
    {
        // Empties every cell first, so a slot whose piece was taken off does not keep showing it.
        foreach (var cell in slotCells)
            cell.Init(null, isProfit: false, canClick: false);
        if (model is null)
            return;
        var tables = EquipmentServices.Tables(GetArchitecture());
        foreach (var piece in model.GetAlreadyEquiped())
        {
            // An unknown template yields slot 0, which the range check below skips. Slot 3 goes to
            // slotCells[2].
            var slot = tables.Template(piece.TempId ?? string.Empty)?.slot ?? 0;
            if (slot >= 1 && slot <= slotCells.Count)
                slotCells[slot - 1].Init(piece, isProfit: false, canClick: true);
        }
    }

    public void RefreshIncrease()
    {
        if (model is null || bonusText is null)
            return;
        var tables = EquipmentServices.Tables(GetArchitecture());
        // Adds up fractions and skips pieces without a template row: 0.05 and 0.1 make 0.15,
        // passed on for display as 15.
        var sum = 0f;
        foreach (var piece in model.GetAlreadyEquiped())
        {
            if (tables.Template(piece.TempId ?? string.Empty) is { } row)
                sum += model.GetEquipmentBaseProfit(row.rarity, piece.Level);
        }
        bonusText.Value = "+" + Tools.GetNumberSampleStr(sum * 100) + "%";
        // The colour depends on the model's total increase divided by the target share, not on the
        // sum written in the text.
        bonusText.Color = GameUtils.BonusFigureColor(model.GetTotalIncrease() / EquipmentViewKit.TargetShare(GetArchitecture(), tables), Garrow.Engine.Rendering.Color.White);
    }

    public void RefreshRedPoint()
    {
        // Comparing with true turns a missing red point system into a hidden marker.
        scienceRedPoint?.SetActive(redPoints?.GetRedPointState(ERedPoint.ScienceLevel) == true);
        forgeRedPoint?.SetActive(redPoints?.GetRedPointState(ERedPoint.CraftEquipment) == true);
        craftUpgradeRedPoint?.SetActive(redPoints?.GetRedPointState(ERedPoint.CraftUpgrade) == true);
    }

    public void FlyCraftExp()
    {
        if (resultNode is not null && headNode is not null)
            FeatureUtils.Fly("exp1", resultNode.Position, headNode.Position);
    }

    public void OnUpgradeCompleteCallback()
    {
        var ui = Ui;
        // The event can arrive while the cached view is hidden, so the effect plays only if this
        // view is active and none of the three named views is open.
        if (!GameObject.ActiveSelf || EquipmentViewKit.IsOpen(ui, nameof(IdleEquipmentCraftView)) || EquipmentViewKit.IsOpen(ui, nameof(RewardShowEquipmentView))
            || EquipmentViewKit.IsOpen(ui, nameof(IdleEquipmentCraftLevelView)))
            return;
        EquipmentViewTemplates.PlayCraftLevelUp(progressEffectNode);
    }
}
