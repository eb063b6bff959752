/*
 * Checks what happens when a bundle needed by a level scene is unusable in the saved folder, in
 * the app package, or in both. Most tests pack a small ContentFixture, run both launch phases
 * through a LaunchHarness, damage one copy and then run the repair routine, comparing the saved
 * file with the packed one. The last test instead starts the whole shop on a damaged copy of the
 * shipped content. The fixture must be packed before the launch, since the launch reads what it
 * wrote.
 */
using Garrow.Engine;
using Garrow.Game.Tests.App.Startup;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

/// <summary>
/// A level scene whose bundles fail to load: a damaged, missing or folder-shaped saved copy is copied again from the
/// app package before the retry; a bad package copy stops with the reinstall message instead of a retry that can
/// never work; a folder where a saved bundle belongs is removed at launch.
/// </summary>
public class SceneBundleRepairTests
{
    /// <summary>
    /// The file name comes from the manifest entry and is the same in both folders, so a saved file
    /// and its packed source can be compared directly.
    /// </summary>
    private static string SavedCopy(ContentFixture fixture, MainManifest manifest, string group) =>
        Path.Combine(fixture.LocalFolder, manifest.manifestMap[group].FileName);

    private static string PackedCopy(ContentFixture fixture, MainManifest manifest, string group) =>
        Path.Combine(fixture.PackFolder, manifest.manifestMap[group].FileName);

