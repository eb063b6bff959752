using Garrow.Engine;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena lobby's opener: the scene flow opens, reopens and closes "PvpMainView" through it. The lobby view
/// registers itself by name in <see cref="ViewOpeners"/>; a build without it logs the opponents instead.
/// </summary>
public sealed class PvpLobby(IArchitecture architecture)
{
    public const string ViewName = "PvpMainView";

    private bool toldMissing;

    public static PvpLobby Of(IArchitecture architecture) => architecture.GetOrRegisterUtility(static a => new PvpLobby(a));

    /// <summary>Whether the lobby is on screen (or stands in as the log while no view is built).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the lobby and answers its sorting order (0 without a view).</summary>
    public int Open()
    {
        IsOpen = true;
        if (ViewOpeners.Of(architecture).Open(ViewName))
            return Panel() is { } panel ? KeepUnderTheBars(architecture, panel) : 0;
        if (!toldMissing)
        {
            toldMissing = true;
            TaggedLog.Warning(nameof(PvpLobby), ViewName + " is not in this build; the lobby is the log");
        }
        var list = architecture.GetSystem<PvpBattleSystem>(autoCreate: false)?.GetPlayerBaseInfoList() ?? [];
        TaggedLog.Info(nameof(PvpLobby), list.Count == 0 ? "no opponents listed yet" : "opponents: " + string.Join(", ", list.Select(p => p.playerName + " (" + p.uid + ")")));
        return 0;
    }

    /// <summary>Opens the lobby again at <paramref name="sortingOrder"/> (back from a fight).</summary>
    public void Reopen(int sortingOrder)
    {
        Open();
        if (sortingOrder != 0)
            Panel()?.SetSortingOrder(sortingOrder);
    }

    public void Close()
    {
        IsOpen = false;
        if (architecture.GetSystem<UISystem>(autoCreate: false) is { } ui && Panel() is { } panel)
            ui.ClosePanel(panel.GetType());
    }

    /// <summary>
    /// Puts the lobby under the bars the arena tab raises and answers its order: the panel stack counts the raised
    /// bars and put the lobby above them, a full-screen panel without the bottom bar's way back.
    /// </summary>
    public static int KeepUnderTheBars(IArchitecture architecture, AbstractBasePanel lobby)
    {
        var under = (architecture.GetSystem<Tables.GlobalConfigSystem>(autoCreate: false)?.GameConfig ?? new Tables.GameConfig()).mainViewOrderInLayer - 100;
        if (lobby.GetSortingOrder() > under && !Progress.Guides.Running(architecture))
            lobby.SetSortingOrder(under);
        return lobby.GetSortingOrder();
    }

    private AbstractBasePanel? Panel() =>
        architecture.GetSystem<UISystem>(autoCreate: false)?.OpenedPanels.FirstOrDefault(p => p.GetType().Name == ViewName);
}

/// <summary>The arena's places in the stage switches, the main screen's badge and the resource counts.</summary>
public static class ArenaSeams
{
    /// <summary>Puts the arena core's stage switch in <paramref name="architecture"/> (in place of a lobby-only one the views left there).</summary>
    public static void InstallStageSwitch(IArchitecture architecture)
    {
        var found = architecture.GetUtility<IArenaStageSwitch>();
        if (found is ArenaStageSwitch)
            return;
        if (found is null)
            architecture.RegisterUtility<IArenaStageSwitch>(new ArenaStageSwitch(architecture));
        else if (architecture is Architecture owned)
            owned.ReplaceUtility<IArenaStageSwitch>(new ArenaStageSwitch(architecture));
    }

    /// <summary>Puts the arena's red point into the main screen's badges, keeping the other badges' source.</summary>
    public static void InstallBadges(IArchitecture architecture, PvpBattleSystem arena)
    {
        var sources = MainScreen.Of(architecture);
        if (sources.Badges is ArenaBadges)
            return;
        sources.Badges = new ArenaBadges(sources.Badges, arena);
    }
}

/// <summary>The scene flow's arena calls answered by the arena of one container: the record upload, the lobby, the fight stage.</summary>
public sealed class ArenaStageSwitch(IArchitecture architecture) : IArenaStageSwitch
{
    public void UploadPlayerInfo(bool always) => architecture.GetSystem<PvpHandleSystem>().UploadPlayerInfoAndRequestInfo(always);

    public int OpenLobby() => PvpLobby.Of(architecture).Open();

    public void ReopenLobby(int sortingOrder) => PvpLobby.Of(architecture).Reopen(sortingOrder);

    public void CloseLobby() => PvpLobby.Of(architecture).Close();

    public void ShowFight() => architecture.GetSystem<PvpBattleSystem>().ShowBattle();

    public void HideFight() => architecture.GetSystem<PvpBattleSystem>().HideBattle();
}

/// <summary>The bottom bar's badges with the arena's red point; the others from the source that was there before.</summary>
public sealed class ArenaBadges(IMainScreenBadges? inner, PvpBattleSystem arena) : IMainScreenBadges
{
    public IMainScreenBadges? Inner => inner;

    public bool BagRedPoint => inner?.BagRedPoint ?? false;

    public bool BattleLootWaiting => inner?.BattleLootWaiting ?? false;

    public bool BattleYellowPoint => inner?.BattleYellowPoint ?? false;

    /// <summary>A daily reward, a weaker opponent with a ticket, an honour milestone or a task reward.</summary>
    public bool PvpRedPoint
    {
        get
        {
            try
            {
                return arena.CheckRedPoint();
            }
            catch (Exception e)
            {
                Log.Error("[ArenaBadges] the arena red point failed: " + e.GetType().Name + ": " + e.Message);
                return false;
            }
        }
    }
}
