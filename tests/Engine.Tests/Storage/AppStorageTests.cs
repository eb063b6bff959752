/*
 * Checks which folders AppStorage picks for saved data, for the shipped package and for authored
 * content, and that looking up a content file cannot leave those folders. The tests build small
 * folder trees in a temporary directory, name them through environment variables or Configure, and
 * compare the resulting paths. AppStorage keeps its choice in static state, so a test calls Reset
 * before it reads a path that should follow a new setting. Dispose undoes the variables and the
 * static state before it deletes the directory.
 */
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Storage;

/// <summary>
/// Where the data and app folders come from. The cases set the process's environment variables, which every host
/// reads for its default folder, so they run alone.
/// </summary>
[Collection(ProcessState.Name)]
public sealed class AppStorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("storage").FullName;

    public void Dispose()
    {
        // Setting null removes the variable, so later tests fall back to the default folders
        // again.
        Environment.SetEnvironmentVariable(AppStorage.DataDirVariable, null);
        Environment.SetEnvironmentVariable(AppStorage.AppDirVariable, null);
        Environment.SetEnvironmentVariable(AppStorage.ContentDirVariable, null);
        AppStorage.Reset();
        Preferences.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheDataFolderComesFromTheCommandLineThenTheEnvironmentThenTheUserFolder()
    {
        AppStorage.Reset();
        Environment.SetEnvironmentVariable(AppStorage.DataDirVariable, null);
        // With neither a command line folder nor a variable set, the path falls back to the user's
        // folder.
        Assert.EndsWith("IdleGarrow", AppStorage.PersistentDataPath, StringComparison.Ordinal);

        AppStorage.Reset();
        var fromEnv = Path.Combine(dir, "env");
        Environment.SetEnvironmentVariable(AppStorage.DataDirVariable, fromEnv);
        // the test run shares its process among several hosts: each host's default folder is its own below the named one
        var hostFolder = AppStorage.PersistentDataPath;
        // The variable names only the parent: for "env" the path is "env/host-..." with a part of
        // its own for this host.
        Assert.Equal(fromEnv, Path.GetDirectoryName(hostFolder));
        Assert.StartsWith("host-", Path.GetFileName(hostFolder), StringComparison.Ordinal);
        // A second read must give the same folder, or data saved earlier in the run would not be
        // found again.
        Assert.Equal(hostFolder, AppStorage.PersistentDataPath);
        Assert.True(Directory.Exists(hostFolder));

        var fromArgs = Path.Combine(dir, "args");
        // The variable is still set here, so this also shows that a configured folder wins over
        // it. It is used exactly as given, without a "host-" part.
        AppStorage.Configure(fromArgs);
        Assert.Equal(fromArgs, AppStorage.PersistentDataPath);

        // Drops what Preferences held before, so that the save below belongs to the folder just
        // configured.
        Preferences.Reset();
        Preferences.SetInt("x", 3);
        Preferences.Save();
        Assert.True(File.Exists(Path.Combine(fromArgs, Preferences.FileName)));
    }

    [Fact]
    public void ShippedFilesComeFromTheAppPackageBeforeTheAuthoredContent()
    {
        AppStorage.Reset();
        Assert.EndsWith(Path.Combine("content", "build"), AppStorage.AppPackagePath, StringComparison.Ordinal);

        var package = Path.Combine(dir, "package");
        Directory.CreateDirectory(Path.Combine(package, "fonts"));
        // The authored content has a font of this name too, so the lookup below has to choose
        // between two files. Only the path is compared, so the text need not be a real font.
        File.WriteAllText(Path.Combine(package, "fonts", "DejaVuSans.ttf"), "shipped copy");
        Environment.SetEnvironmentVariable(AppStorage.AppDirVariable, package);
        // Comes after the variable is set, because the package path was already read above.
        AppStorage.Reset();
        Assert.Equal(package, AppStorage.AppPackagePath);
        Assert.Equal(Path.Combine(package, "fonts", "DejaVuSans.ttf"), AppStorage.FindContentFile("fonts/DejaVuSans.ttf"));
        // what the package lacks still comes from the authored content
        Assert.Equal(Path.Combine(RepoPaths.Root, "content", "fonts", "DroidSansFallbackFull.ttf"), AppStorage.FindContentFile("fonts/DroidSansFallbackFull.ttf"));
    }

    // an executable's folder "bin" inside a checkout ("repo" with IdleGarrow.sln) or outside one ("loose"), with or
    // without the published app/ and content/ beside it
    [Theory]
    [InlineData("repo/bin", true, "repo/bin/app", "repo/bin/content")]
    [InlineData("repo/bin", false, "repo/content/build", "repo/content")]
    [InlineData("loose/bin", true, "loose/bin/app", "loose/bin/content")]
    [InlineData("loose/bin", false, "loose/bin/app", "loose/bin/content")]
    public void APublishedCopyReadsTheContentBesideItBeforeTheCheckouts(string executable, bool published, string app, string content)
    {
        // The checkout is made in all four cases, so the "loose" ones also show that a checkout
        // next door is not picked up.
        Directory.CreateDirectory(Path.Combine(dir, "repo", "content", "build"));
        File.WriteAllText(Path.Combine(dir, "repo", "IdleGarrow.sln"), "");
        var bin = Directory.CreateDirectory(Path.Combine(dir, executable)).FullName;
        if (published)
        {
            Directory.CreateDirectory(Path.Combine(bin, AppStorage.PackagedAppFolder));
            Directory.CreateDirectory(Path.Combine(bin, AppStorage.PackagedContentFolder));
        }
        // Folders beside the executable win when they exist. Without them, "repo/bin" climbs to
        // the folder with IdleGarrow.sln and gives "repo/content/build" and "repo/content".
        // "loose/bin" finds no such folder above it, so it gets the paths beside the executable
        // even though nothing is there.
        Assert.Equal((Path.Combine(dir, app), Path.Combine(dir, content)), (AppStorage.DefaultAppPackagePath(bin), AppStorage.DefaultContentPath(bin)));

        // the environment names both folders over any found
        Environment.SetEnvironmentVariable(AppStorage.AppDirVariable, Path.Combine(dir, "elsewhere", "app"));
        Environment.SetEnvironmentVariable(AppStorage.ContentDirVariable, Path.Combine(dir, "elsewhere", "content"));
        // No Reset is needed in between: these two methods look at the environment at each call.
        Assert.Equal((Path.Combine(dir, "elsewhere", "app"), Path.Combine(dir, "elsewhere", "content")), (AppStorage.DefaultAppPackagePath(bin), AppStorage.DefaultContentPath(bin)));
    }

    [Fact]
    public void FreeSpaceIsKnownForTheDataFolderAndForAFolderNotYetMade()
    {
        AppStorage.Configure(dir);
        Assert.True(AppStorage.GetFreeSpace() > 0);
        // Neither "not" nor "yet" exists, so the answer has to come without the folder itself
        // being there.
        Assert.True(AppStorage.GetFreeSpace(Path.Combine(dir, "not", "yet")) > 0);
    }

    /// <summary>
    /// Besides a font that exists and one that does not, the cases try a path that climbs out with
    /// ".." to the solution file and an absolute path. Both must count as not found, whether or not
    /// such a file exists.
    /// </summary>
    [Theory]
    [InlineData("fonts/DejaVuSans.ttf", true)]
    [InlineData("fonts/nope.ttf", false)]
    [InlineData("../IdleGarrow.sln", false)]
    [InlineData("/etc/passwd", false)]
    public void ContentFilesAreFoundOnlyInsideTheContentFolders(string relative, bool found)
    {
        AppStorage.Reset();
        Assert.Equal(found, AppStorage.FindContentFile(relative) is not null);
    }
}
