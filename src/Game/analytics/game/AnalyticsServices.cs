using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>The analytics feature's places in the game root: its model, its runtime (started at once) with the record listener, and the frame-rate sampler.</summary>
public static class AnalyticsServices
{
    /// <summary>The game's custom model, before the runtime that reads it.</summary>
    public static void RegisterModel(IArchitecture container) =>
        container.RegisterModel<IQuorvaneCustomModel>(new JyxQuorvaneCustomModel());

    /// <summary>The runtime, then its start-up steps at once; the listener hears the features' records.</summary>
    public static void RegisterRuntime(IArchitecture container)
    {
        var listener = new AnalyticsTrackSystem();
        container.RegisterSystem(listener);
        container.RegisterUtility<Progress.ITaskTrackSink>(listener);
        var runtime = new QuorvaneSystem();
        container.RegisterSystem(runtime);
        runtime.Run();
        // content downloads and updates report as "hotUpdate" (the content layer calls its tracking hook)
        Content.ContentServices.Current.Track = (_, values) => runtime.Track(new QuorvaneHotUpdateEvent(Array.ConvertAll(values ?? [], QValue.From)));
        Shop.ScenePlaces.Set(container, Shop.ScenePlaces.TrackAccountLogin, TrackAccountLogin);
        Shop.ScenePlaces.Set(container, Shop.ScenePlaces.TrackGetResource, TrackOpeningCoins);
        Log.Info("[Analytics] runtime started; uploads go to " + Describe(runtime.UploadAddress()));
    }

    /// <summary>The first entry into the shop after login: the login kind and the three balances.</summary>
    private static void TrackAccountLogin(IArchitecture arch)
    {
        var user = arch.GetSystem<State.UserDataSystem>(autoCreate: false);
        var save = arch.GetSystem<State.SaveDataSystem>(autoCreate: false);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        QuorvaneTrackHelper.TrackAccountLogin(1, (int)(save?.loginType ?? default), Math.Round(user?.GetUserData().Coin ?? 0), user?.GetDiamond() ?? 0,
            arch.GetSystem<Battle.BattleSystem>(autoCreate: false)?.GetCurrentHammerCount() ?? 0);
    }

    /// <summary>The opening's five starting coins, once, on a first start.</summary>
    private static void TrackOpeningCoins(IArchitecture arch)
    {
        var user = arch.GetSystem<State.UserDataSystem>(autoCreate: false);
        QuorvaneTrackHelper.TrackGetResource(1, 1, "5", user?.GetResourcesCount(App.ResourcesType.Coin, false) ?? "0", State.EResourceFromType.Initial, "");
    }

    public static void RegisterFpsCounter(IArchitecture container) => container.RegisterSystem(new FpsCounterSystem());

    private static string Describe(string address) => address.Length == 0 ? "nowhere (events wait in their files)"
        : address.StartsWith(VARNIX.GameServices.EmbeddedScheme, StringComparison.Ordinal) ? "the embedded game services" : address;
}
