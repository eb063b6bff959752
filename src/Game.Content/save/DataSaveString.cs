namespace IdleGarrow.Save;

/// <summary>
/// The model names of the save files. A model's file is its name followed by <see cref="FILE_EXTENSION"/>,
/// in the archive save folder. The order of <see cref="ModelNames"/> is the order in which the registration
/// root registers the models; the eleven models it never creates come last.
/// </summary>
public static class DataSaveString
{
    public const string FILE_EXTENSION = ".dat";

    public const string SAVE_INT_PREFS_DATA = "s_int_prefs_data";
    public const string SAVE_STRING_PREFS_DATA = "s_string_prefs_data";
    public const string SAVE_OFFLINE_TICKS_DATA = "s_offline_ticks_data";
    public const string SAVE_TIME_REFRESH_DATA = "s_time_refresh_data";
    public const string SAVE_USER_DATA = "s_user_data";
    public const string SAVE_SCENE_DATA = "s_scene_data";
    public const string SAVE_TALENT_DATA = "s_talent_data";
    public const string SAVE_ADDITION_DATA = "s_addition_data";
    // the constant's name is misspelt on purpose (callers use it so); its value is not
    public const string SAVE_IDLE_ABLITIES_DATA = "s_idle_abilities_data";
    public const string SAVE_IDLE_EQUIPMENT_DATA = "s_idle_equipment_data";
    public const string SAVE_CRAFT_TASK_DATA = "s_craft_task_data";
    public const string SAVE_TASK_RECORD_DATA = "s_task_record_data";
    public const string SAVE_TASK_INFO_DATA = "s_task_info_data";
    public const string SAVE_CHARACTER_DATA = "s_character_data";
    public const string SAVE_ACTOR_DATA = "s_actor_data";
    public const string SAVE_GEAR_DATA = "s_gear_data";
    public const string SAVE_PET_DATA = "s_pet_data";
    public const string SAVE_VEHICLES_DATA = "s_vehicles_data";
    public const string SAVE_SUPPLY_DATA = "s_supply_data";
    public const string SAVE_BATTLE_DATA = "s_battle_data";
    public const string SAVE_AUTO_LOOT_SELECT_DATA = "s_auto_loot_select_data";
    public const string SAVE_RV_DATA = "s_rv_data";
    public const string SAVE_SHOP_DATA = "s_shop_data";
    public const string SAVE_POPUP_DATA = "s_popup_data";
    public const string SAVE_DAILY_REFRESH_TASK_DATA = "s_daily_refresh_task_data";
    public const string SAVE_ONLINE_REWARD_DATA = "s_online_reward_data";
    public const string SAVE_LEVEL_BOUNS_BANK_DATA = "s_level_bouns_bank_data";
    public const string SAVE_PASS_DATA = "s_pass_data";
    public const string SAVE_POP_PACKAGE_DATA = "s_pop_package_data";
    public const string SAVE_PVP_DATA = "s_pvp_data";
    public const string SAVE_PVP_TASK_INFO_DATA = "s_pvp_task_info_data";
    public const string SAVE_PVP_TASK_RECORD_DATA = "s_pvp_task_record_data";
    public const string SAVE_SUBSCRIBE_DATA = "s_subscribe_data";
    public const string SAVE_TIMED_GIFT_PACKAGE_DATA = "s_timed_gift_package_data";
    public const string SAVE_VIP_DATA = "s_vip_data";

    /// <summary>The 35 model names, registered models first in registration order.</summary>
    public static IReadOnlyList<string> ModelNames { get; } = Array.AsReadOnly(new[]
    {
        SAVE_INT_PREFS_DATA, SAVE_STRING_PREFS_DATA, SAVE_OFFLINE_TICKS_DATA, SAVE_TIME_REFRESH_DATA,
        SAVE_USER_DATA, SAVE_SCENE_DATA, SAVE_TALENT_DATA, SAVE_ADDITION_DATA, SAVE_IDLE_ABLITIES_DATA,
        SAVE_IDLE_EQUIPMENT_DATA, SAVE_CRAFT_TASK_DATA, SAVE_TASK_RECORD_DATA, SAVE_TASK_INFO_DATA,
        SAVE_CHARACTER_DATA, SAVE_ACTOR_DATA, SAVE_GEAR_DATA, SAVE_PET_DATA, SAVE_VEHICLES_DATA,
        SAVE_SUPPLY_DATA, SAVE_BATTLE_DATA, SAVE_AUTO_LOOT_SELECT_DATA, SAVE_RV_DATA, SAVE_SHOP_DATA,
        SAVE_POPUP_DATA,
        SAVE_DAILY_REFRESH_TASK_DATA, SAVE_ONLINE_REWARD_DATA, SAVE_LEVEL_BOUNS_BANK_DATA, SAVE_PASS_DATA,
        SAVE_POP_PACKAGE_DATA, SAVE_PVP_DATA, SAVE_PVP_TASK_INFO_DATA, SAVE_PVP_TASK_RECORD_DATA,
        SAVE_SUBSCRIBE_DATA, SAVE_TIMED_GIFT_PACKAGE_DATA, SAVE_VIP_DATA,
    });

    /// <summary>The 35 file names ("s_user_data.dat" ...), in the order of <see cref="ModelNames"/>.</summary>
    public static IReadOnlyList<string> FileNames { get; } = Array.AsReadOnly(ModelNames.Select(GetFileName).ToArray());

    /// <summary>The file name of a model: its name followed by ".dat".</summary>
    public static string GetFileName(string modelName) => modelName + FILE_EXTENSION;
}
