using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>Craft exp and levels, the rank-up, the timed science upgrade and its skips, and the debug hooks.</summary>
public sealed partial class IdleEquipmentCraftSystem
{
    private RepeatTask? scienceTimer;

    private static int RankOf(Tables.CraftLevelTemplate? row) =>
        row is not null && int.TryParse(row.craftRank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : 0;

    /// <summary>The whole seconds of the game clock.</summary>
    private static long Now => (long)VARNIX.Time.DateTime.NowTotalSeconds;

    /// <summary>2 at the top craft level, 1 at the top level of a rank, 0 otherwise.</summary>
    public int GetLevelType(int level)
    {
        if (level >= tables.CraftRows.Count)
            return 2;
        return RankOf(tables.CraftRow(level + 1)) > RankOf(tables.CraftRow(level)) ? 1 : 0;
    }

    /// <summary>Adds craft exp, climbing ordinary levels; exp piles up at a rank's top level. True when the level rose.</summary>
    public bool CraftGetExp(int exp)
    {
        if (exp < 0)
            return false;
        var total = Data.CraftExp + exp;
        var rose = false;
        while (GetLevelType(Data.CraftLevel) == 0)
        {
            var need = tables.CraftRow(Data.CraftLevel)?.needExp ?? int.MaxValue;
            if (total < need)
                break;
            Data.CraftLevel += 1;
            total -= need;
            RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentOnlyDiamond);
            RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentByChips);
            rose = true;
        }
        Data.CraftExp = total;
        return rose;
    }

    public void OnCraftLevelUp()
    {
        SendEvent(new CraftLevelTrackEvent(1, Data.CraftLevel, string.Empty));
        GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false)?.OnUpgradeComplete();
        GetRandomCraftLevelRange();
    }

    /// <summary>The top level of the current level's rank: the first row of that rank names it.</summary>
    private int RankTopLevel()
    {
        var rank = tables.CraftRow(Data.CraftLevel)?.craftRank;
        foreach (var row in tables.CraftRows)
        {
            if (row.craftRank == rank)
                return row.maxLevel;
        }
        return Data.CraftLevel;
    }

    public bool CheckCraftCanUpgrade()
    {
        var tasksDone = GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false)?.CheckCanUpgradeTask() ?? true;
        if (!tasksDone)
            return false;
        var top = RankTopLevel();
        var level = Data.CraftLevel;
        if (level == top)
            return Data.CraftExp >= (tables.CraftRow(top)?.needExp ?? int.MaxValue);
        if (level < top)
        {
            long sum = 0;
            for (var l = level; l <= top; l++)
                sum += tables.CraftRow(l)?.needExp ?? 0;
            return Data.CraftExp >= sum - Data.CraftExp;
        }
        return Data.CraftExp >= -Data.CraftExp;
    }

    public bool CraftBreak()
    {
        if (GetLevelType(Data.CraftLevel) != 1)
            return false;
        var need = tables.CraftRow(Data.CraftLevel)?.needExp ?? 0;
        Data.CraftLevel += 1;
        Data.CraftExp -= need;
        RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentOnlyDiamond);
        RedMarkSystem.TriggerType(MarkType.CanUpgradeTalentByChips);
        return true;
    }

    /// <summary>The player's rank-up. When the break-through moved nothing (below a rank's top, or at the top craft level) nothing else happens either.</summary>
    public void CraftUpgrade()
    {
        if (!CheckCraftCanUpgrade())
            return;
        var before = Data.CraftLevel;
        // a rank-up that moved nothing must not toast a level-up nor tell the views it happened
        if (!CraftBreak())
            return;
        CraftGetExp(0);
        GetSystem<IdleEquipmentCraftTaskSystem>(autoCreate: false)?.OnUpgradeComplete();
        Data.AlreadyCraftUpgrade = false;
        GetRandomCraftLevelRange();
        Model.Save();
        SendEvent(new CraftLevelTrackEvent(3, Data.CraftLevel, string.Empty));
        SendEvent(new CraftUpgradeEvent());
        if (before == 5)
        {
            var views = Shop.SceneViews.Of(GetArchitecture());
            views.PlayOpening("Start_Act3_LevelUp", views.CloseOpening);
        }
    }

    // ---- science ----

    public bool CheckScienceCanUpgrade()
    {
        if (Data.ScienceUpgradeFinishTime > 0)
            return false;
        var row = tables.ScienceRow(Data.ScienceLevel);
        return row is not null && Data.ScienceExp >= row.needExp && Data.ScienceLevel < tables.ScienceRowCount;
    }

    public void StarScienceUpgrade()
    {
        if (!CheckScienceCanUpgrade() || tables.ScienceRow(Data.ScienceLevel) is not { } row)
            return;
        if (row.upgradeTime != 0)
        {
            Data.ScienceUpgradeFinishTime = Now + row.upgradeTime;
        }
        else
        {
            Data.ScienceUpgradeFinishTime = 0;
            OnFinishScienceUpgrade();
        }
        Model.Save();
        SendEvent(new ScienceUpgradeEvent());
    }

    public void OnFinishScienceUpgrade()
    {
        Data.ScienceUpgradeFinishTime = 0;
        var need = tables.ScienceRow(Data.ScienceLevel)?.needExp ?? 0;
        Data.ScienceLevel += 1;
        Data.ScienceExp = Math.Max(0, Data.ScienceExp - need);
        ScienceUpgradePending = true;
        GetCraftProbabilityList();
        Model.Save();
        SendEvent(new SkillLevelTrackEvent(2, 0, "0", 0, 0, Data.ScienceLevel));
        SendEvent(new ScienceUpgradeEvent());
        SendEvent(new ScienceUpgradeCompeteEvent());
    }

    /// <summary>Set when a science upgrade finished and the science view has not shown its toast yet.</summary>
    public bool ScienceUpgradePending { get; set; }

    public long GetScienceUpgradeRemainTime() => Math.Max(0, Data.ScienceUpgradeFinishTime - Now);

    private void StartScienceTimer()
    {
        var timer = GetSystem<TimerSystem>(autoCreate: false);
        if (timer is null)
            return;
        timer.RemoveRepeatTask(scienceTimer);
        scienceTimer = timer.AddRepeatTask(1f, ScienceTick);
    }

    /// <summary>The 1 s check: finishes an upgrade whose time has come (also one that ended while the game was closed).</summary>
    public void ScienceTick()
    {
        if (Data.ScienceUpgradeFinishTime > 0 && Now >= Data.ScienceUpgradeFinishTime)
            OnFinishScienceUpgrade();
    }

    public void SkipScienceUpgradeRv()
    {
        if (Data.ScienceUpgradeFinishTime <= 0)
            return;
        Data.ScienceUpgradeFinishTime -= tables.ScienceRow(Data.ScienceLevel)?.rvSkipTime ?? 0;
        if (GetScienceUpgradeRemainTime() == 0)
        {
            OnFinishScienceUpgrade();
            return;
        }
        Model.Save();
        SendEvent(new ScienceUpgradeEvent());
    }

    /// <summary>50 diamonds per hour of the remaining time (at least 60 s counted), truncated, at least 1.</summary>
    public static int ScienceSkipDiamondPrice(long remainSeconds)
    {
        var seconds = (float)Math.Max(remainSeconds, 60);
        var x = seconds / 3600f * 50f;
        return x < 1 ? 1 : (int)x;
    }

    public bool SkipScienceUpgradeDiamond()
    {
        if (Data.ScienceUpgradeFinishTime <= 0)
            return false;
        var cost = ScienceSkipDiamondPrice(GetScienceUpgradeRemainTime());
        var user = GetSystem<UserDataSystem>(autoCreate: false);
        if (user is null || !user.CheckDiamond(cost))
            return false;
        user.ChangeDiamond(-cost, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, cost.ToString(CultureInfo.InvariantCulture),
            user.GetResourcesCount(ResourcesType.Diamond, false), 25, string.Empty));
        OnFinishScienceUpgrade();
        return true;
    }

    // ---- debug ----

    public void TestAddCraftExp(int exp)
    {
        AddForgeExp(exp);
        SendEvent(new RefreshCraftEvent());
        Model.Save();
    }

    public void TestAddScienceExp(int exp)
    {
        Data.ScienceExp += exp;
        SendEvent(new BreakDownEquipmentEvent());
        Model.Save();
    }
}
