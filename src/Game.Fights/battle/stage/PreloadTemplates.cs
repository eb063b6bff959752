using IdleGarrow.Equipment;
using IdleGarrow.Shop;
using IdleGarrow.Talents;
using IdleGarrow.UI;

namespace IdleGarrow.Battle;

/// <summary>
/// Every stored template the preload store loads that the game builds in code, registered in one call: the shop's
/// (tips, bursts, staff bullets, coin pile, other-resources counter), the UI's (fly item, message boxes), the street
/// fight's (grave, fight effects), the equipment's and the talents' bursts. A real start registers them on the way
/// to its first level load; the content checker asks them all at once what the game makes.
/// </summary>
public static class PreloadTemplates
{
    public static void RegisterAll()
    {
        ShopStartHook.RegisterCodeTemplates();
        UiTemplates.EnsureRegistered();
        BattleStageTemplates.EnsureRegistered();
        EquipmentViewTemplates.EnsureRegistered();
        TalentViewTemplates.EnsureRegistered();
    }
}
