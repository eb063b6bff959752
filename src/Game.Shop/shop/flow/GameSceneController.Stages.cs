using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The calls the stage switches make into the arena feature, registered in the container by the arena (its core, or
/// its views with the lobby alone). A container without one keeps the arena tab shut; a failing call is logged and
/// the switch goes on.
/// </summary>
public interface IArenaStageSwitch
{
    /// <summary>Uploads the player's arena record (always, or only when a refresh is pending) and asks for opponents.</summary>
    void UploadPlayerInfo(bool always);

    /// <summary>Opens the arena lobby view and answers its sorting order.</summary>
    int OpenLobby();

    /// <summary>Opens the arena lobby view again at the sorting order given.</summary>
    void ReopenLobby(int sortingOrder);

    void CloseLobby();

    /// <summary>Loads and shows the arena fight stage (its camera and listener on).</summary>
    void ShowFight();

    void HideFight();
}

/// <summary>
/// The stage switches: the shop, the street-fight stage and the arena share the one loaded level scene and differ by
/// which camera and audio listener are on and which views are open.
/// </summary>
public sealed partial class GameSceneController : IMainScreenStages
{
    /// <summary>Into the street-fight stage: the shop camera and listener off, the fight's stage and view on, the main view's buttons hidden.</summary>
    public void ToBattleScene()
    {
        var arch = GetArchitecture();
        Stage.Set(StageType.Battle);
        SetShopCamera(false);
        var battle = arch.GetUtility<Battle.IBattleStageSwitch>();
        RunBattle("ShowBattle", battle, static b => b.ShowBattle());
        RunBattle("OpenBattleView", battle, static b => b.OpenBattleView());
        MainScreenViews.Of(arch)?.ShowMainButtons(false);
        arch.SendEvent(new ToBattleLevelEvent());
    }

    /// <summary>Back from the street-fight stage to the shop.</summary>
    public void BackFromBattleScene()
    {
        var arch = GetArchitecture();
        Stage.Set(StageType.Main);
        SetShopCamera(true);
        var battle = arch.GetUtility<Battle.IBattleStageSwitch>();
        RunBattle("HideBattle", battle, static b => b.HideBattle());
        RunBattle("CloseBattleView", battle, static b => b.CloseBattleView());
        MainScreenViews.Of(arch)?.ShowMainButtons(true);
        arch.SendEvent(new BackIdleLevelEvent());
    }

    /// <summary>Into the arena lobby: a view over the shop scene, so the shop camera stays on.</summary>
    public void ToPvpBattleScene()
    {
        var arch = GetArchitecture();
        Stage.Set(StageType.PvpBattle);
        var arena = arch.GetUtility<IArenaStageSwitch>();
        RunArena("UploadPlayerInfo", arena, static a => a.UploadPlayerInfo(false));
        if (arena is not null)
        {
            try
            {
                Stage.pvpMainViewLayer = arena.OpenLobby();
            }
            catch (Exception e)
            {
                TaggedLog.Error(nameof(GameSceneController), "OpenLobby failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
        MainScreenViews.Of(arch)?.ShowMainButtons(false);
        arch.SendEvent(new ToBattleLevelEvent());
    }

    /// <summary>Out of the arena lobby to the shop.</summary>
    public void BackFromPvpBattleScene()
    {
        var arch = GetArchitecture();
        Stage.Set(StageType.Main);
        RunArena("CloseLobby", arch.GetUtility<IArenaStageSwitch>(), static a => a.CloseLobby());
        MainScreenViews.Of(arch)?.ShowMainButtons(true);
        arch.SendEvent(new BackIdleLevelEvent());
    }

    /// <summary>From the lobby into an arena fight: the stage stays the arena, the cameras swap, the top views hide.</summary>
    public void ToPvpFight()
    {
        var arch = GetArchitecture();
        SetShopCamera(false);
        RunArena("ShowFight", arch.GetUtility<IArenaStageSwitch>(), static a => a.ShowFight());
        FeatureUtils.SetMainTopViewVisible(false);
    }

    /// <summary>Out of an arena fight back to the lobby: the record is always uploaded, the lobby reopens at its order.</summary>
    public void BackFromPvpFight()
    {
        var arch = GetArchitecture();
        SetShopCamera(true);
        var arena = arch.GetUtility<IArenaStageSwitch>();
        RunArena("HideFight", arena, static a => a.HideFight());
        RunArena("UploadPlayerInfo", arena, static a => a.UploadPlayerInfo(true));
        var layer = Stage.pvpMainViewLayer;
        RunArena("ReopenLobby", arena, a => a.ReopenLobby(layer));
        FeatureUtils.SetMainTopViewVisible(true);
    }

    /// <summary>
    /// The bottom bar's street-fight and arena tabs: opening enters the stage, closing leaves it. False for the other
    /// targets, and for an entry or exit that does not fit the stage on screen (a second tap changes nothing).
    /// </summary>
    public bool StageSwitch(MainTarget target, bool open)
    {
        switch (target)
        {
            // a stage whose views are not in this build is not entered: the shop stays on screen and the tab
            // answers with its bubble, instead of an empty dark screen
            case MainTarget.Battle when open && Stage.Current == StageType.Main:
                if (GetArchitecture().GetUtility<Battle.IBattleStageSwitch>() is null)
                    return false;
                ToBattleScene();
                RunBattle("TabShown", GetArchitecture().GetUtility<Battle.IBattleStageSwitch>(), static b => b.TabShown());
                return true;
            case MainTarget.Battle when !open && Stage.Current == StageType.Battle:
                RunBattle("TabHidden", GetArchitecture().GetUtility<Battle.IBattleStageSwitch>(), static b => b.TabHidden());
                BackFromBattleScene();
                return true;
            case MainTarget.Arena when open && Stage.Current == StageType.Main:
                if (GetArchitecture().GetUtility<IArenaStageSwitch>() is null)
                    return false;
                ToPvpBattleScene();
                return true;
            case MainTarget.Arena when !open && Stage.Current == StageType.PvpBattle:
                BackFromPvpBattleScene();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The shop's touch camera and the audio listener on its object, on or off together.</summary>
    private void SetShopCamera(bool on)
    {
        if (CameraController.Of(GetArchitecture()) is not { } controller)
            return;
        if (controller.TouchCamera is { } camera)
        {
            camera.Enabled = on;
            if (camera.GetComponent<AudioListener>() is { } listener)
                listener.Enabled = on;
        }
        if (controller.Touch is { } touch)
            touch.Enabled = on;
    }

    // a failing street-fight call is logged and the switch goes on
    private static void RunBattle(string name, Battle.IBattleStageSwitch? battle, Action<Battle.IBattleStageSwitch> call)
    {
        if (battle is null)
            return;
        try
        {
            call(battle);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(GameSceneController), name + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    // a failing arena call is logged and the switch goes on
    private static void RunArena(string name, IArenaStageSwitch? arena, Action<IArenaStageSwitch> call)
    {
        if (arena is null)
            return;
        try
        {
            call(arena);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(GameSceneController), name + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }
}
