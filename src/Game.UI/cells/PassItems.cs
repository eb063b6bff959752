using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>What the pass cells ask of the battle pass: the tracks bought, level claims and task claims.</summary>
public interface IPassCellHost
{
    /// <summary>Claims one level's reward on a track; null when it cannot be claimed.</summary>
    RewardItem? TryGetLevelReward(int level, EPassRank rank, bool immediateSave);

    /// <summary>Claims a finished daily pass task.</summary>
    void GetTaskReward(string key);
}

/// <summary>The rewards of one pass track.</summary>
public sealed class PassBuyRankScrollView : RecycleView<PassBuyRankItem>;

/// <summary>One reward of a track's purchase offer.</summary>
public sealed class PassBuyRankItem : RecycleViewItem
{
    public DynamicTextureHolder? bg;
    public ItemIcon? itemIcon;

    public void UpdateIndex(int i, EPassRank rank, RewardItem item)
    {
        index = i;
        if (rank is >= EPassRank.Free and <= EPassRank.Elite)
            UiUtils.SetSprite(bg, "icon_" + ((int)rank).ToString(CultureInfo.InvariantCulture));
        itemIcon?.Init(item, true);
    }
}

/// <summary>One reward of a pass level on one track: claimable, claimed or locked; a tap reports level and track.</summary>
public sealed class PassLevelRewardItem : Component
{
    public ItemIcon? itemIcon;
    public GameObject? canGetGo;
    public GameObject? gotGo;
    public GameObject? lockGo;
    public CustomButton? button;
    private int level;
    private EPassRank rank;
    private Action<int, EPassRank>? onGet;

    public bool CanGet { get; private set; }

    public bool Got { get; private set; }

    // the listener itself marks the binding: a copy of a bound cell (the lists copy their cell) gets no delegate
    // fields, so it binds its own button again instead of believing a copied flag
    private Action? click;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (click is not null || button is null)
            return;
        click = OnClick;
        button.OnClick.AddListener(click);
    }

    // a claimed reward, or a free one not reached yet, shows what it is; any other tap claims or offers the track,
    // with no description bubble under the reward panel
    private void OnClick()
    {
        if (Got || (!CanGet && rank == EPassRank.Free))
            itemIcon?.ShowDescription();
        else
            onGet?.Invoke(level, rank);
    }

    public void SetData(int level, EPassRank rank, RewardItem? reward, bool canGet, bool got, Action<int, EPassRank>? onGet)
    {
        Bind();
        this.level = level;
        this.rank = rank;
        this.onGet = onGet;
        CanGet = canGet;
        Got = got;
        if (reward is not null)
            itemIcon?.Init(reward, true);
        // the icon is the get button too, so the cell decides what a tap does (see OnClick)
        if (itemIcon is not null)
            itemIcon.showDescription = false;
        canGetGo?.SetActive(canGet && !got);
        gotGo?.SetActive(got);
        lockGo?.SetActive(!canGet && !got);
    }
}

/// <summary>The pass levels, with the lock mask over the rows not reached yet.</summary>
public sealed class PassLevelScrollView : RecycleView<PassLevelItem>
{
    public RectTransform? lockMask;
    private int curLevel;

    public void InitMaskRect(int curLevel)
    {
        this.curLevel = curLevel;
        if (lockMask is null)
            return;
        // a level past the last row has nothing left to cover
        if (cellInfos is null || curLevel >= Count || curLevel < 0)
        {
            lockMask.GameObject.SetActive(false);
            return;
        }
        lockMask.GameObject.SetActive(true);
        var parentHeight = (lockMask.Parent as RectTransform)?.Rect.Height ?? 0;
        lockMask.SizeDelta = new Vector2(lockMask.SizeDelta.X, parentHeight + cellInfos[curLevel].pos.Y + Spacing.Y * 0.5f);
        lockMask.SetAsLastSibling();
    }

    public override void Init(Action<PassLevelItem, int> callBack, Action<PassLevelItem, int>? onClickCallBack)
    {
        base.Init(callBack, onClickCallBack);
        scrollRect?.OnValueChanged.AddListener(_ =>
        {
            if (lockMask is not null && lockMask.GameObject.ActiveSelf)
                lockMask.SetAsLastSibling();
        });
    }
}

/// <summary>One pass level: its number and the reward of each track.</summary>
public sealed class PassLevelItem : RecycleViewItem
{
    public const int ExpPerLevel = 100;

    private IPassCellHost? host;

    /// <summary>The battle pass: one set on the cell, else the pass of the cell's container.</summary>
    public IPassCellHost? Host
    {
        get => host ?? Keelwork.ArchitectureScope.Of(this)?.GetUtility<IPassCellHost>();
        set => host = value;
    }

