namespace IdleGarrow.Tables;

/// <summary>
/// What the catalogue knows of one table without naming its class: its name, its class name (and so its two asset
/// paths), whether it has language fields, and operations to load a block, count the loaded rows and forget it.
/// </summary>
public sealed class TableInfo
{
    private readonly Func<byte[], string?, bool> load;
    private readonly Func<int> loadedRowCount;
    private readonly Func<IReadOnlyList<IKey>> rows;
    private readonly Action reset;

    public TableInfo(string name, string className, bool hasLanguageFields, Func<byte[], string?, bool> load, Func<int> loadedRowCount, Func<IReadOnlyList<IKey>> rows, Action reset)
    {
        Name = name;
        ClassName = className;
        HasLanguageFields = hasLanguageFields;
        this.load = load;
        this.loadedRowCount = loadedRowCount;
        this.rows = rows;
        this.reset = reset;
    }

    public string Name { get; }

    public string ClassName { get; }

    public bool HasLanguageFields { get; }

    public string AssetPath => "Config/ExcelConfig/" + ClassName;

    public string ResourcePath => "Config/" + ClassName;

    /// <summary>Loads a block into the table; true when it loaded.</summary>
    public bool Load(byte[] bytes, string? language) => load(bytes, language);

    /// <summary>Rows of the loaded table, -1 when it has no instance.</summary>
    public int LoadedRowCount => loadedRowCount();

    /// <summary>The loaded rows in file order (empty when not loaded).</summary>
    public IReadOnlyList<IKey> Rows => rows();

    internal void Reset() => reset();
}
