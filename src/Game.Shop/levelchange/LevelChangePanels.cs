using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.LevelChange;

/// <summary>Announces the new level after a change: its picture and name; either button runs the close action and closes.</summary>
public sealed class LevelChangeTipView : AnimationViewBase
{
    public CustomButton? closeButton, okButton;
    public DynamicTextureHolder? levelCurrentHolder;
    public Text? levelCurrentText;

    private bool created;

    public Action? OnCloseAction { get; private set; }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(OnClickClose);
            okButton?.OnClick.AddListener(OnClickClose);
        }
        var level = ShopTables.Of(GetArchitecture()).Level(GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1);
        if (level?.levelPic is { Length: > 0 } pic)
            UiUtils.SetSprite(levelCurrentHolder, pic);
        if (levelCurrentText is not null)
            levelCurrentText.Value = GameUtils.GetText(level?.levelName ?? "");
    }

    public void SetCloseAction(Action? action) => OnCloseAction = action;

    public void OnClickClose()
    {
        var action = OnCloseAction;
        OnCloseAction = null;
        action?.Invoke();
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<LevelChangeTipView>();
    }
}

/// <summary>
/// The reward panel: a list of granted items, or, opened without data after a level change, the change reward of
/// the level just left. It only shows; the grant is its caller's. The get button runs the close action and closes.
/// </summary>
public sealed class RewardShowView : AnimationViewBase
{
    public const string ClaimSound = "SFX_Common_UI_RewardClaim";

    /// <summary>The distance between two shown items.</summary>
    public const float ItemStep = 180f;

    public CustomButton? closeButton, getButton;
    public RectTransform? rewardParent6More, rewardParent6Less, rewardParentOnly1;

    private RewardShowViewData? data;
    private readonly List<GameObject> shown = [];
    private bool created;

    public Action? OnCloseAction { get; set; }

    /// <summary>The items the panel shows now, in order.</summary>
    public List<RewardItem> ShownItems { get; } = [];

