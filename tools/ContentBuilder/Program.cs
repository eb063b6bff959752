namespace Garrow.ContentBuilder;

/// <summary>
/// The content builder. Each command is a list of build steps (one step per file); a new kind of output adds its
/// step to the list of the command that should produce it.
/// <code>
/// ContentBuilder build    [--content DIR] [--out DIR]        table blocks, the config asset, the data check, the sound bank, the stamp
/// ContentBuilder generate [--content DIR] [--generated DIR]  table classes from the table sources
/// ContentBuilder generate --check                            fails when the committed table classes are stale
/// </code>
/// Folders default to the checkout that holds this tool: content/, content/build/, src/Game.Content/tables/Generated/.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, Func<IReadOnlyList<IBuildStep>>> commands = new(StringComparer.Ordinal)
    {
        ["build"] = () => [new CompileTablesStep(), new GameConfigStep(), new CheckContentStep(), new GuideConfigStep(), new PackAtlasesStep(), new PackCharactersStep(), new SoundBankStep(), new BundleContentStep(), new WriteStampStep()],
        ["generate"] = () => [new GenerateTableCodeStep()],
        ["server"] = () => [new ServerLayoutStep()],
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !commands.TryGetValue(args[0], out var steps))
        {
            Console.Error.WriteLine("usage: ContentBuilder <" + string.Join("|", commands.Keys) + "> [--content DIR] [--out DIR] [--generated DIR] [--check]");
            return 2;
        }

        var repo = FindCheckout();
        var content = Option(args, "--content") ?? Path.Combine(repo, "content");
        var output = Option(args, "--out") ?? Path.Combine(content, "build");
        var generated = Option(args, "--generated") ?? Path.Combine(repo, "src", "Game.Content", "tables", "Generated");
        var context = new BuildContext(content, output, generated, args.Contains("--check"));

        // two projects importing the content build may run it at once: one at a time writes the output folder
        using var outputLock = args[0] == "build" ? LockOutput(output) : null;
        foreach (var step in steps())
        {
            bool ok;
            try
            {
                ok = step.Run(context) && context.Errors.Count == 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
            {
                context.Error(step.Name + ": " + e.Message);
                ok = false;
            }
            if (!ok)
            {
                foreach (var error in context.Errors)
                    Console.Error.WriteLine("error: " + error);
                Console.Error.WriteLine("[ContentBuilder] " + step.Name + " failed");
                return 1;
            }
        }
        return 0;
    }

    private static FileStream LockOutput(string output)
    {
        Directory.CreateDirectory(output);
        var path = Path.Combine(output, "build.lock");
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (attempt < 600)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // the checkout is the folder above this tool's project that holds the solution
    private static string FindCheckout()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                    return dir.FullName;
            }
        }
        return Environment.CurrentDirectory;
    }
}
