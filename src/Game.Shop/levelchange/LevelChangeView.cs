using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.LevelChange;

/// <summary>
/// The shop's panel for moving on to the next level: the change's rewards and feature unlocks, the condition still
/// missing, the cost (white when the coin covers it, red otherwise), the chapter map with the current level's
/// progress, and the button that pays. Every coin change re-evaluates the gate while the panel is open; its
/// chapter widget goes back to the pool when it closes.
/// </summary>
public sealed class LevelChangeView : AnimationViewBase
{
    public const string ChapterFolder = "UI/Prefab/Widget/LevelChangeViewWidget/";

    public CustomButton? closeButton, closeButton2, changeLevelButton, mapButton;
    public List<ItemIcon> itemIcons = [];
    public GameObject? unlockNode;
    public List<SystemUnlockItem> unlockItems = [];
    public Text? levelCurrentCostText, changeLevelCostText, unlockConditionText;

    /// <summary>The line under the button: the coin starts again on the next level.</summary>
    public Text? coinResetText;
    public GameObject? changeLevelRedPoint, unlockCondition;
    public RectTransform? mapNode;

    private LevelTemplate? currentLevelConfig;
    private ChapterItem? currentChapterItem;
    private bool coinEnough = true;
    private bool mapPending;
    private bool created;

    /// <summary>The gate the last refresh showed.</summary>
    public LevelChangeGateState Gate { get; private set; }

    /// <summary>The chapter widget on the map, null before it is made and after the close.</summary>
    public ChapterItem? CurrentChapterItem => currentChapterItem;

