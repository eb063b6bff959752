using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The scene's video offers: a coin offer on its own cooldown, and one other offer at a time (temporary employee,
/// quick production, diamonds, hammers) chosen every 25 s among the ready ones by priority. Offers come and go as
/// <see cref="ShowRewardVideoEvent"/> and <see cref="HideRewardVideoEvent"/>. It also keeps what the shown offers pay,
/// which the offer panels show and the video callbacks grant.
/// </summary>
public sealed class RewardVideoSystem : AbstractSystem
{
    public const float ChoiceSeconds = 25f;
    public const int CoinVideosPerBonus = 5;

    private static readonly RewardVideoType[] otherKinds =
        [RewardVideoType.TemporaryEmployee, RewardVideoType.QuickProduct, RewardVideoType.GetDiamond, RewardVideoType.GetHammer];

    private RewardVideoEventUnit? coinEventUnit;
    private readonly List<RewardVideoEventUnit> rewardVideoEventUnitList = new(4);
    private RewardVideoEventUnit? currentShowEventUnit;
    private float currentTime;
    private bool isShowCoinRewardVideo;
    private GameConfig gameConfig = new();
    private UserDataModel? userDataModel;
    private IUnRegister? updating;
    private float dt;

    /// <summary>The coins the coin offer pays now (the one value the shop's bonuses also refresh).</summary>
    public double CanGetCoinCount
    {
        get => CoinVideoOffer.Of(GetArchitecture()).canGetCoinCount;
        set => CoinVideoOffer.Of(GetArchitecture()).canGetCoinCount = value;
    }

    /// <summary>The extra diamonds the coin offer pays now (0 to 3).</summary>
    public int CanGetExtraDiamondCount { get; set; }

    /// <summary>The amount of the other offer whose panel was opened: the row's <c>param</c>, or the hammer amount.</summary>
    public string OtherParam { get; set; } = "";

    /// <summary>The kind of the other offer whose panel was opened.</summary>
    public RewardVideoType OtherCurrentType { get; set; }

    /// <summary>The scaled frame time; by default the engine clock's.</summary>
    public Func<float> DeltaTimeSource { get; set; } = static () => EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.DeltaTime;

    /// <summary>The dice of the extra diamonds.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The offer row of a kind; by default the loaded table.</summary>
    public Func<RewardVideoType, RewardVideoShowInfoTemplate?> Row { get; set; } =
        static t => RewardVideoShowInfoTemplateByte.Instance?.Tem(((int)t).ToString(CultureInfo.InvariantCulture));

    /// <summary>The chance (0..1) that a coin offer carries extra diamonds; by default the idle ability's value.</summary>
    public Func<float> ExtraDiamondChance { get; set; }

    /// <summary>How many temporary employees the scene has; by default the character model's count.</summary>
    public Func<int> TemporaryEmployeeCount { get; set; }

    /// <summary>The coins a coin offer pays; by default the shop's coin-offer amount.</summary>
    public Func<double> RewardCoinCount { get; set; } = static () => FeatureUtils.GetRewardCoinCount();

    public RewardVideoSystem()
    {
        ExtraDiamondChance = () => GetSystem<AdditionSystem>(autoCreate: false)?.GetIdleAbilityValue(EIdleAbilityType.CoinRvExtraDiamond) ?? 0f;
        TemporaryEmployeeCount = () => GetModel<CharacterModel>()?.GetTemporaryEmployeeCount() ?? 0;
    }

    protected override void OnInit() => userDataModel = GetModel<UserDataModel>();

    protected override void OnReset() => ClearDataAfterChangeLevel();

    public void AfterSceneInit()
    {
        gameConfig = GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig ?? gameConfig;
        isShowCoinRewardVideo = false;
        updating?.UnRegister();
        updating = RegisterEvent<UpdateEvent>(_ => UpdateLogic());
        coinEventUnit = new RewardVideoEventUnit(RewardVideoType.GetCoinRv, Row(RewardVideoType.GetCoinRv));
        rewardVideoEventUnitList.Clear();
        foreach (var kind in otherKinds)
            rewardVideoEventUnitList.Add(new RewardVideoEventUnit(kind, Row(kind)));
    }

    /// <summary>Before a level change: the steps stop and the units go (the shown other offer and the timer stay).</summary>
    public void ClearDataAfterChangeLevel()
    {
        updating?.UnRegister();
        updating = null;
        coinEventUnit = null;
        rewardVideoEventUnitList.Clear();
    }

