using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>
/// Lays the wheel's slots out on a circle: slot 0 straight below the centre, the next ones clockwise, each turned to
/// face the centre. Slots beyond <see cref="Count"/> are hidden.
/// </summary>
public sealed class LuckyWheelRewardPos : Component
{
    public const float Radius = 330;

    public int Count = 1;
    public List<ItemIcon> RewardList = [];

    /// <summary>The angle between two slots, in degrees.</summary>
    public float GetAngle() => 360f / Math.Max(1, Count);

    /// <summary>The local position of slot <paramref name="i"/> (degrees measured clockwise from straight down).</summary>
    public Vector3 SlotPosition(int i)
    {
        var theta = GetAngle() * i * MathF.PI / 180f;
        return new Vector3(-Radius * MathF.Sin(theta), -Radius * MathF.Cos(theta), 0);
    }

    public void SetPos()
    {
        for (var i = 0; i < RewardList.Count; i++)
        {
            var t = RewardList[i].GameObject.Transform;
            t.LocalEulerAngles = Vector3.Zero;
            var shown = i < Count;
            RewardList[i].GameObject.SetActive(shown);
            if (!shown)
                continue;
            t.LocalPosition = SlotPosition(i);
            t.LocalEulerAngles = new Vector3(0, 0, -GetAngle() * i);
        }
    }

    public void SetReward(IReadOnlyList<(string Sprite, string Text, float Scale)> list)
    {
        SetPos();
        for (var i = 0; i < RewardList.Count && i < list.Count && i < Count; i++)
            RewardList[i].InitDescReward(list[i].Sprite, list[i].Text, list[i].Scale);
    }
}

/// <summary>
/// The lucky wheel: up to five spins, one back every 300 s; the first spin of a save is free and lands on the first
/// slot, later ones cost a rewarded video. A spin draws and grants its slot at once, turns the wheel for 5 s to it
/// (ticking every 30 degrees, the lights blinking faster) and then shows the reward.
/// </summary>
public sealed class LuckyWheelView : UiBaseView
{
    public const int MaxCount = UserDataModel.LuckyWheelMaxCount;
    public const float SpinSeconds = 5f, ExtraDegrees = 7200f, Spread = 0.4f, TickDegrees = 30f;
    public const string VideoPlacement = "LuckyWheelRV", TickSound = "SFX_Common_LuckyWheel",
        MuteSound = "Special_SFX_Mute", UnMuteSound = "Special_SFX_UnMute", LightSprite = "deng";

    public CustomButton? closeButton, startButton;
    public Transform? wheel;
    public LuckyWheelRewardPos? rewardPos;
    public DynamicTextureHolder? lightSp;
    public Text? countText, progressText;
    public GameObject? progressGo, RVGo, RVIconGo, RVTextGo, FreeTextGo, rotatingTipGo;
    public Image? progressImage;

    private bool created;
    private readonly List<RewardItem> rewardList = [];
    private readonly List<(string Sprite, string Text, float Scale)> rewardShowList = [];
    private readonly string[] lightNames = [LightSprite + "1", LightSprite + "2"];
    private float currentTime = 1, currentChangeLightInterval = 1, progressTimer;
    private int currentLightIndex = 1, btnState, currentCount, currentRewardIndex = -1;
    private bool isRotating, isOpen;
    private float currentRot, lastZ, startZ, endZ, spinElapsed;
    private RewardItem? currentReward;

    /// <summary>Where the panel reads the wheel rows; unset, the loaded table.</summary>
    public Func<IReadOnlyList<RollerTemplate>> Rows { get; set; } = static () => RollerTemplateByte.Instance?.Data ?? [];

    /// <summary>The random source of the landing spread.</summary>
    public IRandomSource Random { get; set; } = SharedRandomSource.Instance;

    public bool IsRotating => isRotating;

    /// <summary>0 not set, 1 the free spin shown, 2 the video spin shown.</summary>
    public int ButtonState => btnState;

    public int CurrentRewardIndex => currentRewardIndex;

    public RewardItem? CurrentReward => currentReward;

    /// <summary>The wheel's angle the running (or last) spin ends at.</summary>
    public float TargetAngle => endZ;

    public int CurrentLightIndex => currentLightIndex;

    /// <summary>Seconds of the running turn so far.</summary>
    public float SpinElapsed => spinElapsed;

