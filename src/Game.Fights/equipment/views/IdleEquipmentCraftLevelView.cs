/*
 * Draws the craft level panel from the equipment model and the craft tables, and passes claim and
 * rank-up taps on to the craft systems. The panel changes no game state itself: a tap calls a
 * system, and the events it listens to lead back to Refresh, which reads the model again and
 * redraws everything. Refresh works out the current and next rank, fills the two rank columns,
 * hands task data with its table row to the task cells, and sets the exp bar last.
 * InitWithPanelData must run first, because it adds the listeners and sets the top level that
 * Refresh compares against.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>
/// One craft rank task: its reward, its progress bar and name by task type, and the marks of unfinished, finished
/// and claimed; the claim button takes the reward of a finished task once.
/// </summary>
public sealed class CraftTaskItem : Component
{
    public DynamicTextureHolder? rewardIcon;
    public DynamicTextureHolder? rewardIconClaimed;
    public Text? rewardText;
    public Text? rewardTextClaimed;
    public Image? progressFill;
    public Text? progressText;
    public Text? nameText;
    public GameObject? finishIcon;
    public GameObject? completeMark;
    public GameObject? incompleteMark;
    public GameObject? claimText;
    public GameObject? claimedText;
    public GameObject? claimedMark;
    public CustomButton? claimButton;
    private CraftRankTaskDataT? record;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public CraftRankTaskDataT? Record => record;

    /// <summary>
    /// Runs from Awake and again from Refresh, so a cell filled before it wakes still gets its
    /// listener. The flag keeps the second call from adding OnClaim twice, which would send two
    /// claims for one tap. Without a button the flag stays false, so a later call can still bind.
    /// </summary>
    private void Bind()
    {
        if (bound || claimButton is null)
            return;
        bound = true;
        claimButton.OnClick.AddListener(OnClaim);
    }

    protected override void Awake() => Bind();

    private void OnClaim()
    {
        // a task without progress or already claimed ignores the tap
        if (record is not { TaskProgress: > 0, TaskState: false } r)
            return;
        // The cell does not mark itself claimed here. Its look changes when the panel refreshes on
        // a craft event and passes the task data in again.
        Keelwork.ArchitectureScope.Of(this)?.GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false)?.ClaimCraftTaskReward(r);
    }

    /// <summary>
    /// Fills the cell from the task's saved progress and its table row. The record is kept because
    /// OnClaim needs it at tap time, so a reused cell claims the task it was last filled with.
    /// </summary>
    public void Refresh(CraftRankTaskDataT data, CraftTaskTemplate? row)
    {
        Bind();
        record = data;
        var reward = GameUtils.FullCommonItemData(row?.rewardType);
        var info = GameUtils.ConvertCommonDataToItemGetInfo(reward.type, reward.id);
        UiUtils.SetSprite(rewardIcon, info.iconSp ?? string.Empty);
        UiUtils.SetSprite(rewardIconClaimed, info.iconSp ?? string.Empty);
        var count = "x" + Tools.GetNumberSampleStr(reward.count);
        if (rewardText is not null)
            rewardText.Value = count;
        if (rewardTextClaimed is not null)
            rewardTextClaimed.Value = count;
        // The target is parsed as a number for the bar and the comparison below, while the raw
        // param1 text goes into the labels. Text that does not parse leaves the target at 0.
        int.TryParse(row?.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target);
        // The "{0}" default keeps string.Format working when there is no text: the name then shows
        // just the formatted value.
        var describe = GameUtils.GetText(row?.describe ?? string.Empty, "{0}");
        switch (row?.taskType)
        {
            case IdleEquipmentCraftTaskSystem.RankLevel:
            case IdleEquipmentCraftTaskSystem.ExploreTime:
                FillBar(data.TaskProgress, target, row.param1);
                if (nameText is not null)
                    nameText.Value = string.Format(CultureInfo.InvariantCulture, describe, row.param1);
                break;
            // The bar still counts against the number in param1, but the name shows the battle
            // level's name in place of that number.
            case IdleEquipmentCraftTaskSystem.CompleteFightLevel:
                FillBar(data.TaskProgress, target, row.param1);
                if (nameText is not null)
                    nameText.Value = string.Format(CultureInfo.InvariantCulture, describe, GameUtils.GetBattleLevelName(target));
                break;
        }
        // Two flags give three looks. With a target of 5, progress 3 shows the incomplete mark
        // alone; progress 5 unclaimed shows the finish icon, complete mark, claim text and button;
        // progress 5 claimed swaps the claim text and button for the claimed text and mark.
        var reached = data.TaskProgress >= target;
        finishIcon?.SetActive(reached);
        completeMark?.SetActive(reached);
        incompleteMark?.SetActive(!reached);
        claimText?.SetActive(reached && !data.TaskState);
        claimButton?.GameObject.SetActive(reached && !data.TaskState);
        claimedText?.SetActive(reached && data.TaskState);
        claimedMark?.SetActive(reached && data.TaskState);
    }

    private void FillBar(int progress, int target, string? param1)
    {
        // The cast to float matters, since 3 / 4 in integers would be 0 and not 0.75. Progress
        // beyond the target is clamped to a full bar, and a target of 0 or less reads full without
        // dividing.
        if (progressFill is not null)
            progressFill.FillAmount = target <= 0 ? 1f : Math.Clamp((float)progress / target, 0f, 1f);
        if (progressText is not null)
            progressText.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + param1;
    }
}

/// <summary>The look of one rank column: name, top level, maximum mark, offline and profit texts, stars and badge.</summary>
public sealed class CraftRankColumn : Component
{
    public Text? nameText;
    public Text? topLevelText;
    public GameObject? maxMark;
    public Text? offlineText;
    public Text? profitText;
    public List<GameObject> stars = [];
    public DynamicTextureHolder? badge;

    /// <summary>The badge sprite of the last fill.</summary>
    public string Badge { get; private set; } = string.Empty;

    /// <summary>
    /// Counted from the star objects themselves, so it reports what the last Fill switched on,
    /// limited by how many stars the column has.
    /// </summary>
    public int ShownStars
    {
        get
        {
            var n = 0;
            foreach (var s in stars)
            {
                if (s.ActiveSelf)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Rank 5, for example, gets the badge "Rank2" and two stars, and rank 6 the same badge with
    /// three. The atMax flag refers to the craft level, not the rank: it swaps the top level text
    /// for the maximum mark.
    /// </summary>
    public void Fill(int rank, (string Name, int TopLevel, float OfflineHours, float Bonus) data, bool atMax)
    {
        if (nameText is not null)
            nameText.Value = GameUtils.GetText(data.Name);
        if (topLevelText is not null)
        {
            topLevelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.TopLevel, "Top level {0}", data.TopLevel.ToString(CultureInfo.InvariantCulture));
            topLevelText.GameObject.SetActive(!atMax);
        }
        maxMark?.SetActive(atMax);
        Badge = IdleEquipmentCraftLevelView.BadgeOf(rank);
        UiUtils.SetSprite(badge, Badge);
        var shown = IdleEquipmentCraftLevelView.StarsOf(rank);
        for (var i = 0; i < stars.Count; i++)
            stars[i].SetActive(i < shown);
        if (offlineText is not null)
            offlineText.Value = data.OfflineHours.ToString(CultureInfo.InvariantCulture) + GameUtils.GetText(EquipmentViewTexts.Hours, "h");
        // The bonus is a fraction, so 0.25 is formatted as 25 before the percent sign is added.
        if (profitText is not null)
            profitText.Value = Tools.GetNumberSampleStr(data.Bonus * 100) + "%";
    }
}

/// <summary>
/// The craft level and rank: the current and the next rank side by side, the current rank's tasks with their claim
/// buttons, the craft exp bar and the rank-up button.
/// </summary>
public sealed class IdleEquipmentCraftLevelView : AnimationViewBase
{
    /// <summary>The task cells of the panel; every rank of the table holds this many tasks or none.</summary>
    public const int TaskCellCount = 3;

    public Text? titleText;
    public CraftRankColumn? currentRank;
    public CraftRankColumn? nextRank;
    public List<CraftTaskItem> taskItems = [];
    public GameObject? normalBlock;
    public Image? expProgress;
    public Text? expText;
    public CustomButton? upgradeButton;
    public CustomButton? closeButton;
    public Transform? effectNode;
    private int currentLevel, nextLevel, maxLevel, currentRankValue, nextRankValue;
    private bool created;

    public int CurrentRank => currentRankValue;

    public int NextRank => nextRankValue;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    /// <summary>"Rank" + ((rank - 1) / 3 + 1): ranks 1 to 3 the first badge, 4 to 6 the second ...</summary>
    public static string BadgeOf(int rank) => "Rank" + ((Math.Max(1, rank) - 1) / 3 + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars of a rank: rank mod 3, three when that is 0.</summary>
    public static int StarsOf(int rank) => rank % 3 == 0 ? 3 : rank % 3;

    /// <summary>
    /// The created flag lets the panel be initialised again without doubling its listeners; a
    /// doubled upgrade listener would ask for two upgrades per tap.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentCraftLevelView>());
        upgradeButton?.OnClick.AddListener(() =>
        {
            // The fields are read at tap time, so this compares the levels of the latest Refresh,
            // not those at the moment of binding.
            if (currentLevel != maxLevel)
                GetSystem<IdleEquipmentCraftSystem>(autoCreate: false)?.CraftUpgrade();
        });
        Listen<GetCraftTaskReward>(_ => Refresh());
        Listen<RefreshCraftTaskEvent>(_ => Refresh());
        Listen<CraftUpgradeEvent>(_ => Refresh());
        Listen<RefreshCraftEvent>(_ => Refresh());
        Listen<ScienceUpgradeCompeteEvent>(_ => Refresh());
        Listen<OnUpgradeCompleteEvent>(static _ => { });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        // The number of craft rows serves as the top level, which relies on one row per level
        // counted from 1. It has to be set before Refresh, which uses it to decide whether the
        // player is at the top.
        maxLevel = EquipmentServices.Tables(GetArchitecture()).CraftRows.Count;
        Refresh();
    }

    /// <summary>Each rank's name, top level, offline hours and bonus: those of its first row in the craft table.</summary>
    private static (string, int, float, float)? RankData(IEquipmentTables tables, int rank, out int rankCount)
    {
        rankCount = 0;
        (string, int, float, float)? found = null;
        // Starts at a value no real rank has, so the first row counts as a new rank. Rows of one
        // rank must stand together: ranks 1, 1, 2, 2, 3 count as three, but a rank that came back
        // later would be counted again.
        var last = -1;
        foreach (var row in tables.CraftRows)
        {
            if (!int.TryParse(row.craftRank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) || r == last)
                continue;
            last = r;
            rankCount++;
            // The loop goes on after the match because rankCount needs the whole table.
            if (r == rank && found is null)
                found = (row.name ?? string.Empty, row.maxLevel, row.offlineTime, row.rewardBonus);
        }
        return found;
    }

    public void Refresh()
    {
        var arch = GetArchitecture();
        var model = GetModel<IdleEquipmentModel>();
        if (model is null)
            return;
        var tables = EquipmentServices.Tables(arch);
        var craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        var tasks = GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false);
        var data = model.Data;
        currentLevel = data.CraftLevel;
        nextLevel = currentLevel + 1 <= maxLevel && currentLevel < maxLevel ? currentLevel + 1 : currentLevel;
        int.TryParse(tables.CraftRow(currentLevel)?.craftRank, NumberStyles.Integer, CultureInfo.InvariantCulture, out currentRankValue);
        var current = RankData(tables, currentRankValue, out var rankCount);
        // The rank count doubles as the highest rank, so ranks must run from 1 without gaps. On
        // the last rank the next rank equals the current one and both columns show the same data.
        nextRankValue = currentRankValue < rankCount ? currentRankValue + 1 : currentRankValue;
        var next = RankData(tables, nextRankValue, out _);
        if (titleText is not null)
            titleText.Value = EquipmentViewKit.Format(EquipmentViewTexts.CraftLevel, "Lv.{0}", currentLevel.ToString(CultureInfo.InvariantCulture));
        var atMax = currentLevel == maxLevel;
        currentRank?.Fill(currentRankValue, current ?? (string.Empty, 0, 0f, 0f), atMax);
        nextRank?.Fill(nextRankValue, next ?? current ?? (string.Empty, 0, 0f, 0f), atMax);

        // a rank with fewer tasks than cells shows what it has; the cells past it stay hidden
        var list = tasks?.GetCurrentRankTaskList() ?? [];
        for (var i = 0; i < taskItems.Count; i++)
        {
            var cell = taskItems[i];
            if (i >= list.Count)
            {
                cell.GameObject.SetActive(false);
                continue;
            }
            cell.GameObject.SetActive(true);
            // FindTask gives null for a task id missing from the table, and the cell accepts a
            // null row.
            cell.Refresh(list[i], FindTask(tables, list[i].TaskID));
        }

        var can = craft?.CheckCraftCanUpgrade() == true;
        normalBlock?.SetActive(true);
        if (atMax)
        {
            SetBar(1f, GameUtils.GetText(EquipmentViewTexts.CraftTop, "Top craft level"));
            EquipmentViewKit.Grey(upgradeButton, true);
            return;
        }
        var need = tables.CraftRow(currentLevel)?.needExp ?? 0;
        var label = data.CraftExp.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        if (can)
        {
            SetBar(1f, label);
            EquipmentViewKit.Grey(upgradeButton, false);
            return;
        }
        // Reached when the craft system does not allow the upgrade. Exp 40 of 100 fills 0.4; exp
        // 120 of 100 shows a full bar labelled "120/100", and the button stays grey while the
        // rank's tasks do not pass their own check.
        SetBar(need <= 0 ? 1f : Math.Clamp((float)data.CraftExp / need, 0f, 1f), label);
        EquipmentViewKit.Grey(upgradeButton, !(tasks?.CheckCanUpgradeTask() == true && data.CraftExp >= need));
    }

    private static CraftTaskTemplate? FindTask(IEquipmentTables tables, string? id)
    {
        foreach (var row in tables.Tasks)
        {
            if (row.key == id)
                return row;
        }
        return null;
    }

    private void SetBar(float fill, string label)
    {
        if (expProgress is not null)
            expProgress.FillAmount = fill;
        if (expText is not null)
            expText.Value = label;
    }
}
