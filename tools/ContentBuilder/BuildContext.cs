namespace Garrow.ContentBuilder;

/// <summary>What the steps of one command share: the folders, the parsed table sources and the error report.</summary>
internal sealed class BuildContext
{
    private IReadOnlyList<TableSource>? tables;

    public BuildContext(string contentRoot, string outputRoot, string generatedRoot, bool checkOnly)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
        GeneratedRoot = Path.GetFullPath(generatedRoot);
        CheckOnly = checkOnly;
    }

    /// <summary>The authored content folder ("content/").</summary>
    public string ContentRoot { get; }

    /// <summary>Where built content goes ("content/build/").</summary>
    public string OutputRoot { get; }

    /// <summary>Where generated table classes go ("src/Game.Content/tables/Generated/").</summary>
    public string GeneratedRoot { get; }

    /// <summary>Compare instead of write (the generated-code check).</summary>
    public bool CheckOnly { get; }

    public string TablesFolder => Path.Combine(ContentRoot, "tables");

    public string ResourcesOut => Path.Combine(OutputRoot, IdleGarrow.Tables.BuiltContent.ResourcesFolderName);

    public string AssetsOut => Path.Combine(OutputRoot, IdleGarrow.Tables.BuiltContent.AssetsFolderName);

    public List<string> Errors { get; } = [];

    /// <summary>Every table source under content/tables, parsed once, sorted by name.</summary>
    public IReadOnlyList<TableSource> Tables => tables ??= TableSource.LoadAll(TablesFolder, Errors);

    public void Error(string message) => Errors.Add(message);

    public static void Info(string message) => Console.WriteLine("[ContentBuilder] " + message);
}