    /// <summary>
    /// Start may be called only after Awake has succeeded, hence the check in between. For the
    /// second phase this checks just that it ended; a caller that needs success looks at the last
    /// event itself.
    /// </summary>
    private static void RunBothPhases(LaunchHarness h)
    {
        h.Launch.Launch(false, false, true);
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Awake, 200));
        Assert.Equal("Awake succeed", h.Events[^1]);
        h.Launch.Start();
        Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start, 200));
    }

    /// <summary>
    /// Damages the file in place; the truncated and flipped cases read it first, so it must exist.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "folder":
                // A folder cannot be created while a file has the same path. The nested file keeps
                // the folder from being empty, so a non-recursive delete would not remove it.
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                File.WriteAllText(Path.Combine(path, "inside", "stray.txt"), "x");
                break;
            case "truncated":
                // Needs a file of at least 100 bytes, or the range throws.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..100]);
                break;
            default:
                var bytes = File.ReadAllBytes(path);
                // Inverting one middle byte, index 500 of 1000 for example, keeps the length, so a
                // size check alone would not notice it. Any unlisted damage name ends up here.
                bytes[bytes.Length / 2] ^= 0xFF;
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    /// <summary>
    /// Null means the routine has not reported yet, which keeps "still running" apart from a
    /// reported false. The assertion guarantees a value on return.
    /// </summary>
    private static bool? Repair(LaunchHarness h, string scene)
    {
        bool? repaired = null;
        h.Requests.behaviour!.StartRoutine(AddressableHelper.RepairSceneBundles(scene, ok => repaired = ok));
        Assert.True(h.RunUntil(() => repaired is not null, 200));
        return repaired;
    }

    [Theory]
    [InlineData("level_1_scenes", "flipped byte")]
    [InlineData("level_1_scenes", "truncated")]
    [InlineData("level_1_scenes", "missing")]
    [InlineData("level_1_scenes", "folder")]
    [InlineData("common_assets", "truncated")]
    [InlineData("ui_assets", "folder")]
    public void ADamagedSavedCopyOfTheScenesBundlesIsCopiedAgainBeforeTheRetry(string group, string damage)
    {
        using var fixture = new ContentFixture();
        var manifest = fixture.Pack();
        using var h = new LaunchHarness();
        RunBothPhases(h);
        // The scene is made ready once first, which proves the content was good and leaves saved
        // copies to damage.
        EErrorCode? ready = null;
        h.Requests.behaviour!.StartRoutine(AddressableHelper.WaitUtilSceneIsReady("Level_1", c => ready = c));
        Assert.True(h.RunUntil(() => ready is not null));
        Assert.Equal(EErrorCode.None, ready);

        var saved = SavedCopy(fixture, manifest, group);
        Damage(saved, damage);
        // Opened after the first load, so the message found below comes from the repair.
        using var log = new LogCapture();
        Assert.True(Repair(h, "Level_1"));
        Assert.True(File.Exists(saved));
        // Comparing bytes matters, because a damaged file left in place would also exist.
        Assert.Equal(File.ReadAllBytes(PackedCopy(fixture, manifest, group)), File.ReadAllBytes(saved));
        Assert.True(log.Has(LogLevel.Info, "copied again from the app package before the retry"));

        // the retry then finds every bundle whole
        AssetBundleUtility.UnloadAll();
        // Without this reset the next wait would end at once on the earlier result.
        ready = null;
        h.Requests.behaviour!.StartRoutine(AddressableHelper.WaitUtilSceneIsReady("Level_1", c => ready = c));
        Assert.True(h.RunUntil(() => ready is not null));
        Assert.Equal(EErrorCode.None, ready);
    }

    [Theory]
    [InlineData("level_1_scenes", "flipped byte")]
    [InlineData("level_1_scenes", "missing")]
    [InlineData("common_assets", "truncated")]
    public void ABadPackageCopyMeansNoRetryCanLoadTheScene(string group, string damage)
    {
        using var fixture = new ContentFixture();
        var manifest = fixture.Pack();
        using var h = new LaunchHarness();
        RunBothPhases(h);
        var saved = SavedCopy(fixture, manifest, group);
        // With the saved copy gone, the package is the only source left for the repair, and that
        // is the copy damaged next.
        if (File.Exists(saved))
            File.Delete(saved);
        Damage(PackedCopy(fixture, manifest, group), damage);

        using var log = new LogCapture();
        Assert.False(Repair(h, "Level_1"));
        // Bad package bytes must not be left behind as a saved copy.
        Assert.False(File.Exists(saved));
        Assert.True(log.Has(LogLevel.Error, "the app package's copy of the bundle " + group), string.Join("\n", log.Lines));
        Assert.True(log.Has(LogLevel.Error, "the game content is damaged"));
        // a scene the manifest does not know cannot load either
        Assert.False(Repair(h, "Level_99"));
    }

    [Theory]
    [InlineData("config_assets")]
    [InlineData("ui_assets")]
    [InlineData("common_assets")]
    public void AFolderWhereASavedBundleBelongsIsRemovedAndTheBundleCopiedInTheSameStart(string group)
    {
        using var fixture = new ContentFixture();
        var manifest = fixture.Pack();
        var saved = SavedCopy(fixture, manifest, group);
        // This runs before any launch; CreateDirectory also makes missing parent folders, so the
        // saved folder need not exist yet.
        Directory.CreateDirectory(Path.Combine(saved, "inside"));
        File.WriteAllText(Path.Combine(saved, "inside", "stray.txt"), "x");

        using var h = new LaunchHarness();
        // Must be open before the launch, because the folder is found and logged during it.
        using var log = new LogCapture();
        RunBothPhases(h);
        Assert.Equal("Start succeed", h.Events[^1]);
        Assert.True(File.Exists(saved));
        Assert.Equal(File.ReadAllBytes(PackedCopy(fixture, manifest, group)), File.ReadAllBytes(saved));
        Assert.True(log.Has(LogLevel.Error, "the saved bundle " + group + " is a folder"));
    }

    [Fact]
    public void AShopStartWhoseLevelSceneIsDamagedInThePackageStopsWithTheReinstallMessage()
    {
        var dir = Path.Combine(Path.GetTempPath(), "garrow-scene-damaged-" + Guid.NewGuid().ToString("N"));
        var app = Path.Combine(dir, "app");
        try
        {
            // The damage is done to a private copy under a unique temp folder, so the shipped
            // content that other tests use stays whole.
            var shipped = StartupRun.ShippedRoot();
            foreach (var folder in new[] { Constants.ASSETBUNDLE_FOLDER_NAME, "Resources" })
                CopyFolder(Path.Combine(shipped, folder), Path.Combine(app, folder));
            // Single throws unless exactly one file matches, so the test cannot damage the wrong
            // bundle or none.
            var level = Directory.GetFiles(Path.Combine(app, Constants.ASSETBUNDLE_FOLDER_NAME), "level1_scenes_*").Single();
            File.WriteAllBytes(level, File.ReadAllBytes(level)[..200]);

            using var run = new ShopRun(Path.Combine(dir, "data"));
            // Has to be set before RunToEnd, so that the start loads from the damaged copy.
            ContentEnvironment.ContentRoot = app;
            using var log = new LogCapture();
            Assert.Equal(GameStartStage.Stopped, run.Run.RunToEnd());
            Assert.Equal(1, run.Run.StoppedEvents);
            Assert.Equal(0, run.Run.ReadyEvents);
            Assert.Equal("The game content is damaged. Please reinstall.", run.Run.Controller.Status);
            Assert.True(run.Flow.ContentDamaged);
            Assert.False(run.Flow.LevelStarted);
            // no retry is offered: the flow does not try again however long the player waits
            var failures = log.Lines.Count(l => l.Text.Contains("failed to load", StringComparison.Ordinal));
            // The count taken before these 300 frames is the baseline; one more attempt that
            // failed would raise it.
            run.Host.RunFrames(300);
            Assert.Equal(failures, log.Lines.Count(l => l.Text.Contains("failed to load", StringComparison.Ordinal)));
            Assert.Equal(GameStartStage.Stopped, run.Run.Controller.Stage);
        }
        finally
        {
            // The using variables belong to the try block, so the run is disposed before its data
            // folder is deleted.
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Copies the whole tree by calling itself for each subfolder. File.Copy does not overwrite
    /// here, so a target that already holds a file of the same name makes it throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from))
            CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
