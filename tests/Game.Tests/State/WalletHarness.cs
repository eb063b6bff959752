using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.State;

/// <summary>A scripted game clock in place of the real one while a test runs.</summary>
public sealed class FakeClock : IDisposable
{
    private readonly ServerTime previous = ServerTime.Instance;

    public FakeClock(DateTime start)
    {
        Now = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        ServerTime.Instance = new ServerTime(localClock: () => Now) { BaseUrlSource = static () => "", PrefRead = static _ => null, PrefWrite = static (_, _) => { } };
    }

    public DateTime Now { get; set; }

    public long Seconds => Now.TotalSeconds();

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    public void Dispose() => ServerTime.Instance = previous;
}

/// <summary>
/// The save system, the 35 state models, the timer, the time refresh system and the wallet facade in a fresh
/// container over a temporary folder, on a scripted clock.
/// </summary>
public sealed class WalletHarness : IDisposable
{
    private bool ownsState;

    public WalletHarness(DateTime? start = null) : this(new FakeClock(start ?? new DateTime(2026, 3, 10, 12, 0, 0)), new StateHarness(), null) =>
        ownsState = true;

    private WalletHarness(FakeClock clock, StateHarness state, Architecture? container)
    {
        Clock = clock;
        State = state;
        Container = container ?? state.Container;
        Container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(Container);
        Container.RegisterSystem(new ArchiveManager());
        Refresh = new TimeRefreshSystem { DeltaTimeSource = static () => 0f };
        Container.RegisterSystem(Refresh);
        System = new UserDataSystem();
        Container.RegisterSystem(System);
    }

    /// <summary>A second start on the same folder, <paramref name="seconds"/> later (this one's state is handed on).</summary>
    public WalletHarness Restart(double seconds)
    {
        Flush();
        Clock.Advance(seconds);
        var container = new Architecture();
        container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        return new WalletHarness(Clock, State, container) { ownsState = true };
    }

    public FakeClock Clock { get; }
    public StateHarness State { get; }
    public TimeRefreshSystem Refresh { get; }
    public UserDataSystem System { get; }
    public Architecture Container { get; }

    public UserDataModel User => Container.GetModel<UserDataModel>()!;
    public TimeRefreshModel RefreshModel => Container.GetModel<TimeRefreshModel>()!;
    public OfflineTicksModel Offline => Container.GetModel<OfflineTicksModel>()!;
    public AdditionModel Addition => Container.GetModel<AdditionModel>()!;

    /// <summary>Writes every dirty model (as the next frame would).</summary>
    public void Flush()
    {
        Container.SendEvent(default(UpdateEvent));
        // the frame hands its models to the writer thread; wait for it, as the exit does
        Container.GetSystem<SaveDataSystem>(autoCreate: false)?.FlushWrites();
    }

    public void Dispose()
    {
        if (!ownsState)
            return;
        State.Dispose();
        Clock.Dispose();
    }
}