    public GameConfig Config
    {
        get => gameConfig;
        set => gameConfig = value ?? new GameConfig();
    }

    /// <summary>One frame: the units' cooldowns and the coin offer, the choice of the other offer, its display time.</summary>
    public void UpdateLogic()
    {
        if ((userDataModel ??= GetModel<UserDataModel>())?.Data.LevelId < gameConfig.rvUnlockSceneId || userDataModel is null)
            return;
        dt = DeltaTimeSource();
        UpdateUnit();
        CheckShow();
        CheckHide();
    }

    public void UpdateUnit()
    {
        for (var i = 0; i < rewardVideoEventUnitList.Count; i++)
            rewardVideoEventUnitList[i].TickCooldown(dt);
        UpdateCoinUnit();
    }

    public void UpdateCoinUnit()
    {
        if (coinEventUnit is not { } coin)
            return;
        coin.TickCooldown(dt);
        if (isShowCoinRewardVideo)
        {
            if (coin.CheckHide(dt))
            {
                isShowCoinRewardVideo = false;
                SendEvent(new HideRewardVideoEvent(RewardVideoType.GetCoinRv, false));
            }
            return;
        }
        if (!coin.CheckIsReady())
            return;
        isShowCoinRewardVideo = true;
        CanGetCoinCount = 0;
        CanGetExtraDiamondCount = 0;
        CanGetCoinCount = RewardCoinCount();
        var r = (float)(Random.NextDouble() * 100.0);
        if (r < ExtraDiamondChance() * 100f)
            CanGetExtraDiamondCount = Random.Next(0, 30) / 10 + 1;
        SendEvent(new ShowRewardVideoEvent(RewardVideoType.GetCoinRv));
        SendEvent(new AdsPopupTrackEvent(1, nameof(RewardVideoType.GetCoinRv), 0));
    }

    public void CheckShow()
    {
        if (currentShowEventUnit is not null)
            return;
        currentTime += dt;
        if (currentTime < ChoiceSeconds)
            return;
        currentTime = 0;
        RewardVideoEventUnit? chosen = null;
        var best = 0;
        for (var i = 0; i < rewardVideoEventUnitList.Count; i++)
        {
            var unit = rewardVideoEventUnitList[i];
            if (!unit.CheckIsReady())
                continue;
            if (unit.GetRewardVideoType() == RewardVideoType.TemporaryEmployee && TemporaryEmployeeCount() > 0)
                continue;
            if (unit.GetPriority() > best)
            {
                chosen = unit;
                best = unit.GetPriority();
            }
        }
        if (chosen is null)
            return;
        currentShowEventUnit = chosen;
        SendEvent(new ShowRewardVideoEvent(chosen.GetRewardVideoType()));
        SendEvent(new AdsPopupTrackEvent(1, chosen.GetRewardVideoType().ToString(), 0));
    }

    public void CheckHide()
    {
        if (currentShowEventUnit is not { } shown || !shown.CheckHide(dt))
            return;
        currentShowEventUnit = null;
        currentTime = 0;
        SendEvent(new HideRewardVideoEvent(shown.GetRewardVideoType(), false));
    }

    /// <summary>Hides the shown other offer when it is of <paramref name="hideType"/> (after its reward).</summary>
    public void ForceHide(RewardVideoType hideType)
    {
        if (currentShowEventUnit is not { } shown || shown.GetRewardVideoType() != hideType)
            return;
        shown.SetReady(false);
        currentShowEventUnit = null;
        currentTime = 0;
        SendEvent(new HideRewardVideoEvent(hideType, false));
    }

    /// <summary>Hides the coin offer after its reward.</summary>
    public void ForceHideCoin()
    {
        if (coinEventUnit is not { } coin)
            return;
        coin.SetReady(false);
        SendEvent(new HideRewardVideoEvent(RewardVideoType.GetCoinRv, true));
        isShowCoinRewardVideo = false;
    }

    /// <summary>Developer key: the coin unit becomes ready, so the next frame shows the coin offer as its cooldown would.</summary>
    public void MakeCoinReady()
    {
        if (coinEventUnit is { } coin && !isShowCoinRewardVideo)
            coin.SetReady(true);
    }

    public RewardVideoEventUnit? GetCoinEventUnit() => coinEventUnit;

    public RewardVideoEventUnit? GetCurrentOtherEventUnit() => currentShowEventUnit;

    public bool GetShowCoinRewardVideo() => isShowCoinRewardVideo;

    public IReadOnlyList<RewardVideoEventUnit> GetOtherEventUnits() => rewardVideoEventUnitList;
}