    /// <summary>The node the items went under.</summary>
    public RectTransform? ShownParent { get; private set; }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            getButton?.OnClick.AddListener(OnClickGet);
            closeButton?.OnClick.AddListener(OnClickGet);
        }
        Clear();
        this.data = data as RewardShowViewData;
        if (this.data is not null)
            Init();
        else
            InitLevelChange();
        UiAudio.Play(ClaimSound);
    }

    private void Clear()
    {
        foreach (var go in shown)
            UiUtils.SetFreeObject(go);
        shown.Clear();
        ShownItems.Clear();
        ShownLines = 0;
        ShownParent = null;
    }

    /// <summary>By the data's kind: 0, 1 and 3 the granted items, 2 the described rewards, any other nothing.</summary>
    private void Init()
    {
        switch (data!.RewardType)
        {
            case 0:
            case 1:
            case 3:
                InitRewardItemList(data.rewardItemList);
                break;
            case 2:
                IntDescItem(data.rewardDescList);
                break;
        }
    }

    /// <summary>The described rewards, one line each: its sprite and its text (the scale is not used here).</summary>
    private void IntDescItem(List<(string Sprite, string Text, float Scale)>? lines)
    {
        if (lines is not { Count: > 0 })
            return;
        var parent = lines.Count >= 7 ? rewardParent6More : lines.Count == 1 ? rewardParentOnly1 : rewardParent6Less;
        if (!Templates.Exists(ViewWidgets.ItemIconPath))
            ViewWidgets.RegisterTemplates();
        if (Templates.Get(ViewWidgets.ItemIconPath) is not { } template || parent is null)
        {
            LogError("Could not load the resource");
            return;
        }
        ShownParent = parent;
        for (var i = 0; i < lines.Count; i++)
        {
            var go = UiUtils.CreateDefaultObject(template, parent.Transform);
            if (go?.GetComponent<ItemIcon>() is not { } icon)
                break;
            if (go.Transform is RectTransform rt)
                rt.AnchoredPosition = new System.Numerics.Vector2((i - (lines.Count - 1) / 2f) * ItemStep, 0);
            icon.InitDescReward(lines[i].Sprite, lines[i].Text);
            shown.Add(go);
            ShownLines++;
        }
    }

    /// <summary>How many described lines the panel shows now.</summary>
    public int ShownLines { get; private set; }

    private void InitRewardItemList(List<RewardItem>? items)
    {
        if (items is not { Count: > 0 })
            return;
        var parent = items.Count >= 7 ? rewardParent6More : items.Count == 1 ? rewardParentOnly1 : rewardParent6Less;
        Show(items, parent);
    }

    // the change reward of the level left (not of the level before the new one: a developer move may skip levels)
    private void InitLevelChange()
    {
        // a data-less opening shows the change reward of the level the container's last change left
        var row = LevelChangeFlow.LevelLeft(GetArchitecture()) ?? ShopTables.Of(GetArchitecture()).Level((GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1) - 1);
        if (row is null)
        {
            LogError("no level left to show the change reward of");
            return;
        }
        var items = GameUtils.FullCommonItemDatas(row.toNextLevelReward);
        Show(items, items.Count <= 6 ? rewardParent6Less : rewardParent6More);
    }

    private void Show(List<RewardItem> items, RectTransform? parent)
    {
        if (!Templates.Exists(ViewWidgets.ItemIconPath))
            ViewWidgets.RegisterTemplates();
        var template = Templates.Get(ViewWidgets.ItemIconPath);
        if (template is null || parent is null)
        {
            LogError("Could not load the resource");
            return;
        }
        ShownParent = parent;
        // a row of up to six, centred; more fill rows of five from the top
        var perRow = items.Count > 6 ? 5 : Math.Max(1, items.Count);
        var rows = (items.Count + perRow - 1) / perRow;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var go = UiUtils.CreateDefaultObject(template, parent.Transform);
            if (go?.GetComponent<ItemIcon>() is not { } icon)
                break;
            var (row, column) = (i / perRow, i % perRow);
            var inRow = Math.Min(perRow, items.Count - row * perRow);
            if (go.Transform is RectTransform rt)
                rt.AnchoredPosition = new System.Numerics.Vector2((column - (inRow - 1) / 2f) * ItemStep, ((rows - 1) / 2f - row) * ItemStep);
            // an idle equipment shows as its equipment icon with its count, forged unless it is a blueprint
            if (item.type == 3003 && IdleEquipmentTemplateByte.Instance?.Tem(item.id) is { } equipment)
                icon.InitEquipment(equipment, item.GetIntegerCount(), !item.isMap);
            else
                icon.Init(item, true);
            shown.Add(go);
            ShownItems.Add(item);
        }
    }

    public void OnClickGet()
    {
        var action = OnCloseAction;
        OnCloseAction = null;
        action?.Invoke();
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<RewardShowView>();
    }

    public override void OnClose()
    {
        base.OnClose();
        Clear();
    }
}

/// <summary>What the idle event's detail panel opens for: <see cref="isGet"/> true once the event is done.</summary>
public sealed class IdleEventDetailViewData : BasePanelData
{
    public bool isGet;
}

/// <summary>
/// The running idle event: its title, description, icon, progress and reward; once done, the "404" title, a full
/// bar and the get button. Closing a done panel presents the reward (toast and flight); the grant itself is the
/// event system's. A new event closes the panel.
/// </summary>
public sealed class IdleEventDetailView : AnimationViewBase
{
    public const string CompleteSound = "SFX_Common_Area_Complete";

    public CustomButton? closeButton, getButton;

    /// <summary>The panel's own close button (the backdrop closes it too).</summary>
    public CustomButton? closeXButton;
    public Text? titleText, descText, progressText;
    public Image? progressBar;
    public DynamicTextureHolder? iconHolder;
    public List<ItemIcon> rewardIcons = [];
    public RectTransform? contentPoint;

    private bool created;
    private bool done;
    private List<RewardItem> rewards = [];

    public bool Done => done;

