using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.App;

/// <summary>A blueprint was forged (or a random forge made an item): its unique id, the item and the craft exp it gave.</summary>
public readonly record struct ForgeIdleEquipmentEvent(int uniqueId, IdleEquipmentDataT? data, int exp);

/// <summary>The crafting's counters, bag or levels changed; the craft views and badges re-read them.</summary>
public sealed record RefreshCraftEvent;

/// <summary>A rank-up ran.</summary>
public sealed record CraftUpgradeEvent;

/// <summary>A science upgrade started, was shortened or finished.</summary>
public sealed record ScienceUpgradeEvent;

/// <summary>A science upgrade finished (the science level rose by one).</summary>
public sealed record ScienceUpgradeCompeteEvent;

/// <summary>Items were broken down into science exp (or the debug hook added some).</summary>
public sealed record BreakDownEquipmentEvent;

/// <summary>Blueprints were transformed into random blueprints.</summary>
public sealed record TransformEquipmentMapEvent;

/// <summary>A craft rank task's progress or the current rank's list changed.</summary>
public sealed record RefreshCraftTaskEvent;

/// <summary>The follow-up of a craft level-up or rank-up ran.</summary>
public sealed record OnUpgradeCompleteEvent;

/// <summary>A craft rank task's reward was claimed.</summary>
public sealed record GetCraftTaskReward;

/// <summary>A box was opened.</summary>
public sealed record OpenBoxEvent;

/// <summary>The bag's contents changed so that the craft badges must be recomputed.</summary>
public sealed record RefreshIdleEquipmentRedPointEvent;

/// <summary>The open-box view closed (or was skipped): the box, what it held, and what runs after the reward panel.</summary>
public readonly record struct AfterCloseOpenBoxViewCallBackEvent(string boxId, List<RewardItem> rewardItemList, Action? callback);

/// <summary>Analytics: a use of a blueprint (count, 1 forge / 2 transform, item, rarity, level, science level).</summary>
public readonly record struct BlueprintUseTrackEvent(int Count, int Target, string ItemId, int Rarity, int Level, int ScienceLevel);

/// <summary>Analytics: science exp earned (action 1) or a science level reached (action 2).</summary>
public readonly record struct SkillLevelTrackEvent(int Action, int Value, string ItemId, int Rarity, int Level, int ScienceLevel);

/// <summary>Analytics: a craft level reached (1), a task claimed (2) or a rank-up (3).</summary>
public readonly record struct CraftLevelTrackEvent(int Action, int CraftLevel, string TaskId);
