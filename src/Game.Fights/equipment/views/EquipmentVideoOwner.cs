using IdleGarrow.Store;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>
/// The science upgrade's rewarded video ends in the crafting's skip; every other video grant is left to the owners
/// that were in the container before.
/// </summary>
public sealed class EquipmentVideoOwner(IArchitecture container, IRvRewardOwners previous) : IRvRewardOwners
{
    /// <summary>Puts the science skip in front of the container's video owners (once).</summary>
    public static void Install(IArchitecture container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var current = container.GetUtility<IRvRewardOwners>();
        if (current is EquipmentVideoOwner)
            return;
        if (current is null)
            container.RegisterUtility<IRvRewardOwners>(new EquipmentVideoOwner(container, NoRvRewardOwners.Instance));
        else if (container is Architecture owned)
            owned.ReplaceUtility<IRvRewardOwners>(new EquipmentVideoOwner(container, current));
    }

    public bool SkipScienceUpgrade()
    {
        if (container.GetSystem<IdleEquipmentCraftSystem>(autoCreate: false) is not { } craft)
            return previous.SkipScienceUpgrade();
        craft.SkipScienceUpgradeRv();
        return true;
    }

    public bool HammerUpgradeSkip() => previous.HammerUpgradeSkip();

    public bool VictoryBox() => previous.VictoryBox();

    public bool PassBuyExp() => previous.PassBuyExp();

    public bool ChestSupply() => previous.ChestSupply();
}
