using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The registration of the 35 state models, in the game root's order. Place 24 belongs to the analytics model, so
/// the game root calls <see cref="RegisterBeforeAnalytics"/>, registers that model, then
/// <see cref="RegisterAfterAnalytics"/>. The eleven models after the pop-up model are registered too, so that the
/// features that use them load and save their files and they travel in the cloud archive.
/// Each model loads its file while it is registered, so the save data system must already be registered.
/// </summary>
public static class StateModelRegistry
{
    /// <summary>Places 1 to 23: the preference models first, before anything reads a preference.</summary>
    public static void RegisterBeforeAnalytics(IArchitecture container)
    {
        container.RegisterModel(new GameIntPrefsModel());
        container.RegisterModel(new GameStringPrefsModel());
        container.RegisterModel(new OfflineTicksModel());
        container.RegisterModel(new TimeRefreshModel());
        container.RegisterModel(new UserDataModel());
        container.RegisterModel(new SceneModel());
        container.RegisterModel(new TalentModel());
        container.RegisterModel(new AdditionModel());
        container.RegisterModel(new IdleAbilitiesModel());
        container.RegisterModel(new IdleEquipmentModel());
        container.RegisterModel(new CraftTaskModel());
        container.RegisterModel(new TaskRecordModel());
        container.RegisterModel(new TaskInfoModel());
        container.RegisterModel(new CharacterModel());
        container.RegisterModel(new ActorModel());
        container.RegisterModel(new GearModel());
        container.RegisterModel(new PetModel());
        container.RegisterModel(new VehiclesModel());
        container.RegisterModel(new SupplyModel());
        container.RegisterModel(new BattleModel());
        container.RegisterModel(new AutoLootSelectModel());
        container.RegisterModel(new RewardVideoModel());
        container.RegisterModel(new ShopModel());
    }

    /// <summary>Place 25 (the pop-up model), then the eleven models the features of the store, pass, arena and online rewards need.</summary>
    public static void RegisterAfterAnalytics(IArchitecture container)
    {
        container.RegisterModel(new PopupModel());
        container.RegisterModel(new DailyRefreshTaskModel());
        container.RegisterModel(new DurationRewardModel());
        container.RegisterModel(new LevelBounsBankModel());
        container.RegisterModel(new PassModel());
        container.RegisterModel(new PopPackageModel());
        container.RegisterModel(new PvpModel());
        container.RegisterModel(new PvpTaskInfoModel());
        container.RegisterModel(new PvpTaskRecordModel());
        container.RegisterModel(new SubscribeModel());
        container.RegisterModel(new TimedGiftPackageModel());
        container.RegisterModel(new VipModel());
    }

    /// <summary>All 35 in order, without the analytics model (tools and tests).</summary>
    public static void RegisterAll(IArchitecture container)
    {
        RegisterBeforeAnalytics(container);
        RegisterAfterAnalytics(container);
    }
}
