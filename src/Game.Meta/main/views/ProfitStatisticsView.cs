using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>The header of the profit view: the total multiplier placed on a bar against the level's three marks.</summary>
public sealed class ProfitStatisticsTitleMini : Component
{
    public RectTransform? BarRect, PointUpRect;
    public Text? GlobalProfitsValueText, slowToNormalText, normalToGoodText;

    private float barWidth;
    private float pointUpHeightPos;
    private IArchitecture? architecture;
    private IdleEquipmentModel? equipmentModel;
    private float e, t, g, a;

    public double profit;
    public double lastProfit;

    public void Init(IArchitecture architecture)
    {
        this.architecture = architecture;
        equipmentModel = architecture.GetModel<IdleEquipmentModel>();
        barWidth = BarRect?.SizeDelta.X ?? 0;
        pointUpHeightPos = PointUpRect?.AnchoredPosition.Y ?? 0;
        Refresh();
    }

    public float BarWidth => barWidth;

    /// <summary>True when two profits are the same within the float tolerance.</summary>
    public static bool SameProfit(double x, double y) =>
        Math.Abs(x - y) < Math.Max(0.000001 * Math.Max(Math.Abs(x), Math.Abs(y)), 8 * (double)float.Epsilon);

    public void Refresh()
    {
        var level = architecture?.GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1;
        var row = MainFormat.LevelRowOf(level);
        var shop = MainScreen.Of(ArchitectureScope.Of(this)).Shop;
        e = equipmentModel?.GetTotalIncrease() ?? 0;
        t = shop.GetCurrentAddition(true);
        g = shop.GetGlobalProfitTotal();
        a = shop.GetAreaCaptureBonus();
        Refresh((double)g * (t * (a + (e + 1))), row);
    }

    /// <summary>Draws <paramref name="value"/> against the row's marks; nothing when it equals the last value drawn.</summary>
    public void Refresh(double value, LevelTemplate? row)
    {
        profit = value;
        if (SameProfit(profit, lastProfit))
            return;
        if (!MainFormat.TryGetMarks(row, out var a, out var b, out var c))
            return;
        lastProfit = profit;
        SetText(GlobalProfitsValueText, MainFormat.MultiplierText(profit));
        SetText(slowToNormalText, MainFormat.MultiplierText(a));
        SetText(normalToGoodText, MainFormat.MultiplierText(b));
        if (MainFormat.MarkerPosition(profit, a, b, c) is not { } mark)
            return;
        if (PointUpRect is not null)
            PointUpRect.AnchoredPosition = new Vector2(mark.X, pointUpHeightPos);
        // the marker stands on its band's colour; the figure is ink while it is neutral (x100% is no fault)
        if (GlobalProfitsValueText is not null)
        {
            var figure = MainFormat.FigureColor(profit, a, b);
            GlobalProfitsValueText.Color = figure.Length == 0 ? UiLook.Ink : MainFormat.ToColor(figure);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }
}

/// <summary>The equipment part: the total share of the worn pieces and one icon per slot with its own share.</summary>
public sealed class ProfitStatisticsEquipAddition : Component
{
    public List<EquipmentIcon> equipedIconList = [];
    public Text? additionText;

    public void Init(IdleEquipmentModel model)
    {
        if (additionText is not null)
            additionText.Value = MainFormat.Language("174", MainFormat.Percent(model.GetTotalIncrease()));
        var worn = model.GetAlreadyEquiped();
        for (var i = 0; i < equipedIconList.Count; i++)
        {
            if (i < worn.Count && model.GetTempInfo(worn[i].TempId) is { } row)
            {
                equipedIconList[i].Init(row);
                equipedIconList[i].SetExtraText("+ " + MainFormat.Percent(model.GetEquipmentBaseProfit(row.rarity, worn[i].Level)));
            }
            else
                equipedIconList[i].Init(null);
        }
    }
}

/// <summary>One capture area on the area bar: its name, the bonus its capture reaches, and whether it is captured.</summary>
public sealed class AreaAdditionItem : Component
{
    // the names stand over the track on the panel's cream: dark green once captured, dark red before
    public static readonly Color CapturedName = new(0.08f, 0.42f, 0.18f, 1);
    public static readonly Color CapturedValue = new(0, 1, 0, 1);
    public static readonly Color OpenName = new(0.51f, 0.23f, 0.22f, 1);
    public static readonly Color OpenValue = new(1, 1, 1, 1);