    public Text? levelText;
    public PassLevelRewardItem? freeItem;
    public PassLevelRewardItem? proItem;
    public PassLevelRewardItem? eliteItem;
    private PassDataT? data;
    private PassLevelDataT? level;

    public void UpdateIndex(int i, PassDataT passData)
    {
        index = i;
        data = passData;
        if (passData.PassLevelList is null || i < 0 || i >= passData.PassLevelList.Count)
            return;
        this.level = passData.PassLevelList[i];
        var level = this.level.PassLevel;
        var row = BattlePassRewardTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture));
        var reached = passData.CurrenExp / ExpPerLevel >= level;
        if (levelText is not null)
            levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        freeItem?.SetData(level, EPassRank.Free, Reward(row?.rewardFree), reached, this.level.FreeState, OnGetReward);
        proItem?.SetData(level, EPassRank.Pro, Reward(row?.rewardPro), reached && passData.IsPro, this.level.ProState, OnGetReward);
        eliteItem?.SetData(level, EPassRank.Elite, Reward(row?.rewardElite), reached && passData.IsElite, this.level.EliteState, OnGetReward);
    }

    public void OnGetReward(int level, EPassRank rank)
    {
        if (data is null || this.level is null || this.level.PassLevel != level)
            return;
        var (taken, bought) = rank switch
        {
            EPassRank.Pro => (this.level.ProState, data.IsPro),
            EPassRank.Elite => (this.level.EliteState, data.IsElite),
            _ => (this.level.FreeState, true),
        };
        if (taken)
            return;
        if (!bought)
        {
            WidgetHost.Of(this).OpenPanel("PassBuyRankView", new PassBuyRankData { rank = rank });
            return;
        }
        if (Host?.TryGetLevelReward(level, rank, true) is { } reward)
            WidgetHost.Of(this).OpenPanel("RewardShowView", new RewardShowViewData { rewardItemList = [reward], RewardType = 3 });
    }

    private static RewardItem? Reward(string? text) =>
        string.IsNullOrEmpty(text) ? null : GameUtils.TryFullCommonItemData(text, out var r) ? r : null;
}

/// <summary>The daily pass tasks.</summary>
public sealed class PassTaskScrollView : RecycleView<PassTaskItem>;

/// <summary>One daily pass task: icon, text, progress, and the claim button or the claimed mark.</summary>
public sealed class PassTaskItem : RecycleViewItem
{
    public DynamicTextureHolder? iconHolder;
    public DynamicTextureHolder? bgHolder;
    public Text? tipText;
    public CustomProgress? progress;
    public CustomButton? rewardBtn;
    public Text? rewardText;
    public GameObject? rewardGot;
    public GameObject? redPoint;
    private string key = string.Empty;
    private bool state;
    private IPassCellHost? host;

    /// <summary>The battle pass: one set on the cell, else the pass of the cell's container.</summary>
    public IPassCellHost? Host
    {
        get => host ?? Keelwork.ArchitectureScope.Of(this)?.GetUtility<IPassCellHost>();
        set => host = value;
    }

    public bool Complete { get; private set; }

    // as in the level reward cell: the listener marks the binding, so a copied cell binds its own button
    private Action? click;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (click is not null || rewardBtn is null)
            return;
        click = () =>
        {
            if (!state && Complete)
                Host?.GetTaskReward(key);
        };
        rewardBtn.OnClick.AddListener(click);
    }

    public void UpdateIndex(int i, BattlePassDailyTaskTemplate row, DailyTaskDataT data)
    {
        Bind();
        index = i;
        key = row.key;
        state = data.TaskState;
        UiUtils.SetSprite(iconHolder, row.taskType);
        iconHolder?.GetComponent<Image>()?.SetNativeSize();
        _ = int.TryParse(row.param0, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target);
        // a target of 0 has nothing left to do
        Complete = data.TaskProgress >= target;
        var fraction = target <= 0 ? 1f : (float)data.TaskProgress / target;
        var caption = Complete ? row.param0 + "/" + row.param0 : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.TaskProgress, row.param0);
        progress?.SetProgress(fraction, caption);
        rewardBtn?.GameObject.SetActive(!state);
        rewardGot?.SetActive(state);
        if (state)
        {
            redPoint?.SetActive(false);
            UiUtils.SetSprite(bgHolder, "renwu_bg2");
        }
        else
        {
            if (rewardBtn is not null)
                rewardBtn.Interactable = Complete;
            redPoint?.SetActive(Complete);
            UiUtils.SetSprite(bgHolder, "renwu_bg1");
            if (rewardText is not null)
                rewardText.Value = row.battlePassExp.ToString(CultureInfo.InvariantCulture);
        }
        if (tipText is not null)
        {
            var text = GameUtils.GetLanguage(row.describe, row.describe);
            tipText.Value = text.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, text, row.param0) : text;
        }
    }
}
