using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// Sent once a level scene has loaded: each system (and the idle equipment model) sets up what it needs of the new
/// scene, in a fixed order, then the furniture auto-unlock, the sign-in refresh and the path-finding budget follow.
/// </summary>
public sealed class AfterSceneInitLogicCmd : AbstractCommand
{
    /// <summary>The AfterSceneInit calls, in order; places without a system in this build are filled by their features.</summary>
    public static readonly LifecycleSteps Steps = new(nameof(AfterSceneInitLogicCmd),
        ("RenderSkeletonInUISystem", static a => a.GetSystem<UI.RenderSkeletonInUISystem>(autoCreate: false)?.AfterSceneInit()),
        ("IdleEquipmentModel", static a => a.GetModel<IdleEquipmentModel>()?.AfterSceneInit()),
        ("IdleEquipmentCraftTaskSystem", static a => a.GetSystem<Equipment.IdleEquipmentCraftTaskSystem>(autoCreate: false)?.AfterSceneInit()),
        ("IdleEquipmentCraftSystem", static a => a.GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false)?.AfterSceneInit()),
        ("UserDataSystem", static a =>
        {
            a.GetSystem<UserDataSystem>().AfterSceneInit();
            // from the first level start on, a return to the app pays offline earnings
            Shop.OfflineFocusHandler.Install(a);
        }
    ),
        ("FurnitureSystem", static a => a.GetSystem<Shop.FurnitureSystem>(autoCreate: false)?.AfterSceneInit()),
        ("SceneSystem", static a => a.GetSystem<Shop.SceneSystem>(autoCreate: false)?.AfterSceneInit()),
        // not a system hook: the scene's furniture controllers build their pieces from the scene model
        ("SceneFurnituresController.InitAllFurnitures", null),
        ("AdditionSystem", static a => a.GetSystem<Shop.AdditionSystem>(autoCreate: false)?.AfterSceneInit()),
        ("TalentSystem", static a => a.GetSystem<Shop.TalentSystem>(autoCreate: false)?.AfterSceneInit()),
        ("SceneBounsUpgradeSystem", static a => a.GetSystem<Shop.SceneBounsUpgradeSystem>(autoCreate: false)?.AfterSceneInit()),
        // starts the 60 s upload task of the save archive
        ("SaveDataSystem", static a => a.GetSystem<SaveDataSystem>().AfterSceneInit()),
        ("AfterLoadGuideSystem", static a => a.GetSystem<Progress.AfterLoadGuideSystem>(autoCreate: false)?.AfterSceneInit()),
        ("CharacterSystem", Shop.CharacterSystem.SceneStart),
        ("FloatTipSystem", static a => a.GetSystem<UI.FloatTipSystem>(autoCreate: false)?.AfterSceneInit()),
        ("IdleEnemySystem", static a => a.GetSystem<Shop.IdleEnemySystem>(autoCreate: false)?.AfterSceneInit()),
        ("BattleGearSystem", static a => a.GetSystem<Battle.BattleGearSystem>(autoCreate: false)?.AfterSceneInit()),
        ("BattleSystem", static a => a.GetSystem<Battle.BattleSystem>(autoCreate: false)?.AfterSceneInit()),
        ("CheckUnlockSystem", static a => a.GetSystem<Progress.CheckUnlockSystem>(autoCreate: false)?.AfterSceneInit()),
        ("RedPointSystem", static a => a.GetSystem<UI.RedPointSystem>(autoCreate: false)?.AfterSceneInit()),
        ("RewardVideoSystem", static a => a.GetSystem<Store.RewardVideoSystem>(autoCreate: false)?.AfterSceneInit()),
        ("RewardVideoCallBackSystem", static a => a.GetSystem<Store.RewardVideoCallBackSystem>(autoCreate: false)?.AfterSceneInit()),
        ("TaskSystem", static a => a.GetSystem<Progress.TaskSystem>(autoCreate: false)?.AfterSceneInit()),
        ("IdleEventSystem", static a => a.GetSystem<Shop.IdleEventSystem>(autoCreate: false)?.AfterSceneInit()),
        ("ShopSystem", static a => a.GetSystem<Store.ShopSystem>(autoCreate: false)?.AfterSceneInit()),
        ("ZombieDropSystem", static a => a.GetSystem<Shop.ZombieDropSystem>(autoCreate: false)?.AfterSceneInit()),
        ("OpenBoxSystem", static a => a.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false)?.AfterSceneInit()),
        // the time refresh system's hook is empty
        ("TimeRefreshSystem", null),
        ("SignInDaySystem", static a => a.GetSystem<Daily.SignInDaySystem>(autoCreate: false)?.AfterSceneInit()),
        ("TimedGiftPackageSystem", static a => a.GetSystem<Store.TimedGiftPackageSystem>(autoCreate: false)?.AfterSceneInit()),
        ("PopPackageSystem", static a => a.GetSystem<Store.PopPackageSystem>(autoCreate: false)?.AfterSceneInit()),
        ("LevelBounsBankSystem", static a => a.GetSystem<Store.LevelBounsBankSystem>(autoCreate: false)?.AfterSceneInit()),
        ("DurationRewardSystem", static a => a.GetSystem<Daily.DurationRewardSystem>(autoCreate: false)?.AfterSceneInit()),
        ("PassSystem", static a => a.GetSystem<Store.PassSystem>(autoCreate: false)?.AfterSceneInit()),
        ("VipSystem", static a => a.GetSystem<Store.VipSystem>(autoCreate: false)?.AfterSceneInit()),
        ("SubscribeSystem", static a => a.GetSystem<Store.SubscribeSystem>(autoCreate: false)?.AfterSceneInit()),
        // after every hook: FurnitureSystem.DoFurnitureAutoUnlock, SignInDaySystem.Refresh when sign-in is
        // unlocked, then 999 path-finding iterations per frame
        ("FurnitureSystem.DoFurnitureAutoUnlock", static a => a.GetSystem<Shop.FurnitureSystem>(autoCreate: false)?.DoFurnitureAutoUnlock()),
        ("SignInDaySystem.Refresh", static a =>
        {
            if (a.GetSystem<Daily.SignInDaySystem>(autoCreate: false) is { IsUnlock: true } signIn)
                signIn.Refresh();
        }
    ),
        ("PathFinding.IterationsPerFrame", null),
        // the mail only needs its library: it polls and sends its frame event from here on
        ("MailHandleSystem", static a => a.GetSystem<Main.MailHandleSystem>().AfterSceneInit()),
        // the arena: its state, its server client (a pending fight report goes out again here) and its tasks
        ("PvpBattleSystem", static a => a.GetSystem<Arena.PvpBattleSystem>(autoCreate: false)?.AfterSceneInit()),
        ("PvpHandleSystem", static a => a.GetSystem<Arena.PvpHandleSystem>(autoCreate: false)?.AfterSceneInit()),
        ("PvpTaskSystem", static a => a.GetSystem<Arena.PvpTaskSystem>(autoCreate: false)?.AfterSceneInit()));

    public const string LogText = "running the after-scene-load initialisation";

    protected override void OnExecute()
    {
        Log(LogText);
        Steps.Run(GetArchitecture());
    }
}
