using Garrow.Engine.Hosting;
using IdleGarrow.Content;
using Keelwork;

namespace Garrow.Game.Tests.Content;

/// <summary>A headless engine, a fresh container with the launch and request systems, and a record of launch events.</summary>
internal sealed class LaunchHarness : IDisposable
{
    public LaunchHarness()
    {
        Host = new HeadlessHost();
        Arch = new Architecture();
        Requests = Arch.GetSystem<AddressableSystem>();
        Launch = Arch.GetSystem<LaunchSystem>();
        // no content server check unless a test puts one in (the download harness puts the real one)
        Arch.RegisterUtility<ILaunchServerCheck>(ServerCheckStub.Skip);
        // the platform answers of a test launch: any disk, offline, English, a fixed device id
        Services = LaunchServices.Of(Arch);
        Services.GetDeviceUID = static () => "device-123";
        Arch.RegisterEvent<LaunchEvents.ProgressEvent>(e => Events.Add($"{e.step} {e.progress:0.###}"));
        Arch.RegisterEvent<LaunchEvents.SucceedEvent>(e => Events.Add($"{e.step} succeed"));
        Arch.RegisterEvent<LaunchEvents.FailedEvent>(e =>
        {
            Failure = e;
            Events.Add($"failed {e.errorCode} {e.retryable}");
        });
        Arch.RegisterEvent<LaunchEvents.ForceUpdateEvent>(e => Events.Add("force " + e.updateBonusText));
        Arch.RegisterEvent<LaunchEvents.OptionalUpdateEvent>(e =>
        {
            Optional = e;
            Events.Add("optional " + e.updateBonusText);
        });
    }

    public HeadlessHost Host { get; }

    public Architecture Arch { get; }

    public AddressableSystem Requests { get; }

    public LaunchSystem Launch { get; }

    /// <summary>The launch services of the harness's container (tests swap the network probe and the answers here).</summary>
    public LaunchServices Services { get; }

    public List<string> Events { get; } = new();

    /// <summary>Hands the requests that must be downloaded to <paramref name="start"/> in place of the download queue.</summary>
    public void StartDownloadsWith(Func<FileRequest, System.Collections.IEnumerator> start) =>
        Arch.ReplaceUtility<IDownloadStarter>(new DownloadStarterStub(start));

    /// <summary>Hands the content facade's scene loads to <paramref name="load"/>.</summary>
    public void LoadScenesWith(Func<string, byte[]?, IdleGarrow.Content.SceneLoadMode, System.Collections.IEnumerator> load) =>
        Arch.ReplaceUtility<ISceneBundleLoader>(new SceneLoaderStub(load));

    public LaunchEvents.FailedEvent? Failure { get; private set; }

    public LaunchEvents.OptionalUpdateEvent? Optional { get; private set; }

    public bool Has(string e) => Events.Contains(e);

    /// <summary>
    /// Steps frames until the condition holds, giving worker-thread reads a moment between frames: at least
    /// <paramref name="maxFrames"/> frames, and on a loaded machine on until half a minute has passed, so a worker or
    /// a loopback answer that is slow to be scheduled never fails the wait.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < maxFrames || watch.Elapsed < loadedMachineWait; i++)
        {
            if (condition())
                return true;
            Host.Step();
            if (i > 20)
                Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The least wall time <see cref="RunUntil"/> waits for its condition.</summary>
    private static readonly TimeSpan loadedMachineWait = TimeSpan.FromSeconds(30);

    public bool RunUntilEnd(LaunchEvents.Step step, int maxFrames = 3000) =>
        RunUntil(() => Has(step + " succeed") || Failure is not null || Events.Exists(e => e.StartsWith("force", StringComparison.Ordinal)), maxFrames);

    public void Dispose()
    {
        Launch.Reset();
        Requests.Reset();
        Host.Dispose();
    }
}