    public bool CoinEnough => coinEnough;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(CloseSelf);
        closeButton2?.OnClick.AddListener(CloseSelf);
        changeLevelButton?.OnClick.AddListener(OnClickChangeLevel);
        mapButton?.OnClick.AddListener(OnClickMap);
        Listen<GotoEvent>(_ => CloseSelf());
        Listen<CoinChangeEvent>(_ => Refresh());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        Refresh();
        // a reused panel is set up before it shows again: its map waits for the showing
        mapPending = true;
        if (IsActiveAndEnabled)
            OnResume();
    }

    public override void OnResume()
    {
        base.OnResume();
        if (!mapPending)
            return;
        mapPending = false;
        StartCoroutine(GenerateMap());
    }

    /// <summary>The gate, the profit line, the cost and the rewards of the current level.</summary>
    public void Refresh()
    {
        var arch = GetArchitecture();
        var user = arch.GetSystem<UserDataSystem>(autoCreate: false);
        if (user is null)
            return;
        var levelId = user.GetCurrentLevelId();
        currentLevelConfig = ShopTables.Of(arch).Level(levelId);
        if (levelCurrentCostText is not null)
            levelCurrentCostText.Value = ProfitLine(currentLevelConfig);
        Gate = LevelChangeGate.Evaluate(user, ShopTables.Of(arch).Level);
        ShowReward(currentLevelConfig);
        changeLevelButton?.GameObject.SetActive(Gate.ButtonShown);
        unlockCondition?.SetActive(Gate.ConditionTextId is not null);
        if (unlockConditionText is not null)
            unlockConditionText.Value = LevelChangeGate.ConditionText(Gate, currentLevelConfig);
        if (!Gate.HasNextLevel)
        {
            coinEnough = true;
            changeLevelRedPoint?.SetActive(false);
            return;
        }
        coinEnough = Gate.CoinEnough;
        changeLevelRedPoint?.SetActive(Gate.RedPoint);
        if (changeLevelButton is not null)
        {
            changeLevelButton.Interactable = Gate.ButtonInteractable;
            // a dead button looks grey
            UiUtils.SetGrey(changeLevelButton.TargetGraphic, !Gate.ButtonInteractable);
        }
        if (changeLevelCostText is not null)
            changeLevelCostText.Value = LevelChangeGate.CostText(Gate, currentLevelConfig?.toNextLevelCost ?? "0");
    }

    /// <summary>
    /// The profit line: "+" and entry 1 of the level's profit marks (a percentage up to 1, else the short number of
    /// the hundredfold and "%"), named as the profit it raises (text <see cref="ProfitLineTextId"/>), so the bare
    /// percentage over the rewards says what it counts.
    /// </summary>
    public static string ProfitLine(LevelTemplate? level)
    {
        var marks = level?.profitShow;
        var p = marks is { Length: > 1 } ? marks[1] : 0f;
        var value = p <= 1f
            ? "+" + (p * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%"
            : "+" + Tools.GetNumberSampleStr((double)p * 100) + "%";
        var pattern = GameUtils.GetText(ProfitLineTextId, "Profit {0}");
        return pattern.Contains("{0}", StringComparison.Ordinal) ? pattern.Replace("{0}", value, StringComparison.Ordinal) : value;
    }

    /// <summary>The profit line's text, "Profit {0}".</summary>
    public const string ProfitLineTextId = "35013";

    /// <summary>The reward slots (hidden past the reward count) and the unlock row (hidden without unlock ids).</summary>
    public void ShowReward(LevelTemplate? config)
    {
        var rewards = GameUtils.FullCommonItemDatas(config?.toNextLevelReward);
        for (var i = 0; i < itemIcons.Count; i++)
        {
            var shown = i < rewards.Count;
            itemIcons[i].GameObject.SetActive(shown);
            if (shown)
                itemIcons[i].Init(rewards[i], true);
        }
        var unlockIds = currentLevelConfig?.levelChangeUnlockId;
        if (string.IsNullOrEmpty(unlockIds))
        {
            unlockNode?.SetActive(false);
            return;
        }
        unlockNode?.SetActive(true);
        var ids = unlockIds.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < unlockItems.Count; i++)
        {
            var shown = i < ids.Length;
            unlockItems[i].GameObject.SetActive(shown);
            if (shown)
                unlockItems[i].Init(ids[i]);
        }
    }

    // one frame after the opening, the chapter widget of the level comes from the pool under the map node
    private IEnumerator GenerateMap()
    {
        yield return null;
        CreateChapter();
    }

    /// <summary>Takes the level's chapter widget from the pool (once per opening) and refreshes it.</summary>
    public void CreateChapter()
    {
        if (currentChapterItem is not null || mapNode is null || currentLevelConfig is null)
            return;
        LevelChangeTemplates.EnsureRegistered();
        var path = ChapterFolder + currentLevelConfig.levelChangeViewPrefab;
        var template = Templates.Get(path);
        if (template is null)
        {
            LogError("no chapter widget " + path);
            return;
        }
        var go = UiUtils.CreateDefaultObject(template, mapNode.Transform);
        currentChapterItem = go?.GetComponent<ChapterItem>();
        currentChapterItem?.Refresh(GetSortingOrder() + 1, GetArchitecture());
    }

    /// <summary>Pays for the change when the coin covers it; with the conditions met but the coin short, the "228" toast.</summary>
    public void OnClickChangeLevel()
    {
        if (changeLevelButton is { Interactable: false })
            return;
        if (coinEnough)
        {
            if (GameSceneController.Of(GetArchitecture()) is { } controller)
                LevelChangeFlow.ToNextLevel(controller);
            else
                LogError("no scene flow: the level does not change");
        }
        else
        {
            MessageBox.Create(GameUtils.GetLanguage(LevelChangeGate.CoinShortText));
        }
    }

    /// <summary>The change button's click, for scripts that press it.</summary>
    public void OnClickChange() => OnClickChangeLevel();

    public void OnClickMap()
    {
        MainScreenViews.Of(GetArchitecture())?.OpenMapLevel();
    }

    public override void OnClose()
    {
        base.OnClose();
        if (currentChapterItem is not null)
            UiUtils.SetFreeObject(currentChapterItem.GameObject);
        currentChapterItem = null;
    }

    private void CloseSelf() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<LevelChangeView>();
}

/// <summary>The chapter map of the level-change panel: one area item per level of the chapter and the current-level marker.</summary>
public sealed class ChapterItem : Component
{
    public List<LevelAreaItem> levelAreaItemList = [];
    public RectTransform? knifeNode;
    public Canvas? knifeCanvas;

