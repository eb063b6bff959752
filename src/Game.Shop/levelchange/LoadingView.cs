using System.Collections;
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.LevelChange;

/// <summary>What the loading view is opened for: a level change (chapter map and start button) or the app start.</summary>
public sealed class LoadingViewData : BasePanelData
{
    /// <summary>Runs once: at once when an app-start load completes, at the start button after a level change.</summary>
    public Action? completeFunc;

    public bool isChangeScene;

    /// <summary>The new level's row and the row of the level left (read from the player's level when not given).</summary>
    public LevelTemplate? currentLevel, lastLevel;
}

/// <summary>
/// The loading panel. At app start it shows the game's logo, the bar and the player's id, and completes at once; at a
/// level change it shows the chapter map with the capture of the level left, the new level's title and description,
/// then a start button that lets the new level begin. A failed load shows its error with a retry button. The chapter
/// widget goes back to the pool whenever the view is set up again or closes, so a later change shows only its own.
/// </summary>
public sealed class LoadingView : AbstractBasePanel, ILevelChangeLoadingView
{
    public const string ChapterFolder = "UI/Prefab/Widget/LoadingViewWidget/";

    public GameObject? intoGameLogo, changeSceneLogo, progressBarNode, errorNode;
    public Text? uidTxt, chapterTxt, titleTxt, descTxt, errorTxt;
    public Image? currentBar;
    public RectTransform? chapterItemNode;
    public CustomButton? startBtn, retryBtn;

    private LoadingChapterItem? loadingChapterItem;
    private Action? completeFunc;
    private Action? retry;
    private LevelTemplate? lastLevelConfig;
    private LevelTemplate? currentLevelConfig;
    private bool isChangeScene;
    private bool canToNext;
    private int? chapterPending;
    private bool created;

    public LoadingChapterItem? ChapterItem => loadingChapterItem;

    public bool IsChangeScene => isChangeScene;