    /// <summary>The reward presentations made (tests).</summary>
    public int Presented { get; private set; }

    private IdleEventSystem? Events => GetSystem<IdleEventSystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (data is not IdleEventDetailViewData d)
            return;
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(OnClickClose);
            closeXButton?.OnClick.AddListener(OnClickClose);
            getButton?.OnClick.AddListener(OnClickGet);
            Listen<IdleEventChangeProgressEvent>(_ =>
            {
                if (!done)
                    RefreshProgress();
            });
            Listen<IdleEventFinishEvent>(_ => ShowDone());
            Listen<ShowIdleEvent>(_ => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IdleEventDetailView>());
        }
        done = d.isGet;
        var events = Events;
        if (descText is not null)
            descText.Value = events?.GetDesc() ?? "";
        UiUtils.SetSprite(iconHolder, "shijian_icon_" + (events?.GetEventType() ?? 0));
        rewards = GameUtils.FullCommonItemDatas(events?.GetRewardContent());
        for (var i = 0; i < rewardIcons.Count; i++)
        {
            var shown = i < rewards.Count;
            rewardIcons[i].GameObject.SetActive(shown);
            if (shown)
                rewardIcons[i].Init(rewards[i], true);
        }
        if (done)
            ShowDone();
        else
        {
            getButton?.GameObject.SetActive(false);
            if (titleText is not null)
                titleText.Value = events?.GetTitle() ?? "";
            RefreshProgress();
        }
    }

    public void RefreshProgress()
    {
        var events = Events;
        if (progressBar is not null)
            progressBar.FillAmount = events?.GetEventProgressRate() ?? 0f;
        if (progressText is not null)
            progressText.Value = events?.GetEventProgressRateTxt() ?? "";
    }

    private void ShowDone()
    {
        done = true;
        getButton?.GameObject.SetActive(true);
        if (titleText is not null)
            titleText.Value = GameUtils.GetLanguage(LevelChangeTexts.EventFinished);
        if (progressBar is not null)
            progressBar.FillAmount = 1f;
        if (progressText is not null)
            progressText.Value = "100%";
    }

    public void OnClickClose()
    {
        var present = done;
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IdleEventDetailView>();
        if (present)
            Present();
    }

    public void OnClickGet()
    {
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<IdleEventDetailView>();
        Present();
    }

    private void Present()
    {
        done = false;
        if (rewards.Count == 0)
            return;
        Presented++;
        var first = rewards[0];
        MessageBoxExtend.Create(GameUtils.GetLanguage(LevelChangeTexts.EventFinished), first);
        UiAudio.Play(CompleteSound);
        var icon = GameUtils.ConvertCommonDataToItemGetInfo(first.type, first.id).iconSp;
        if (!string.IsNullOrEmpty(icon))
            FeatureUtils.Fly(first.type, icon, contentPoint?.Position ?? Transform.Position);
    }
}

/// <summary>What the opening animation view plays: a scene animation by name, and what runs when it ends.</summary>
public sealed class OpeningAnimationData : BasePanelData
{
    public string animationName = "";
    public Action? finishFunc;
}

/// <summary>
/// Plays a scene animation full-screen: the animation's object is placed in a render rig whose animation camera
/// draws into a texture of the 1125 x 2436 design's shape, as many pixels as the view's image covers on the screen
/// (at most the design size), made again when the window's size changes. The end of its timeline, or the skip
/// button, runs the finish action once; the view stays open until that action closes it.
/// </summary>
public sealed class OpeningAnimationView : AbstractBasePanel
{
    public const string AnimationFolder = "Entities/Other/SceneObj/SceneAnimationPrefabs/";
    public const int TextureWidth = 1125, TextureHeight = 2436;

    public CustomButton? skipBtn;
    public RawImage? animationImg;

    private TimelinePlayer? timeline;
    private GameObject? timelineObject;
    private Action? finishFunc;
    private RenderSkeletonInUI? renderInUIGo;
    private bool created;
    private bool stopped;

    public TimelinePlayer? Timeline => timeline;

