using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// Owns the timed refreshes (fixed-hour, fixed-duration and variable-duration) and checks them all once per second
/// of scaled frame time, each family in registration order. Features find a refresh by its class.
/// </summary>
public sealed class TimeRefreshSystem : AbstractSystem
{
    private readonly Dictionary<Type, FixedHourRefresh> hourRefreshDic = new();
    private readonly Dictionary<Type, FixedDurationRefresh> fixedDurationRefreshDic = new();
    private readonly Dictionary<Type, VariableDurationRefresh> variableDurationRefresh = new();
    // PERF: the per-second pass walks these lists by index (a dictionary walk would not keep insertion order after removals)
    private readonly List<FixedHourRefresh> hourList = new();
    private readonly List<FixedDurationRefresh> durationList = new();
    private readonly List<VariableDurationRefresh> variableList = new();
    private float currentRefreshTime = 1f;
    private bool initialised;

    /// <summary>The scaled frame time of this frame; the engine's by default (tests step it).</summary>
    internal Func<float> DeltaTimeSource { get; set; } = static () => EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.DeltaTime;

    /// <summary>How many refreshes are registered.</summary>
    public int Count => hourList.Count + durationList.Count + variableList.Count;

    protected override void OnInit() => RegisterEvent<UpdateEvent>(OnUpdate);

    protected override void OnReset()
    {
        UnRegisterEvent<UpdateEvent>(OnUpdate);
        hourRefreshDic.Clear();
        fixedDurationRefreshDic.Clear();
        variableDurationRefresh.Clear();
        hourList.Clear();
        durationList.Clear();
        variableList.Clear();
        initialised = false;
        currentRefreshTime = 1f;
    }

    /// <summary>Creates, initialises and registers every refresh kind; once per run (a repeat call does nothing).</summary>
    public void InitData()
    {
        if (initialised)
            return;
        var model = GetModel<TimeRefreshModel>();
        if (model is null)
        {
            LogError("InitData: no time refresh model; no refresh runs");
            return;
        }
        initialised = true;
        RefreshPlaces.Of(GetArchitecture()).ForgetLogged();
        Add(new ShopTimeFixedHourRefresh(), model);
        Add(new SupplyWatchRvFixedHourRefresh(), model);
        Add(new ShopTimeFixedDurationRefresh(), model);
        Add(new ShopDiamondTimeFixedDurationRefresh(), model);
        Add(new ShopHammerTimeFixedDurationRefresh(), model);
        Add(new ShopCharacterVoucherTimeFixedDurationRefresh(), model);
        Add(new LuckyWheelFixedDurationRefresh(), model);
        Add(new PetChestEpicFixedDurationRefresh(), model);
        Add(new SupplyChestEpicFixedDurationRefresh(), model);
        Add(new HammerUpgradeRefresh());
        Add(new HammerUpgradeRvCooldownRefresh());
        Add(new QuickProductRefresh());
        Add(new FightTimeRefresh());
        Log("InitData: " + Count + " refreshes");
    }

    private void Add(FixedHourRefresh refresh, TimeRefreshModel model)
    {
        refresh.Attach(this, model);
        refresh.Init();
        hourRefreshDic[refresh.GetType()] = refresh;
        hourList.Add(refresh);
    }

    private void Add(FixedDurationRefresh refresh, TimeRefreshModel model)
    {
        refresh.Attach(this, model);
        refresh.Init();
        fixedDurationRefreshDic[refresh.GetType()] = refresh;
        durationList.Add(refresh);
    }

    private void Add(VariableDurationRefresh refresh)
    {
        refresh.Attach(this);
        refresh.Init();
        variableDurationRefresh[refresh.GetType()] = refresh;
        variableList.Add(refresh);
    }

    public T? GetHourRefreshByType<T>() where T : FixedHourRefresh => Find<FixedHourRefresh, T>(hourRefreshDic);

    public T? GetFixedDurationRefreshByType<T>() where T : FixedDurationRefresh => Find<FixedDurationRefresh, T>(fixedDurationRefreshDic);

    public T? GetVariableDurationRefreshByType<T>() where T : VariableDurationRefresh => Find<VariableDurationRefresh, T>(variableDurationRefresh);

    private T? Find<TBase, T>(Dictionary<Type, TBase> dic) where T : class, TBase
    {
        if (dic.TryGetValue(typeof(T), out var found))
            return (T)found!;
        LogWarning("no refresh " + typeof(T).Name + " is registered");
        return null;
    }

    private void OnUpdate(UpdateEvent e) => Step(DeltaTimeSource());

    /// <summary>Counts the frame time down; once a second has passed every refresh is checked.</summary>
    internal void Step(float deltaTime)
    {
        currentRefreshTime -= deltaTime;
        if (currentRefreshTime > 0)
            return;
        currentRefreshTime = 1f;
        CheckAll();
    }

    /// <summary>One check of every refresh, each family in registration order.</summary>
    internal void CheckAll()
    {
        for (var i = 0; i < hourList.Count; i++)
            hourList[i].CheckRefresh();
        for (var i = 0; i < durationList.Count; i++)
            durationList[i].OnUpdate();
        for (var i = 0; i < variableList.Count; i++)
            variableList[i].OnUpdate();
    }
}
