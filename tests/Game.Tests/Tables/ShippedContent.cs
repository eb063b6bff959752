using System.Diagnostics;
using Garrow.Engine.Storage;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

/// <summary>
/// The content build the tests read: content/build of the checkout, built here with the content builder when it is
/// missing or older than its sources (normally the test project's own build has done that).
/// </summary>
internal static class ShippedContent
{
    private static string? root;

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                    return dir.FullName;
            }
            throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
        }
    }

    public static string Root => root ??= EnsureBuilt();

    public static byte[] Block(string className) =>
        File.ReadAllBytes(Path.Combine(Root, BuiltContent.ResourcesFolderName, "Config", className + TableResources.FileExtension));

    /// <summary>Points the game at the shipped content and loads every table from it (the language table in English).</summary>
    public static void LoadAll()
    {
        UseShippedAssets();
        foreach (var table in TableCatalog.All)
            Assert.True(table.Load(Block(table.ClassName), table.HasLanguageFields ? "English" : null), table.Name + " did not load");
        PreloadResourceData.ResetForTests();
    }

    /// <summary>The asset and resources loaders back to the shipped content, with an empty asset cache.</summary>
    public static void UseShippedAssets()
    {
        BuiltContent.Root = Root;
        TableResources.Folder = Path.Combine(Root, BuiltContent.ResourcesFolderName);
        ContentServices.Current.LoadAssetAtPath = BuiltContentAssets.Load;
        // the first offered language, whatever an earlier test of this host stored
        Preferences.SetInt(ContentAssets.LanguageOptionKey, 0);
        ContentAssets.ClearLoadCache();
    }

    /// <summary>
    /// A copy of the shipped resources folder in <paramref name="into"/> where the text asset of
    /// <paramref name="resourcePath"/> holds <paramref name="bytes"/> (none when null); the tables read it from then on.
    /// </summary>
    public static void UseResourcesWith(string into, string resourcePath, byte[]? bytes)
    {
        var shipped = Path.Combine(Root, BuiltContent.ResourcesFolderName);
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(into, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy, overwrite: true);
        }
        var target = Path.Combine(into, resourcePath + TableResources.FileExtension);
        if (bytes is null)
            File.Delete(target);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        TableResources.Folder = into;
    }

    public static GameConfig Config() =>
        GameConfig.FromJson(File.ReadAllText(Path.Combine(Root, BuiltContent.AssetsFolderName, "Config", "GameConfig.json")));

    /// <summary>Runs the content builder with arguments; returns its exit code and output.</summary>
    public static (int Code, string Output) RunBuilder(params string[] args)
    {
        var repo = RepoRoot;
        var dll = Directory.Exists(Path.Combine(repo, "tools", "ContentBuilder", "bin"))
            ? Directory.GetFiles(Path.Combine(repo, "tools", "ContentBuilder", "bin"), "ContentBuilder.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll is not null)
        {
            start.ArgumentList.Add(dll);
        }
        else
        {
            foreach (var a in new[] { "run", "--project", Path.Combine(repo, "tools", "ContentBuilder"), "--" })
                start.ArgumentList.Add(a);
        }
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private static string EnsureBuilt()
    {
        var repo = RepoRoot;
        var built = Path.Combine(repo, "content", "build");
        if (!File.Exists(Path.Combine(built, BuiltContent.StampFile)) || IsStale(built, repo))
        {
            var (code, output) = RunBuilder("build");
            Assert.True(code == 0, "content build failed:\n" + output);
        }
        return built;
    }

    private static bool IsStale(string built, string repo)
    {
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(built, BuiltContent.StampFile));
        var sources = new[] { "tables", "config" }
            .Select(f => Path.Combine(repo, "content", f))
            .Where(Directory.Exists)
            .SelectMany(f => Directory.GetFiles(f, "*", SearchOption.AllDirectories));
        return sources.Any(f => File.GetLastWriteTimeUtc(f) > stamp);
    }
}
