namespace VARNIX.Sound;

/// <summary>
/// Every sound event name the game's code plays (the tables' audio columns add theirs at build time). The content
/// check refuses a bank that lacks one of them; a test keeps this list in step with the code.
/// </summary>
public static class SoundPlayedNames
{
    public const string ButtonClick = "SFX_Common_UI_ButtonClick";
    public const string CommonButton = "Common:button";
    public const string BackgroundMusic = "BGM:bg";
    public const string MainMusic = "BGM_Main_Brooklyn";
    public const string LevelStateGroup = "Level";

    /// <summary>The names played from code, in no particular order.</summary>
    public static readonly string[] Code =
    [
        ButtonClick, CommonButton, BackgroundMusic, MainMusic,
        "SFX_Common_UI_CashClaim", "SFX_Common_UI_CashClaim_1", "SFX_Common_UI_FurnitureTip",
        "SFX_Common_UI_RewardClaim", "SFX_Common_UI_LevelReward", "SFX_Common_UI_FurnitureUpgrade", "SFX_Common_Battle_LevelUp",
        "SFX_Combat_Area_Occupied", "SFX_Common_Area_Complete",
        "SFX_Common_OpenChest", "SFX_Common_CraftWeapon", "SFX_Common_LuckyWheel",
        "SFX_Common_Luckycard_Deal", "SFX_Common_Luckycard_Flip", "SFX_Common_Luckycard_Win", "SFX_Common_Luckycard_Fail", "SFX_Common_Luckycard_Boom",
        "SFX_Common_UI_BubblePopup", "SFX_Common_UI_PetFuse", "SFX_Common_UI_ArenaWin", "SFX_Common_UI_ArenaLose",
        "SFX_Battle_PlayerSkill_Stun", "SFX_Battle_PlayerSkill_Steal", "SFX_Battle_PlayerSkill_Regen", "SFX_Battle_PlayerSkill_Poison",
        "SFX_Battle_PlayerSkill_Crit", "SFX_Battle_PlayerSkill_Combo", "SFX_Battle_PlayerSkill_Block",
        "Special_SFX_Mute", "Special_SFX_UnMute", "Special_SFX_Stop",
        "MuteBGM", "UnMuteBGM", "MuteSFX", "UnMuteSFX",
    ];

    /// <summary>The table columns that name sound events: column name, in tables whose name ends with "WeaponShowInfo".</summary>
    public static readonly string[] TableColumns = ["audioEvent", "hitAudioEvent"];
}
