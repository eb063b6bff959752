/*
 * Shows the arena's season ranking and the player's recent fights as two panels, each filling its
 * own kind of row. Each panel's InitWithPanelData hooks up its listeners on the first call, then
 * reads PvpBattleSystem and pushes the data into its rows. Rows get the panel at each refresh and
 * reach the architecture through it when tapped. The ranking reads its list only when the panel is
 * initialised and afterwards updates just the countdown, whereas the record list is read again
 * whenever tickets or the language change. Both row types are reused for different players, so
 * their tap handlers read the row's current fields.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// Fixes the cell type of the generic list, so the callback given to Init receives a PvpRankItem
/// without a cast.
/// </summary>
public sealed class PvpRankScrollView : RecycleView<PvpRankItem>;

/// <summary>
/// The season ranking as the server last sent it: one recycled row per player, the player's own row pinned apart,
/// and the season countdown. A row opens that player's detail as a looked-up player.
/// </summary>
public sealed class PvpRankView : AbstractBasePanel
{
    public CustomButton? closeBtn;
    public Text? seasonTimeTxt;
    public PvpRankScrollView? rankList;
    public PvpRankItem? selfItem;
    /// <summary>
    /// Replaced as a whole on each InitWithPanelData. The cell callback indexes into it, so it has
    /// to match the count last given to ShowList.
    /// </summary>
    private IReadOnlyList<PvpRankInfoData> pvpRankInfoList = [];
    private PvpBattleSystem? pvpBattleSystem;
    /// <summary>
    /// Carried from frame to frame by reference through ArenaViewRules.Tick, whose result decides
    /// whether a frame rewrites the countdown.
    /// </summary>
    private float currentSeasonTime;
    private bool created;
    private readonly CountdownText season = new();

    public IReadOnlyList<PvpRankInfoData> Shown => pvpRankInfoList;

    private void EnsureCreated()
    {
        // InitWithPanelData can run again on the same panel; without this guard every run would
        // add another set of listeners, and one tap would be handled several times.
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpRankView>());
        // The callback reads the field when a cell is drawn, not a list captured here, so this one
        // Init also serves the lists of later openings.
        rankList?.Init((cell, i) =>
        {
            // An index past the end leaves the cell as it is instead of throwing.
            if (i < pvpRankInfoList.Count)
                cell.RefreshNormal(this, pvpRankInfoList[i]);
        });
        Listen<UpdateEvent>(_ => OnFrame(EngineTime.DeltaTime));
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            // The countdown is composed in code, so it is written anew after the captions, with
            // season reset first.
            season.Reset();
            RefreshSeasonCooldown();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        pvpBattleSystem = GetSystem<PvpBattleSystem>();
        // The list must be stored before ShowList, because the cells it draws read their entries
        // from this field.
        pvpRankInfoList = pvpBattleSystem.GetRankInfoList();
        rankList?.ShowList(pvpRankInfoList.Count);
        selfItem?.RefreshSelf(this);
        RefreshSeasonCooldown();
        QuorvaneTrackHelper.TrackArenaInterface(4);
    }

    public void OnFrame(float deltaTime)
    {
        if (ArenaViewRules.Tick(ref currentSeasonTime, deltaTime))
            RefreshSeasonCooldown();
    }

    public void RefreshSeasonCooldown()
    {
        // With no system or no self info yet, the end time counts as 0.
        if (seasonTimeTxt is not null)
            seasonTimeTxt.Value = season.Text(ArenaViewRules.Remaining(pvpBattleSystem?.GetPvpSelfInfoData()?.seasonEndTime ?? 0, ArenaGuide.Now(GetArchitecture())), ArenaFormat.SeasonCountdownFormat);
    }

    /// <summary>The flag tip: the winner's flag after a won season, the top-three flag otherwise.</summary>
    public void OpenFlagTip(Transform at)
    {
        var key = pvpBattleSystem?.GetPvpSelfInfoData()?.lastSeasonRank == 1 ? "2999:1002" : "2999:1001";
        // An unknown template gives an empty description; the tip panel is opened all the same.
        var desc = ItemTemplateByte.Instance?.Tem(key)?.itemDesc ?? "";
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<CommonDescView>(new CommonDescViewData { targetPos = at.Position, content = GameUtils.GetText(desc, desc) });
    }
}

/// <summary>A ranking row: place (number or crown), background, head, name, points and flag; the list's rows open the player.</summary>
public sealed class PvpRankItem : RecycleViewItem
{
    public Text? rankTxt, nameTxt, pointsTxt;
    public DynamicTextureHolder? bgImg, crownImg, flagImg;
    public HeadItem? headItem;
    public Image? clickBg;
    public CustomButton? clickBtn, flagBtn;
    public string uid = string.Empty;
    private PvpRankView? owner;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;
    private bool isSelf;

    public string Background { get; private set; } = string.Empty;

    /// <summary>
    /// Stores the owner on every call but adds the listeners once per cell. The handlers look up
    /// uid, isSelf and owner at tap time, so a recycled row opens the player it shows now, not the
    /// one it was first bound to.
    /// </summary>
    private void Bind(PvpRankView view)
    {
        owner = view;
        if (bound)
            return;
        bound = true;
        clickBtn?.OnClick.AddListener(() =>
        {
            if (isSelf || owner?.GetArchitecture() is not { } arch)
                return;
            ArenaViews.OpenDetail(arch, uid, pageType: 2, battleType: 0);
        });
        flagBtn?.OnClick.AddListener(() =>
        {
            if (flagImg is not null)
                owner?.OpenFlagTip(flagImg.Transform);
        });
    }

    public void RefreshNormal(PvpRankView view, PvpRankInfoData entry)
    {
        Bind(view);
        isSelf = false;
        uid = entry.uid;
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, entry.playerName);
        headItem?.Refresh(entry.cfgId, entry.level, entry.isVip);
        ArenaFormat.SetFlag(flagImg, entry.flagType);
        // Only the background depends on this: the player's own entry inside the list still has
        // isSelf false and opens like any other row.
        var own = entry.uid == view.GetSystem<SaveDataSystem>(autoCreate: false)?.userId;
        ShowRank(entry.rankCount, ArenaViewRules.RankBackground(entry.rankCount, own));
        if (clickBg is not null)
            clickBg.RaycastTarget = true;
        if (pointsTxt is not null)
            pointsTxt.Value = entry.battlePointCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gathers the pinned row from several systems, since no ranking entry is passed in. Missing
    /// data falls back to role "1", level 0, rank 0 and 0 points, so the row can be drawn before
    /// the player has a rank.
    /// </summary>
    public void RefreshSelf(PvpRankView view)
    {
        Bind(view);
        isSelf = true;
        var arch = view.GetArchitecture();
        var user = view.GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        var self = view.GetSystem<PvpBattleSystem>().GetPvpSelfInfoData();
        uid = view.GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? string.Empty;
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, user?.PlayerName);
        headItem?.Refresh(string.IsNullOrEmpty(user?.RoleId) ? "1" : user!.RoleId, arch.GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0, ArenaVip.IsVip(arch));
        ArenaFormat.SetFlag(flagImg, self?.flagType ?? 0);
        ShowRank(self?.rankCount ?? 0, "bg_jilu5");
        if (clickBg is not null)
            clickBg.RaycastTarget = false;
        if (pointsTxt is not null)
            pointsTxt.Value = (self?.pointsCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows either the crown or the number and switches both objects each time, since a recycled
    /// cell may come from the other case. Rank 2 shows its crown and hides the number; rank 4 hides
    /// the crown and shows "4".
    /// </summary>
    private void ShowRank(int rank, string background)
    {
        Background = background;
        ArenaFormat.Sprite(bgImg, background);
        // rank 0 (not ranked yet) shows its number, as every place beyond the crowns
        var crown = rank is >= 1 and <= 3;
        crownImg?.GameObject.SetActive(crown);
        rankTxt?.GameObject.SetActive(!crown);
        if (crown)
            ArenaFormat.Sprite(crownImg, ArenaViewRules.Crown(rank));
        else if (rankTxt is not null)
            rankTxt.Value = rank.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's recent arena fights: result, points, time since, and a revenge for a lost one.</summary>
public sealed class PvpRecordView : AbstractBasePanel
{
    public GameObject? emptyNode;
    public CustomButton? closeBtn;
    public PvpRecordItem? template;
    public Transform? parent;
    /// <summary>
    /// Row i shows record i. RefreshRecord adds rows as needed and hides spare ones instead of
    /// destroying them, so the list can be longer than the records shown.
    /// </summary>
    public readonly List<PvpRecordItem> pvpRecordItems = [];
    private bool created;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpRecordView>());
        // The template only serves as the source for copies; each row is made visible by its own
        // Refresh.
        template?.GameObject.SetActive(false);
        // Tickets decide both the cost text and whether a revenge is possible, so a change redraws
        // the rows.
        Listen<FightTicketChangeEvent>(_ => RefreshRecord());
        Listen<RefreshLanguageEvent>(_ =>
        {
            LanguageCaption.RefreshAll(GameObject);
            RefreshRecord();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        RefreshRecord();
        QuorvaneTrackHelper.TrackArenaInterface(5);
    }

    public void Refresh() => RefreshRecord();

    public void RefreshRecord()
    {
        var list = GetSystem<PvpBattleSystem>().GetPlayerRecordInfoList();
        var tickets = GetSystem<PvpBattleSystem>().GetPvpTicketCount();
        // Tickets and time are read once per pass, so all rows are judged by the same values.
        var now = ArenaGuide.Now(GetArchitecture());
        emptyNode?.SetActive(list.Count == 0);
        // Fewer records than rows: with 3 records and 5 rows, rows 0 to 2 are refilled and rows 3
        // and 4 hidden. Otherwise the loop below reuses the existing rows and creates the rest.
        if (list.Count < pvpRecordItems.Count)
        {
            for (var i = 0; i < pvpRecordItems.Count; i++)
            {
                if (i < list.Count)
                    pvpRecordItems[i].Refresh(this, list[i], tickets, now);
                else
                    pvpRecordItems[i].Hide();
            }
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (i >= pvpRecordItems.Count)
            {
                // If a row can't be made, the pass ends here; the rows before it are already
                // filled.
                if (template is null || UiUtils.CreateDefaultObject(template.GameObject, parent)?.GetComponent<PvpRecordItem>() is not { } row)
                    return;
                pvpRecordItems.Add(row);
            }
            pvpRecordItems[i].Refresh(this, list[i], tickets, now);
        }
    }
}

/// <summary>A recorded fight: the opponent, the result, the points won or lost, the time since, and the revenge of a loss.</summary>
public sealed class PvpRecordItem : Component
{
    public HeadItem? headItem;
    public Text? nameTxt, resultTxt, powerTxt, timeTxt, pointsChangeTxt, needTxt;
    public CustomButton? revengeBtn;
    public string uid = string.Empty;
    public bool canFight;
    public int battleId;
    private PvpRecordView? owner;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    /// <summary>
    /// Refills the row completely for another record and adds the button's listener only once, as
    /// rows are reused across refreshes.
    /// </summary>
    public void Refresh(PvpRecordView view, PvpPlayerUnitRecordData entry, int tickets, long now)
    {
        owner = view;
        if (!bound && revengeBtn is not null)
        {
            bound = true;
            revengeBtn.OnClick.AddListener(() => Revenge());
        }
        uid = entry.uid;
        battleId = entry.battleId;
        headItem?.Refresh(entry.cfgId, entry.level, entry.isVip);
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, entry.playerName);
        // Cleared first because a reused row may still hold true from a lost fight; a won one
        // never sets it again.
        canFight = false;
        // Any result other than 1 is shown as a defeat and offers the revenge.
        var won = entry.resultType == 1;
        revengeBtn?.GameObject.SetActive(!won);
        var change = entry.pointsChangeCount.ToString(CultureInfo.InvariantCulture);
        if (pointsChangeTxt is not null)
        {
            // The sign comes from the result, not from the number: a change of 12 reads "+12"
            // after a win and "-12" after a loss.
            pointsChangeTxt.Value = (won ? "+" : "-") + change;
            pointsChangeTxt.Color = won ? ArenaViewRules.Green : ArenaViewRules.Red;
        }
        if (resultTxt is not null)
        {
            resultTxt.Value = GameUtils.GetText(won ? ArenaViewRules.WinText(entry.status) : ArenaTexts.Defeat, won ? "Victory" : "Defeat");
            resultTxt.Color = won ? ArenaViewRules.Green : ArenaViewRules.Red;
        }
        if (!won)
        {
            if (needTxt is not null)
            {
                needTxt.Value = ArenaViewRules.TicketText(tickets);
                needTxt.Color = ArenaViewRules.TicketColor(tickets);
            }
            canFight = tickets > 0;
        }
        if (timeTxt is not null)
            timeTxt.Value = GameUtils.GetFormatTime(ArenaViewRules.Since(entry.battleTime, now));
        if (powerTxt is not null)
            powerTxt.Value = Tools.GetNumberSampleStr(entry.power);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A lost fight answered: with a ticket the opponent's detail (this record's battle id travels along), else the ticket shop.</summary>
    public void Revenge()
    {
        if (owner?.GetArchitecture() is not { } arch)
            return;
        // Relies on the ticket count of the last Refresh, which the panel repeats on every
        // FightTicketChangeEvent.
        if (!canFight)
        {
            ArenaViews.OpenQuickShop(arch, ResourcesType.PvpFightTicket);
            return;
        }
        // Set ahead of OpenDetail, so the value is already in place while the detail opens.
        PvpMainView.pageFrom = 2;
        ArenaViews.OpenDetail(arch, uid, pageType: 1, battleType: battleId);
    }
}
