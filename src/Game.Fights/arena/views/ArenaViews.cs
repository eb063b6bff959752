using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena views' place in the game: their templates, an opener by name for each (so the arena core, the result
/// step and the scene flow open them without knowing their classes), and the lobby behind the arena tab's stage
/// switch. Also the calls the views share: the detail request, the quick shop, the item bubble, the fight switch.
/// </summary>
public static class ArenaViews
{
    /// <summary>The arena's panels, each opened by its class name.</summary>
    public static readonly string[] Names =
    [
        nameof(PvpMainView), nameof(PvpAreaView), nameof(PvpPlayerDetailInfoView), nameof(PvpRankView), nameof(PvpRecordView),
        nameof(PvpRewardView), nameof(PvpSeasonResultView), nameof(PvpSeasonShowRewardView), nameof(PvpTaskView),
        nameof(PvpVictoryView), nameof(PvpFailedView), nameof(PvpResultErrorView),
    ];

    /// <summary>Registers the templates and the openers in a container, and the lobby in the stage switch unless the arena core filled it.</summary>
    public static void Install(IArchitecture c)
    {
        ArenaTemplates.EnsureRegistered();
        var openers = ViewOpeners.Of(c);
        foreach (var name in Names)
            openers.Register(name, args => OpenByClass(c, name, args as BasePanelData));
        if (c.GetUtility<IArenaStageSwitch>() is null)
            c.RegisterUtility<IArenaStageSwitch>(new LobbyStageSwitch(c));
    }

    // the lobby alone, for a container without the arena core: no record upload, no fight stage
    private sealed class LobbyStageSwitch(IArchitecture arch) : IArenaStageSwitch
    {
        public void UploadPlayerInfo(bool always) { }

        public int OpenLobby() => ArenaViews.OpenLobby(arch);

        public void ReopenLobby(int sortingOrder) => ArenaViews.ReopenLobby(arch, sortingOrder);

        public void CloseLobby() => Ui(arch)?.ClosePanel<PvpMainView>();

        public void ShowFight() { }

        public void HideFight() { }
    }

    public static UISystem? Ui(IArchitecture? arch) => arch?.GetSystem<UISystem>(autoCreate: false);

    private static bool OpenByClass(IArchitecture arch, string name, BasePanelData? data)
    {
        ArenaTemplates.EnsureRegistered();
        return Ui(arch)?.OpenPanelByName(name, data) is not null;
    }

    public static T? Open<T>(IArchitecture? arch, BasePanelData? data = null) where T : AbstractBasePanel
    {
        ArenaTemplates.EnsureRegistered();
        return Ui(arch)?.OpenPanel<T>(data);
    }

    /// <summary>A panel of another feature by name (logged once and nothing opens when it is not in the build).</summary>
    public static bool OpenByName(IArchitecture? arch, string name, BasePanelData? data = null) => arch is not null && ViewOpeners.Of(arch).Open(name, data);

    /// <summary>The store's quick shop of a resource; a build without it logs once and opens nothing.</summary>
    public static bool OpenQuickShop(IArchitecture? arch, ResourcesType type) => GearPanels.OpenQuickShop(arch, type);

    /// <summary>The lobby opened by the arena tab: its sorting order, or 0 when it did not open.</summary>
    public static int OpenLobby(IArchitecture arch)
    {
        var view = Open<PvpMainView>(arch);
        return view is null ? 0 : PvpLobby.KeepUnderTheBars(arch, view);
    }

    /// <summary>The lobby opened again after a fight, at the order it had before (0: a new order).</summary>
    public static void ReopenLobby(IArchitecture arch, int order)
    {
        var view = Open<PvpMainView>(arch);
        if (view is not null && order > 0)
            view.SetSortingOrder(order);
    }

    /// <summary>Asks the server for a player's line-up and opens the detail view, which waits for it.</summary>
    public static void OpenDetail(IArchitecture arch, string uid, int pageType, int battleType)
    {
        PvpPlayerDetailInfoView.currentUid = uid;
        PvpPlayerDetailInfoView.pageType = pageType;
        // the view first, so it waits for the answer; a tutorial opponent still listed after the guide is built
        // on the device and answers at once
        Open<PvpPlayerDetailInfoView>(arch);
        arch.GetSystem<PvpHandleSystem>().RequestOpponent(uid, battleType);
    }

    /// <summary>The property bubble of an opponent's item: its name, rarity and entries at the tapped point.</summary>
    public static void OpenItemDesc(Component from, Transform at, string? nameId, int rarity, IEnumerable<Battle.PropertyUnitData> entries)
    {
        var arch = ArchitectureScope.Of(from);
        var list = new List<UI.PropertyUnitData>();
        foreach (var e in entries)
            list.Add(new UI.PropertyUnitData { type = (int)e.type, propertyValue = e.propertyValue });
        Ui(arch)?.OpenPanel<CommonPropertyDescView>(new CommonPropertyDescViewData
        {
            targetPos = at.Position,
            name = string.IsNullOrEmpty(nameId) ? "" : GameUtils.GetText(nameId, nameId),
            rarity = rarity,
            propertyList = list,
        });
    }

    /// <summary>The switch into the arena fight (the shop camera off, the stage loaded), by the scene flow of <paramref name="arch"/>.</summary>
    public static void StartFight(IArchitecture arch)
    {
        if (StageFlows.Of(arch) is { } flow)
            flow.ToPvpFight();
        else
            TaggedLog.Warning(nameof(ArenaViews), "no scene flow: the arena fight does not start");
    }

    /// <summary>The way back from a fight's result panel to the lobby, by the scene flow of <paramref name="arch"/>.</summary>
    public static void BackFromFight(IArchitecture arch)
    {
        if (StageFlows.Of(arch) is { } flow)
            flow.BackFromPvpFight();
        else
            TaggedLog.Warning(nameof(ArenaViews), "no scene flow: nothing to go back to");
    }
}