    public Text? nameTxt;
    public DynamicTextureHolder? arrow;
    public GameObject? lineNode;
    public Text? additionValueTxt;

    private int areaIndex;
    private bool isLast;

    public int AreaIndex => areaIndex;

    /// <summary>The arrow sprite shown: "san2" when captured, "san1" otherwise.</summary>
    public string ArrowSprite { get; private set; } = "";

    public void Init(Vector3 txtPos, int areaIndex, bool isLast)
    {
        this.areaIndex = areaIndex;
        this.isLast = isLast;
        if (nameTxt is not null)
        {
            nameTxt.Value = MainFormat.Language("637", areaIndex + 1);
            // centred over its stretch of the track, at the height its template gives it above the track
            nameTxt.Transform.Position = nameTxt.Transform.Position with { X = txtPos.X };
        }
        if (additionValueTxt is not null)
            additionValueTxt.Value = MainFormat.Percent(MainScreen.Of(ArchitectureScope.Of(this)).Shop.GetAreaCaptureBonusByAreaIndex(areaIndex + 1));
    }

    public void Refresh()
    {
        var captured = areaIndex < MainScreen.Of(ArchitectureScope.Of(this)).Shop.GetCurrentAreaIndex();
        ArrowSprite = captured ? "san2" : "san1";
        UiUtils.SetSprite(arrow, ArrowSprite);
        if (nameTxt is not null)
            nameTxt.Color = captured ? CapturedName : OpenName;
        if (additionValueTxt is not null)
            additionValueTxt.Color = captured ? CapturedValue : OpenValue;
        lineNode?.SetActive(!isLast);
    }
}

/// <summary>The areas part: the captured-area bonus and a bar with one mark per capture area.</summary>
public sealed class ProfitStatisticsAreaCaptureAddition : Component
{
    public const string ItemTemplatePath = "UI/Prefab/Widget/Main/AreaAdditionItem";

    public Text? additionText;
    public RectTransform? contentNode;
    public RectTransform? frame;
    public Image? bar;
    public List<RectTransform> adjustPointList = [];
    public string itemTemplate = ItemTemplatePath;

    private float unitAreaLength;
    private readonly List<AreaAdditionItem> areaAdditionItems = [];
    private int totalAreaCount;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public IReadOnlyList<AreaAdditionItem> Items => areaAdditionItems;

    public void Bind(IArchitecture architecture)
    {
        if (bound)
            return;
        bound = true;
        architecture.RegisterEvent<CaptureAreaFinishEvent>(_ =>
        {
            RefreshAddition();
            RefreshItem();
        }).UnRegisterWhenSceneObjectDestroyed(this);
        architecture.RegisterEvent<EnemyDeadEvent>(_ => RefreshProgress()).UnRegisterWhenSceneObjectDestroyed(this);
        architecture.RegisterEvent<AddEnemyEvent>(_ => RefreshProgress()).UnRegisterWhenSceneObjectDestroyed(this);
    }

