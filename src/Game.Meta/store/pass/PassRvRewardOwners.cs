using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The rewarded-video grants with the pass exp filled in: while the exp panel is open, a finished video buys 5 exp,
/// flies the exp icon from the panel and closes it. The other grants go to the answer that was there before.
/// </summary>
public sealed class PassRvRewardOwners(IRvRewardOwners inner, IArchitecture architecture) : IRvRewardOwners
{
    public const string ExpIcon = "goumai_icon", ExpPanel = "PassBuyExpView";

    public IRvRewardOwners Inner => inner;

    /// <summary>Wraps the container's answer once.</summary>
    public static void Install(IArchitecture architecture)
    {
        var current = architecture.GetUtility<IRvRewardOwners>();
        if (current is PassRvRewardOwners)
            return;
        var owners = new PassRvRewardOwners(current ?? NoRvRewardOwners.Instance, architecture);
        if (current is null)
            architecture.RegisterUtility<IRvRewardOwners>(owners);
        else
            (architecture as Architecture)?.ReplaceUtility<IRvRewardOwners>(owners);
    }

    public bool HammerUpgradeSkip() => inner.HammerUpgradeSkip();

    public bool SkipScienceUpgrade() => inner.SkipScienceUpgrade();

    public bool VictoryBox() => inner.VictoryBox();

    public bool ChestSupply() => inner.ChestSupply();

    public bool PassBuyExp()
    {
        var screen = architecture.GetUtility<IStoreScreen>();
        if (architecture.GetSystem<PassSystem>(autoCreate: false) is not { } pass)
            return inner.PassBuyExp();
        if (screen is not null && !screen.IsOpen(ExpPanel))
        {
            TaggedLog.Info(nameof(PassRvRewardOwners), "the pass exp video ended with its panel closed; no exp");
            return true;
        }
        pass.BuyExpByRv();
        screen?.Fly((int)State.EItemType.PassExp, ExpIcon, ExpPanel);
        screen?.Close(ExpPanel);
        return true;
    }
}