    public float Progress => currentBar?.FillAmount ?? 0f;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        startBtn?.OnClick.AddListener(OnClickStart);
        retryBtn?.OnClick.AddListener(OnClickRetry);
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        SetProgress(0f);
        FreeChapter();
        HideError();
        if (data is LoadingViewData d)
        {
            canToNext = false;
            isChangeScene = d.isChangeScene;
            completeFunc = d.completeFunc;
            changeSceneLogo?.SetActive(isChangeScene);
            intoGameLogo?.SetActive(!isChangeScene);
            progressBarNode?.SetActive(true);
            startBtn?.GameObject.SetActive(false);
            chapterItemNode?.GameObject.SetActive(isChangeScene);
            chapterTxt?.GameObject.SetActive(isChangeScene);
            titleTxt?.GameObject.SetActive(isChangeScene);
            descTxt?.GameObject.SetActive(isChangeScene);
            if (isChangeScene)
            {
                var arch = GetArchitecture();
                var levelId = arch.GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1;
                currentLevelConfig = d.currentLevel ?? ShopTables.Of(arch).Level(levelId);
                lastLevelConfig = d.lastLevel ?? ShopTables.Of(arch).Level(levelId - 1);
                var currentId = LevelIdOf(currentLevelConfig, levelId);
                if (chapterTxt is not null)
                    chapterTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(LevelChangeTexts.Chapter, "{0}"), currentId);
                if (titleTxt is not null)
                    titleTxt.Value = GameUtils.GetText(currentLevelConfig?.levelChangeTitle ?? "");
                if (descTxt is not null)
                    descTxt.Value = GameUtils.GetText(currentLevelConfig?.levelChangeDescribe ?? "");
                chapterPending = currentId;
                if (IsActiveAndEnabled)
                    OnResume();
            }
        }
        if (uidTxt is not null)
            uidTxt.Value = "";
    }

    // a reused panel is set up before it shows again: its chapter waits for the showing
    public override void OnResume()
    {
        base.OnResume();
        if (chapterPending is not { } level)
            return;
        chapterPending = null;
        StartCoroutine(GenerateChapter(level));
    }

    private static int LevelIdOf(LevelTemplate? row, int fallback) =>
        int.TryParse(row?.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : fallback;

    // one frame after the set-up, the chapter widget of the level left comes from the pool
    private IEnumerator GenerateChapter(int currentLevel)
    {
        yield return null;
        CreateChapter(currentLevel);
    }

    /// <summary>Takes the chapter widget of the level left from the pool and plays the capture (once per set-up).</summary>
    public void CreateChapter(int currentLevel)
    {
        if (loadingChapterItem is not null || chapterItemNode is null || lastLevelConfig is null)
            return;
        LevelChangeTemplates.EnsureRegistered();
        var path = ChapterFolder + lastLevelConfig.levelChangeViewPrefab;
        var template = Templates.Get(path);
        if (template is null)
        {
            LogError("no loading chapter widget " + path);
            return;
        }
        loadingChapterItem = UiUtils.CreateDefaultObject(template, chapterItemNode.Transform)?.GetComponent<LoadingChapterItem>();
        loadingChapterItem?.Refresh(GetSortingOrder() + 1, currentLevel);
    }

    private void FreeChapter()
    {
        if (loadingChapterItem is null)
            return;
        loadingChapterItem.Stop();
        UiUtils.SetFreeObject(loadingChapterItem.GameObject);
        loadingChapterItem = null;
    }

    public void OpenForChange(LevelTemplate current, LevelTemplate? left, Action onStart)
    {
        if (!GameObject.ActiveSelf)
            GameObject.SetActive(true);
        InitWithPanelData(new LoadingViewData { isChangeScene = true, completeFunc = onStart, currentLevel = current, lastLevel = left });
    }

    public void ShowUid(string userId)
    {
        if (uidTxt is not null)
            uidTxt.Value = userId ?? "";
    }

    /// <summary>The player's id from the save system.</summary>
    public void ShowUid() => ShowUid(GetArchitecture().GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? "");

    public void SetProgress(float progress)
    {
        if (currentBar is not null)
            currentBar.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>The bar is full. A level change shows the start button; an app start completes at once.</summary>
    public void Complete(Action? onComplete)
    {
        SetProgress(1f);
        if (isChangeScene)
        {
            progressBarNode?.SetActive(false);
            startBtn?.GameObject.SetActive(true);
            // the flow may hand its own completion: it runs with the start button
            if (onComplete is not null)
                completeFunc = (completeFunc ?? (() => { })) + onComplete;
            return;
        }
        RunComplete(onComplete);
    }

    public bool CheckCanToNext() => canToNext;

    /// <summary>The start button: runs the completion once and lets the flow go on.</summary>
    public void OnClickStart()
    {
        if (canToNext)
            return;
        RunComplete(null);
    }

    private void RunComplete(Action? extra)
    {
        var complete = completeFunc;
        completeFunc = null;
        canToNext = true;
        complete?.Invoke();
        extra?.Invoke();
    }

    /// <summary>Shows a failed load with its text and a retry button; the retry runs once, then the error hides.</summary>
    public void ShowError(string text, Action retry)
    {
        this.retry = retry;
        errorNode?.SetActive(true);
        if (errorTxt is not null)
            errorTxt.Value = text ?? "";
        progressBarNode?.SetActive(false);
    }

    public bool ShowingError => errorNode?.ActiveSelf == true;

    public void OnClickRetry()
    {
        var retry = this.retry;
        HideError();
        progressBarNode?.SetActive(true);
        retry?.Invoke();
    }

    private void HideError()
    {
        retry = null;
        errorNode?.SetActive(false);
    }

    /// <summary>Closes the view (it stands outside the panel stack's ordering, above the standing views).</summary>
    public void Close() => LevelChangeViews.CloseAbove(this);

    public override void OnClose()
    {
        base.OnClose();
        FreeChapter();
    }
}

/// <summary>
/// The loading view's chapter map: one area item per level of the chapter, the marker, and the capture animation of
/// the level left: its bar fills, the capture effect bursts, the marker jumps to the new level, whose line fills and
/// whose background turns red.
/// </summary>
public sealed class LoadingChapterItem : Component
{
    public const string CapturedEffect = "Particles/UI_LevelChange_Captured_";
    public const float FillTime = 0.5f, PauseTime = 0.6f, MoveTime = 0.5f;

    /// <summary>How far above the new level's flag the marker jumps before it comes down, in the widget's own units.</summary>
    public const float JumpHeight = 120f;

    public List<LoadingLevelAreaItem> levelAreaItemList = [];
    public RectTransform? knifeNode;
    public Canvas? knifeCanvas;

    private Image? lastBgImg, lastFullImg, lastIconImg;
    private Image? currentLineImg, currentBgImg, currentIconImg;
    private Sequence? animationSeq;
    private Tween? knifeAnimation;
    private int lastLevel;

    /// <summary>The capture effect the last animation made (tests).</summary>
    public GameObject? LastEffect { get; private set; }

    public bool AnimationDone { get; private set; }

    public int LastLevel => lastLevel;

    public Image? CurrentLine => currentLineImg;

    public Image? CurrentBackground => currentBgImg;

    public Image? LastFill => lastFullImg;

    public void Refresh(int sort, int currentLevel)
    {
        lastLevel = currentLevel - 1;
        lastBgImg = lastFullImg = lastIconImg = null;
        currentLineImg = currentBgImg = currentIconImg = null;
        for (var i = 0; i < levelAreaItemList.Count; i++)
        {
            var item = levelAreaItemList[i];
            item.Refresh(sort, currentLevel);
            if (item.levelId != currentLevel)
                continue;
            if (i > 0)
            {
                var before = levelAreaItemList[i - 1];
                lastBgImg = before.bgIcon;
                lastFullImg = before.progressIcon;
                lastIconImg = before.flagIcon;
            }
            currentLineImg = item.GetLineImage();
            currentBgImg = item.bgIcon;
            currentIconImg = item.flagIcon;
        }
        DoAnimation();
        ChapterLook.SortFlag(knifeCanvas, sort + 2);
    }

    public void Stop()
    {
        animationSeq?.Kill();
        animationSeq = null;
        knifeAnimation?.Kill();
        knifeAnimation = null;
        if (LastEffect is { IsDestroyed: false } fx && fx.ActiveSelf)
            UiUtils.SetFreeObject(fx);
        LastEffect = null;
    }

    public void DoAnimation()
    {
        Stop();
        AnimationDone = false;
        // a new level listed first has no level before it to capture: the map stays as refreshed
        if (currentIconImg is null || lastBgImg is null || knifeNode is null)
        {
            AnimationDone = true;
            return;
        }
        var target = currentIconImg.Transform.Position;
        lastBgImg.GameObject.SetActive(true);
        lastBgImg.Color = ChapterLook.CurrentRed;
        if (lastFullImg is not null)
        {
            lastFullImg.GameObject.SetActive(true);
            lastFullImg.FillAmount = 0f;
        }
        if (currentLineImg is not null)
            currentLineImg.FillAmount = 0f;
        if (currentBgImg is not null)
        {
            currentBgImg.GameObject.SetActive(true);
            currentBgImg.Color = ChapterLook.LockedGrey;
        }
        knifeNode.Position = lastIconImg?.Transform.Position ?? lastBgImg.Transform.Position;
        var parent = knifeNode.Transform.Parent;
        var above = parent is null ? target + new Vector3(0, JumpHeight, 0) : parent.TransformPoint(parent.InverseTransformPoint(target) + new Vector3(0, JumpHeight, 0));

        var seq = Tweens.Sequence();
        seq.Target = this;
        if (lastFullImg is not null)
            seq.Append(lastFullImg.TweenFillAmount(1f, FillTime));
        else
            seq.AppendInterval(FillTime);
        seq.AppendCallback(CreateEffect);
        seq.AppendInterval(PauseTime);
        seq.AppendCallback(() => knifeNode.Position = above);
        var at = seq.Duration;
        if (currentLineImg is not null)
            seq.Insert(at, currentLineImg.TweenFillAmount(1f, MoveTime));
        if (currentBgImg is not null)
            seq.Insert(at, currentBgImg.TweenColor(ChapterLook.CurrentRed, MoveTime));
        var down = Tweens.To(() => knifeNode.Position, p => knifeNode.Position = p, target, MoveTime);
        down.Ease = Ease.InQuart;
        seq.Insert(at, down);
        seq.AppendCallback(() =>
        {
            AnimationDone = true;
            PlayKnife();
        });
        animationSeq = seq;
    }

    private void CreateEffect()
    {
        if (lastBgImg is null)
            return;
        var template = Templates.Get(CapturedEffect + lastLevel.ToString(CultureInfo.InvariantCulture));
        if (template is null)
        {
            Log.Warning("[LoadingChapterItem] no capture effect " + CapturedEffect + lastLevel);
            return;
        }
        var fx = UiUtils.CreateDefaultObject(template, lastBgImg.Transform.Parent);
        if (fx is not null)
            fx.Transform.Position = lastBgImg.Transform.Position;
        LastEffect = fx;
    }

    // the marker's own loop: a small bob once it has landed
    private void PlayKnife()
    {
        if (knifeNode is null)
            return;
        var t = knifeNode.TweenScale(1.15f, 0.4f);
        t.Loops = -1;
        t.LoopType = LoopType.Yoyo;
        knifeAnimation = t;
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>One level of the loading view's chapter map: reached, the new level (its bar empty) or locked.</summary>
public sealed class LoadingLevelAreaItem : Component
{
    public int levelId;
    public Image? bgIcon, progressIcon, flagIcon, lineIcon;
    public Canvas? _canvas;

    public Image? GetLineImage() => lineIcon;

    public void Refresh(int sort, int currentLevel)
    {
        ChapterLook.SortFlag(_canvas, sort);
        if (levelId < currentLevel)
        {
            bgIcon?.GameObject.SetActive(false);
            Fill(1f);
            ChapterLook.SetLine(lineIcon, ChapterLook.LineDone);
            UiUtils.SetGrey(flagIcon, false);
        }
        else if (levelId == currentLevel)
        {
            if (bgIcon is not null)
            {
                bgIcon.GameObject.SetActive(true);
                bgIcon.Color = ChapterLook.CurrentRed;
            }
            Fill(0f);
            ChapterLook.SetLine(lineIcon, ChapterLook.LineDone);
            UiUtils.SetGrey(flagIcon, false);
        }
        else
        {
            if (bgIcon is not null)
            {
                bgIcon.GameObject.SetActive(true);
                bgIcon.Color = ChapterLook.LockedGrey;
            }
            progressIcon?.GameObject.SetActive(false);
            ChapterLook.SetLine(lineIcon, ChapterLook.LineLocked);
            UiUtils.SetGrey(flagIcon, true);
        }
    }

    private void Fill(float amount)
    {
        if (progressIcon is null)
            return;
        progressIcon.GameObject.SetActive(true);
        progressIcon.FillAmount = amount;
    }
}
