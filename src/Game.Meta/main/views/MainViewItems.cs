using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>The next-level entry while the level is not done: the level's index, the enemy progress and the boss marks.</summary>
public sealed class ChangeLevelItem : AbstractComponentController
{
    public static readonly Color ProgressRed = MainFormat.ProgressRed;
    public static readonly Color ProgressAmber = MainFormat.ProgressAmber;
    public static readonly Color ProgressGreen = MainFormat.ProgressGreen;

    public CustomButton? clickBg;
    public Text? levelCurrentText;
    public Text? areaProgressText;
    public GameObject? smallBossNode, smallBossFinish, bigBossNode, bigBossFinish;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Bind(IArchitecture architecture)
    {
        if (bound)
            return;
        bound = true;
        architecture.RegisterEvent<EnemyDeadEvent>(_ => RefreshEnemies()).UnRegisterWhenSceneObjectDestroyed(this);
        architecture.RegisterEvent<AddEnemyEvent>(_ => RefreshEnemies()).UnRegisterWhenSceneObjectDestroyed(this);
        clickBg?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.LevelChange));
    }

    public void Refresh(LevelTemplate? level)
    {
        if (levelCurrentText is not null && level?.levelIndexName is { } name && levelCurrentText.Value != name)
            levelCurrentText.Value = name;
        RefreshEnemies();
    }

    /// <summary>Red up to 0.3, amber up to 0.7, green above.</summary>
    public static Color ProgressColor(float p) => MainFormat.ProgressColor(p);

    /// <summary>The light red of the main screen's dark plate: pure red reads there at 3.1:1.</summary>
    public static readonly Color ProgressRedOnDark = new(1, 0.5f, 0.5f, 1);

    /// <summary>The progress colour on the next-level entry's dark plate (amber and green read there as they are).</summary>
    public static Color ProgressColorOnDark(float p) => p <= 0.3f ? ProgressRedOnDark : ProgressColor(p);

    public void RefreshEnemies()
    {
        var enemies = MainScreen.Of(GetArchitecture()).Enemies;
        var total = enemies.TotalBossWeight;
        var current = enemies.CurrentBossWeight;
        smallBossNode?.SetActive(total is 1 or 3);
        bigBossNode?.SetActive(total is 2 or 3);
        if (total == 1)
            smallBossFinish?.SetActive(current <= 0);
        else if (total == 2)
            bigBossFinish?.SetActive(current <= 0);
        else if (total == 3)
        {
            bigBossFinish?.SetActive(current <= 0);
            smallBossFinish?.SetActive(current < 3);
        }
        if (areaProgressText is not null)
        {
            var text = enemies.GetEnemyProgressTxt();
            if (areaProgressText.Value != text)
                areaProgressText.Value = text;
            areaProgressText.Color = ProgressColorOnDark(enemies.GetEnemyProgress());
        }
    }
}

/// <summary>The next-level entry once the level is done apart from the coins: the boss marks only.</summary>
public sealed class ChangeLevelEnoughItem : AbstractComponentController
{
    public CustomButton? clickBg;
    public GameObject? smallBossNode, bigBossNode;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Bind()
    {
        if (bound)
            return;
        bound = true;
        clickBg?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.LevelChange));
    }

    public void Refresh()
    {
        var total = MainScreen.Of(GetArchitecture()).Enemies.TotalBossWeight;
        smallBossNode?.SetActive(total is 1 or 3);
        bigBossNode?.SetActive(total is 2 or 3);
    }
}

/// <summary>The strip of the running idle event: its icon, progress and reward.</summary>
public sealed class IdleEventItem : AbstractComponentController
{
    public CustomButton? clickBtn;
    public DynamicTextureHolder? iconSp, rewardIcon;
    public Text? rewardCountTxt;
    public Image? progressBar;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;
    private IArchitecture? architecture;

    public override IArchitecture GetArchitecture() => architecture ?? base.GetArchitecture();

