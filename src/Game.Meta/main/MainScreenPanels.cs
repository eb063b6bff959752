using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>The openings the scene flow makes after each level load, one per standing view of the main screen.</summary>
public static class MainScreenPanels
{
    public static MainView? OpenMainView(IArchitecture architecture)
    {
        MainScreenTemplates.EnsureRegistered();
        // the main screen's buttons lead somewhere from its first opening on, and the change views are in place
        MainScreenTargets.Install(architecture);
        LevelChange.LevelChangeViews.Install(architecture);
        // the sound engine keeps its own mute: the switches stored off are sent again once a run
        Settings.SoundSettings.ApplyStoredOnce();
        return architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<MainView>();
    }

    public static MainTopView? OpenMainTopView(IArchitecture architecture)
    {
        MainScreenTemplates.EnsureRegistered();
        return architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<MainTopView>();
    }

    /// <summary>Opens the resource bar with <paramref name="ids"/>, or with the level's own list when none is given.</summary>
    public static ResourcesView? OpenResourcesView(IArchitecture architecture, List<string>? ids = null)
    {
        MainScreenTemplates.EnsureRegistered();
        return architecture.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<ResourcesView>(
            new ResourcesViewData(ids ?? ResourcesView.DefaultIds(architecture)));
    }
}
