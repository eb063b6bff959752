using System.Collections;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Main;

/// <summary>
/// Shows the main screen on the real shop floor, as the player sees it: the shop's own start loads the saved level's
/// scene behind the loading view, opens its standing views and pays the offline earnings. Options:
/// "--game-main-demo-save" first puts the save on level 2, 30 minutes away; "--game-main-script" then runs the visual
/// script once the loading view has closed (the welcome-back panel, its close, a tap on the profit button), saving its
/// screenshots into the folder given by "--game-main-shots DIR" when there is one.
/// </summary>
public sealed class MainScreenShowcase : IGameStartHook
{
    public const string DemoSaveOption = "--game-main-demo-save";
    public const string ScriptOption = "--game-main-script";
    public const string ShotsOption = "--game-main-shots";
    public const long DemoSecondsAway = 1800;

    private readonly bool demoSave;
    private readonly bool script;
    private readonly string? shots;
    private readonly List<OfflinePayment> payments = [];

    public MainScreenShowcase(bool demoSave, bool script, string? shots)
    {
        this.demoSave = demoSave;
        this.script = script;
        this.shots = shots;
    }

    public VisualTestScene? Script { get; private set; }

    /// <summary>The offline payments the level start made, as the wallet saw them (tests read them).</summary>
    public IReadOnlyList<OfflinePayment> Payments => payments;

    /// <summary>The coins the welcome-back panel's close added (nothing: the earnings were paid when it opened); null before the close.</summary>
    public double? CloseDelta { get; private set; }

    /// <summary>
    /// The guides a player back on level 2 has been through: the first level's and the task bar's, which the level
    /// start would otherwise begin (closing the welcome-back panel, as a guide's start does).
    /// </summary>
    public static readonly EGuideModel[] DemoGuidesDone =
        [EGuideModel.BuyFirstFuniture, EGuideModel.RVAddition, EGuideModel.ChangeFirstLevel, EGuideModel.TopTask];

    /// <summary>Puts the save on level 2 and its last-seen time 30 minutes back, past the guides of <see cref="DemoGuidesDone"/>.</summary>
    public static void WriteDemoSave(IArchitecture architecture)
    {
        foreach (var model in DemoGuidesDone)
            GuideExtensions.SetCompletedPref(architecture, model);
        if (architecture.GetModel<UserDataModel>() is { } user)
        {
            user.GetUserData().LevelId = 2;
            user.Save();
        }
        if (architecture.GetModel<OfflineTicksModel>() is { } ticks)
        {
            ticks.Data.OfflineTicks_ = CustomExtensions.NowSeconds() - DemoSecondsAway;
            ticks.OnFocus();
        }
    }

    public IEnumerator StartGame(IArchitecture architecture)
    {
        if (demoSave)
            WriteDemoSave(architecture);
        // the level start pays through the wallet's offline host: watched, so a test sees what was paid and why
        var place = OfflineEarnHostPlace.Of(architecture);
        if (place.Host is { } host and not OfflinePaymentWatch)
            place.Host = new OfflinePaymentWatch(host, architecture, payments);
        // the shop's own start: the level scene behind the loading view, then its standing views and the payment
        ShopStartHook.InstallAssetResolver();
        yield return new ShopStartHook().StartGame(architecture);
        for (var frames = 0; frames < 3600 && !(GameSceneController.Of(architecture) is { LevelStarted: true }); frames++)
            yield return null;
        var ui = architecture.GetSystem<UISystem>();
        Log.Info("[MainScreenShowcase] level " + architecture.GetSystem<UserDataSystem>().GetCurrentLevelId()
            + ", offline panel " + (ui.GetOpenedPanel<OfflineEarningsView>() is null ? "not shown" : "shown"));
        if (!script)
            yield break;
        Script = BuildScript(architecture, shots, delta => CloseDelta = delta);
        Script.Reporter = line => Log.Info("[MainScreenShowcase] " + line);
        // the script runs on the level scene it was made for
        Script.Attach(EngineRuntime.Current);
    }