    /// <summary>The camera that draws the animation into the view's texture, while the view plays.</summary>
    public Camera? AnimationCamera => renderInUIGo?.animationCamera;

    /// <summary>True once the timeline stopped (played out or skipped) and the finish action ran.</summary>
    public bool Stopped => stopped;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            skipBtn?.OnClick.AddListener(OnClickSkip);
        }
        if (data is not OpeningAnimationData d)
            return;
        // a previous animation is dropped first
        DropTimeline();
        stopped = false;
        finishFunc = d.finishFunc;
        LevelChangeTemplates.EnsureRegistered();
        var skeletons = GetSystem<RenderSkeletonInUISystem>(autoCreate: false);
        skeletons?.RemoveRenderSkeletonInUI(nameof(OpeningAnimationView));
        renderInUIGo = skeletons?.CreateRenderSkeletonInUI(nameof(OpeningAnimationView), -1);
        timelineObject = renderInUIGo?.InitStartAnimation(AnimationFolder + d.animationName);
        timeline = timelineObject?.GetComponentInChildren<TimelinePlayer>(includeInactive: true);
        FitTarget();
        if (timeline is null)
        {
            // nothing to play: the animation ends at once rather than leaving the player behind a blank view
            LogError("no scene animation " + d.animationName);
            OnTimelineStopped();
            return;
        }
        timeline.Play();
    }

    protected override void Update()
    {
        if (!stopped)
            FitTarget();
        if (timeline is not null && !stopped && !timeline.IsPlaying)
            OnTimelineStopped();
    }

    /// <summary>
    /// The texture for an image shown <paramref name="shownWidth"/> x <paramref name="shownHeight"/> screen pixels:
    /// tall enough to cover it (rounded up), never taller than the design, at least 1 px, and always of the
    /// design's shape, so the camera, which frames by the texture's height and aspect, shows the same picture.
    /// </summary>
    public static (int Width, int Height) TargetSizeFor(float shownWidth, float shownHeight)
    {
        var need = MathF.Max(shownHeight, shownWidth * TextureHeight / TextureWidth);
        // a float error over a whole pixel does not add a row
        var height = float.IsFinite(need) ? (int)Math.Clamp(MathF.Ceiling(need - 0.01f), 1f, TextureHeight) : TextureHeight;
        var width = Math.Clamp((int)MathF.Round((float)height * TextureWidth / TextureHeight), 1, TextureWidth);
        return (width, height);
    }

    /// <summary>
    /// Gives the animation camera a texture of the size the image is shown at: a bigger one costs its clear and
    /// its pixels every frame (most under a software renderer) and is only scaled down again when shown.
    /// </summary>
    private void FitTarget()
    {
        if (renderInUIGo?.animationCamera is not { } cam || animationImg is null)
            return;
        if (animationImg.RectTransform is not { } rt)
            return;
        var shown = rt.Rect.Size * (animationImg.Canvas?.ScaleFactor ?? 1f);
        var (width, height) = TargetSizeFor(shown.X, shown.Y);
        if (UiUtils.RenderedInUI(cam) is { IsReleased: false } made && made.Width == width && made.Height == height
            && ReferenceEquals(animationImg.Texture, made))
            return;
        UiUtils.RednderInUI(animationImg, cam, width, height);
        animationImg.Material = OffscreenView.PremultipliedMaterial;
    }

    /// <summary>The skip button: stops the timeline, which ends the animation as if it had played out.</summary>
    public void OnClickSkip()
    {
        timeline?.Stop();
        if (!stopped)
            OnTimelineStopped();
    }

    public void OnTimelineStopped()
    {
        if (stopped)
            return;
        stopped = true;
        var finish = finishFunc;
        finishFunc = null;
        finish?.Invoke();
    }

    private void DropTimeline()
    {
        timeline?.Stop();
        timeline = null;
        timelineObject = null;
    }

    public override void OnClose()
    {
        base.OnClose();
        DropTimeline();
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(OpeningAnimationView));
        renderInUIGo = null;
    }
}
