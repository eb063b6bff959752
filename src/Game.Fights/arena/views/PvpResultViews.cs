using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>One side of a result panel: head, name, points and change.</summary>
public sealed class PvpResultSide
{
    public HeadItem? head;
    public Text? nameTxt, pointTxt, changeTxt;

    public void Show(string actorId, int level, bool isVip, string name, int? points, int? change, bool gain)
    {
        head?.Refresh(actorId, level, isVip);
        PlayerText.Show(nameTxt, name);
        if (pointTxt is not null && points is { } p)
            pointTxt.Value = p.ToString(CultureInfo.InvariantCulture);
        if (changeTxt is not null && change is { } c)
            changeTxt.Value = ArenaViewRules.PointChange(c, gain);
    }
}

/// <summary>The shared part of the three result panels: the next button leaves the fight, once.</summary>
public abstract class PvpResultViewBase : AbstractBasePanel
{
    public CustomButton? nextBtn;
    public PvpResultSide winner = new(), loser = new();
    private readonly OnceGate next = new();
    private bool created;

    public int WinnerCurrentPoint { get; private set; }

    public int WinnerChangePoint { get; private set; }

    public int LoserCurrentPoint { get; private set; }

    public int LoserChangePoint { get; private set; }

    protected void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        nextBtn?.OnClick.AddListener(() => Next());
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        next.Release();
    }

    protected void Copy(PvpResultViewData d)
    {
        WinnerCurrentPoint = d.winnerCurrentPoint;
        WinnerChangePoint = d.winnerChangePoint;
        LoserCurrentPoint = d.loserCurrentPoint;
        LoserChangePoint = d.loserChangePoint;
    }

    /// <summary>The player as the result panels show them: name, role, battle level and VIP mark.</summary>
    protected (string Role, int Level, bool Vip, string Name) Player()
    {
        var user = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        var role = string.IsNullOrEmpty(user?.RoleId) ? "1" : user!.RoleId;
        return (role, GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, ArenaVip.IsVip(GetArchitecture()), user?.PlayerName ?? string.Empty);
    }

    protected PvpEnemyBattleData? Opponent => GetSystem<PvpBattleSystem>().GetPvpEnemyBattleData();

    /// <summary>Closes the panel and leaves the fight; a second tap does nothing. True the first time.</summary>
    public bool Next()
    {
        if (!next.Enter())
            return false;
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel(GetType());
        ArenaViews.BackFromFight(GetArchitecture());
        AfterBack();
        return true;
    }

    protected virtual void AfterBack() { }
}

/// <summary>
/// A won arena fight: with the server's points both sides with their points and changes and the player's honour;
/// without them (the tutorial's first victory) the opponent's head, level and name. Next leads back to the lobby
/// and offers the victory's chests over it.
/// </summary>
public sealed class PvpVictoryView : PvpResultViewBase
{
    public const string Sound = "SFX_Common_UI_ArenaWin";
    public const string FreeBox = "14", VideoBox = "15";

    public GameObject? normalNode, tutorialNode;
    public Text? honourTxt, tutorialNameTxt, tutorialHonourTxt, tutorialLoserNameTxt, tutorialLoserLevelTxt;
    public HeadItem? tutorialWinnerHead;
    public DynamicTextureHolder? tutorialLoserHead;

    public bool IsTutorial { get; private set; }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        var player = Player();
        var opponent = Opponent;
        var honour = Tools.GetNumberSampleStr(GetSystem<PvpBattleSystem>().GetPvpHonorCount());
        IsTutorial = data is not PvpResultViewData;
        normalNode?.SetActive(!IsTutorial);
        tutorialNode?.SetActive(IsTutorial);
        if (data is PvpResultViewData d)
        {
            Copy(d);
            winner.Show(player.Role, player.Level, player.Vip, player.Name, d.winnerCurrentPoint, d.winnerChangePoint, gain: true);
            if (honourTxt is not null)
                honourTxt.Value = honour;
            loser.Show(opponent?.cfgId ?? "1", opponent?.level ?? 0, opponent?.isVip ?? false, opponent?.playerName ?? "", d.loserCurrentPoint, d.loserChangePoint, gain: false);
        }
        else
        {
            PlayerText.Show(tutorialNameTxt, player.Name);
            tutorialWinnerHead?.Refresh(player.Role, player.Level, player.Vip);
            if (tutorialHonourTxt is not null)
                tutorialHonourTxt.Value = honour;
            ArenaFormat.Sprite(tutorialLoserHead, ActorTemplateByte.Instance?.Tem(opponent?.cfgId ?? "")?.actorIcon);
            if (tutorialLoserLevelTxt is not null)
                tutorialLoserLevelTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(ArenaTexts.Level, "Lv.{0}"), opponent?.level ?? 0);
            if (tutorialLoserNameTxt is not null)
                PlayerText.Show(tutorialLoserNameTxt, opponent?.playerName);
        }
        FeatureUtils.PlayAudio(Sound, null);
    }

    // the chests open after the lobby is back, so they lie over it
    protected override void AfterBack()
    {
        BattleViewTemplates.EnsureRegistered();
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<BattleVictoryView>(new BattleVictoryViewData { type = 2, leftBoxId = FreeBox, rightBoxId = VideoBox });
    }
}

/// <summary>
/// A lost arena fight: the opponent as the winner with its gain, the player as the loser with the loss. Next leads
/// back to the lobby and offers the arena pack on offer over it.
/// </summary>
public sealed class PvpFailedView : PvpResultViewBase
{
    public const string Sound = "SFX_Common_UI_ArenaLose";

    /// <summary>The arena pack offered after a defeat; unset, the store's arena pack on offer.</summary>
    public Func<string>? DefeatPackId { get; set; }

    // the defeat pack opens after the lobby is back, as the victory's chests do
    protected override void AfterBack()
    {
        var store = Battle.FightsStore.Of(GetArchitecture());
        var pack = DefeatPackId?.Invoke() ?? store?.ArenaPackId() ?? string.Empty;
        if (pack.Length > 0)
            store?.OpenArenaPack(pack);
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is not PvpResultViewData d)
            return;
        Copy(d);
        var player = Player();
        var opponent = Opponent;
        winner.Show(opponent?.cfgId ?? "1", opponent?.level ?? 0, opponent?.isVip ?? false, opponent?.playerName ?? "", d.winnerCurrentPoint, d.winnerChangePoint, gain: true);
        loser.Show(player.Role, player.Level, player.Vip, player.Name, d.loserCurrentPoint, d.loserChangePoint, gain: false);
        FeatureUtils.PlayAudio(Sound, null);
    }
}

/// <summary>An arena fight that could not be scored: the reason, and the way back.</summary>
public sealed class PvpResultErrorView : PvpResultViewBase
{
    public Text? descTxt;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is PvpResultErrorViewData d && descTxt is not null)
            descTxt.Value = d.desc;
    }
}
