/*
 * Tests the file-backed helpers and small collection helpers: FilePrefs, PersistentFile, ListPool
 * and AddRange. The file tests work on real files under one temporary folder, reached through a
 * FolderPathProvider, and Dispose removes it afterwards. The folder is not created up front,
 * because one test relies on its absence to show that setting a value writes nothing.
 */
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public sealed class UtilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid gives every case its own
    /// folder and no leftovers from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "keelwork-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void PrefsGiveDefaultsStoreInMemoryKeepOrderAndDeleteAll()
    {
        var prefs = new FilePrefs(new FolderPathProvider(folder));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal("d", prefs.GetString("missing", "d"));
        prefs.SetInt("b", 1);
        prefs.SetInt("a", 2);
        prefs.SetInt("b", 3);
        prefs.SetFloat("f", 1.5f);
        prefs.SetString("s", "x");
        // Setting "b" a second time changes its value to 3 but keeps its first place, so the order
        // is not sorted and not by last write.
        Assert.Equal(["b", "a"], prefs.IntValues.Keys);
        Assert.Equal(3, prefs.GetInt("b"));
        Assert.False(Directory.Exists(folder)); // setting never writes a file
        prefs.DeleteAll();
        Assert.Empty(prefs.IntValues);
        Assert.Empty(prefs.FloatValues);
        Assert.Empty(prefs.StringValues);
        Assert.False(prefs.HasKey("s"));
    }

    [Fact]
    public void PrefsSaveAndLoadRoundTripAndALeftoverTempIsIgnored()
    {
        var paths = new FolderPathProvider(folder);
        var prefs = new FilePrefs(paths);
        prefs.SetInt("zeta", 5);
        prefs.SetInt("KEY_ACCOUNT_BAN", 1);
        prefs.SetString("name", "garrow");
        prefs.SetFloat("volume", 0.25f);
        Assert.True(prefs.Save());
        // an interrupted later write leaves only its temp file; the saved file stays whole
        File.WriteAllText(prefs.FilePath + ".tmp", "{ half");
        var again = new FilePrefs(paths);
        Assert.True(again.Load());
        Assert.Equal(1, again.GetInt("KEY_ACCOUNT_BAN"));
        Assert.Equal(["zeta", "KEY_ACCOUNT_BAN"], again.IntValues.Keys);
        Assert.Equal("garrow", again.GetString("name"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        // Loading reads the whole saved file and also leaves no half-written temp behind.
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void CorruptPrefsFileIsLoggedAndKeptWhileMemoryStays()
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(folder);
        var prefs = new FilePrefs(new FolderPathProvider(folder));
        File.WriteAllText(prefs.FilePath, "not json");
        // Set in memory only, after the bad file is written: a failed load must return false
        // without clearing what is already held.
        prefs.SetInt("kept", 4);
        Assert.False(prefs.Load());
        Assert.Equal(4, prefs.GetInt("kept"));
        Assert.True(File.Exists(prefs.FilePath));
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "unreadable"));
    }

    /// <summary>
    /// A name may go into a subfolder, but "sub/../../escape.bin" climbs one level above the folder
    /// although it starts inside. Rooted and empty names are refused as well.
    /// </summary>
    [Theory]
    [InlineData("data.bin", true)]
    [InlineData("sub/data.bin", true)]
    [InlineData("../escape.bin", false)]
    [InlineData("sub/../../escape.bin", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void PersistentFileKeepsNamesInsideItsFolder(string name, bool allowed)
    {
        var files = new PersistentFile(new FolderPathProvider(folder));
        Assert.Equal(allowed, files.WriteAllBytes(name, [1, 2, 3]));
        if (allowed)
        {
            Assert.Equal([1, 2, 3], files.ReadAllBytes(name));
            Assert.True(files.Delete(name));
            Assert.Null(files.ReadAllBytes(name));
        }
        // The folder's parent is where both climbing names would land, so this proves nothing was
        // written there, beyond the false result.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escape.bin")));
    }

    [Fact]
    public void ListPoolGivesEmptyListsAndAddRangeHonoursOverwrite()
    {
        var list = ListPool<int>.Get();
        list.Add(1);
        ListPool<int>.Release(list);
        // Released twice on purpose: if the pool stored the list twice, the two Get calls below
        // would hand one list to two owners.
        ListPool<int>.Release(list);
        var a = ListPool<int>.Get();
        var b = ListPool<int>.Get();
        Assert.Empty(a);
        Assert.NotSame(a, b);

        var map = new Dictionary<string, int> { ["x"] = 1 };
        // Without overwrite the existing "x" stays 1 while the new "y" is still added.
        map.AddRange(new Dictionary<string, int> { ["x"] = 2, ["y"] = 3 }, overwrite: false);
        Assert.Equal(1, map["x"]);
        Assert.Equal(3, map["y"]);
        map.AddRange(new Dictionary<string, int> { ["x"] = 2 }, overwrite: true);
        Assert.Equal(2, map["x"]);
    }
}
