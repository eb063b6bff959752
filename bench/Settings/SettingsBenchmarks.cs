using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Settings;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Settings;

/// <summary>
/// The settings on a headless host with the main screen, the settings, the head's menu, the account and the
/// developer panel open: a language switch (the whole table reloaded, every open view redrawn), the settings
/// opened again from the cache, a frame with those views open, and the developer keys' poll with no key down.
/// </summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private Architecture keys = null!;
    private UISystem ui = null!;
    private SettingView settings = null!;
    private int option;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null;
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        var unlock = new CheckUnlockSystem();
        container.RegisterSystem(unlock);
        container.RegisterSystem(new ShopSystem());
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 2;
        unlock.AfterSceneInit();
        // the shipped language table, from the checkout's content build (the test build makes it)
        ContentServices.Current.LoadAssetAtPath = BuiltContentAssets.Load;
        ContentAssets.ClearLoadCache();
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 0);
        TableLoader.LoadLanguageTable();
        MainScreenTemplates.EnsureRegistered();
        ui.OpenPanel<MainView>();
        ui.OpenPanel<MainTopView>();
        settings = ui.OpenPanel<SettingView>()!;
        ui.OpenPanel<SettingPopView>();
        ui.OpenPanel<AccountView>();
        ui.OpenPanel<DebugView>();
        host.RunFrames(60);
        // a switch that cannot load its table would measure the fallback, not the switch
        if (!GameLanguage.Switch(container, 1) || !GameLanguage.Switch(container, 0))
            throw new InvalidOperationException("the language table does not load in the benchmark's host");

        // the developer keys in a container of their own, so the poll is all an update event runs
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        keys = new Architecture();
        keys.RegisterSystem(new DebugInputSystem(DeveloperKeyDefaults.BindTo));
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "0");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 0);
        TableLoader.LoadLanguageTable();
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>English and Chinese in turn: the language table reloaded and every open view redrawn (target under 20 ms).</summary>
    [Benchmark]
    public bool SwitchLanguage()
    {
        option = 1 - option;
        return GameLanguage.Switch(container, option);
    }

    /// <summary>Closing the settings into the cache and opening them again (target under 3 ms).</summary>
    [Benchmark]
    public void OpenSettingViewFromCache()
    {
        ui.ClosePanel<SettingView>(null, false);
        settings = ui.OpenPanel<SettingView>()!;
    }

    /// <summary>One engine frame with the settings, the menu, the account and the developer panel open (target 0 B).</summary>
    [Benchmark]
    public void FrameWithTheSettingsOpen() => host.Step();

    /// <summary>The developer keys' poll on a frame with no key down (target 0 B).</summary>
    [Benchmark]
    public void KeyPollNoKeyDown() => keys.SendEvent(default(UpdateEvent));
}
