/*
 * Names the game's tracked actions and gives each one its own event type. A caller picks the type
 * for what happened and passes the values; the type hands its constant from
 * QuorvaneCustomActionDefine and those values to QuorvaneActionEvent, which passes the values to
 * QuorvaneEvent and then sets ActionName. The types add no state or logic, so events differ only
 * in the action name and in the values and their order. A new action needs a constant and a sealed
 * type that passes it on.
 */
namespace IdleGarrow.Analytics;

/// <summary>The game's tracked action names; each constant is its action with the first letter in upper case.</summary>
public static class QuorvaneCustomActionDefine
{
    /// <summary>
    /// The string becomes the ActionName, so renaming a constant leaves the tracked name alone
    /// while editing its string starts a different action. Constants are copied into the assemblies
    /// that use them when those are compiled, so a changed string reaches them only after a
    /// rebuild.
    /// </summary>
    public const string UnlockScene = "unlockScene";
    public const string MainTask = "mainTask";
    public const string NewGuide = "newGuide";
    public const string Furniture = "furniture";
    public const string Upgrade = "upgrade";
    public const string AccountLogin = "accountLogin";
    public const string Setting = "setting";
    public const string AdsPopup = "adsPopup";
    public const string Fight = "fight";
    public const string AutoLoot = "autoLoot";
    public const string FightRank = "fightRank";
    public const string BossFight = "bossFight";
    public const string LuckyWheel = "luckyWheel";
    public const string ProfitBonus = "profitBonus";
    public const string FightGears = "fightGears";
    /// <summary>
    /// Gaining and spending are separate actions, here and for blueprints below, so the direction
    /// is told by the name and need not be one of the values.
    /// </summary>
    public const string GetResource = "getResource";
    public const string UseResource = "useResource";
    public const string GetBlueprint = "getBlueprint";
    public const string UseBlueprint = "useBlueprint";
    public const string SkillLevel = "skillLevel";
    public const string ShopLevel = "shopLevel";
    public const string EquipmentList = "equipmentList";
    public const string Mail = "mail";
    public const string IdleAbility = "idleAbility";
    public const string DurationReward = "durationReward";
    public const string BattlePass = "battlePass";
    public const string PassTask = "passTask";
    public const string VipStatus = "vipStatus";
    public const string Linked = "linked";
    public const string Characters = "characters";
    public const string Node = "node";
    public const string TalentUpgrade = "talentUpgrade";
    public const string BattlePets = "battlePets";
    public const string BattleVehicles = "battleVehicles";
    public const string BattleSupplies = "battleSupplies";
    /// <summary>
    /// The arena has four actions of its own rather than one with a kind among its values, so its
    /// events are told apart by name alone.
    /// </summary>
    public const string ArenaInterface = "arenaInterface";
    public const string ArenaBattle = "arenaBattle";
    public const string ArenaReward = "arenaReward";
    public const string ArenaReputation = "arenaReputation";

    /// <summary>The daily sign-in and the tarot game name their actions in their own classes.</summary>
    public const string LoginReward = "loginReward";
    /// <summary>
    /// Passed on by QuorvaneTarotEvent, just as LoginReward is by QuorvaneSignInEvent; neither type
    /// name contains its action name, so search by constant.
    /// </summary>
    public const string LuckyCard = "luckyCard";
}

/// <summary>A tracked game action: normal priority, the caller's values as "v1" ... in their order.</summary>
public abstract class QuorvaneActionEvent : QuorvaneEvent
{
    /// <summary>
    /// The base constructor runs first, so ActionName is not yet set while the values are being
    /// taken in. Values are known by position only: inserting one after the first moves the old
    /// second value from v2 to v3, which changes the meaning of the later ones for whoever reads
    /// the events.
    /// </summary>
    protected QuorvaneActionEvent(string action, ReadOnlySpan<QValue> values) : base(values) => ActionName = action;
}

/// <summary>
/// The pattern the types below share: the values are a span that goes straight to the base
/// constructor. A span cannot be kept in a field of a class, so a type that needs a value later
/// must copy it out during construction. Calling with no arguments gives an empty span and an event
/// that carries only its name.
/// </summary>
public sealed class QuorvaneUnlockSceneEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.UnlockScene, values);

public sealed class QuorvaneMainTaskEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.MainTask, values);

