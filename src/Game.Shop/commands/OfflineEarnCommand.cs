using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// Sent at a level start (and on regaining focus): pays what the shop earned while the game was closed and shows it,
/// when the player is past the first level, earned something and was away long enough; otherwise (and when the
/// earnings view closes) the idle event system checks once per run for a task event.
/// </summary>
public sealed class OfflineEarnCommand : AbstractCommand
{
    private static readonly HostValue<bool> taskEventCheckedValue = new();
    private static bool taskEventChecked { get => taskEventCheckedValue.Value; set => taskEventCheckedValue.Value = value; }

    /// <summary>Set true at a level start and false on regaining focus; the command does not read it.</summary>
    public bool isOffline;

    public OfflineEarnCommand(bool isOffline) => this.isOffline = isOffline;

    /// <summary>Forgets the once-per-run check (tests).</summary>
    internal static void ResetForTests() => taskEventChecked = false;

    protected override void OnExecute()
    {
        var host = OfflineEarnHostPlace.Of(GetArchitecture()).Host;
        if (host is null)
            return;
        var minutes = GetSystem<GlobalConfigSystem>().GameConfig?.offlineEarningsTimeMim ?? 2;
        var earn = host.GetOfflineEarn();
        if (host.LevelId > 1 && earn > 0 && host.OfflineTimeSec >= (long)minutes * 60)
        {
            var coins = (long)Math.Round(earn, MidpointRounding.ToEven);
            host.ChangeCoin(coins);
            host.TrackOfflineReward(coins);
            host.OpenOfflineEarningsView(host.OfflineTimeSec, coins, () => CheckTaskEventOnce(host));
            return;
        }
        CheckTaskEventOnce(host);
    }

    private static void CheckTaskEventOnce(IOfflineEarnHost host)
    {
        if (taskEventChecked)
            return;
        taskEventChecked = true;
        host.CheckTaskEventHappen();
    }
}
