namespace IdleGarrow.UI;

public sealed partial class UISystem
{
    /// <summary>Every panel class of the game, in registration order; the views come with their features.</summary>
    public static readonly IReadOnlyList<string> PanelNames =
    [
        "TapView", "TaskView", "FloatView", "MainView", "MainTopView", "ResourcesView",
        "FloatTipView", "LevelBounsView", "LevelChangeView", "LevelChangeTipView", "OfflineEarningsView", "SettingView",
        "DebugView", "LoadingView", "GuideClickView", "GuideMaskView", "GuideSkipView", "IdleEquipmentIncreaseView",
        "OpeningAnimationView", "SelectLeaderView", "OpenBoxView", "RewardShowView", "BattleView", "ShopView",
        "GearDetailView", "GearCompareView", "PropertyDetailView", "CommonDescView", "EnemyInfoView", "BoxDetailView",
        "BoxContentListView", "HammerUpgradeView", "AutoLootView", "ProfitStatisticsView", "BattleVictoryView", "CoinRewardVideoView",
        "OtherRewardVideoView", "LuckyWheelView", "IapWaitingView", "AccountView", "SettingPopView", "ShopPackDetailView",
        "DefaultConfirmView", "SystemDialogView", "GearFromTipView", "IdleAbilityView", "SelectBindView", "IdleAbilityDetailView",
        "RecordInfoView", "SignInView", "DurationRewardView", "PetView", "OtherResourcesView", "ResourcesAccessView",
        "PetFuseView", "PetRarityInfoView", "PetChestView", "PetChestInfoView", "ChangeActorView", "EditNameView",
        "PassView", "PassTaskView", "PassBuyExpView", "PassBuyRankView", "SubscribeDetailView", "CommonPropertyDescView",
        "CommonItemDescView", "VehiclesPropertyView", "VehiclesInfoView", "PackArenaDetailView", "VehiclesView", "PackGearDetailView",
        "PackHammerLevelDetailView", "PackStarterDetailView", "ShopQuickView", "PackPetDetailView", "PackVehicleDetailView", "PvpAreaView",
        "PvpMainView", "PvpRecordView", "PvpPlayerDetailInfoView", "MailView", "PvpVictoryView", "PvpFailedView",
        "PvpRankView", "PvpRewardView", "PvpTaskView", "MailDetailView", "LevelBounsWithBankView", "PvpSeasonResultView",
        "PvpSeasonShowRewardView", "PvpResultErrorView", "VipDetailView", "VipLevelDetailView", "SupplyView", "SupplyChestInfoView",
        "MapLevelView", "SupplyChestOpenView", "GetSupplyShowView", "AllUpgradeSupplyShowView", "ToggleConfirmView", "IapWaitingFixView",
        "IdleEquipmentBagView", "IdleEquipmentDetailView", "IdleEquipmentTransformView", "IdleEquipmentBreakDownView", "IdleEquipmentCraftView", "IdleEquipmentCraftLevelView",
        "IdleEquipmentScienceLevelView", "RewardShowEquipmentView", "StreetFightLevelUpView", "IdleEventDetailView", "IdleAbilityDescView", "IdleTalentView",
        "TarotInView", "TarotMainView", "TarotFailedView", "TarotSuccView",
    ];
}