    /// <summary>The visual script over the opened screen; <paramref name="closed"/> gets the coins the panel's close added.</summary>
    public static VisualTestScene BuildScript(IArchitecture architecture, string? shots, Action<double>? closed = null)
    {
        var ui = architecture.GetSystem<UISystem>();
        var scene = new VisualTestScene();
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("screenshot " + name, Path.Combine(shots, name + ".png"));
        }
        double Coins() => architecture.GetModel<UserDataModel>()?.GetUserData().Coin ?? 0;
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(GameSceneController.CloseLoadingWait + 0.25));
        scene.AddUntilStep("the welcome-back panel opens", () => ui.GetOpenedPanel<OfflineEarningsView>() is not null, TimeSpan.FromSeconds(2));
        scene.AddWaitStep("the panel settles", TimeSpan.FromSeconds(0.35));
        scene.AddAssert("the welcome-back panel is shown", () => ui.GetOpenedPanel<OfflineEarningsView>() is not null);
        Shot("1-welcome-back");
        scene.AddStep("collect", () =>
        {
            // one step: the floor earns nothing between the two reads
            var before = Coins();
            ui.GetOpenedPanel<OfflineEarningsView>()?.closeButton?.OnClick.Invoke();
            closed?.Invoke(Coins() - before);
        });
        scene.AddUntilStep("the panel closed", () => ui.GetOpenedPanel<OfflineEarningsView>() is null, TimeSpan.FromSeconds(2));
        scene.AddWaitStep("the coins fly", TimeSpan.FromSeconds(1));
        Shot("2-main-screen");
        scene.AddStep("tap the profit button", () => ui.GetOpenedPanel<MainView>()?.profitStatisticsButton?.OnClick.Invoke());
        scene.AddUntilStep("the profit view opened", () => ui.GetOpenedPanel<ProfitStatisticsView>() is not null, TimeSpan.FromSeconds(1));
        scene.AddWaitStep("the view settles", TimeSpan.FromSeconds(0.5));
        Shot("3-profit-statistics");
        return scene;
    }
}

/// <summary>One offline payment: what the wallet held around it and what the earnings were computed from.</summary>
public sealed class OfflinePayment
{
    public double CoinsBefore { get; set; }
    public double CoinsAfter { get; set; }
    public long Amount { get; set; }
    public double Earned { get; set; }
    public long OfflineSeconds { get; set; }
    public int FurnitureLevels { get; set; }
    public double SecondProfit { get; set; }
    public long ShownEarnings { get; set; } = -1;
}

/// <summary>The wallet's offline host, passed through, with each payment recorded.</summary>
internal sealed class OfflinePaymentWatch(IOfflineEarnHost inner, IArchitecture architecture, List<OfflinePayment> payments) : IOfflineEarnHost
{
    private OfflinePayment? pending;

    public int LevelId => inner.LevelId;

    public long OfflineTimeSec => inner.OfflineTimeSec;

    private double Coins => architecture.GetModel<UserDataModel>()?.GetUserData().Coin ?? 0;

    public double GetOfflineEarn()
    {
        var income = ShopIncome.Of(architecture);
        var earned = inner.GetOfflineEarn();
        pending = new OfflinePayment
        {
            Earned = earned,
            OfflineSeconds = inner.OfflineTimeSec,
            FurnitureLevels = income.GetAllFurnitureLevel(),
            SecondProfit = income.GetAllFurnitureSecondProfit(),
        };
        return earned;
    }

    public void ChangeCoin(long amount)
    {
        var before = Coins;
        inner.ChangeCoin(amount);
        if (pending is null)
            return;
        pending.CoinsBefore = before;
        pending.Amount = amount;
        pending.CoinsAfter = Coins;
        payments.Add(pending);
    }

    public void TrackOfflineReward(long amount) => inner.TrackOfflineReward(amount);

    public void OpenOfflineEarningsView(long offlineTimeSec, long earnings, Action onClose)
    {
        if (pending is not null)
            pending.ShownEarnings = earnings;
        pending = null;
        inner.OpenOfflineEarningsView(offlineTimeSec, earnings, onClose);
    }

    public void CheckTaskEventHappen() => inner.CheckTaskEventHappen();
}

/// <summary>The game's start-up ending on the main screen (desktop: --entry MainScreenShowcaseEntry).</summary>
public sealed class MainScreenShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var args = context.Args.ToList();
        var at = args.IndexOf(MainScreenShowcase.ShotsOption);
        var shots = at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        // the showcase is the game container's start hook (the shop's start then leaves it in place)
        GameArchitecture.Interface.RegisterUtility<IGameStartHook>(new MainScreenShowcase(
            args.Contains(MainScreenShowcase.DemoSaveOption), args.Contains(MainScreenShowcase.ScriptOption), shots));
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
    }
}