    /// <summary>Refreshes every area item in list order, then sorts the marker above them.</summary>
    public void Refresh(int sort, IArchitecture? architecture = null)
    {
        foreach (var item in levelAreaItemList)
        {
            if (architecture is not null)
                item.Architecture = architecture;
            item.Refresh(this, sort);
        }
        if (knifeCanvas is not null)
        {
            knifeCanvas.OverrideSorting = true;
            knifeCanvas.SortingOrder = sort + 1;
        }
    }

    public void SetKnifePos(System.Numerics.Vector3 position)
    {
        if (knifeNode is not null)
            knifeNode.Position = position;
    }
}

/// <summary>The colours and the line sprites the chapter widgets share.</summary>
public static class ChapterLook
{
    public static readonly Color CurrentRed = new(0.82f, 0.33f, 0.29f, 1);
    public static readonly Color LockedGrey = new(0.57f, 0.57f, 0.57f, 1);
    public const string LineDone = "level_bg3", LineLocked = "level_bg4", AreaCleared = "03";

    // the lines are drawn shapes: their sprite names pick a colour
    public static readonly Color LineDoneColor = new(0.98f, 0.78f, 0.25f, 1);
    public static readonly Color LineLockedColor = new(0.45f, 0.47f, 0.5f, 1);

    public static void SetLine(Image? line, string sprite)
    {
        if (line is not null)
            line.Color = sprite == LineDone ? LineDoneColor : LineLockedColor;
    }

    public static void SortFlag(Canvas? canvas, int sort)
    {
        if (canvas is null)
            return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sort;
    }
}

/// <summary>
/// One level of the level-change chapter map: cleared, current (enemy count, coloured progress, boss marks) or
/// locked. The current level's item follows the enemy events while it is on the map.
/// </summary>
public sealed class LevelAreaItem : AbstractComponentController
{
    public int levelId;
    public Image? bgIcon, progressIcon, flagIcon, areaIcon, lineIcon;
    public GameObject? bigBossNode, bigBossFinish, smallBossNode, smallBossFinish;
    public Text? progressTxt, enemyCountTxt;
    public Canvas? _canvas;
    public DynamicTextureHolder? _areaIconHolder;

    private LevelTemplate? levelConfig;
    private IUnRegister? dead, added;
    private IArchitecture? architecture;

    /// <summary>The container whose level and enemy events the item follows (its panel's); the current one by default.</summary>
    public IArchitecture? Architecture
    {
        get => architecture;
        set
        {
            if (ReferenceEquals(value, architecture))
                return;
            StopListening();
            architecture = value;
        }
    }

    public override IArchitecture GetArchitecture() => architecture ?? base.GetArchitecture();

    /// <summary>The line sprite the last refresh chose ("level_bg3" reached, "level_bg4" locked), empty without a line.</summary>
    public string LineSprite { get; private set; } = "";

    /// <summary>The area icon sprite the last refresh chose.</summary>
    public string AreaSprite { get; private set; } = "";

    // the item listens from its first refresh, in its panel's container, until its object goes
    private void Listen()
    {
        if (dead is not null)
            return;
        dead = RegisterEvent<EnemyDeadEvent>(_ => OnEnemyChange());
        added = RegisterEvent<AddEnemyEvent>(_ => OnEnemyChange());
    }

    private void StopListening()
    {
        dead?.UnRegister();
        added?.UnRegister();
        dead = added = null;
    }

    protected override void OnDestroy() => StopListening();

    private int CurrentLevel => GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1;

    private void OnEnemyChange()
    {
        if (GameObject.ActiveInHierarchy && levelId == CurrentLevel)
            RefreshCurrentLevel();
    }

