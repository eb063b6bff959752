/*
 * Keeps two pop-up flags in the saved record, where both the public methods and the IPopupFlags
 * view read and change the same values.
 */
using IdleGarrow.Save;
using IdleGarrow.UI;

namespace IdleGarrow.State;

public partial class PopupModel : IPopupFlags
{
    public bool GetLootUpgradePopup() => Data.LootUpgradePopup;

    public void SetLootUpgradePopup(bool value)
    {
        Data.LootUpgradePopup = value;
        Save();
    }

    public bool GetScienceUpgradePopup() => Data.ScienceUpgradePopup;

    public void SetScienceUpgradePopup(bool value)
    {
        Data.ScienceUpgradePopup = value;
        Save();
    }

    /// <summary>
    /// Assigning through the interface runs the public setter, so it also marks the model for
    /// saving.
    /// </summary>
    bool IPopupFlags.LootUpgradePopup
    {
        get => GetLootUpgradePopup();
        set => SetLootUpgradePopup(value);
    }

    bool IPopupFlags.ScienceUpgradePopup
    {
        get => GetScienceUpgradePopup();
        set => SetScienceUpgradePopup(value);
    }
}