public sealed class QuorvaneNewGuideEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.NewGuide, values);

public sealed class QuorvaneFurnitureEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Furniture, values);

/// <summary>
/// Tracked as upgrade, without the word scene; the hammer's upgrade has a separate type and action.
/// </summary>
public sealed class QuorvaneSceneUpgradeEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Upgrade, values);

public sealed class QuorvaneAccountLoginEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.AccountLogin, values);

public sealed class QuorvaneSettingEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Setting, values);

public sealed class QuorvaneAdsPopupEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.AdsPopup, values);

/// <summary>
/// Loot is tracked under the action fight, while battles go out as bossFight through
/// QuorvaneBattleEvent. Mixing up the two types compiles without complaint and files the event
/// under the wrong action.
/// </summary>
public sealed class QuorvaneLootEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Fight, values);

public sealed class QuorvaneAutoLootEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.AutoLoot, values);

/// <summary>
/// A hammer upgrade is tracked as fightRank, a name that shares no word with the type.
/// </summary>
public sealed class QuorvaneHammerUpgradeEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.FightRank, values);

public sealed class QuorvaneBattleEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.BossFight, values);

public sealed class QuorvaneLuckWheel(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.LuckyWheel, values);

public sealed class QuorvaneProfitBonus(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ProfitBonus, values);

/// <summary>
/// Gears keep the fight prefix in their action, fightGears, although the type says battle; pets,
/// vehicles and supplies use battle in both.
/// </summary>
public sealed class QuorvaneBattleGearsEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.FightGears, values);

public sealed class QuorvaneGetResourceEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.GetResource, values);

public sealed class QuorvaneUseResourceEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.UseResource, values);

public sealed class QuorvaneTrackGetBlueprintEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.GetBlueprint, values);

public sealed class QuorvaneTrackUseBlueprintEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.UseBlueprint, values);

public sealed class QuorvaneTrackSkillLevelEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.SkillLevel, values);

public sealed class QuorvaneTrackShopLevelEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ShopLevel, values);

public sealed class QuorvaneTrackEquipmentListEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.EquipmentList, values);

public sealed class QuorvaneMailEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Mail, values);

public sealed class QuorvaneIdleAbilityEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.IdleAbility, values);

public sealed class QuorvaneDurationRewardEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.DurationReward, values);

/// <summary>
/// The pass itself is tracked as battlePass and its tasks as passTask, through the next type.
/// </summary>
public sealed class QuorvanePassEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.BattlePass, values);

public sealed class QuorvanePassTaskEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.PassTask, values);

/// <summary>
/// VipSystem does not create this type itself. It sends an OfferTrackEvent with a kind and the
/// total spend as text: kind 1 for leaving level 0, 2 for opening the panel, 3 for claiming the
/// tickets and 4 for each level rise. A first rise therefore sends 1 and then 4.
/// </summary>
public sealed class QuorvaneVipStatusEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.VipStatus, values);

public sealed class QuorvaneLinkedEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Linked, values);

public sealed class QuorvaneCharactersEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Characters, values);

public sealed class QuorvaneNodeEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.Node, values);

public sealed class QuorvaneTalentUpgradeEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.TalentUpgrade, values);

public sealed class QuorvaneBattlePetsEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.BattlePets, values);

public sealed class QuorvaneBattleVehiclesEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.BattleVehicles, values);

public sealed class QuorvaneBattleSuppliesEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.BattleSupplies, values);

public sealed class QuorvaneArenaInterfaceEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ArenaInterface, values);

public sealed class QuorvaneArenaBattleEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ArenaBattle, values);

public sealed class QuorvaneArenaRewardEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ArenaReward, values);

public sealed class QuorvaneArenaReputationEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.ArenaReputation, values);

/// <summary>
/// The daily sign-in is tracked as loginReward, which is separate from accountLogin, the action of
/// QuorvaneAccountLoginEvent.
/// </summary>
public sealed class QuorvaneSignInEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.LoginReward, values);

/// <summary>
/// The tarot game is tracked as luckyCard, not to be confused with luckyWheel, which belongs to
/// QuorvaneLuckWheel.
/// </summary>
public sealed class QuorvaneTarotEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent(QuorvaneCustomActionDefine.LuckyCard, values);
