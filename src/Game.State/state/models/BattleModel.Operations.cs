using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.State;

public partial class BattleModel : IBattleRewardOwner
{
    protected override void OnInit()
    {
        base.OnInit();
        // answers rewards until its feature's system, registered after the models, sets its own owner
        RewardOwners.Of(GetArchitecture()).Battle = this;
        // the timed refreshes drive the fight, hammer-upgrade and ad-cooldown timers
        var places = RefreshPlaces.Of(GetArchitecture());
        places.GetUpgradeEndTime.Call = GetUpgradeEndTime;
        places.SetUpgradeEndTime.Call = SetUpgradeEndTime;
        places.ChangeUpgradeEndTime.Call = ChangeUpgradeEndTime;
        places.UpgradeHammer.Call = UpgradeHammer;
        places.ActorBattleForceUpgrade.Call = ActorBattleForceUpgrade;
        places.GetRvCooldownEndTime.Call = GetRvCooldownEndTime;
        places.SetRvCooldownEndTime.Call = SetRvCooldownEndTime;
        places.GetNextFightTime.Call = GetNextFightTime;
        places.SetNextFightTime.Call = SetNextFightTime;
        places.ChangeNextFightTime.Call = ChangeNextFightTime;
    }

    /// <summary>The level cap and experience need of the current levels; the table lookup by default, replaceable for tests.</summary>
    public Func<int, int, (int MaxLevel, float ExpNeed)> MaxLevelSource { get; set; } = GameUtils.GetBattleMaxLevel;

    /// <summary>The number of hammer levels (rows of the hammer table).</summary>
    public Func<int> HammerRowCount { get; set; } = static () => BattleOpenChestTemplateByte.Instance?.Data.Count ?? 0;

    public int GetActorBattleLevel() => serializer?.BattleActorLevel ?? 0;

    public int GetCurrentBattleLevelCount() => serializer?.CurrentBattleLevelCount ?? 0;

    public void AddCurrentBattleLevelCount()
    {
        Data.CurrentBattleLevelCount++;
        Save();
    }

    public void SetCurrentBattleLevelCount(int level)
    {
        Data.CurrentBattleLevelCount = level;
        Save();
    }

    public float GetActorBattleExp() => Data.CurrentActorExp;

    public float GetExpRate()
    {
        var need = MaxLevelSource(Data.HammerLevel, Data.BattleActorLevel).ExpNeed;
        return need > 0 ? Data.CurrentActorExp / need : 0;
    }

    /// <summary>
    /// Adds battle experience: below the hammer's level cap at most one level is gained per call (the rest stays as
    /// experience); at or above the cap the experience is cut to the need.
    /// </summary>
    public void ChangeActorBattleExp(float exp, bool refreshUiNow)
    {
        Data.CurrentActorExp += exp;
        var (cap, need) = MaxLevelSource(Data.HammerLevel, Data.BattleActorLevel);
        if (Data.BattleActorLevel < cap)
        {
            if (Data.CurrentActorExp >= need)
            {
                Data.CurrentActorExp -= need;
                ActorBattleUpgrade();
            }
        }
        else if (Data.CurrentActorExp > need)
        {
            Data.CurrentActorExp = need;
        }
        Save();
        if (refreshUiNow)
            SendEvent(new GearToExpEvent());
    }

    public void ActorBattleUpgrade()
    {
        Data.BattleActorLevel++;
        Save();
        SendEvent(new BattleActorLevelUpgradeEvent(true));
    }

    public void ActorBattleUpgrade(int deltaLevel)
    {
        Data.BattleActorLevel += deltaLevel;
        Save();
        SendEvent(new BattleActorLevelUpgradeEvent(false));
    }

    /// <summary>The level a finished hammer upgrade gives: experience back to 0.</summary>
    public void ActorBattleForceUpgrade()
    {
        Data.CurrentActorExp = 0;
        Data.BattleActorLevel++;
        Save();
        SendEvent(new BattleActorLevelUpgradeEvent(false));
        SendEvent(new GearToExpEvent());
    }

    public long GetNextFightTime() => Data.NextFightTime;

    public void SetNextFightTime(long nextTime)
    {
        Data.NextFightTime = nextTime;
        Save();
    }

    /// <summary>Shifts the fight timer; a timer of 0 is not running and stays 0.</summary>
    public void ChangeNextFightTime(long deltaTime)
    {
        if (Data.NextFightTime <= 0)
            return;
        Data.NextFightTime += deltaTime;
        Save();
    }

    public long GetUpgradeEndTime() => Data.UpgradeEndTime;

    public void SetUpgradeEndTime(long endTime)
    {
        Data.UpgradeEndTime = endTime;
        Save();
    }

    public void ChangeUpgradeEndTime(long deltaTime)
    {
        if (Data.UpgradeEndTime <= 0)
            return;
        Data.UpgradeEndTime += deltaTime;
        Save();
    }

    public long GetRvCooldownEndTime() => Data.RvCooldownEndTime;

    public void SetRvCooldownEndTime(long endTime)
    {
        Data.RvCooldownEndTime = endTime;
        Save();
    }

    public int GetCurrentHammerLevel() => Data.HammerLevel;

    /// <summary>Finishes a hammer upgrade: one level up, while a next row exists.</summary>
    public void UpgradeHammer()
    {
        if (Data.HammerLevel >= HammerRowCount())
            return;
        Data.UpgradeEndTime = 0;
        Data.HammerLevel++;
        Save();
    }

    /// <summary>Adds hammer levels while the result stays within the table (the last row included, as an upgrade reaches it).</summary>
    public void AddHammerLevelDirect(int deltaLevel)
    {
        var level = Data.HammerLevel + deltaLevel;
        if (level > HammerRowCount() || level < 1)
            return;
        Data.HammerLevel = level;
        Save();
    }

    public int GetCurrentHammerCount() => Data.HammerCount;

    public void ChangeHammerCount(int deltaCount)
    {
        Data.HammerCount = (int)Math.Clamp((long)Data.HammerCount + deltaCount, 0, int.MaxValue);
        Save();
        RedMarkSystem.TriggerType(MarkType.GetPowerInProfitView);
    }

    /// <summary>The next of the first loot gear; the empty text once they are all given.</summary>
    public string GetDefaultGearId() => Data.DefaultGetGearList is { Count: > 0 } list ? list[0] : string.Empty;

    public void RemoveCurrentDefaultGearId()
    {
        if (Data.DefaultGetGearList is not { Count: > 0 } list)
            return;
        list.RemoveAt(0);
        Save();
    }
}
