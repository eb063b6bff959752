using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

/// <summary>
/// The bundle store's deletes (a saved copy that fails its check, a folder where a bundle belongs) run on the
/// store's lane, never on the thread that asked (the frame's): the caller goes on while the file is still there,
/// and a copy handed over after the delete lands after it, so the delete never removes the new copy.
/// </summary>
public sealed class BundleStoreFilesTests
{
    public static TheoryData<string> Askers => ["IsNeedRequest", "Load", "CheckSavedCopyNow", "FolderInTheWay"];

    [Theory]
    [MemberData(nameof(Askers))]
    public async Task ADamagedCopyIsDeletedOnTheLaneAndTheNewCopyHandedOverAfterItStays(string asker)
    {
        using var fixture = new ContentFixture();
        var file = new BundleFileWriter("ui_store").Add("Assets/Res/Config/Block.bytes", [1, 2, 3]).ToBytes();
        var group = new GroupManifest { name = "ui_store", crc = LoadedBundle.ComputeCrc(file), size = file.Length };
        var main = new MainManifest("1") { ManifestTree = new BundleFileTree() };
        main.ManifestTree.manifests.Add(group);
        var path = AssetBundleUtility.GetSavePath(group);
        if (asker == "FolderInTheWay")
        {
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "stray"), [1]);
        }
        else
        {
            byte[] damaged = [.. file];
            damaged[^10] ^= 0xFF;
            File.WriteAllBytes(path, damaged);
        }

        var caller = Environment.CurrentManagedThreadId;
        // whether the delete ran inside the asking call on its thread; null while it has not run. (A pool thread that
        // picks the lane's work up once the test awaits may have the caller's id: only a delete inside the call counts.)
        var inCall = 0;
        bool? deletedInCall = null;
        using var release = new ManualResetEventSlim();
        BundleStoreFiles.BeforeDelete = p =>
        {
            if (p != path)
                return;
            deletedInCall = Volatile.Read(ref inCall) == 1 && Environment.CurrentManagedThreadId == caller;
            // the lane waits here; a delete inside the asking call goes on (and the test sees it)
            if (deletedInCall != true)
                release.Wait(10_000);
        };
        try
        {
            Volatile.Write(ref inCall, 1);
            var needed = asker switch
            {
                "IsNeedRequest" or "FolderInTheWay" => AssetBundleUtility.IsNeedRequest(group),
                "Load" => AssetBundleUtility.Load(main, group) is null,
                _ => !AssetBundleUtility.CheckSavedCopyNow(group),
            };
            Volatile.Write(ref inCall, 0);
            Assert.True(needed);
            // the caller returned while the delete waits on the lane: the old file or folder is still there
            Assert.True(File.Exists(path) || Directory.Exists(path), "deleted on the asking thread");
            var copy = BundleStoreFiles.Write(path, file);
            release.Set();
            // the copy's task ends with its write (it fails with the write's error)
            await copy.WaitAsync(TimeSpan.FromMinutes(1));
        }
        finally
        {
            release.Set();
            BundleStoreFiles.BeforeDelete = null;
        }
        Assert.True(deletedInCall == false, deletedInCall is null ? "nothing was deleted" : "deleted inside the asking call");
        // the copy handed over after the delete is what stays, and it passes its check
        Assert.Equal(file, File.ReadAllBytes(path));
        Assert.False(AssetBundleUtility.IsNeedRequest(group));
    }

    [Fact]
    public void AWriteMakesTheBundleFolderWhenItIsMissing()
    {
        using var fixture = new ContentFixture();
        var path = AssetBundleUtility.GetSavePath(new GroupManifest { name = "ui_new", crc = 3 });
        Directory.Delete(Path.GetDirectoryName(path)!);
        BundleStoreFiles.Write(path, [4, 5]);
        BundleStoreFiles.WaitForWrites();
        Assert.Equal([4, 5], File.ReadAllBytes(path));
    }
}