    public void Init()
    {
        foreach (var item in areaAdditionItems)
            Destroy(item.GameObject);
        areaAdditionItems.Clear();
        totalAreaCount = Math.Max(0, MainScreen.Of(ArchitectureScope.Of(this)).Enemies.TotalAreaCount);
        var frameX = frame?.LocalPosition.X ?? 0;
        var frameY = frame?.LocalPosition.Y ?? 0;
        var frameZ = frame?.LocalPosition.Z ?? 0;
        // a level without capture areas has no items and an empty bar
        unitAreaLength = totalAreaCount > 0 ? ((bar?.Transform.LocalPosition.X ?? 0) - frameX) / totalAreaCount : 0;
        var template = Templates.Get(itemTemplate);
        for (var i = 0; i < totalAreaCount && template is not null && contentNode is not null; i++)
        {
            var anchor = AnchorAt(i);
            anchor.LocalPosition = new Vector3(frameX + unitAreaLength * i + unitAreaLength * 0.5f, frameY, frameZ);
            var go = UiTemplates.Spawn(template, contentNode);
            var item = go.GetComponent<AreaAdditionItem>();
            if (item is null)
                continue;
            areaAdditionItems.Add(item);
            item.Transform.LocalPosition = new Vector3(frameX + unitAreaLength * (i + 1), frameY, frameZ);
            item.Init(anchor.Position, i, i + 1 == totalAreaCount);
        }
        RefreshAddition();
        RefreshProgress();
        RefreshItem();
    }

    // one anchor per area; the template brings a few, more are made beside them
    private RectTransform AnchorAt(int i)
    {
        while (adjustPointList.Count <= i)
        {
            adjustPointList.Add(UiBuilder.Create("AdjustPoint" + adjustPointList.Count, frame?.Parent ?? contentNode).Rect);
        }
        return adjustPointList[i];
    }

    public void RefreshAddition()
    {
        if (additionText is not null)
            additionText.Value = MainFormat.Language("462", MainFormat.Percent(MainScreen.Of(ArchitectureScope.Of(this)).Shop.GetAreaCaptureBonus()));
    }

    public void RefreshProgress()
    {
        if (bar is null)
            return;
        if (totalAreaCount <= 0)
        {
            bar.FillAmount = 0;
            return;
        }
        var enemies = MainScreen.Of(ArchitectureScope.Of(this)).Enemies;
        var target = enemies.GetCurrentTargetAreaProgress() ?? 1f;
        bar.FillAmount = target * (1f / totalAreaCount) + enemies.GetAreaProgress();
    }

    public void RefreshItem()
    {
        foreach (var item in areaAdditionItems)
            item.Refresh();
    }
}

/// <summary>
/// Explains the shop's profit multiplier: the header against the level's marks, the worn equipment's share, the
/// captured areas' bonus and the video boost with a button for it. It is destroyed when it closes.
/// </summary>
public sealed class ProfitStatisticsView : AnimationViewBase
{
    public CustomButton? CloseButton, RVButton, GetMoreButton;
    public ProfitStatisticsTitleMini? TilelMini;
    public ProfitStatisticsEquipAddition? EquipmentAddition;
    public ProfitStatisticsAreaCaptureAddition? areaCaptureAddition;
    public Image? RVTimePorgress;
    public Text? rvPowerText, rvTotalTimeText;

    /// <summary>The time left of a running boost, over its bar.</summary>
    public Text? rvTimeText;

    // the panel's parts as the template placed them, for closing the equipment's gap
    private readonly List<(RectTransform Node, Vector2 At)> panelParts = [];
    private RectTransform? panelRect;
    private Vector2 panelSize;
    private bool? compacted;

