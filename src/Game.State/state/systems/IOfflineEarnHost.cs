using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// What the offline earnings need of the systems that own them (the level, the wallet, the offline clock, the idle
/// events, analytics and the offline view). The shop simulation sets <see cref="OfflineEarnHostPlace.Of"/>.
/// </summary>
public interface IOfflineEarnHost
{
    /// <summary>The current level id.</summary>
    int LevelId { get; }

    /// <summary>The user data system's offline earnings, in coins.</summary>
    double GetOfflineEarn();

    /// <summary>The offline ticks model's time away, in seconds.</summary>
    long OfflineTimeSec { get; }

    /// <summary>Pays the earnings now: the user data system's coin change (with its events).</summary>
    void ChangeCoin(long amount);

    /// <summary>Tracks "getResource" with the source OfflineReward.</summary>
    void TrackOfflineReward(long amount);

    /// <summary>Opens the offline earnings view; <paramref name="onClose"/> runs when it closes.</summary>
    void OpenOfflineEarningsView(long offlineTimeSec, long earnings, Action onClose);

    /// <summary>The idle event system's check for a task event.</summary>
    void CheckTaskEventHappen();
}

/// <summary>The systems a container's offline earnings come from, one place per container.</summary>
public sealed class OfflineEarnHostPlace
{
    public IOfflineEarnHost? Host { get; set; }

    /// <summary>
    /// Where a container's earnings come from (its wallet system sets the host); until the shop simulation sets it
    /// the offline earnings do nothing.
    /// </summary>
    public static OfflineEarnHostPlace Of(IArchitecture container) => container.GetOrRegisterUtility(static () => new OfflineEarnHostPlace());
}
