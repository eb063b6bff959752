using System.Collections;
using System.Globalization;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The content request system: expands a group of bundles with their dependencies, shares one file request per
/// bundle between the groups that ask for it at the same time, and runs the local phases (memory, disk, package
/// copy) strictly one at a time from its per-frame work. Downloads leave through <see cref="DownloadStarter"/>.
/// </summary>
public sealed class AddressableSystem : AbstractSystem
{
    private static AddressableSystem? _instance;

    private readonly Dictionary<string, FileRequest> _requests = new(StringComparer.Ordinal);
    private readonly List<ObstructedFileRequest> _waitRequests = new();
    private ObstructedFileRequest? _runningRequest;
    private readonly List<Action> onUpdate = new();
    private readonly List<Action> onDestroy = new();
    private readonly object listGate = new();
    private IUnRegister[] registrations = [];

    /// <summary>A request whose local phase waits its turn.</summary>
    public sealed class ObstructedFileRequest
    {
        public ObstructedFileRequest(FileRequest request) => this.request = request;

        public FileRequest request;
    }

    public static AddressableSystem? Instance => _instance;

    /// <summary>
    /// Hands a request that must be downloaded to the download queue; the routine ends once the request is queued,
    /// and the queue later calls the request's download callbacks on the main thread. Null in a build without a
    /// download queue: such requests fail with <see cref="EErrorCode.NetProblem"/>.
    /// </summary>
    public static Func<FileRequest, IEnumerator>? DownloadStarter { get; set; }

    public HostLoopSystem? behaviour { get; private set; }

    /// <summary>The download queue's own object, when one is installed.</summary>
    public object? downloaderSystem { get; set; }

    /// <summary>How many bundle requests are in flight.</summary>
    public int RequestCount => _requests.Count;

    /// <summary>How many local phases wait (the running one included).</summary>
    public int WaitingCount => _waitRequests.Count;

    protected override void OnInit()
    {
        _instance = this;
        behaviour = GetSystem<HostLoopSystem>();
        registrations =
        [
            RegisterEvent<RequestEvents.FailedEvent>(OnFileRequestFailed),
            RegisterEvent<RequestEvents.SucceedEvent>(OnFileRequestSucceed),
            RegisterEvent<RequestEvents.ProgressEvent>(OnFileRequestProgress),
            RegisterEvent<DestroyEvent>(_ => OnDestroy()),
            RegisterEvent<UpdateEvent>(_ => OnUpdate()),
        ];
    }

    protected override void OnReset()
    {
        foreach (var r in registrations)
            r.UnRegister();
        registrations = [];
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    public void AddUpdate(Action action)
    {
        lock (listGate)
            onUpdate.Add(action);
    }

    public void RemoveUpdate(Action action)
    {
        lock (listGate)
            onUpdate.Remove(action);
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
        if (_waitRequests.Count > 0 && _runningRequest is null && behaviour is not null)
        {
            _runningRequest = _waitRequests[0];
            behaviour.StartRoutine(RunLocalPhase(_runningRequest));
        }
        Action[] actions;
        lock (listGate)
            actions = onUpdate.Count == 0 ? [] : onUpdate.ToArray();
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

    public void AddObstructedRoutine(ObstructedFileRequest obstructedRequest) => _waitRequests.Add(obstructedRequest);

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
        if (!_requests.TryGetValue(fileName, out var existing) || existing is not AssetBundleRequest request)
        {
            request = new AssetBundleRequest(this, fileName, mainManifest, manifest, allowDownload);
            _requests[fileName] = request;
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
        _requests.Remove(e.task.fileName);
        foreach (var group in e.task.mainRequests.ToArray())
            group.OnSubRequestSucceed(e.task);
    }

    public void OnFileRequestFailed(RequestEvents.FailedEvent e)
    {
        _requests.Remove(e.task.fileName);
        foreach (var group in e.task.mainRequests.ToArray())
            group.OnSubRequestFailed(e.task);
    }

    public void OnFileRequestProgress(RequestEvents.ProgressEvent e)
    {
        foreach (var group in e.task.mainRequests.ToArray())
            group.OnProgress();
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
            _waitRequests.Remove(entry);
            if (ReferenceEquals(_runningRequest, entry))
                _runningRequest = null;
        }
    }
}