    public void Bind(IArchitecture architecture)
    {
        this.architecture = architecture;
        if (bound)
            return;
        bound = true;
        clickBtn?.OnClick.AddListener(OnClick);
    }

    public void Refresh()
    {
        var ev = MainScreen.Of(GetArchitecture()).IdleEvent;
        if (ev is null)
            return;
        UiUtils.SetSprite(iconSp, "shijian_icon_" + ev.EventType);
        RefreshProgress();
        var reward = State.GameUtils.FullCommonItemData(ev.GetRewardContent());
        if (rewardCountTxt is not null)
            rewardCountTxt.Value = "+" + reward.GetIntegerCount();
        if (reward.Key is { Length: > 0 } key && ItemTemplateByte.Instance?.Tem(key) is { } item)
            UiUtils.SetSprite(rewardIcon, item.icon);
    }

    public void RefreshProgress()
    {
        if (progressBar is not null && MainScreen.Of(GetArchitecture()).IdleEvent is { } ev)
            progressBar.FillAmount = ev.GetEventProgressRate();
    }

    private void OnClick()
    {
        if (MainScreen.Of(GetArchitecture()).IdleEvent is { } ev)
        {
            GetArchitecture().SendEvent(new MainTrackEvent("node", 3, ev.EventId));
            ev.OpenDetail();
        }
    }
}

/// <summary>A rewarded-video offer button with its remaining-time bar.</summary>
public abstract class RvItemBase : AbstractComponentController
{
    public CustomButton? clickBtn;
    public Image? bar;

    private bool created;

    protected override void Awake()
    {
        base.Awake();
        EnsureCreated();
    }

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        OnCreate();
        clickBtn?.OnClick.AddListener(OnClick);
    }

    protected virtual void OnCreate() { }

    public virtual void Init()
    {
        EnsureCreated();
        RefreshBar();
    }

    protected virtual void OnClick() { }

    protected override void Update() => RefreshBar();

    protected virtual float GetProgress() => 0;

    private void RefreshBar()
    {
        if (bar is not null)
            bar.FillAmount = 1 - GetProgress();
    }
}

/// <summary>The coin offer: the coins it pays and a diamond mark when it pays extra diamonds.</summary>
public sealed class CoinRvItem : RvItemBase
{
    public Text? countTxt;
    public GameObject? diamondNode;

    public override void Init()
    {
        base.Init();
        var offers = MainScreen.Of(GetArchitecture()).Offers;
        if (countTxt is not null)
            countTxt.Value = "+" + Tools.GetNumberSampleStr(offers?.CanGetCoinCount ?? 0);
        diamondNode?.SetActive((offers?.CanGetExtraDiamondCount ?? 0) > 0);
    }

    protected override void OnClick()
    {
        if (MainScreen.Of(GetArchitecture()).Offers is { } offers)
            offers.OpenCoinOffer();
    }

    protected override float GetProgress() => MainScreen.Of(GetArchitecture()).Offers?.CoinOfferProgress ?? 0;
}

/// <summary>The other offer: its button icon.</summary>
public sealed class OtherRvItem : RvItemBase
{
    public DynamicTextureHolder? icon;

    public override void Init()
    {
        base.Init();
        if (MainScreen.Of(GetArchitecture()).Offers is { } offers)
            UiUtils.SetSprite(icon, offers.OtherOfferIcon);
    }

    protected override void OnClick()
    {
        if (MainScreen.Of(GetArchitecture()).Offers is { } offers)
            offers.OpenOtherOffer();
    }

    protected override float GetProgress() => MainScreen.Of(GetArchitecture()).Offers?.OtherOfferProgress ?? 0;
}

/// <summary>An analytics report of the main screen ("node", "profitBonus", "adsPopup", "arenaInterface"), sent on the event bus.</summary>
public readonly record struct MainTrackEvent(string Name, int Action, string Text);