    public IReadOnlyList<(string Sprite, string Text, float Scale)> RewardShowList => rewardShowList;

    private UserDataModel? User => GetModel<UserDataModel>();

    /// <summary>The spins shown; a new value is capped at five, written as "n/5" and refreshes the button.</summary>
    public int CurrentCount
    {
        get => currentCount;
        set
        {
            var v = Math.Min(value, MaxCount);
            var changed = v != currentCount;
            currentCount = v;
            if (changed && countText is not null)
                countText.Value = currentCount.ToString(CultureInfo.InvariantCulture) + "/" + MaxCount.ToString(CultureInfo.InvariantCulture);
            SetButtonState();
        }
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() =>
            {
                if (!isRotating)
                    UISystem.ClosePanel<LuckyWheelView>();
            });
            startButton?.OnClick.AddListener(OnClickStart);
            Listen<LuckyWheelCountChangeEvent>(_ => RefreshProgress());
        }
        isOpen = true;
        btnState = 0;
        SendEvent(new LuckyWheelTrackEvent(1, "", ""));
        GetRewardShowList();
        RefreshProgress();
        SetButtonState();
        if (rewardPos is not null)
        {
            rewardPos.Count = Math.Max(1, Math.Min(rewardShowList.Count, rewardPos.RewardList.Count));
            if (rewardShowList.Count > rewardPos.RewardList.Count)
                LogWarning(rewardShowList.Count + " wheel rows for " + rewardPos.RewardList.Count + " slots");
            rewardPos.SetReward(rewardShowList);
        }
        if (countText is not null)
            countText.Value = currentCount.ToString(CultureInfo.InvariantCulture) + "/" + MaxCount.ToString(CultureInfo.InvariantCulture);
        progressTimer = 0;
        currentLightIndex = 1;
        currentTime = 1;
        currentChangeLightInterval = 1;
        SetLight();
        UiAudio.Play(MuteSound);
    }

    public override void OnClose()
    {
        base.OnClose();
        if (!isOpen)
            return;
        isOpen = false;
        UiAudio.Play(UnMuteSound);
    }

    /// <summary>The rewards and the (sprite, amount text, scale) of each wheel row, in table order.</summary>
    public void GetRewardShowList()
    {
        rewardList.Clear();
        rewardShowList.Clear();
        var income = ShopIncome.Of(GetArchitecture());
        foreach (var row in Rows())
        {
            var item = GameUtils.FullCommonItemData(row.rewardString);
            rewardList.Add(item);
            rewardShowList.Add((row.itemIcon, AmountText(row.itemType, item, income), row.iconScale));
        }
    }

    /// <summary>A slot's amount: "1" the short amount, "2" the whole count, "3" whole minutes followed by "min".</summary>
    public static string AmountText(string itemType, RewardItem item, IShopIncome income) => itemType switch
    {
        "1" => item.SimpleToStr(income),
        "2" => item.GetIntegerCount().ToString(CultureInfo.InvariantCulture),
        "3" => (item.GetIntegerCount() / 60).ToString(CultureInfo.InvariantCulture) + "min",
        _ => "",
    };

    public void RefreshProgress()
    {
        CurrentCount = User?.GetLuckyWheelCount() ?? 0;
        if (currentCount > MaxCount - 1)
        {
            progressGo?.SetActive(false);
            return;
        }
        progressGo?.SetActive(true);
        var remain = GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetFixedDurationRefreshByType<LuckyWheelFixedDurationRefresh>()?.GetRemainTime() ?? 0;
        if (progressImage is not null)
            progressImage.FillAmount = Math.Clamp(remain / (float)UserDataModel.LuckyWheelRegenSeconds, 0f, 1f);
        var text = GameUtils.GetFormatTime(Math.Max(0, remain));
        if (progressText is not null && progressText.Value != text)
            progressText.Value = text;
    }

    public void SetButtonState()
    {
        if (isRotating)
        {
            RVGo?.SetActive(false);
            rotatingTipGo?.SetActive(true);
            if (startButton is not null)
                startButton.Interactable = false;
            return;
        }
        RVGo?.SetActive(true);
        rotatingTipGo?.SetActive(false);
        if (User?.GetUserData().FirstLuckyWheel == true)
        {
            btnState = 1;
            RVIconGo?.SetActive(false);
            RVTextGo?.SetActive(false);
            FreeTextGo?.SetActive(true);
            if (startButton is not null)
                startButton.Interactable = true;
            return;
        }
        if (btnState != 2)
        {
            btnState = 2;
            SendEvent(new AdsPopupTrackEvent(2, VideoPlacement, 0));
        }
        RVIconGo?.SetActive(true);
        RVTextGo?.SetActive(true);
        FreeTextGo?.SetActive(false);
        if (startButton is not null)
            startButton.Interactable = currentCount > 0;
    }

    public void OnClickStart()
    {
        if (isRotating)
            return;
        if (User?.GetUserData().FirstLuckyWheel == true)
        {
            LuckyWheelRvCallBack(1);
            return;
        }
        if (currentCount > 0)
            FeatureUtils.ShowRewardedVideo(VideoPlacement);
    }

    /// <summary>One spin: 1 the free first spin, 2 a video spin.</summary>
    public void LuckyWheelRvCallBack(int type)
    {
        if (User is not { } user || user.GetLuckyWheelCount() <= 0 || isRotating)
            return;
        var (index, reward) = user.DoLuckyWheel();
        if (index < 0 || reward is null)
            return;
        currentReward = index < rewardList.Count ? rewardList[index] : reward;
        BeginTurn(index);
        SendEvent(new LuckyWheelTrackEvent(2, type.ToString(CultureInfo.InvariantCulture), (index + 1).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Starts the turn to slot <paramref name="index"/> (the slot is drawn and granted already).</summary>
    public void BeginTurn(int index)
    {
        isRotating = true;
        currentTime = 0;
        currentChangeLightInterval = 0.5f;
        currentRewardIndex = index;
        var step = rewardPos?.GetAngle() ?? 360f / Math.Max(1, rewardList.Count);
        var target = Random.Range((index - Spread) * step, (index + Spread) * step);
        currentRot = 0;
        startZ = wheel?.LocalEulerAngles.Z ?? 0;
        lastZ = startZ;
        endZ = target + ExtraDegrees;
        spinElapsed = 0;
        SetButtonState();
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>One frame: the spin's step, the lights and the once-a-second progress.</summary>
    public void Tick(float deltaTime)
    {
        if (isRotating)
            StepSpin(deltaTime);
        OnCheckLight(deltaTime);
        progressTimer += deltaTime;
        if (progressTimer >= 1f)
        {
            progressTimer = 0;
            RefreshProgress();
        }
    }

    private void StepSpin(float deltaTime)
    {
        spinElapsed = Math.Min(SpinSeconds, spinElapsed + deltaTime);
        var eased = EaseFunctions.Evaluate(Ease.InOutQuart, spinElapsed, SpinSeconds);
        var z = startZ + (endZ - startZ) * eased;
        if (wheel is not null)
            wheel.LocalEulerAngles = wheel.LocalEulerAngles with { Z = z };
        currentRot += MathF.Abs(z - lastZ);
        lastZ = z;
        while (currentRot >= TickDegrees)
        {
            currentRot -= TickDegrees;
            UiAudio.Play(TickSound);
        }
        if (spinElapsed >= SpinSeconds)
            OnRotateEnd();
    }

    public void OnRotateEnd()
    {
        isRotating = false;
        currentChangeLightInterval = 1;
        SetButtonState();
        if (currentRewardIndex >= 0 && currentRewardIndex < rewardShowList.Count)
            (GetUtility<IStoreScreen>() ?? new UIStoreScreen(GetArchitecture())).ShowRewards(new RewardShowViewData { RewardType = 2, rewardDescList = [rewardShowList[currentRewardIndex]] });
    }

    public void OnCheckLight(float deltaTime)
    {
        currentTime -= deltaTime;
        if (currentTime > 0)
            return;
        currentTime = currentChangeLightInterval;
        currentLightIndex = currentLightIndex % 2 + 1;
        SetLight();
    }

    private void SetLight() => UiUtils.SetSprite(lightSp, lightNames[currentLightIndex - 1]);
}

/// <summary>An analytics report of the lucky wheel: 1 opened, 2 a spin (its type and slot number).</summary>
public readonly record struct LuckyWheelTrackEvent(int Action, string Type, string Id);
