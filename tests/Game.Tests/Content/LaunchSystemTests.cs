/*
 * Drives the launch through its awake and start phases and checks the events, the manifest chosen
 * and the files left on disk. A test prepares a ContentFixture, often packs it and plants a fault,
 * then builds a LaunchHarness, calls Launch and steps frames until the phase succeeds or fails.
 * The awake phase picks a main manifest and preloads its bundles; the start phase confirms those
 * needed before the game. Launch's first argument turns hot update on, and the second lets the
 * start phase follow by itself; without it a test calls Start.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class LaunchSystemTests
{
    [Fact]
    public void AwakeThenStartReportTheirStepsAndLoadTheShippedContent()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();

        // The second argument is false, so the launch rests after the awake phase until Start is
        // called below.
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        Assert.Equal(["Awake 0", "Awake 0.1", "Awake 0.15", "Awake 0.2"], h.Events.Take(4));
        Assert.Equal(["Awake 1", "Awake succeed"], h.Events.TakeLast(2));
        // Leaves out the four fixed steps and the closing pair, so only the preload's reports
        // remain. Cutting six characters removes "Awake " and turns "Awake 0.2" into 0.2.
        var preload = h.Events.Skip(4).SkipLast(2).Select(e => float.Parse(e[6..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(preload);
        Assert.Equal(0.2f, preload[0], 3);
        // The preload itself ends at 1, so 1 is reported twice: here and in the closing pair.
        Assert.Equal(1f, preload[^1], 3);
        // The list equals its own sorted form, so the progress never moves backwards.
        Assert.Equal(preload.Order(), preload);

        // nothing more until the start phase is asked for
        h.Host.RunFrames(5);
        Assert.Equal("Awake succeed", h.Events[^1]);
        Assert.Equal(["config_assets", "ui_assets"], h.Launch.PreloadManifests.Select(m => m.name));
        Assert.NotNull(h.Launch.curMainManifest);
        // Preloading has copied the bundle from the package into the local folder.
        Assert.True(File.Exists(Path.Combine(fixture.LocalFolder, h.Launch.curMainManifest!.manifestMap["config_assets"].FileName)));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, AddressableHelper.LoadAssetAtPath<BytesAsset>("Config/ExcelConfig/LanguageTemplateByte")!.Bytes);

        // Emptied so that the first entry below is the start phase's first report.
        h.Events.Clear();
        h.Launch.Start();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start 0.2", h.Events[0]);
        Assert.Equal(["Start 1", "Start succeed"], h.Events.TakeLast(2));
        Assert.False(AddressableHelper.IsAssetBundleOrItsDependenciesNeedRequest("common_assets"));
        // with hot update off the persistent copy is never written and no version is stored
        Assert.False(File.Exists(Path.Combine(fixture.LocalFolder, Constants.MAIN_MANIFEST_NAME)));
        Assert.Equal(string.Empty, Constants.LastValidResourceVersion);
    }

    [Fact]
    public void DevelopmentModeEndsEachPhaseAtOnce()
    {
        // Nothing is packed: in this mode each phase reports 1 and succeeds without a manifest.
        using var fixture = new ContentFixture(EMode.Development);
        using var h = new LaunchHarness();
        h.Launch.Launch(false, true, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal(["Awake 1", "Awake succeed", "Start 1", "Start succeed"], h.Events);
        Assert.Null(h.Launch.curMainManifest);
    }

    [Fact]
    public void TooLittleDiskSpaceFailsAtOnce()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        // Set before Launch, as the disk is checked ahead of everything else: the failure is the
        // only event, with no progress before it. The False in the text says that it cannot be
        // retried.
        h.Services.IsDiskEnough = static () => false;
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        Assert.Equal(["failed DiskFull False"], h.Events);
    }

    /// <summary>
    /// Four ways to leave the launch without a manifest: another engine version, another app
    /// version, no file, and a file that cannot be parsed. They have to end alike.
    /// </summary>
    [Theory]
    [InlineData("engine")]
    [InlineData("app")]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void NoUsableShippedManifestFailsWithFileCorrupt(string fault)
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        var path = Path.Combine(fixture.PackFolder, Constants.MAIN_MANIFEST_NAME);
        switch (fault)
        {
            case "engine":
                // Changed after packing, so the packed manifest keeps the former version and no
                // longer fits the running engine. The app case works the same way.
                Constants.EngineVersion = "garrow-0.9";
                break;
            case "app":
                Constants.AppVersion = "0.9.0";
                break;
            case "missing":
                File.Delete(path);
                break;
            default:
                File.WriteAllBytes(path, [0xFF, 0xFF]);
                break;
        }
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        Assert.Equal("failed FileCorrupt False", h.Events[^1]);
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Could not load the resource manifest"));
    }

    [Fact]
    public void ABundleThatIsNotShippedFailsTheAwakePhaseInsteadOfCrashing()
    {
        using var fixture = new ContentFixture();
        var groups = ContentFixture.StandardGroups();
        // Group 0 is config_assets, which the awake phase preloads. The manifest still lists it
        // but marks it as not shipped.
        groups[0].Embedded = false;
        fixture.Pack(groups);
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        Assert.Equal("failed FileCorrupt False", h.Events[^1]);
        // The log names the bundle and its own error, FileLost, while the event reports
        // FileCorrupt for the launch as a whole.
        Assert.True(log.Has(LogLevel.Info, "Could not load bundle: config_assets_"));
        Assert.True(log.Has(LogLevel.Info, "FileLost"));
    }

    [Fact]
    public void ABeforeGameBundleThatWouldNeedADownloadFailsWithFileLostInNoneServer()
    {
        using var fixture = new ContentFixture();
        var groups = ContentFixture.StandardGroups();
        // Group 2 is common_assets, which is not preloaded. The awake phase therefore succeeds
        // first and the failure belongs to the start phase.
        groups[2].Embedded = false;
        fixture.Pack(groups);
        using var h = new LaunchHarness();
        h.Launch.Launch(false, true, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("failed FileCorrupt False", h.Events[^1]);
        Assert.True(h.Has("Awake succeed"));
    }

    [Fact]
    public void AManifestThatCannotBeSavedIsLoggedAndTheStartGoesOnWithoutStoringItsVersion()
    {
        using var fixture = new ContentFixture();
        fixture.Pack(version: "1.0.9");
        // a folder where the save's temporary file would go: the worker's write fails
        Directory.CreateDirectory(fixture.LocalFolder);
        Directory.CreateDirectory(MainManifest.GetMainManifestSavePath() + ".tmp");

        using var h = new LaunchHarness();
        using var log = new LogCapture();
        // Hot update is on, so the start phase tries to save the manifest and runs into the folder
        // planted above.
        h.Launch.Launch(true, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        h.Launch.Start();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));

        Assert.Equal("Start succeed", h.Events[^1]);
        Assert.True(log.Has(LogLevel.Error, "[Addressable]Could not save the resource manifest"));
        // The version is stored only together with a saved manifest. Storing it alone would name a
        // version that has no copy on disk.
        Assert.Equal(string.Empty, Constants.LastValidResourceVersion);
        Assert.Null(MainManifest.LoadFromPersistentData());
    }

    [Fact]
    public void PreloadFailureOfTheNewestCandidateRollsBackToTheNextOne()
    {
        using var fixture = new ContentFixture();
        fixture.Pack(version: "1.0.9");
        // a persistent copy of a newer content version whose config bundle is nowhere to be found
        var other = Path.Combine(fixture.Root, "other");
        var groups = ContentFixture.StandardGroups();
        foreach (var g in groups)
        {
            g.Embedded = false;
            // The extra asset makes each bundle's content differ from the 1.0.9 bundle of the same
            // group, so the packaged files cannot stand in for the newer ones.
            g.Add("Assets/Res/New/" + g.Name + ".bytes", [5]);
        }
        // Packed into a folder of its own. Only the manifest is copied from there, which leaves
        // its bundles out of the launch's reach.
        ContentPackager.Pack("1.0.10", groups, other);
        Directory.CreateDirectory(fixture.LocalFolder);
        File.Copy(Path.Combine(other, Constants.MAIN_MANIFEST_NAME), Path.Combine(fixture.LocalFolder, Constants.MAIN_MANIFEST_NAME));

        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(true, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        // 1.0.10 comes before 1.0.9. Compared as plain text the order would be the other way
        // round, since "1" sorts before "9".
        Assert.Equal(["1.0.10", "1.0.9"], h.Launch.MainManifests.Select(m => m.resourceVersion));
        Assert.True(log.Has(LogLevel.Info, "[Addressable]Trying to roll back to version: 1.0.9"));
        Assert.Equal("Awake succeed", h.Events[^1]);
        Assert.Equal("1.0.9", h.Launch.ResourceVersion);

        // hot update on: the server check (skipped without a server) saves the current copy and its version
        h.Launch.Start();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("Start succeed", h.Events[^1]);
        Assert.Equal("1.0.9", Constants.LastValidResourceVersion);
        // The working manifest has replaced the 1.0.10 copy that was planted in the local folder.
        Assert.Equal("1.0.9", MainManifest.LoadFromPersistentData()!.resourceVersion);
    }

    [Fact]
    public void ScenesLoadThroughTheFacadeOnceTheirBundlesArePresent()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        string? loadedScene = null;
        byte[]? sceneBytes = null;
        using var h = new LaunchHarness();
        // The stub takes the place of the engine's scene loading, so the test sees exactly which
        // name and bytes the facade hands over.
        h.LoadScenesWith((name, bytes, mode) => Capture(name, bytes));
        h.Launch.Launch(false, true, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));

        EErrorCode? ready = null;
        // This routine only makes the bundles ready and loads no scene; the load is a separate
        // routine, started after it.
        h.Requests.behaviour!.StartRoutine(AddressableHelper.WaitUtilSceneIsReady("Level_1", c => ready = c));
        Assert.True(h.RunUntil(() => ready is not null));
        Assert.Equal(EErrorCode.None, ready);

        EErrorCode? loaded = null;
        h.Requests.behaviour!.StartRoutine(AddressableHelper.LoadSceneAsync("Level_1", c => loaded = c));
        Assert.True(h.RunUntil(() => loaded is not null));
        Assert.Equal(EErrorCode.None, loaded);
        Assert.Equal("Level_1", loadedScene);
        Assert.Equal("{\"name\":\"Level_1\"}", System.Text.Encoding.UTF8.GetString(sceneBytes!));

        // An iterator, so its body runs when the load routine is stepped and not when Capture is
        // called. It records its arguments and ends at once.
        System.Collections.IEnumerator Capture(string name, byte[]? bytes)
        {
            loadedScene = name;
            sceneBytes = bytes;
            yield break;
        }
    }

    /// <summary>
    /// Nothing is packed or launched, so there is no current manifest. Each routine has to call
    /// back with an error, because a caller that waits for the callback would otherwise wait for
    /// ever.
    /// </summary>
    [Fact]
    public void RoutinesWithoutAMainManifestCallBackWithAnError()
    {
        using var fixture = new ContentFixture();
        using var h = new LaunchHarness();
        var codes = new List<EErrorCode>();
        var host = h.Requests.behaviour!;
        host.StartRoutine(AddressableHelper.WaitUtilSceneIsReady("level_1", codes.Add));
        host.StartRoutine(AddressableHelper.LoadSceneAsync("level_1", codes.Add));
        host.StartRoutine(AddressableHelper.ConfirmAssetBundles(new List<string> { "ui" }, codes.Add, null));
        host.StartRoutine(AddressableHelper.ConfirmAssetBundles(new List<GroupManifest> { new() { name = "ui_assets" } }, codes.Add, null));
        h.Host.RunFrames(2);
        Assert.Equal([EErrorCode.FileCorrupt, EErrorCode.FileCorrupt, EErrorCode.FileCorrupt, EErrorCode.FileCorrupt], codes);
        Assert.Null(AddressableHelper.LoadAssetAtPath<BytesAsset>("Config/GameConfig"));
    }

    [Fact]
    public void ConfirmingNothingReportsOneFullProgressAndNamesThatMatchNothingAreFileLost()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Launch.Launch(false, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        var progress = new List<(long, long)>();
        EErrorCode? code = null;
        // No frame is stepped before the asserts, so an empty list has to be settled within
        // StartRoutine. It reports 1 of 1, a full bar, where 0 of 0 would give no ratio.
        h.Requests.behaviour!.StartRoutine(AddressableHelper.ConfirmAssetBundles(true, new List<GroupManifest>(), c => code = c, (_, a, b) => progress.Add((a, b))));
        Assert.Equal([(1L, 1L)], progress);
        Assert.Equal(EErrorCode.None, code);

        // Cleared so that the code below can only come from the second call.
        code = null;
        using var log = new LogCapture();
        h.Requests.behaviour!.StartRoutine(AddressableHelper.ConfirmAssetBundles(new List<string> { "nothing", "nope" }, c => code = c, null));
        Assert.Equal(EErrorCode.FileLost, code);
        // Each unmatched name is followed by a comma and a space, the last one too.
        Assert.True(log.Has(LogLevel.Warning, "(check that these bundles exist): nothing, nope, "));
    }

    [Fact]
    public void TwoGroupsAskingForSharedBundlesShareOneRequestEach()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Launch.Launch(false, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        var main = h.Launch.curMainManifest!;
        var level = main.manifestMap["level_1_scenes"];
        var common = main.manifestMap["common_assets"];
        // The two groups are created with no frame in between, so the first is still unfinished
        // when the second asks for the same bundle.
        var first = h.Requests.CreateAssetBundlesRequest(true, main, [common]);
        var second = h.Requests.CreateAssetBundlesRequest(true, main, [level]);
        // The level depends on common_assets, and its group has to take over the very request
        // object that the first group holds.
        Assert.Same(first.subRequests[0], second.subRequests[0]);
        // Dependencies stand before the bundle that needs them. ui_assets has its entry although
        // the awake phase already preloaded it.
        Assert.Equal(["common_assets", "ui_assets", "level_1_scenes"], second.subRequests.Select(r => ((AssetBundleRequest)r).manifest.name));
        Assert.True(h.RunUntil(() => first.isComplete && second.isComplete));
        Assert.True(first.isCompleteSuccessfully && second.isCompleteSuccessfully);
        Assert.Equal(second.totalByteCount, second.loadedByteCount);
        // Finished requests leave the system's list; one left behind would be counted here.
        Assert.Equal(0, h.Requests.RequestCount);
    }

    /// <summary>
    /// With equal versions only one candidate is kept, and it is the persistent one. A persistent
    /// manifest made for another app version is left out even though its content is newer. A newer
    /// one that fits joins the packaged one and goes first.
    /// </summary>
    [Theory]
    [InlineData("same version", "1.0.0", null, 1, true)]
    [InlineData("other app", "2.0.0", "0.9.0", 1, false)]
    [InlineData("newer", "2.0.0", null, 2, true)]
    public void PersistentCandidatesJoinOnlyWhenTheyFitThisApp(string why, string persistentVersion, string? persistentApp, int candidates, bool persistentFirst)
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        var other = Path.Combine(fixture.Root, "other");
        var manifest = ContentPackager.Pack(persistentVersion, ContentFixture.StandardGroups(), other);
        // Changed on the object after packing and only then written out, so the file differs from
        // a normal manifest in its app version alone.
        if (persistentApp is not null)
            manifest.appVersion = persistentApp;
        Directory.CreateDirectory(fixture.LocalFolder);
        File.WriteAllBytes(Path.Combine(fixture.LocalFolder, Constants.MAIN_MANIFEST_NAME), manifest.ToBytes());

        using var h = new LaunchHarness();
        h.Launch.Launch(true, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake), why);
        Assert.Equal(candidates, h.Launch.MainManifests.Count);
        // packMainManifest is the packaged copy, so any other object at the front is the
        // persistent one.
        Assert.Equal(persistentFirst, !ReferenceEquals(h.Launch.MainManifests[0], h.Launch.packMainManifest));
        Assert.Same(h.Launch.MainManifests[0], h.Launch.curMainManifest);
    }

    [Fact]
    public void FacadeLookupsAnswerFromTheCurrentManifest()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        h.Launch.Launch(false, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake));
        // Lookups ignore case, and "Level_1" is enough to find level_1_scenes.
        Assert.True(AddressableHelper.ContainsManifest("Level_1"));
        Assert.True(AddressableHelper.ContainsScene("LEVEL_1"));
        Assert.True(AddressableHelper.ContainsAsset<BytesAsset>("Config/GameConfig"));
        Assert.False(AddressableHelper.ContainsAsset<BytesAsset>("Config/Nothing"));
        // Sorted here so that the test does not depend on the order of the answer. Reversed,
        // "config" comes before "common", since n sorts after m.
        Assert.Equal(["config_assets", "common_assets"], AddressableHelper.GetManifestsStartsWith("C").Select(m => m.name).Order().Reverse());
        // config and ui are on the device after the awake phase; common is needed by the level scene
        Assert.Empty(AddressableHelper.GetAllNotSceneDependOnManifests()!);
        // Only the awake phase has run, so common_assets, on which the level depends, still has to
        // be requested.
        Assert.True(AddressableHelper.IsAssetBundleOrItsDependenciesNeedRequest("level_1"));
        Assert.True(AddressableHelper.TryGetManifestByAsset("Config/ExcelConfig/LanguageTemplateByte", out var g));
        Assert.Equal("config_assets", g!.name);
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        // A synchronous load that cannot be served answers null and logs an error instead of
        // throwing.
        Assert.Null(AddressableHelper.LoadAssetAtPath<BytesAsset>("Entities/Customer"));
        Assert.True(log.Has(LogLevel.Error, "cannot be loaded synchronously"));
    }

    [Fact]
    public void StartBeforeTheAwakePhaseSucceededAndSecondCallsAreIgnored()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var h = new LaunchHarness();
        // The awake phase is made to fail, so Start has no successful phase to build on at any
        // time. One failure event in all shows that the second Launch and the early Start did
        // nothing.
        h.Services.IsDiskEnough = static () => false;
        h.Launch.Launch(false, false, false);
        h.Launch.Launch(false, false, false);
        h.Launch.Start();
        h.Host.RunFrames(5);
        Assert.Equal(["failed DiskFull False"], h.Events);
    }

    [Fact]
    public void ANetworkProblemInTheStartBundlesIsRetryableWithTheSameList()
    {
        using var fixture = new ContentFixture(EMode.PrivateServer);
        var groups = ContentFixture.StandardGroups();
        // common_assets is marked as not shipped, so in PrivateServer mode the start phase has to
        // ask for a download.
        groups[2].Embedded = false;
        fixture.Pack(groups);
        var asked = new List<string>();
        // Plays a download that fails at once: it notes the file name, fails the request and
        // returns a routine with no steps.
        Func<FileRequest, System.Collections.IEnumerator> starter = r =>
        {
            asked.Add(r.fileName);
            r.OnDownloadFailed(EErrorCode.NetProblem);
            return Enumerable.Empty<object>().GetEnumerator();
        };
        using var h = new LaunchHarness();
        h.StartDownloadsWith(starter);
        h.Launch.Launch(false, true, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
        Assert.Equal("failed NetProblem True", h.Events[^1]);
        // Only a retryable failure is expected to carry this action. It is taken from the event,
        // as the application would do.
        var retry = h.Failure!.Value.retryAction!;

        // the bundle turns up (a download finished elsewhere): the retry confirms the same list and succeeds
        var main = h.Launch.curMainManifest!;
        var common = main.manifestMap["common_assets"];
        // The packer writes the file even for a group that is not embedded, so it can be copied to
        // the place where a finished download would be saved.
        File.Copy(Path.Combine(fixture.PackFolder, common.FileName), AssetBundleUtility.GetSavePath(common));
        retry();
        // Waits for the event itself. The harness keeps the first Failure, so RunUntilEnd would
        // return at once.
        Assert.True(h.RunUntil(() => h.Has("Start succeed")));
        // One download in all: the retry found the file in place and did not ask again.
        Assert.Single(asked);
    }

    [Fact]
    public void AStepThatBreaksOffEndsTheLaunchWithAFailure()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        // The exception comes from inside a launch step. It has to end as a failure event with the
        // code Unknown, or whoever waits for the launch would never hear of its end.
        ContentServices.Current.RequireSpace = _ => throw new InvalidOperationException("disk query broke");
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(false, false, false);
        // The 200 only lowers the number of frames; RunUntil still allows half a minute before it
        // gives up.
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake, 200));
        Assert.Equal("failed Unknown False", h.Events[^1]);
    }

    [Fact]
    public void AnUnwritablePersistentFolderFailsCleanly()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        // This delete works only on an empty folder. A file then takes the folder's name, so no
        // bundle can be written below it and the copy from the package fails.
        Directory.Delete(fixture.LocalFolder);
        File.WriteAllText(fixture.LocalFolder, "a file where the bundle folder should be");
        using var h = new LaunchHarness();
        using var log = new LogCapture();
        h.Launch.Launch(false, false, false);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake, 200));
        Assert.Equal("failed FileCorrupt False", h.Events[^1]);
        Assert.True(log.Has(LogLevel.Error, "copying the bundle failed"));
    }
}

/// <summary>
/// Damages one bundle at a time, in the local folder or in the package, and checks what the launch
/// makes of it. A damaged saved copy can be replaced from the package; a damaged package copy has
/// nothing behind it and has to stop the launch.
/// </summary>
public class DamagedBundleTests
{
    /// <summary>
    /// The file name comes from the manifest and is the same in the package and in the local
    /// folder.
    /// </summary>
    private static string SavedCopy(ContentFixture fixture, MainManifest manifest, string group) =>
        Path.Combine(fixture.LocalFolder, manifest.manifestMap[group].FileName);

    /// <summary>
    /// The start phase runs only after a successful awake phase. On a failure the early return
    /// leaves that failure as the last event, which the callers check.
    /// </summary>
    private static void RunBothPhases(LaunchHarness h)
    {
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake, 200));
        if (h.Events[^1] != "Awake succeed")
            return;
        h.Launch.Start();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start, 200));
    }

    /// <summary>
    /// config_assets and ui_assets are checked in the awake phase and common_assets in the start
    /// phase, so the repair has to work in both.
    /// </summary>
    [Theory]
    [InlineData("config_assets", "flipped byte")]
    [InlineData("ui_assets", "truncated")]
    [InlineData("common_assets", "empty")]
    public void ADamagedSavedBundleIsReplacedFromThePackageInTheSameStart(string group, string damage)
    {
        using var fixture = new ContentFixture();
        var manifest = fixture.Pack();
        // This first launch fills the local folder. Its harness is disposed before the second one
        // is built, so the two never run side by side.
        using (var first = new LaunchHarness())
            RunBothPhases(first);
        var saved = SavedCopy(fixture, manifest, group);
        var good = File.ReadAllBytes(saved);
        // The flipped byte keeps the length, so a check of the size alone would miss it. With 100
        // bytes, byte 50 is inverted; "truncated" keeps bytes 0 to 49, and the last case leaves an
        // empty file.
        var bad = damage switch
        {
            "flipped byte" => good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "truncated" => good[..(good.Length / 2)],
            _ => [],
        };
        File.WriteAllBytes(saved, bad);
        AssetBundleUtility.UnloadAll(); // a new run: nothing in memory

        using var h = new LaunchHarness();
        using var log = new LogCapture();
        RunBothPhases(h);
        Assert.Equal("Start succeed", h.Events[^1]);
        // The file is compared in full, so deleting the bad copy is not enough: the good bytes
        // have to be back.
        Assert.Equal(good, File.ReadAllBytes(saved));
        Assert.True(log.Has(LogLevel.Error, "Bundle failed its check, deleting it to fetch it again"));
    }

    [Theory]
    [InlineData("config_assets")]
    [InlineData("ui_assets")]
    [InlineData("common_assets")]
    public void ADamagedPackageCopyStopsTheLaunchAndIsNeverSaved(string group)
    {
        // No launch has run on this fixture yet, so there is no earlier saved copy that could be
        // used instead.
        using var fixture = new ContentFixture();
        var manifest = fixture.Pack();
        var packed = Path.Combine(fixture.PackFolder, manifest.manifestMap[group].FileName);
        var bytes = File.ReadAllBytes(packed);
        // Inverts the middle byte and keeps the length, so only a check of the content can notice
        // it.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(packed, bytes);

        using var h = new LaunchHarness();
        using var log = new LogCapture();
        RunBothPhases(h);
        Assert.Equal("failed FileCorrupt False", h.Events[^1]);
        // The bad bytes must not stay in the local folder, where a later launch would look for the
        // bundle.
        Assert.False(File.Exists(SavedCopy(fixture, manifest, group)));
        Assert.True(log.Has(LogLevel.Error, "A bundle shipped with the app failed its check"));
    }
}
