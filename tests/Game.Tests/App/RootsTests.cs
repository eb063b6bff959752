/*
 * Checks how the static roots of the game build one shared container, and in which order its
 * systems get their frames. Touching the game root, GameAOT or AOT runs the registrations on first
 * use and hands out the same GameArchitecture container afterwards. That container is static, so
 * the constructor and Dispose both reset it around each test.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using Keelwork;

namespace Garrow.Game.Tests.App;

public sealed class RootsTests : IDisposable
{
    public RootsTests()
    {
        GameArchitecture.ResetForTests();
        // Set after the reset and before a root is touched; a folder with a new GUID keeps files
        // of one test out of the next.
        AOT.PathProvider = new FolderPathProvider(Path.Combine(Path.GetTempPath(), "roots-" + Guid.NewGuid().ToString("N")));
    }

    public void Dispose()
    {
        AOT.PathProvider = null!;
        GameArchitecture.ResetForTests();
    }

    /// <summary>Stands in for the save system: it subscribes to the frame in its init, as the real one does.</summary>
    private abstract class FrameRecorder(List<string> log, string name) : AbstractSystem
    {
        protected override void OnInit() => RegisterEvent<UpdateEvent>(_ => log.Add(name));
    }

    private sealed class SaveStandIn(List<string> log) : FrameRecorder(log, "save");

    private sealed class LaterSystem(List<string> log) : FrameRecorder(log, "rest");

    private sealed class AfterLaunch(Action<IArchitecture> register) : IAfterLaunchSystems
    {
        public void Register(IArchitecture container) => register(container);
    }

    [Fact]
    public void FramesRunTheTimerFirstThenTheSaveSlotThenTheRest()
    {
        using var host = new HeadlessHost();
        // The recorders and the timer write to this one list, so its order is the order of the
        // calls within a frame.
        var log = new List<string>();
        // the stand-in follows the launch systems, put in the game container before the roots run
        GameArchitecture.Interface.RegisterUtility<IAfterLaunchSystems>(new AfterLaunch(arch => arch.RegisterSystem(new SaveStandIn(log))));
        // the game root touches the start-up root, which touches the timer root, whatever is touched first
        var container = global::IdleGarrow.App.IdleGarrow.Interface;
        container.RegisterSystem(new LaterSystem(log));
        var timer = container.GetSystem<TimerSystem>();
        // With an interval of 0 the task runs in each frame, which gives one "timer" entry per
        // frame.
        timer.AddRepeatTask(0f, () => log.Add("timer"), busyRun: true);
        host.RunFrames(2);
        // Two frames give the same three entries twice. The timer comes first although its task
        // was added last, because the place follows the system's registration and not the task's.
        Assert.Equal(["timer", "save", "rest", "timer", "save", "rest"], log);
    }

    [Fact]
    public void TheGameContainerIsCurrentAndRootsRegisterOnce()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var container = GameAOT.Interface;
        Assert.Same(GameArchitecture.Interface, container);
        Assert.Same(container, Architecture.CurrentArchitecture);
        Assert.Same(container, AOT.Interface);
        // The second read shows that touching the root again gives the same container; the warning
        // check below shows that nothing was registered twice.
        Assert.Same(container, AOT.Interface);
        Assert.True(AOT.IsInitialised);
        Assert.False(log.Has(LogLevel.Warning, "Already registered type"));
        Assert.NotNull(container.GetUtility<IPrefs>());
        // One object answers under the interface and under its class, so both callers share the
        // same preferences.
        Assert.Same(container.GetUtility<IPrefs>(), container.GetUtility<FilePrefs>());
        Assert.NotNull(container.GetUtility<PersistentFile>());
        // Without autoCreate: false the lookup itself could create the system it is meant to find.
        Assert.NotNull(container.GetSystem<HostLoopSystem>(autoCreate: false));
        Assert.NotNull(GameObject.Find(HostLoopSystem.HostObjectName));
    }

    [Fact]
    public void ResetGameContainerRunsTheRootsAgain()
    {
        using var host = new HeadlessHost();
        var first = AOT.Interface;
        GameArchitecture.ResetForTests();
        var second = AOT.Interface;
        Assert.NotSame(first, second);
        Assert.NotNull(second.GetUtility<IPrefs>());
    }
}
