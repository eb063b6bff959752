using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// A call a refresh makes into a feature that fills it later (the store view, sign-in, battle gear ...). While it is
/// empty, the first call of a run logs its name once and the refresh goes on.
/// </summary>
public sealed class RefreshPlace
{
    private bool logged;

    public RefreshPlace(string name) => Name = name;

    public string Name { get; }

    /// <summary>The feature's call; null while the feature is not in the build.</summary>
    public Action? Call { get; set; }

    public void Run()
    {
        if (Call is { } call)
        {
            call();
            return;
        }
        if (logged)
            return;
        logged = true;
        TaggedLog.Info(nameof(TimeRefreshSystem), Name + " is not in this build; its refresh does nothing");
    }

    /// <summary>Forgets that the empty place was logged (a new run).</summary>
    internal void ForgetLogged() => logged = false;
}

/// <summary>A value a refresh reads from a feature that fills it later; an empty place answers the fallback (logged once).</summary>
public sealed class RefreshPlace<T>
{
    private bool logged;
    private readonly T fallback;

    public RefreshPlace(string name, T fallback)
    {
        Name = name;
        this.fallback = fallback;
    }

    public string Name { get; }

    public Func<T>? Call { get; set; }

    public T Get()
    {
        if (Call is { } call)
            return call();
        if (!logged)
        {
            logged = true;
            TaggedLog.Info(nameof(TimeRefreshSystem), Name + " is not in this build; it answers " + fallback);
        }
        return fallback;
    }

    internal void ForgetLogged() => logged = false;
}

/// <summary>A call with an argument into a feature that fills it later.</summary>
public sealed class RefreshPlace1<TArg>
{
    private bool logged;

    public RefreshPlace1(string name) => Name = name;

    public string Name { get; }

    public Action<TArg>? Call { get; set; }

    public void Run(TArg arg)
    {
        if (Call is { } call)
        {
            call(arg);
            return;
        }
        if (logged)
            return;
        logged = true;
        TaggedLog.Info(nameof(TimeRefreshSystem), Name + " is not in this build; its refresh does nothing");
    }

    internal void ForgetLogged() => logged = false;
}

/// <summary>
/// The calls the refresh kinds make into features that own the state they reset: one set per container, found with
/// <see cref="Of"/>; each feature fills its places when it initialises.
/// </summary>
public sealed class RefreshPlaces
{
    /// <summary>The places of <paramref name="architecture"/>, made empty on first ask; without a container, an empty set.</summary>
    public static RefreshPlaces Of(IArchitecture? architecture) =>
        architecture is null ? new RefreshPlaces() : architecture.GetOrRegisterUtility(static () => new RefreshPlaces());

    // the idle equipment's free box
    public readonly RefreshPlace TotalResetFreeBox = new("IdleEquipmentModel.TotalResetFreeBox");
    public readonly RefreshPlace ResetFreeBox = new("IdleEquipmentModel.ResetFreeBox");

    // sign-in and the store view
    public readonly RefreshPlace SignInRefreshCanGetReward = new("SignInDaySystem.RefreshCanGetReward");
    public readonly RefreshPlace ShopViewRefreshResourcesPage = new("ShopView.RefreshResourcesPage");

    // the battle pass's day: its tasks start over at the store's daily refresh
    public readonly RefreshPlace PassNewDay = new("PassSystem.NewDay");

    // battle gear's daily and two-day counters
    public readonly RefreshPlace ResetRvRemainWatchCountInDay = new("BattleGearSystem.ResetRvRemainWatchCountInDay");
    public readonly RefreshPlace ResetCurrentDrawPetChestCount = new("BattleGearSystem.ResetCurrentDrawPetChestCount");
    public readonly RefreshPlace ResetCurrentDrawSupplyChestCount = new("BattleGearSystem.ResetCurrentDrawSupplyChestCount");

    // the battle model's end times and the hammer upgrade
    public readonly RefreshPlace<long> GetUpgradeEndTime = new("BattleModel.GetUpgradeEndTime", 0L);
    public readonly RefreshPlace1<long> SetUpgradeEndTime = new("BattleModel.SetUpgradeEndTime");
    public readonly RefreshPlace1<long> ChangeUpgradeEndTime = new("BattleModel.ChangeUpgradeEndTime");
    public readonly RefreshPlace UpgradeHammer = new("BattleModel.UpgradeHammer");
    public readonly RefreshPlace ActorBattleForceUpgrade = new("BattleModel.ActorBattleForceUpgrade");
    public readonly RefreshPlace<long> GetRvCooldownEndTime = new("BattleModel.GetRvCooldownEndTime", 0L);
    public readonly RefreshPlace1<long> SetRvCooldownEndTime = new("BattleModel.SetRvCooldownEndTime");
    public readonly RefreshPlace<long> GetNextFightTime = new("BattleModel.GetNextFightTime", 0L);
    public readonly RefreshPlace1<long> SetNextFightTime = new("BattleModel.SetNextFightTime");
    public readonly RefreshPlace1<long> ChangeNextFightTime = new("BattleModel.ChangeNextFightTime");

    // the rewarded video's quick production
    public readonly RefreshPlace<long> GetQuickProductEndTime = new("RewardVideoModel.GetQuickProductEndTime", 0L);
    public readonly RefreshPlace1<long> SetQuickProductEndTime = new("RewardVideoModel.SetQuickProductEndTime");

    // the scene stage and the battle view
    public readonly RefreshPlace<bool> IsInBattleScene = new("SceneSystem.IsInBattleScene", false);
    public readonly RefreshPlace OpenStreetFightLevelUpView = new("StreetFightLevelUpView");

    internal void ForgetLogged()
    {
        foreach (var p in new[] { TotalResetFreeBox, ResetFreeBox, SignInRefreshCanGetReward, ShopViewRefreshResourcesPage, PassNewDay, ResetRvRemainWatchCountInDay,
                     ResetCurrentDrawPetChestCount, ResetCurrentDrawSupplyChestCount, UpgradeHammer, ActorBattleForceUpgrade, OpenStreetFightLevelUpView })
            p.ForgetLogged();
        foreach (var p in new[] { GetUpgradeEndTime, GetRvCooldownEndTime, GetNextFightTime, GetQuickProductEndTime })
            p.ForgetLogged();
        foreach (var p in new[] { SetUpgradeEndTime, ChangeUpgradeEndTime, SetRvCooldownEndTime, SetNextFightTime, ChangeNextFightTime, SetQuickProductEndTime })
            p.ForgetLogged();
        IsInBattleScene.ForgetLogged();
    }
}
