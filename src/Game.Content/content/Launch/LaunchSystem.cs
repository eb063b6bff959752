/*
 * Drives the launch as a chain of steps linked by events. Launch stores the flags and checks the
 * disk; from then on a finished step calls FinishDetail, and OnDetailFinish picks the next step
 * from the detail, the mode and hotUpdate. Steps that wait are coroutines that StartRoutine runs
 * on the host loop inside Guarded, so a step that throws ends in a failure event. The steps share
 * the candidate list and curMainManifest: the awake phase fills and sorts them, a rollback or the
 * server check may change them, and the start phase reads them. Launch must come first, and Start
 * is accepted only once the awake phase has succeeded.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// Brings the content to a usable state before the game starts. The awake phase checks the free space, chooses the
/// current main manifest among the candidates and loads the bundles the game code needs first; the start phase
/// checks for an app update and makes ready the bundles the game needs before it starts. Each step ends with
/// <see cref="LaunchEvents.DetailFinishEvent"/>, whose handler starts the next; each phase ends with a progress of 1
/// and a success event, or the launch stops with a failure event.
/// </summary>
public sealed class LaunchSystem : AbstractSystem
{
    /// <summary>
    /// Filled in the order saved copy, shipped copy, then sorted newest first; AdoptServerManifest
    /// later appends to the end without sorting again.
    /// </summary>
    private readonly List<MainManifest> mainManifests = new();
    private HostLoopSystem? behaviour;
    private bool hotUpdate;
    private bool autoStart;
    private bool forceUpdateCheck;
    /// <summary>
    /// These three flags only go from false to true, so one instance can run one launch.
    /// </summary>
    private bool launched;
    private bool awakeDone;
    private bool started;
    /// <summary>
    /// Replaced at each attempt in ConfirmBeforeCode, so after a rollback it holds the groups of
    /// the last manifest whose tree could be read.
    /// </summary>
    private List<GroupManifest> preloadManifests = new();
    /// <summary>
    /// Null means the list has not been worked out yet; an empty list means that nothing needs a
    /// request.
    /// </summary>
    private List<GroupManifest>? autoRequestManifests;
    private IUnRegister? detailRegistration;

    private static readonly HostValue<LaunchSystem?> instanceValue = new();
    public static LaunchSystem? Instance { get => instanceValue.Value; private set => instanceValue.Value = value; }

    /// <summary>Seconds the configuration requests may take.</summary>
    private static readonly HostValue<int> requestTimeoutSecondsValue = new(Constants.SHORT_TIMEOUT);
    public static int RequestTimeoutSeconds { get => requestTimeoutSecondsValue.Value; set => requestTimeoutSecondsValue.Value = value; }

    /// <summary>
    /// Null until LoadLocalMainManifests has chosen one. TryFallbackMainManifest and
    /// AdoptServerManifest replace it later, and ResourceVersion follows it at once.
    /// </summary>
    public MainManifest? curMainManifest { get; set; }

    /// <summary>
    /// Set when the shipped manifest matches this app, even if a saved copy of the same version
    /// takes its place in the candidate list.
    /// </summary>
    public MainManifest? packMainManifest { get; set; }

    /// <summary>The candidates in their current order.</summary>
    public IReadOnlyList<MainManifest> MainManifests => mainManifests;

    public IReadOnlyList<GroupManifest> PreloadManifests => preloadManifests;

    public bool HotUpdate => hotUpdate;

    /// <summary>The current manifest's version, or the version the app was built with before there is one.</summary>
    public string ResourceVersion => curMainManifest?.resourceVersion ?? Constants.Setting?.lastEditorBuildVersion ?? string.Empty;

    protected override void OnInit()
    {
        Instance = this;
        behaviour = GetSystem<HostLoopSystem>();
        // This registration is what moves the launch from step to step; it is kept so that OnReset
        // can remove it.
        detailRegistration = RegisterEvent<LaunchEvents.DetailFinishEvent>(OnDetailFinish);
    }

    protected override void OnReset()
    {
        detailRegistration?.UnRegister();
        detailRegistration = null;
        // Clears the instance only if it is still this one, so resetting an old system does not
        // wipe out a newer one that has registered itself since.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Stores the three flags and starts the awake phase with the disk check.</summary>
    public void Launch(bool hotUpdate, bool autoStart, bool forceUpdateCheck)
    {
        if (launched)
        {
            LogWarning("[Addressable]Launch can be called only once");
            return;
        }
        launched = true;
        // The flags are stored before the disk check because its finish event leads to steps that
        // read hotUpdate and, at the end of the awake phase, autoStart.
        this.hotUpdate = hotUpdate;
        this.autoStart = autoStart;
        this.forceUpdateCheck = forceUpdateCheck;
        CheckAvailableSpace();
    }

    /// <summary>Begins the start phase (once, after the awake phase succeeded).</summary>
    public void Start()
    {
        if (started || !awakeDone)
        {
            LogWarning(started ? "[Addressable]Start can be called only once" : "[Addressable]Cannot start before the wake-up step succeeded");
            return;
        }
        started = true;
        // Even with no check to make, the detail has to be finished, because its event is what
        // starts the next step.
        if (!forceUpdateCheck)
        {
            FinishDetail(LaunchEvents.Detail.AppVersionUpdateCheck);
            return;
        }
        StartRoutine(ForceUpdateServerRequest((optional, force, text) =>
        {
            // The server's text is shown to the player, so markup tags and control characters
            // other than line feeds are removed and the result is cut to 1000 characters.
            var plain = PlainText.FromServer(text);
            // Force wins when both flags are set. It finishes no detail, so the launch goes no
            // further from here, while an optional update hands its handler a callback that
            // continues the launch.
            if (force)
                SendEvent(new LaunchEvents.ForceUpdateEvent(plain));
            else if (optional)
                SendEvent(new LaunchEvents.OptionalUpdateEvent(() => FinishDetail(LaunchEvents.Detail.AppVersionUpdateCheck), plain));
            else
                FinishDetail(LaunchEvents.Detail.AppVersionUpdateCheck);
        }));
    }

    private void OnDetailFinish(LaunchEvents.DetailFinishEvent e)
    {
        // Awake runs CheckAvailableSpace, LoadLocalMainManifests, LoadAwakeAssetBundles. Start
        // runs AppVersionUpdateCheck, then with hotUpdate VerifyWithServer and LoadDheDlls, then
        // LoadStartAssetBundles. Development mode ends each phase after its first detail, so no
        // manifest or bundle is loaded here.
        switch (e.detail)
        {
            case LaunchEvents.Detail.CheckAvailableSpace:
                if (Constants.Mode != EMode.Development)
                    StartRoutine(LoadLocalMainManifests());
                else
                    EndPhase(LaunchEvents.Step.Awake);
                break;
            case LaunchEvents.Detail.LoadLocalMainManifests:
                StartRoutine(LoadAwakeAssetBundles());
                break;
            case LaunchEvents.Detail.LoadAwakeAssetBundles:
                EndPhase(LaunchEvents.Step.Awake);
                break;
            case LaunchEvents.Detail.AppVersionUpdateCheck:
                if (Constants.Mode == EMode.Development)
                    EndPhase(LaunchEvents.Step.Start);
                else if (hotUpdate)
                    StartRoutine(VerifyWithServer());
                else
                    StartRoutine(LoadStartAssetBundles());
                break;
            case LaunchEvents.Detail.VerifyWithServer:
                StartRoutine(SaveCurrentManifestThenLoadDheDlls());
                break;
            case LaunchEvents.Detail.LoadDheDlls:
                StartRoutine(LoadStartAssetBundles());
                break;
            case LaunchEvents.Detail.LoadStartAssetBundles:
                EndPhase(LaunchEvents.Step.Start);
                break;
        }
    }

    private void CheckAvailableSpace()
    {
        if (LaunchServices.Of(GetArchitecture()).IsDiskEnough())
        {
            FinishDetail(LaunchEvents.Detail.CheckAvailableSpace);
            return;
        }
        LogError("[Addressable]Entry check: not enough storage space");
        // The false and the null go together: this failure offers no retry. Only the network
        // failure in LoadStartAssetBundles passes true with a routine to run again.
        SendEvent(new LaunchEvents.FailedEvent(EErrorCode.DiskFull, false, null));
    }

    private IEnumerator LoadLocalMainManifests()
    {
        // The manifest step covers progress 0 to 0.2; the bundle step goes on from there through
        // PhaseProgress.
        Progress(LaunchEvents.Step.Awake, 0f);
        // Without hotUpdate a saved manifest is not looked at, so the shipped one is the only
        // candidate.
        if (hotUpdate && Directory.Exists(Constants.LocalFolderPath))
            TryAddPersistentCandidate();

        Progress(LaunchEvents.Step.Awake, 0.1f);
        MainManifest? shipped = null;
        // LoadFromStreamingAssets calls back on success only, so this tells a request that failed
        // from one that succeeded but gave a null manifest.
        var delivered = false;
        yield return MainManifest.LoadFromStreamingAssets(m =>
        {
            delivered = true;
            shipped = m;
        });
        if (delivered)
        {
            if (shipped is null)
                Log("[Addressable]Could not read the resource manifest shipped with the app");
            else if (!IsForThisApp(shipped))
                Log("[Addressable]The shipped resource manifest is for another version: " + shipped.engineVersion + " " + shipped.appVersion);
            else
            {
                // The shipped manifest is kept before its tree is checked, and a bad tree is only
                // logged at this point. If it cannot be parsed, the error comes up again in
                // ConfirmBeforeCode, which reports FileCorrupt.
                packMainManifest = shipped;
                if (!shipped.TryValidateTree(out _))
                    Log("[Addressable] the shipped content manifest (version " + shipped.resourceVersion + ") is not valid");
            }
        }

        Progress(LaunchEvents.Step.Awake, 0.15f);
        if (packMainManifest is not null)
        {
            Log("[Addressable] shipped content manifest, version " + packMainManifest.resourceVersion);
            // When the saved copy has the same version it stays and the shipped one is not added,
            // so a rollback does not meet the same version twice.
            if (!mainManifests.Exists(m => m.resourceVersion.IsSameAs(packMainManifest.resourceVersion)))
                mainManifests.Add(packMainManifest);
        }
        if (mainManifests.Count == 0)
        {
            LogError("[Addressable]Could not load the resource manifest");
            SendEvent(new LaunchEvents.FailedEvent(EErrorCode.FileCorrupt, false, null));
            yield break;
        }
        // numbers compare as numbers: "2024.10.1" is newer than "2024.9.5"
        var sorted = mainManifests.OrderByDescending(m => m.resourceVersion, Comparer<string>.Create(Extensions.CompareVersions)).ToList();
        // The list is refilled in place because MainManifests hands out this same instance; a
        // caller that holds it sees the new order.
        mainManifests.Clear();
        mainManifests.AddRange(sorted);
        // The newest version is tried first. With a saved 2024.9.5 and a shipped 2024.10.1, the
        // shipped one becomes current and the saved one is left for a rollback.
        curMainManifest = mainManifests[0];
        var line = new StringBuilder("[Addressable] content manifests in order: ");
        for (var i = 0; i < mainManifests.Count; i++)
            line.AppendFormat(CultureInfo.InvariantCulture, "{0} {1} | ", i, mainManifests[i].resourceVersion);
        Log(line.ToString());
        Progress(LaunchEvents.Step.Awake, 0.2f);
        FinishDetail(LaunchEvents.Detail.LoadLocalMainManifests);
    }

    private void TryAddPersistentCandidate()
    {
        var persistent = MainManifest.LoadFromPersistentData();
        // A saved manifest outlives an app update, so one written for another engine or app
        // version is passed over here.
        if (persistent is null || !IsForThisApp(persistent))
            return;
        try
        {
            // This check parses the tree and wants at least one group. Parsing inside the try
            // means that a damaged saved copy is logged and left out while the shipped one can
            // still be used.
            if (persistent.IsTreeManifestValid())
            {
                mainManifests.Add(persistent);
                Log("[Addressable]Read the resource manifest from PersistentData, version: " + persistent.resourceVersion);
            }
            else
            {
                Log("[Addressable]The PersistentData resource manifest (tree file) of version " + persistent.resourceVersion + " is not valid");
            }
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or IOException)
        {
            LogError("[Addressable]The PersistentData "
                + string.Format(CultureInfo.InvariantCulture, "resource manifest (tree file) of version {0} has an error: {1}", persistent.resourceVersion, e.Message));
        }
    }

    private IEnumerator LoadAwakeAssetBundles()
    {
        // The lambdas below write to this one variable, so after a rollback it holds the result of
        // the last attempt, or the first failure if there was no other candidate.
        var code = EErrorCode.None;
        yield return ConfirmBeforeCode(c => code = c);
        if (code == EErrorCode.None)
        {
            FinishDetail(LaunchEvents.Detail.LoadAwakeAssetBundles);
            yield break;
        }
        // A full disk is not answered with a rollback, since another version would need space as
        // well.
        if (code == EErrorCode.DiskFull)
        {
            SendEvent(new LaunchEvents.FailedEvent(EErrorCode.DiskFull, false, null));
            yield break;
        }
        Log("[Addressable]Could not get the preload resources of version " + ResourceVersion + ", rolling back");
        // The rollback stops at the first version that works or at a full disk; any other error
        // moves on to the next candidate.
        yield return TryFallbackMainManifest(() => ConfirmBeforeCode(c => code = c), () => code == EErrorCode.None || code == EErrorCode.DiskFull);
        if (code == EErrorCode.None)
        {
            FinishDetail(LaunchEvents.Detail.LoadAwakeAssetBundles);
        }
        else if (code == EErrorCode.DiskFull)
        {
            SendEvent(new LaunchEvents.FailedEvent(EErrorCode.DiskFull, false, null));
        }
        else
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not get the preload resources of version {0}: {1}", ResourceVersion, code));
            SendEvent(new LaunchEvents.FailedEvent(EErrorCode.FileCorrupt, false, null));
        }
    }

    private IEnumerator ConfirmBeforeCode(Action<EErrorCode> onFinished)
    {
        // Relies on LoadLocalMainManifests having set the current manifest before it finished its
        // detail.
        var current = curMainManifest!;
        List<GroupManifest> groups;
        try
        {
            // Reading ManifestTree may parse the bytes and throw, and ToList makes the filter run
            // here, inside the try. A manifest without a tree gives an empty list.
            groups = current.ManifestTree?.manifests.Where(g => g.beforeCode).ToList() ?? new List<GroupManifest>();
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or IOException)
        {
            LogError("[Addressable]Resource manifest (tree file) error: " + e.Message);
            onFinished(EErrorCode.FileCorrupt);
            yield break;
        }
        // The wait below stands outside the try because C# allows no yield return in a try block
        // that has a catch.
        preloadManifests = groups;
        yield return AddressableHelper.ConfirmAssetBundles(false, groups, onFinished,
            (_, loaded, total) => Progress(LaunchEvents.Step.Awake, PhaseProgress(loaded, total)));
    }

    /// <summary>
    /// Tries the candidates in order, skipping any whose version equals the current one's; each one tried becomes
    /// current and runs <paramref name="onTryFallback"/>'s routine, until <paramref name="checkBreak"/> says stop.
    /// </summary>
    public IEnumerator TryFallbackMainManifest(Func<IEnumerator> onTryFallback, Func<bool> checkBreak)
    {
        for (var i = 0; i < mainManifests.Count; i++)
        {
            // The comparison uses the manifest that is current at this moment, which changes as
            // the loop runs. With candidates 3, 2, 1 and 3 current, 3 is skipped, then 2 and 1 are
            // tried. If none works, the last one tried stays current.
            var candidate = mainManifests[i];
            if (curMainManifest is not null && candidate.resourceVersion.IsSameAs(curMainManifest.resourceVersion))
                continue;
            Log("[Addressable]Trying to roll back to version: " + candidate.resourceVersion);
            curMainManifest = candidate;
            yield return onTryFallback();
            if (checkBreak())
                yield break;
        }
    }

    private IEnumerator VerifyWithServer()
    {
        Progress(LaunchEvents.Step.Start, 0f);
        var mode = Constants.Mode;
        // These two modes skip the server check, yet the detail below is still finished, so the
        // current manifest is saved and the phase goes on.
        if (mode is not EMode.NoneServer and not EMode.LocalServer)
        {
            // the container's server check, else the hot-update server's
            if (GetUtility<ILaunchServerCheck>() is { } check)
                yield return check.Check(this);
            else
                yield return HotUpdateCheck.VerifyWithServer(this);
        }
        Progress(LaunchEvents.Step.Start, 0.1f);
        // No result is read from the check; the next step takes whichever manifest is current by
        // now.
        FinishDetail(LaunchEvents.Detail.VerifyWithServer);
    }

    /// <summary>Makes a manifest fetched by the server check current and a candidate.</summary>
    public void AdoptServerManifest(MainManifest manifest)
    {
        // The manifest it replaces stays in the list, so a later rollback can still reach it.
        curMainManifest = manifest;
        mainManifests.Add(manifest);
    }

    // the manifest is written on a worker while the frames go on; the next step starts once it has landed (or failed)
    private IEnumerator SaveCurrentManifestThenLoadDheDlls()
    {
        if (curMainManifest is not null)
        {
            var write = curMainManifest.SaveToPersistentDataAsync();
            // Until waits for the write without throwing its error here; ErrorOf reads that error
            // afterwards. A failed save is logged and the launch goes on with the manifest in
            // memory.
            yield return Garrow.Engine.Storage.FileWrites.Until(write);
            if (Garrow.Engine.Storage.FileWrites.ErrorOf(write) is { } e)
                LogError("[Addressable]Could not save the resource manifest: " + e.Message);
            else
                Constants.LastValidResourceVersion = ResourceVersion;
        }
        AddressableHelper.Track(EHotUpdateAction.HotUpdateRequestEnd);
        AddressableHelper.Track(EHotUpdateAction.UpdateResourceVersion);
        yield return LoadDheDlls();
    }

    private IEnumerator LoadDheDlls()
    {
        // this build loads no code: the step only keeps the start phase's progress steps
        Progress(LaunchEvents.Step.Start, 0.2f);
        // Must be sent even though nothing is loaded, as LoadStartAssetBundles is started by this
        // detail.
        FinishDetail(LaunchEvents.Detail.LoadDheDlls);
        yield break;
    }

    private IEnumerator LoadStartAssetBundles()
    {
        // Worked out once and kept, so a retry after a network failure asks for the same groups
        // again.
        if (autoRequestManifests is null)
        {
            var list = new List<GroupManifest>();
            if (curMainManifest?.ManifestTree is { } tree)
            {
                foreach (var g in tree.manifests)
                {
                    // Takes only groups marked beforeGame that need a request themselves or
                    // through a dependency; the others are left out of this step.
                    if (g.beforeGame && AddressableHelper.IsAssetBundleOrItsDependenciesNeedRequest(g.name))
                        list.Add(g);
                }
            }
            autoRequestManifests = list;
        }
        var code = EErrorCode.None;
        yield return AddressableHelper.ConfirmAssetBundles(true, autoRequestManifests, c => code = c,
            (_, loaded, total) => Progress(LaunchEvents.Step.Start, PhaseProgress(loaded, total)));
        switch (code)
        {
            case EErrorCode.None:
                FinishDetail(LaunchEvents.Detail.LoadStartAssetBundles);
                break;
            case EErrorCode.DiskFull:
                SendEvent(new LaunchEvents.FailedEvent(EErrorCode.DiskFull, false, null));
                break;
            case EErrorCode.NetProblem:
                // The retry starts this whole step again as a new guarded routine, with a fresh
                // result code and the list kept above.
                SendEvent(new LaunchEvents.FailedEvent(EErrorCode.NetProblem, true, () => StartRoutine(LoadStartAssetBundles())));
                break;
            default:
                LogError(string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not get the pre-game resources of version {0}: {1}", ResourceVersion, code));
                SendEvent(new LaunchEvents.FailedEvent(EErrorCode.FileCorrupt, false, null));
                break;
        }
    }

    /// <summary>
    /// Asks the configuration server whether this app version must or may be updated. <paramref name="onFinished"/>
    /// (optional, force, text) is called exactly once; no network, no configured server, no answer or a bad answer all
    /// mean no update.
    /// </summary>
    public IEnumerator ForceUpdateServerRequest(Action<bool, bool, string> onFinished)
    {
        AddressableHelper.Track(EHotUpdateAction.ForceUpdateRequestStart);
        // without a configured server there is nobody to ask: the network is not even probed
        if (Constants.ForceUpdateUrl.Length == 0)
        {
            Log("[Addressable] no content server configured; the forced-update check is skipped");
            onFinished(false, false, string.Empty);
            yield break;
        }
        // Each early exit from here on reports "no update" and ends the routine, which keeps the
        // callback to a single call and lets the launch continue without an answer.
        var services = LaunchServices.Of(GetArchitecture());
        var available = false;
        yield return services.CheckIsNetworkAvailable(ok => available = ok);
        if (!available)
        {
            Log("[Addressable]No network, skipped the forced-update check");
            onFinished(false, false, string.Empty);
            yield break;
        }
        var (url, logUrl) = BuildForceUpdateUrl(services);
        Log("[Addressable]Asking the server for the forced-update settings: " + logUrl);
        var fetch = ContentWebRequest.Get(url, RequestTimeoutSeconds);
        yield return fetch;
        // An empty text covers a request that brought nothing back, so it is handled before any
        // parsing.
        var text = fetch.result.Text;
        if (string.IsNullOrEmpty(text))
        {
            LogError("[Addressable]" + logUrl + " returned nothing");
            onFinished(false, false, string.Empty);
            yield break;
        }
        Log("[Addressable]Server info: " + text);
        if (!TryReadForceUpdate(text, out var optional, out var force, out var forceText, out var error))
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not parse the content of {0}: {1}", logUrl, error));
            onFinished(false, false, string.Empty);
            yield break;
        }
        onFinished(optional, force, forceText);
    }

    /// <summary>Asks the configuration server for the content version, the content server domains and the time-out (see <see cref="HotUpdateRequest.Send"/>).</summary>
    public IEnumerator HotUpdateServerRequest(Action<string, string, int> onFinished) => HotUpdateRequest.Send(GetArchitecture(), onFinished);

    /// <summary>The request URL and the same URL without the device id, for the log.</summary>
    internal static (string Url, string LogUrl) BuildForceUpdateUrl(LaunchServices services) =>
        ConfigServerQuery.Build(services, Constants.ForceUpdateUrl,
            ("appVersionStr", Constants.AppVersion),
            ("languageCode", services.GetSystemLanguage().ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads a force-update answer; false with the reason when it is not the expected JSON.</summary>
    internal static bool TryReadForceUpdate(string text, out bool optional, out bool force, out string forceText, out string error)
    {
        optional = false;
        force = false;
        forceText = string.Empty;
        error = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the answer is not an object");
            // An answer without the data object is valid and means no update, so the defaults set
            // above are returned.
            if (!root.TryGetProperty(Constants.RESPONSE_DATA_KEY, out var data))
                return true;
            if (data.ValueKind != JsonValueKind.Object)
                throw new JsonException("data is not an object");
            // Only the number 1 turns a flag on; 0, 2, null or a missing key leave it off.
            optional = ReadInt(data, Constants.RESPONSE_OPTIONAL_UPDATE_KEY) == 1;
            force = ReadInt(data, Constants.RESPONSE_FORCE_UPDATE_KEY) == 1;
            if (data.TryGetProperty(Constants.RESPONSE_FORCE_TEXT_KEY, out var t) && t.ValueKind != JsonValueKind.Null)
            {
                if (t.ValueKind != JsonValueKind.String)
                    throw new JsonException("forceText is not a string");
                forceText = t.GetString() ?? string.Empty;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // The flags may already be set when a later field turns out bad. An answer with
            // optional 1 and a number as its text sets optional to true and then throws, so
            // everything is cleared before returning false.
            optional = false;
            force = false;
            forceText = string.Empty;
            error = e.Message;
            return false;
        }
    }

    private static int ReadInt(JsonElement data, string key)
    {
        // A missing key and a JSON null both count as 0. Text, fractions such as 1.5 and numbers
        // beyond the int range throw, and TryReadForceUpdate turns that into a parse error.
        if (!data.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return 0;
        if (v.ValueKind != JsonValueKind.Number)
            throw new JsonException(key + " is not a number");
        return v.TryGetInt32(out var n) ? n : throw new JsonException(key + " is not an integer");
    }

    /// <summary>
    /// Both versions must match, so a manifest built for the same app version on another engine
    /// version is refused.
    /// </summary>
    private static bool IsForThisApp(MainManifest m) =>
        m.engineVersion.IsSameAs(Constants.EngineVersion) && m.appVersion.IsSameAs(Constants.AppVersion);

    /// <summary>
    /// Maps the loaded share onto 0.2 to 1, after the steps that came before it: 50 of 200 gives
    /// 0.2 + 0.8 * 0.25 = 0.4. A total of 0 gives 0.2 instead of a division by zero, and the cast
    /// to double avoids integer division.
    /// </summary>
    private static float PhaseProgress(long loaded, long total) =>
        (float)(0.2 + 0.8 * (total > 0 ? (double)loaded / total : 0.0));

    private void Progress(LaunchEvents.Step step, float progress) => SendEvent(new LaunchEvents.ProgressEvent(step, progress));

    private void EndPhase(LaunchEvents.Step step)
    {
        Progress(step, 1f);
        // Set before the success event so that a handler may call Start itself; the other way
        // round, Start would refuse with a warning.
        if (step == LaunchEvents.Step.Awake)
            awakeDone = true;
        SendEvent(new LaunchEvents.SucceedEvent(step));
        if (step == LaunchEvents.Step.Awake && autoStart)
            Start();
    }

    /// <summary>
    /// Call it once per finished step: a second call would start the following step again.
    /// </summary>
    private void FinishDetail(LaunchEvents.Detail detail) => SendEvent(new LaunchEvents.DetailFinishEvent(detail));

    private void StartRoutine(IEnumerator routine)
    {
        if (behaviour is null)
        {
            LogError("[Addressable]No HostLoopSystem, cannot run the launch");
            return;
        }
        behaviour.StartRoutine(Guarded(routine));
    }

    /// <summary>
    /// Runs a launch step; when the step breaks off (it threw, and the routine runner ended it) the launch reports
    /// a failure instead of waiting for an event that never comes.
    /// </summary>
    private IEnumerator Guarded(IEnumerator routine)
    {
        // Stays false if the runner disposes this iterator while it waits on the step, and
        // disposal still runs the finally block. A step that reports its own failure and ends with
        // yield break counts as finished, so no second failure event is sent.
        var finished = false;
        try
        {
            yield return routine;
            finished = true;
        }
        finally
        {
            // a step the app's exit cuts short (a frame limit, a closed window) has not failed
            if (!finished && behaviour?.HostObject is not null && Garrow.Engine.EngineRuntime.Current is not { IsQuitting: true })
            {
                // Reached only while the host object still exists and the engine is not quitting.
                // The cause is not known here, so the code is Unknown and no retry is offered.
                LogError("[Addressable]A launch step stopped with an error");
                SendEvent(new LaunchEvents.FailedEvent(EErrorCode.Unknown, false, null));
            }
        }
    }
}
