/*
 * Keeps the hero's saved counters and the auto-loot filter in two models: a setter changes the
 * model's Data and then calls its Save, and a change without that call would stay in memory.
 * Without a model the getters return fixed fallbacks and nothing is saved. The selected properties
 * are held twice, in a set that answers the queries and in the model's list that is saved, so both
 * have to change together. The saved rarity and loot count are only indexes; ClampedEntry turns
 * them into the values of the preloaded lists.
 */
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
        if (_battleModel is { } m)
        {
            // The sum is taken in long so that it cannot wrap: 2,147,483,000 plus 1,000 stops at
            // int.MaxValue, and 3 hammers with a delta of -5 end at 0.
            m.Data.HammerCount = (int)Math.Clamp((long)m.Data.HammerCount + deltaCount, 0, int.MaxValue);
            m.Save();
        }
        // Both events go out even without a model or when the clamp left the count unchanged, so
        // they are no proof that the count moved.
        SendEvent(new ResourcesChangeEvent(ResourcesType.Hammer));
        SendEvent(new MainRedPointCheckEvent());
    }

    public int GetCurrentHammerCount() => _battleModel?.Data.HammerCount ?? 0;

    public int GetCurrentHammerLevel() => _battleModel?.Data.HammerLevel ?? 1;

    public int GetActorBattleLevel() => _battleModel?.Data.BattleActorLevel ?? 0;

    public float GetActorBattleExp() => _battleModel?.Data.CurrentActorExp ?? 0;

    public int GetCurrentBattleLevelCount() => _battleModel?.Data.CurrentBattleLevelCount ?? 0;

    public void AddCurrentBattleLevelCount()
    {
        if (_battleModel is null)
            return;
        _battleModel.Data.CurrentBattleLevelCount++;
        _battleModel.Save();
    }

    /// <summary>The number of hammer levels (rows of the hammer table).</summary>
    public static int HammerLevelCount => BattleOpenChestTemplateByte.Instance?.Data.Count ?? 0;

    /// <summary>
    /// With 10 rows level 10 is the top and level 9 is not. With no table the count is 0, so the
    /// fallback level 1 already passes as the top and ChangeActorBattleExp adds nothing.
    /// </summary>
    public bool CheckHammerMaxLevel() => GetCurrentHammerLevel() >= HammerLevelCount;

    /// <summary>
    /// Gear broken down: unless <paramref name="onlyExp"/>, one second of the shop's profit in coin; then, below the
    /// top hammer level, the experience.
    /// </summary>
    public void ChangeActorBattleExp(float exp, bool refreshUiNow, bool onlyExp)
    {
        // The coin is paid before the top-level check, so gear broken down at the top hammer level
        // still earns it.
        if (!onlyExp)
            GetSystem<UserDataSystem>().ChangeCoin(ShopIncome.Current.GetAllFurnitureSecondProfit(), true);
        if (CheckHammerMaxLevel() || _battleModel is null)
            return;
        // Experience only adds up here; no level is raised and no limit is applied.
        _battleModel.Data.CurrentActorExp += exp;
        _battleModel.Save();
        if (refreshUiNow)
            SendEvent(new GearToExpEvent());
    }

    // ---- auto-loot settings ----

    public void AddPropertyCompare(CharacterProperty type)
    {
        // The set changes before the model check, so the choice counts for this session even when
        // there is no model to save it.
        _autoLootSelectPropertySet.Add(type);
        if (_autoLootSelectModel is null)
            return;
        (_autoLootSelectModel.Data.PropertyCompareList ??= []).Add((int)type);
        _autoLootSelectModel.Save();
    }

    public void RemovePropertyCompare(CharacterProperty type)
    {
        _autoLootSelectPropertySet.Remove(type);
        if (_autoLootSelectModel is null)
            return;
        _autoLootSelectModel.Data.PropertyCompareList?.Remove((int)type);
        _autoLootSelectModel.Save();
    }

    public bool CheckHavePropertyCompare(CharacterProperty t) => _autoLootSelectPropertySet.Contains(t);

    public bool PropertyEmpty() => _autoLootSelectPropertySet.Count == 0;

    public int GetRarityIndex() => _autoLootSelectModel?.Data.RarityIndex ?? 0;

    public void SetRarityIndex(int index)
    {
        if (_autoLootSelectModel is null)
            return;
        _autoLootSelectModel.Data.RarityIndex = index;
        _autoLootSelectModel.Save();
    }

    public int GetLootCountIndex() => _autoLootSelectModel?.Data.LootCountIndex ?? 0;

    public void SetLootCountIndex(int index)
    {
        if (_autoLootSelectModel is null)
            return;
        _autoLootSelectModel.Data.LootCountIndex = index;
        _autoLootSelectModel.Save();
    }

    public bool GetIsAnd() => _autoLootSelectModel?.Data.IsAnd ?? false;

    public void SetIsAnd(bool value)
    {
        if (_autoLootSelectModel is null)
            return;
        _autoLootSelectModel.Data.IsAnd = value;
        _autoLootSelectModel.Save();
    }

    public bool GetStopBetter() => _autoLootSelectModel?.Data.StopBetter ?? false;

    public void SetStopBetter(bool value)
    {
        if (_autoLootSelectModel is null)
            return;
        _autoLootSelectModel.Data.StopBetter = value;
        _autoLootSelectModel.Save();
    }

    /// <summary>The lowest gear rarity auto loot keeps; a saved index past the list is clamped (logged).</summary>
    public int GetCurrentLootQuality() => ClampedEntry(PreloadResourceData.qualityList, GetRarityIndex(), "rarity", 1);

    /// <summary>Hammers per auto-loot run; a saved index past the list is clamped (logged).</summary>
    public int GetCurrentSelectCount() => ClampedEntry(PreloadResourceData.lootCountList, GetLootCountIndex(), "loot count", 1);

    /// <summary>
    /// Static, so a bad index is logged once per run for each list and index, however often the
    /// getters are called.
    /// </summary>
    private static readonly HashSet<string> clampLogged = [];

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
        // In a list of 4, index 6 gives entry 3 and index -1 gives entry 0. The saved index itself
        // stays as it was.
        var clamped = Math.Clamp(index, 0, list.Count - 1);
        if (clampLogged.Add(what + ":" + index))
            Garrow.Engine.Log.Error("[BattleSystem] saved auto-loot " + what + " index " + index + " is past its list of " + list.Count + "; " + clamped + " is used");
        return list[clamped];
    }

    /// <summary>Analytics: the name of each selected property followed by ",".</summary>
    public string GetPropertyInfoForQw()
    {
        var sb = new StringBuilder();
        foreach (var p in _autoLootSelectPropertySet)
            sb.Append(p).Append(',');
        return sb.ToString();
    }
}