    private AdditionModel? additionModel;
    private IdleEquipmentModel? equipmentModel;
    private bool isInit;
    private float timer;
    private bool created;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        CloseButton?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<ProfitStatisticsView>());
        RVButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.ProfitVideo, RVButton));
        GetMoreButton?.OnClick.AddListener(OnClickGetMore);
        additionModel = GetModel<AdditionModel>();
        equipmentModel = GetModel<IdleEquipmentModel>();
        Listen<IapSuccessEvent>(_ => Refresh());
        // a live language switch writes the captions and the strip's figures again
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            RefreshRvAddition();
        });
        areaCaptureAddition?.Bind(GetArchitecture());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        LanguageCaption.RefreshAll(GameObject);
        EnsureCreated();
        isInit = false;
        SendEvent(new MainTrackEvent("profitBonus", 1, ""));
        SendEvent(new MainTrackEvent("adsPopup", 2, "GetAdditionRV"));
        TilelMini?.Init(GetArchitecture());
        TilelMini?.GameObject.SetActive(true);
        RefreshEquipment();
        areaCaptureAddition?.Init();
        RefreshRvAddition();
        isInit = true;
        RedMarkSystem.TriggerType(MarkType.GetPowerInProfitView);
    }

    private void RefreshEquipment()
    {
        if (EquipmentAddition is null)
            return;
        var worn = equipmentModel is not null && equipmentModel.GetAlreadyEquiped().Count > 0;
        EquipmentAddition.GameObject.SetActive(worn);
        if (worn)
            EquipmentAddition.Init(equipmentModel!);
        Compact(!worn);
    }

    /// <summary>
    /// Without worn equipment its part is hidden: the parts above it move down and the parts below it up by half its
    /// height each, and the panel shrinks by its height, so no empty band is left in the middle.
    /// </summary>
    private void Compact(bool withoutEquipment)
    {
        if (compacted == withoutEquipment || EquipmentAddition?.Transform is not RectTransform equip || equip.Parent is not RectTransform panel)
            return;
        if (panelRect is null)
        {
            panelRect = panel;
            panelSize = panel.SizeDelta;
            foreach (var child in panel.Children)
            {
                if (child is RectTransform part && !ReferenceEquals(part, equip))
                    panelParts.Add((part, part.AnchoredPosition));
            }
        }
        compacted = withoutEquipment;
        var gap = withoutEquipment ? equip.SizeDelta.Y + EquipmentGap : 0f;
        var equipY = equip.AnchoredPosition.Y;
        panel.SizeDelta = panelSize with { Y = panelSize.Y - gap };
        foreach (var (node, at) in panelParts)
            node.AnchoredPosition = at with { Y = at.Y + (at.Y > equipY ? -gap / 2 : gap / 2) };
    }

    /// <summary>The space between the equipment part and its neighbours, in canvas units.</summary>
    public const float EquipmentGap = 30f;

    /// <summary>Whether the panel stands without the equipment part (tests).</summary>
    public bool IsCompacted => compacted == true;

    public void Refresh()
    {
        TilelMini?.Refresh();
        TilelMini?.GameObject.SetActive(true);
        RefreshEquipment();
        RefreshRvAddition();
    }

    public void RvCallBack()
    {
        RefreshRvAddition();
        TilelMini?.Init(GetArchitecture());
    }

    public void OnClickGetMore()
    {
        SendEvent(new ToBattleByFromViewEvent(false));
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<ProfitStatisticsView>();
    }

    private ShownFigure shownPower, shownMinutes;

    public void RefreshRvAddition()
    {
        var shop = MainScreen.Of(GetArchitecture()).Shop;
        var power = 2 * (double)shop.GetIdleAbilityValue(4);
        var minutes = 5 * (double)shop.GetIdleAbilityValue(5);
        if (rvPowerText is not null && shownPower.Changes(power))
            rvPowerText.Value = MainFormat.Language("205", MainFormat.Figure(power));
        if (rvTotalTimeText is not null && shownMinutes.Changes(minutes))
            rvTotalTimeText.Value = MainFormat.Language("206", MainFormat.Figure(minutes));
        // the bar stands only while a boost runs, with its time left on it
        var running = additionModel?.CheckRVAddition() == true;
        if (RVTimePorgress is not null)
        {
            RVTimePorgress.FillAmount = running ? additionModel!.GetRVAdditionProgress() : 0;
            if (RVTimePorgress.Transform.Parent?.GameObject is { } barNode && barNode.ActiveSelf != running)
                barNode.SetActive(running);
        }
        var left = running ? additionModel!.GetRVAdditionTime() : "";
        if (rvTimeText is not null && rvTimeText.Value != left)
            rvTimeText.Value = left;
    }

    protected override void Update()
    {
        base.Update();
        Tick(EngineTime.DeltaTime);
    }

    /// <summary>The per-frame work: past each second the boost strip and the header refresh.</summary>
    public void Tick(float deltaTime)
    {
        if (!isInit || !OneSecondRefresh.Passed(ref timer, deltaTime))
            return;
        RefreshRvAddition();
        TilelMini?.Refresh();
    }
}
