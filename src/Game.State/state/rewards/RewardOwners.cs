using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The systems that own what a reward gives, one set per container. Each feature sets its owner in its own
/// container when its model or system initialises; a grant asks the owners of the container it runs in, and a grant
/// whose owner is not set logs one line and changes nothing. Gain reports go out on that container's event bus.
/// </summary>
public sealed class RewardOwners
{
    private readonly IArchitecture? container;

    private RewardOwners(IArchitecture? container) => this.container = container;

    /// <summary>
    /// The owners of <paramref name="container"/>, made empty on first ask. Without a container the answer is a new
    /// empty set that reports nowhere, so nothing set on it is seen by anyone else.
    /// </summary>
    public static RewardOwners Of(IArchitecture? container) =>
        container is null ? new RewardOwners(null) : container.GetOrRegisterUtility(static a => new RewardOwners(a));

    public IRewardWallet? Wallet { get; set; }
    public IBattleRewardOwner? Battle { get; set; }
    public IBattleGearRewardOwner? BattleGear { get; set; }
    public IPvpRewardOwner? Pvp { get; set; }
    public ICharacterRewardOwner? Character { get; set; }
    public ITalentRewardOwner? Talent { get; set; }
    public IAdditionRewardOwner? Addition { get; set; }
    public IPassRewardOwner? Pass { get; set; }
    public ISubscribeRewardOwner? Subscribe { get; set; }
    public IIdleEquipmentRewardOwner? IdleEquipment { get; set; }

    /// <summary>Sends a resource gain on the container's event bus (the analytics listen there).</summary>
    public void ReportGain(RewardGainReport report) => container?.SendEvent(report);

    /// <summary>Sends a blueprint gain on the container's event bus.</summary>
    public void ReportBlueprint(BlueprintGainReport report) => container?.SendEvent(report);
}

/// <summary>The container's store product query: the one its store registered, else the store table's prices.</summary>
public static class StoreProducts
{
    private static readonly TableStoreProductQuery table = new();

    public static IStoreProductQuery Of(IArchitecture? container) => container?.GetUtility<IStoreProductQuery>() ?? table;
}
