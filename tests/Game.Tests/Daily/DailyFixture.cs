using Garrow.Game.Tests.State;
using Garrow.Game.Tests.Store;
using IdleGarrow.Daily;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Daily;

/// <summary>
/// The wallet's state build on a scripted clock with the red marks and a recording screen; the grants' reports and
/// the daily features' tracked actions are kept.
/// </summary>
internal sealed class DailyFixture : IDisposable
{
    public readonly WalletHarness H;
    public readonly RecordingScreen Screen = new();
    public readonly List<RewardGainReport> Gains = [];
    public readonly List<DailyTrackEvent> Tracks = [];
    public readonly RedMarkSystem Marks = new();

    public DailyFixture(DateTime start)
    {
        H = new WalletHarness(start);
        C.RegisterEvent<RewardGainReport>(Gains.Add);
        C.RegisterUtility<IStoreScreen>(Screen);
        C.RegisterSystem(Marks);
        C.RegisterEvent<DailyTrackEvent>(Tracks.Add);
    }

    public Architecture C => H.Container;
    public UserDataT User => H.User.GetUserData();
    public FakeClock Clock => H.Clock;
    public long Now => H.Clock.Seconds;

    /// <summary>The rewards shown in the reward panels, one text per panel ("type:id:count" joined by ",").</summary>
    public List<string> Shown => Screen.Rewards.Select(r => string.Join(",", r.rewardItemList.Select(i => i.ToString()))).ToList();

    public void Dispose()
    {
        H.Dispose();
    }
}