    public void Refresh(ChapterItem? owner, int sort)
    {
        Listen();
        ChapterLook.SortFlag(_canvas, sort);
        levelConfig = ShopTables.Of(GetArchitecture()).Level(levelId);
        var current = CurrentLevel;
        if (levelId < current)
        {
            bgIcon?.GameObject.SetActive(false);
            ShowProgress(1f);
            SetGrey(false);
            SetLine(ChapterLook.LineDone);
            HideBosses();
            progressTxt?.GameObject.SetActive(false);
            enemyCountTxt?.GameObject.SetActive(false);
            SetArea(ChapterLook.AreaCleared);
        }
        else if (levelId == current)
        {
            enemyCountTxt?.GameObject.SetActive(true);
            progressTxt?.GameObject.SetActive(true);
            if (bgIcon is not null)
            {
                bgIcon.GameObject.SetActive(true);
                bgIcon.Color = ChapterLook.CurrentRed;
            }
            progressIcon?.GameObject.SetActive(true);
            SetGrey(false);
            SetLine(ChapterLook.LineDone);
            if (flagIcon is not null)
                owner?.SetKnifePos(flagIcon.Transform.Position);
            RefreshCurrentLevel();
        }
        else
        {
            progressTxt?.GameObject.SetActive(false);
            enemyCountTxt?.GameObject.SetActive(false);
            if (bgIcon is not null)
            {
                bgIcon.GameObject.SetActive(true);
                bgIcon.Color = ChapterLook.LockedGrey;
            }
            progressIcon?.GameObject.SetActive(false);
            SetArea(levelConfig?.levelAreaIcon ?? "");
            SetGrey(true);
            SetLine(ChapterLook.LineLocked);
            HideBosses();
        }
    }

    /// <summary>The current level's enemy count, its coloured progress, the cleared icon and the boss marks.</summary>
    public void RefreshCurrentLevel()
    {
        var enemies = MainScreen.Of(GetArchitecture()).Enemies;
        if (enemyCountTxt is not null)
            enemyCountTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(LevelChangeTexts.EnemyCount, "{0}"), enemies.GetEnemyProgressTxt());
        var p = enemies.GetEnemyProgress();
        ShowProgress(p);
        if (progressTxt is not null)
        {
            progressTxt.Value = (p * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%";
            progressTxt.Color = MainFormat.ProgressColor(p);
        }
        SetArea(p >= 1f ? ChapterLook.AreaCleared : levelConfig?.levelAreaIcon ?? "");
        var w = enemies.TotalBossWeight;
        var r = enemies.CurrentBossWeight;
        switch (w)
        {
            case <= 0:
                HideBosses();
                break;
            case 3:
                bigBossNode?.SetActive(true);
                smallBossNode?.SetActive(true);
                bigBossFinish?.SetActive(r <= 0);
                smallBossFinish?.SetActive(r < 3);
                break;
            case 2:
                bigBossNode?.SetActive(true);
                bigBossFinish?.SetActive(r <= 0);
                smallBossNode?.SetActive(false);
                break;
            case 1:
                bigBossNode?.SetActive(false);
                smallBossNode?.SetActive(true);
                smallBossFinish?.SetActive(r <= 0);
                break;
        }
    }

    private void ShowProgress(float fill)
    {
        if (progressIcon is null)
            return;
        progressIcon.GameObject.SetActive(true);
        progressIcon.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    private void HideBosses()
    {
        bigBossNode?.SetActive(false);
        smallBossNode?.SetActive(false);
    }

    private void SetGrey(bool grey)
    {
        UiUtils.SetGrey(flagIcon, grey);
        UiUtils.SetGrey(areaIcon, grey);
    }

    private void SetLine(string sprite)
    {
        if (lineIcon is null)
            return;
        LineSprite = sprite;
        ChapterLook.SetLine(lineIcon, sprite);
    }

    private void SetArea(string sprite)
    {
        AreaSprite = sprite;
        if (_areaIconHolder is not null && sprite.Length > 0)
            UiUtils.SetSprite(_areaIconHolder, sprite);
    }
}

/// <summary>The language ids the level-change views read.</summary>
public static class LevelChangeTexts
{
    /// <summary>"Level {0}": the loading view's chapter line.</summary>
    public const string Chapter = "1349";

    /// <summary>"Enemies {0}": the current level's enemy count on the chapter map.</summary>
    public const string EnemyCount = "482";

    /// <summary>The event's finish title and toast.</summary>
    public const string EventFinished = "404";
}
