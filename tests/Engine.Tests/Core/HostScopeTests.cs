using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Core;

/// <summary>
/// Hosts that run side by side in one process (as the test classes do) each keep their own engine, log lines and
/// folders: what one host's flow sets never reaches the other's, while work a flow starts carries its host along.
/// </summary>
public class HostScopeTests
{
    /// <summary>What one of two side-by-side hosts saw.</summary>
    private sealed record Seen(bool OwnRuntime, bool ObjectJoinedOwn, int Frames, string[] Lines, string DataFolder);

    /// <summary>Runs <paramref name="frames"/> frames on its own host on a thread of its own, meeting the other thread half-way.</summary>
    private static Seen RunHost(string name, int frames, Barrier meet, string folder)
    {
        var lines = new List<string>();
        using var host = new HeadlessHost();
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        AppStorage.Configure(dataDirectory: folder);
        // both hosts exist now: a plain process-wide current would hand one of them the other's runtime
        meet.SignalAndWait(TimeSpan.FromSeconds(30));
        var go = new GameObject(name);
        host.RunFrames(frames);
        Log.Info("line of " + name);
        // work started by this flow after its host was made logs into this host's sinks
        Assert.True(Task.Run(() => Log.Info("worker of " + name)).Wait(TimeSpan.FromSeconds(30)));
        meet.SignalAndWait(TimeSpan.FromSeconds(30));
        string[] seenLines;
        lock (lines)
            seenLines = [.. lines];
        return new Seen(ReferenceEquals(EngineRuntime.Current, host.Runtime), ReferenceEquals(go.Runtime, host.Runtime),
            EngineTime.FrameCount, seenLines, AppStorage.PersistentDataPath);
    }

    [Fact]
    public async Task TwoHostsOnTwoThreadsKeepTheirOwnRuntimeLogAndFolder()
    {
        using var meet = new Barrier(2);
        var root = Path.Combine(Path.GetTempPath(), "garrow-hostscope-" + Guid.NewGuid().ToString("N"));
        try
        {
            var a = Task.Factory.StartNew(() => RunHost("a", 3, meet, Path.Combine(root, "a")), TaskCreationOptions.LongRunning);
            var b = Task.Factory.StartNew(() => RunHost("b", 7, meet, Path.Combine(root, "b")), TaskCreationOptions.LongRunning);
            await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(60));
            foreach (var (seen, name, frames) in new[] { (await a, "a", 3), (await b, "b", 7) })
            {
                Assert.True(seen.OwnRuntime, name);
                Assert.True(seen.ObjectJoinedOwn, name);
                Assert.Equal(frames, seen.Frames);
                Assert.Equal(["line of " + name, "worker of " + name], seen.Lines);
                Assert.Equal(Path.GetFullPath(Path.Combine(root, name)), seen.DataFolder);
            }
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    private sealed class LayerHooks
    {
        public string Name = "unset";
    }

    /// <summary>One host's services: the runtime carries the ones set before it was made, its worker sees them, and the other host's stay its own.</summary>
    private static (bool Same, string? Resolved, string Section, string Worker) UseServices(string name, Barrier meet)
    {
        // set before the host exists, as a test fixture or the start-up does
        EngineServices.Current.AssetResolver = (path, _) => name + ":" + path;
        EngineServices.Current.Section<LayerHooks>().Name = name;
        using var host = new HeadlessHost();
        meet.SignalAndWait(TimeSpan.FromSeconds(30));
        var worker = "";
        var thread = new Thread(() => worker = EngineServices.Current.Section<LayerHooks>().Name);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        meet.SignalAndWait(TimeSpan.FromSeconds(30));
        return (ReferenceEquals(host.Runtime.Services, EngineServices.Current),
            host.Runtime.Services.AssetResolver?.Invoke("p", typeof(object)) as string,
            host.Runtime.Services.Section<LayerHooks>().Name, worker);
    }

    [Fact]
    public async Task EachHostKeepsItsOwnServices()
    {
        using var meet = new Barrier(2);
        var a = Task.Factory.StartNew(() => UseServices("a", meet), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => UseServices("b", meet), TaskCreationOptions.LongRunning);
        await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((true, "a:p", "a", "a"), await a);
        Assert.Equal((true, "b:p", "b", "b"), await b);
    }

    [Fact]
    public async Task AHostMadeInAnotherFlowIsNotThisFlows()
    {
        // made in a flow not started from this test's, as another test's host is
        Task<HeadlessHost> made;
        using (ExecutionContext.SuppressFlow())
            made = Task.Run(() => new HeadlessHost());
        using var other = await made.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(EngineRuntime.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => new GameObject("stray"));
    }

    [Fact]
    public async Task WhatAnAsyncStepSetsReachesItsHostAfterTheStep()
    {
        // a test's asynchronous set-up sets host values after an await; its test body must see them
        using var host = new HeadlessHost();
        var value = new HostValue<string>("default");
        await SetAfterAYield(value, "set in an async step");
        Assert.Equal("set in an async step", value.Value);
        Assert.Same(host.Runtime, EngineRuntime.Current);
    }

    private static async Task SetAfterAYield(HostValue<string> value, string text)
    {
        await Task.Yield();
        value.Value = text;
    }

    [Fact]
    public async Task AHostValueSetInOneFlowIsUnseenInASiblingFlowAndResetsToItsDefault()
    {
        var value = new HostValue<string>("default");
        value.Value = "mine";
        var sibling = Task.Run(() =>
        {
            // a flow started here carries "mine"; one that sets its own keeps it to itself
            var inherited = value.Value;
            value.Value = "sibling";
            return inherited;
        });
        Assert.Equal("mine", await sibling);
        Assert.Equal("mine", value.Value);
        value.Reset();
        Assert.Equal("default", value.Value);
        value.Value = null!;
        Assert.Null(value.Value);
    }
}
