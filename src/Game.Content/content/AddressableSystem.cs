using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The content request system: expands a group of bundles with their dependencies, shares one file request per
/// bundle between the groups that ask for it at the same time, and runs the local phases (memory, disk, package
/// copy) strictly one at a time from its per-frame work. Downloads leave through the container's <see cref="IDownloadStarter"/>.
/// </summary>
public sealed partial class AddressableSystem : AbstractSystem
{
    private static readonly HostValue<AddressableSystem?> instanceValue = new();
    private static AddressableSystem? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private readonly Dictionary<string, FileRequest> requests = new(StringComparer.Ordinal);
    private readonly List<ObstructedFileRequest> waitRequests = new();
    private ObstructedFileRequest? runningRequest;
    private readonly List<Action> onUpdate = new();
    // PERF: the per-frame list as an array, rebuilt only when an action is added or removed
    private Action[] onUpdateSnapshot = [];
    private readonly List<Action> onDestroy = new();
    private readonly object listGate = new();
    private IUnRegister[] registrations = [];

    /// <summary>A request whose local phase waits its turn.</summary>
    public sealed class ObstructedFileRequest
    {
        public ObstructedFileRequest(FileRequest request) => this.request = request;

        public FileRequest request;
    }

    public static AddressableSystem? Instance => instance;

    public HostLoopSystem? behaviour { get; private set; }

    /// <summary>The download queue, created by <see cref="OnInit"/>.</summary>
    public DownloaderSystem? downloaderSystem { get; private set; }

    /// <summary>The download speed text ("{0}b/s", "kb/s", "mb/s"), or empty text when no transfer runs.</summary>
    public static string GetDownloadSpeedStr() => Instance?.downloaderSystem?.GetDownloadSpeedStr() ?? string.Empty;

    /// <summary>How many bundle requests are in flight.</summary>
    public int RequestCount => requests.Count;

    /// <summary>How many local phases wait (the running one included).</summary>
    public int WaitingCount => waitRequests.Count;

    protected override void OnInit()
    {
        instance = this;
        behaviour = GetSystem<HostLoopSystem>();
        registrations =
        [
            RegisterEvent<RequestEvents.FailedEvent>(OnFileRequestFailed),
            RegisterEvent<RequestEvents.SucceedEvent>(OnFileRequestSucceed),
            RegisterEvent<RequestEvents.ProgressEvent>(OnFileRequestProgress),
            RegisterEvent<DestroyEvent>(_ => OnDestroy()),
            RegisterEvent<UpdateEvent>(_ => OnUpdate()),
        ];
        InitDownloads();
    }

    protected override void OnReset()
    {
        ResetDownloads();
        foreach (var r in registrations)
            r.UnRegister();
        registrations = [];
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void AddUpdate(Action action)
    {
        lock (listGate)
        {
            onUpdate.Add(action);
            onUpdateSnapshot = onUpdate.ToArray();
        }
    }

    public void RemoveUpdate(Action action)
    {
        lock (listGate)
        {
            if (onUpdate.Remove(action))
                onUpdateSnapshot = onUpdate.ToArray();
        }
    }

    public void AddDestroy(Action action)
    {
        lock (listGate)
            onDestroy.Add(action);
    }

    public void RemoveDestroy(Action action)
    {
        lock (listGate)
            onDestroy.Remove(action);
    }

    /// <summary>Starts the head of the waiting list when nothing runs, then runs the sub-systems' per-frame work.</summary>
    public void OnUpdate()
    {
        if (waitRequests.Count > 0 && runningRequest is null && behaviour is not null)
        {
            runningRequest = waitRequests[0];
            behaviour.StartRoutine(RunLocalPhase(runningRequest));
        }
        // PERF: the snapshot taken at the last add or remove; no copy per frame, and an action added or removed by
        // another one runs from the next frame on
        var actions = Volatile.Read(ref onUpdateSnapshot);
        foreach (var action in actions)
            action();
    }

    public void OnDestroy()
    {
        Action[] actions;
        lock (listGate)
            actions = onDestroy.ToArray();
        foreach (var action in actions)
            action();
    }

    public void AddObstructedRoutine(ObstructedFileRequest obstructedRequest) => waitRequests.Add(obstructedRequest);

    public AssetBundlesRequest CreateAssetBundlesRequest(bool allowDownload, MainManifest mainManifest, List<GroupManifest> manifests)
    {
        var all = AssetBundleUtility.GetManifestsWithDependencies(mainManifest, manifests);
        long total = 0;
        foreach (var m in all)
            total += m.size;
        var group = new AssetBundlesRequest(this, total);
        foreach (var m in all)
            CreateAssetBundleRequest(allowDownload, mainManifest, m, group);
        foreach (var sub in group.subRequests)
        {
            if (sub is AssetBundleRequest { isStarted: false } bundleRequest)
            {
                bundleRequest.isStarted = true;
                AddObstructedRoutine(new ObstructedFileRequest(bundleRequest));
            }
        }
        return group;
    }

    public AssetBundleRequest CreateAssetBundleRequest(bool allowDownload, MainManifest mainManifest, GroupManifest manifest, AssetBundlesRequest? mainRequest)
    {
        var fileName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", manifest.name, manifest.crc);
        if (!requests.TryGetValue(fileName, out var existing) || existing is not AssetBundleRequest request)
        {
            request = new AssetBundleRequest(this, fileName, mainManifest, manifest, allowDownload);
            requests[fileName] = request;
        }
        if (mainRequest is not null)
        {
            request.mainRequests.Add(mainRequest);
            mainRequest.AddSubRequest(request);
        }
        return request;
    }

    public void OnFileRequestSucceed(RequestEvents.SucceedEvent e)
    {
        requests.Remove(e.task.fileName);
        foreach (var group in e.task.mainRequests.ToArray())
            group.OnSubRequestSucceed(e.task);
    }

    public void OnFileRequestFailed(RequestEvents.FailedEvent e)
    {
        requests.Remove(e.task.fileName);
        foreach (var group in e.task.mainRequests.ToArray())
            group.OnSubRequestFailed(e.task);
    }

    public void OnFileRequestProgress(RequestEvents.ProgressEvent e)
    {
        // PERF: a running transfer reports every frame: the groups are copied into a pooled list, not a new array
        // per report (a copy, because a progress handler may start a group that joins this request)
        var groups = ListPool<FilesRequests>.Get();
        groups.AddRange(e.task.mainRequests);
        foreach (var group in groups)
            group.OnProgress();
        ListPool<FilesRequests>.Release(groups);
    }

    private IEnumerator RunLocalPhase(ObstructedFileRequest entry)
    {
        try
        {
            yield return entry.request.SendRequest();
        }
        finally
        {
            // a local phase that broke off (it threw) must not leave its groups waiting forever
            if (!entry.request.isCompleted && entry.request.downloadRoutine is null)
                entry.request.Failed(EErrorCode.Unknown);
            waitRequests.Remove(entry);
            if (ReferenceEquals(runningRequest, entry))
                runningRequest = null;
        }
    }
}
