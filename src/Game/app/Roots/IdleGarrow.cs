using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The game's registration root, registered after login, the save-folder swap and the launch-time table loading,
/// before the first level scene loads: its utility, then its models, then its systems, each step in a fixed order.
/// </summary>
public sealed class IdleGarrow : ArchitectureProxy<IdleGarrow>
{
    protected override void Init()
    {
        // the start-up root (and through it the timer root) first: the utilities the models read and the timer's
        // and save system's first UpdateEvent slots must be in place
        _ = AOT.Interface;

        RegisterUtilities();
        // models before systems: systems read their models in their own init
        RegisterModels();
        RegisterSystems();
    }

    private void RegisterUtilities()
    {
        // TODO: the mail library's utility, as IMailSystemUtility, its only utility.
    }

    private void RegisterModels()
    {
        // TODO: the 25 state models, each constructed and registered in turn (each loads its record at once), in
        // this order: GameIntPrefsModel, GameStringPrefsModel (the preference models first: later models and the
        // account flag read preferences), OfflineTicksModel, TimeRefreshModel, UserDataModel, SceneModel,
        // TalentModel, AdditionModel, IdleAbilitiesModel, IdleEquipmentModel, CraftTaskModel, TaskRecordModel,
        // TaskInfoModel, CharacterModel, ActorModel, GearModel, PetModel, VehiclesModel, SupplyModel, BattleModel,
        // AutoLootSelectModel, RewardVideoModel, ShopModel, JyxQuorvaneCustomModel (before the analytics system
        // that reads it), PopupModel.
    }

    private void RegisterSystems()
    {
        // TODO: ArchiveManager first (it collects every model registered above, once), GlobalConfigSystem sixth,
        // UserDataSystem eighth, then the rest (RedMarkSystem before any level scene, QuorvaneSystem followed at
        // once by its Run, FpsCounterSystem later in the list). UpdateEvent handlers run in this order.
    }
}
