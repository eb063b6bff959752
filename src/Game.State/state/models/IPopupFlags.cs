namespace IdleGarrow.UI;

/// <summary>Where the two one-time popup flags are kept (the popup state model saves them).</summary>
public interface IPopupFlags
{
    bool LootUpgradePopup { get; set; }

    bool ScienceUpgradePopup { get; set; }
}
