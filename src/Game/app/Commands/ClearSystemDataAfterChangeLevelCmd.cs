/*
 * Empties the game systems' in-memory level data through one ordered table of named calls.
 * GameLevelLifecycle.ClearSystems makes a new command for each request, and its OnExecute hands
 * the architecture to the static Steps table, which looks up each system and calls its
 * ClearDataAfterChangeLevel. The save and user data systems are fetched with a plain GetSystem;
 * the others are asked for with autoCreate: false and passed over when the lookup gives null.
 * Steps is shared by all instances, so a call placed with Steps.Set stays in force for later level
 * changes until it is replaced or set back to null.
 */
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>Sent second at a level change (and by the account reset): twenty-four systems drop what they hold in memory for the old level.</summary>
public sealed class ClearSystemDataAfterChangeLevelCmd : AbstractCommand
{
    /// <summary>The ClearDataAfterChangeLevel calls, in order, the save system first (it stops its upload task).</summary>
    public static readonly LifecycleSteps Steps = new(nameof(ClearSystemDataAfterChangeLevelCmd),
        ("SaveDataSystem", static a => a.GetSystem<SaveDataSystem>().ClearDataAfterChangeLevel()),
        ("FloatTipSystem", static a => a.GetSystem<UI.FloatTipSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("CharacterSystem", static a => a.GetSystem<Shop.CharacterSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("SceneSystem", static a => a.GetSystem<Shop.SceneSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("FurnitureSystem", static a => a.GetSystem<Shop.FurnitureSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("UserDataSystem", static a => a.GetSystem<UserDataSystem>().ClearDataAfterChangeLevel()),
        ("AdditionSystem", static a => a.GetSystem<Shop.AdditionSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("TalentSystem", static a => a.GetSystem<Shop.TalentSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("CheckUnlockSystem", static a => a.GetSystem<Progress.CheckUnlockSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("RedPointSystem", static a => a.GetSystem<UI.RedPointSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("IdleEnemySystem", static a => a.GetSystem<Shop.IdleEnemySystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("RewardVideoSystem", static a => a.GetSystem<Store.RewardVideoSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("AfterLoadGuideSystem", static a => a.GetSystem<Progress.AfterLoadGuideSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("TaskSystem", static a => a.GetSystem<Progress.TaskSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("IdleEventSystem", static a => a.GetSystem<Shop.IdleEventSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("BattleGearSystem", static a => a.GetSystem<Battle.BattleGearSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("BattleSystem", static a => a.GetSystem<Battle.BattleSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("ZombieDropSystem", static a => a.GetSystem<Shop.ZombieDropSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("OpenBoxSystem", static a => a.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("SignInDaySystem", static a => a.GetSystem<Daily.SignInDaySystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("TimedGiftPackageSystem", static a => a.GetSystem<Store.TimedGiftPackageSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("LevelBounsBankSystem", static a => a.GetSystem<Store.LevelBounsBankSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("DurationRewardSystem", static a => a.GetSystem<Daily.DurationRewardSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("PassSystem", static a => a.GetSystem<Store.PassSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("SubscribeSystem", static a => a.GetSystem<Store.SubscribeSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("MailHandleSystem", static a => a.GetSystem<Main.MailHandleSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("PvpBattleSystem", static a => a.GetSystem<Arena.PvpBattleSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()),
        ("PvpHandleSystem", static a => a.GetSystem<Arena.PvpHandleSystem>(autoCreate: false)?.ClearDataAfterChangeLevel()));

    /// <summary>
    /// Logged before the first step, so seeing it tells that a clearing began, not that every
    /// system was cleared.
    /// </summary>
    public const string LogText = "Clearing the system data (in memory) before the level loads";

    /// <summary>
    /// Keeps no state of its own: the work and its order lie in Steps, so a system that must be
    /// cleared earlier or later is moved in that table, not here.
    /// </summary>
    protected override void OnExecute()
    {
        // Comes first so that errors from the steps, tagged with this command's name, follow it in
        // the log.
        Log(LogText);
        // Run catches what each step throws: if TalentSystem fails, "TalentSystem failed: ..." is
        // logged and CheckUnlockSystem is still cleared. The sender therefore gets no sign of a
        // partial clearing except the log.
        Steps.Run(GetArchitecture());
    }
}
