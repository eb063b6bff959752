using System.Text;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

// hammers, levels, experience and the auto-loot settings, over the battle and auto-loot models
public sealed partial class BattleSystem
{
    public void ChangeHammerCount(int deltaCount)
    {
        battleModel?.ChangeHammerCount(deltaCount);
        SendEvent(new ResourcesChangeEvent(ResourcesType.Hammer));
        SendEvent(new MainRedPointCheckEvent());
    }

    public int GetCurrentHammerCount() => battleModel?.GetCurrentHammerCount() ?? 0;

    public int GetCurrentHammerLevel() => battleModel?.GetCurrentHammerLevel() ?? 1;

    public int GetActorBattleLevel() => battleModel?.GetActorBattleLevel() ?? 0;

    public float GetActorBattleExp() => battleModel?.GetActorBattleExp() ?? 0;

    public float GetExpRate() => battleModel?.GetExpRate() ?? 0;

    public int GetCurrentBattleLevelCount() => battleModel?.GetCurrentBattleLevelCount() ?? 0;

    public void AddCurrentBattleLevelCount() => battleModel?.AddCurrentBattleLevelCount();

    /// <summary>Hammer levels granted directly (rewards, debug keys); <see cref="HammerUpgradeFinishEvent"/> follows.</summary>
    public void AddHammerLevelDirect(int deltaLevel)
    {
        battleModel?.AddHammerLevelDirect(deltaLevel);
        SendEvent(new HammerUpgradeFinishEvent());
    }

    /// <summary>The number of hammer levels (rows of the hammer table).</summary>
    public static int HammerLevelCount => BattleOpenChestTemplateByte.Instance?.Data.Count ?? 0;

    public bool CheckHammerMaxLevel() => GetCurrentHammerLevel() >= HammerLevelCount;

    /// <summary>
    /// Gear broken down: unless <paramref name="onlyExp"/>, one second of the shop's profit in coin; then, below the
    /// top hammer level, the experience (which may raise the hero's battle level).
    /// </summary>
    public void ChangeActorBattleExp(float exp, bool refreshUiNow, bool onlyExp)
    {
        if (!onlyExp)
            GetSystem<UserDataSystem>().ChangeCoin(ShopIncome.Of(GetArchitecture()).GetAllFurnitureSecondProfit());
        if (CheckHammerMaxLevel())
            return;
        battleModel?.ChangeActorBattleExp(exp, refreshUiNow);
    }

    partial void OnInitOwners() => RewardOwners.Of(GetArchitecture()).Battle = this;

    void IBattleRewardOwner.ChangeHammerCount(int delta) => ChangeHammerCount(delta);

    int IBattleRewardOwner.GetCurrentHammerCount() => GetCurrentHammerCount();

    void IBattleRewardOwner.AddHammerLevelDirect(int delta) => AddHammerLevelDirect(delta);

    // ---- auto-loot settings ----

    public void AddPropertyCompare(CharacterProperty type)
    {
        autoLootSelectPropertySet.Add(type);
        autoLootSelectModel?.AddPropertyCompare((int)type);
    }

    public void RemovePropertyCompare(CharacterProperty type)
    {
        autoLootSelectPropertySet.Remove(type);
        autoLootSelectModel?.RemovePropertyCompare((int)type);
    }

    public bool CheckHavePropertyCompare(CharacterProperty t) => autoLootSelectPropertySet.Contains(t);

    public bool PropertyEmpty() => autoLootSelectPropertySet.Count == 0;

    public int GetRarityIndex() => autoLootSelectModel?.Data.RarityIndex ?? 0;

    public void SetRarityIndex(int index) => autoLootSelectModel?.SetRarityIndex(index);

    public int GetLootCountIndex() => autoLootSelectModel?.Data.LootCountIndex ?? 0;

    public void SetLootCountIndex(int index) => autoLootSelectModel?.SetLootCountIndex(index);

    public bool GetIsAnd() => autoLootSelectModel?.Data.IsAnd ?? false;

    public void SetIsAnd(bool value) => autoLootSelectModel?.SetIsAnd(value);

    public bool GetStopBetter() => autoLootSelectModel?.Data.StopBetter ?? false;

    public void SetStopBetter(bool value) => autoLootSelectModel?.SetStopBetter(value);

    /// <summary>The lowest gear rarity auto loot keeps; a saved index past the list is clamped (logged).</summary>
    public int GetCurrentLootQuality() => ClampedEntry(PreloadResourceData.qualityList, GetRarityIndex(), "rarity", 1);

    /// <summary>Hammers per auto-loot run; a saved index past the list is clamped (logged).</summary>
    public int GetCurrentSelectCount() => ClampedEntry(PreloadResourceData.lootCountList, GetLootCountIndex(), "loot count", 1);

    private static readonly HostValue<HashSet<string>> clampLoggedValue = HostValue.Made<HashSet<string>>(static () => []);
    private static HashSet<string> clampLogged => clampLoggedValue.Value;

    private static int ClampedEntry(List<int> list, int index, string what, int fallback)
    {
        if (list.Count == 0)
        {
            if (clampLogged.Add(what + ":empty"))
                Garrow.Engine.Log.Error("[BattleSystem] the auto-loot " + what + " list is empty; " + fallback + " is used");
            return fallback;
        }
        if (index >= 0 && index < list.Count)
            return list[index];
        var clamped = Math.Clamp(index, 0, list.Count - 1);
        if (clampLogged.Add(what + ":" + index))
            Garrow.Engine.Log.Error("[BattleSystem] saved auto-loot " + what + " index " + index + " is past its list of " + list.Count + "; " + clamped + " is used");
        return list[clamped];
    }

    /// <summary>Analytics: the name of each selected property followed by ",".</summary>
    public string GetPropertyInfoForQw()
    {
        var sb = new StringBuilder();
        foreach (var p in autoLootSelectPropertySet)
            sb.Append(p).Append(',');
        return sb.ToString();
    }
}
