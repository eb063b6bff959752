using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Remembers the two one-time popups that are due: the loot (hammer) upgrade and the science upgrade.</summary>
public sealed class PopupSystem : AbstractSystem
{
    private IPopupFlags? popupModel;

    /// <summary>The saved flags: the container's popup state model, else flags kept in memory.</summary>
    protected override void OnInit() => popupModel = (IPopupFlags?)GetArchitecture().GetModel<IdleGarrow.State.PopupModel>() ?? new MemoryFlags();

    public void SetLootUpgradePopup(bool flag) => popupModel!.LootUpgradePopup = flag;

    public bool GetLootUpgradePopup() => popupModel!.LootUpgradePopup;

    public void SetScienceUpgradePopup(bool flag) => popupModel!.ScienceUpgradePopup = flag;

    public bool GetScienceUpgradePopup() => popupModel!.ScienceUpgradePopup;

    // until the popup model is registered the flags live for the run only
    private sealed class MemoryFlags : IPopupFlags
    {
        public bool LootUpgradePopup { get; set; }

        public bool ScienceUpgradePopup { get; set; }
    }
}
