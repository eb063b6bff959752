using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// The systems that own what a reward gives. Each feature sets its owner when its system registers; a grant whose
/// owner is not set logs one line and changes nothing.
/// </summary>
public static class RewardOwners
{
    public static IRewardWallet? Wallet { get; set; }
    public static IBattleRewardOwner? Battle { get; set; }
    public static IBattleGearRewardOwner? BattleGear { get; set; }
    public static IPvpRewardOwner? Pvp { get; set; }
    public static ICharacterRewardOwner? Character { get; set; }
    public static ITalentRewardOwner? Talent { get; set; }
    public static IAdditionRewardOwner? Addition { get; set; }
    public static IPassRewardOwner? Pass { get; set; }
    public static ISubscribeRewardOwner? Subscribe { get; set; }
    public static IIdleEquipmentRewardOwner? IdleEquipment { get; set; }

    /// <summary>The store's product query; the desktop one answers from the store table.</summary>
    public static IStoreProductQuery ProductQuery { get; set; } = new TableStoreProductQuery();

    /// <summary>Where gain reports go: the container's event bus when there is one.</summary>
    public static Action<RewardGainReport> ReportGain { get; set; } = static r => Send(r);

    public static Action<BlueprintGainReport> ReportBlueprint { get; set; } = static r => Send(r);

    private static void Send<T>(T report)
    {
        if (GameArchitecture.Exists)
            GameArchitecture.Interface.SendEvent(report);
    }

    /// <summary>Forgets every owner (a new container, and tests).</summary>
    public static void Reset()
    {
        Wallet = null;
        Battle = null;
        BattleGear = null;
        Pvp = null;
        Character = null;
        Talent = null;
        Addition = null;
        Pass = null;
        Subscribe = null;
        IdleEquipment = null;
        ProductQuery = new TableStoreProductQuery();
        ReportGain = static r => Send(r);
        ReportBlueprint = static r => Send(r);
    }
}
