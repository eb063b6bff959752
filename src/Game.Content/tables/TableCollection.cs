using System.Collections.ObjectModel;
using Garrow.Engine;


namespace IdleGarrow.Tables;

/// <summary>
/// One config table: every row of its binary block in file order, a key dictionary and the three queries the
/// game uses (<see cref="Tem(string)"/> exact, <see cref="Lis(string)"/> and <see cref="Arr(string)"/> by key prefix).
/// Each table class derives from this with itself as <typeparamref name="TTable"/>, so the statics (the singleton
/// and the key caches) are per table.
/// </summary>
/// <remarks>
/// A load builds the rows, the dictionary and the distinct-key list into fresh containers and swaps them in only when
/// the whole block has been read: a truncated or corrupt block is logged and leaves the table as it was.
/// Loads and queries run on the main thread only (the several-key forms share static argument arrays).
/// </remarks>
public abstract class TableCollection<TTable, TRow>
    where TTable : TableCollection<TTable, TRow>, new()
    where TRow : class, IRawData, IKey, new()
{
    private static readonly ReadOnlyCollection<TRow> emptyView = new([]);

    /// <summary>Every row in file order, duplicates included.</summary>
    public TRow[] data = [];

    protected ReadOnlyCollection<TRow> _readonlyData = emptyView;

    protected Dictionary<string, TRow>? _dataDic;

    // one row per distinct key, in the order each key first appeared, holding that key's last row
    private TRow[] distinctRows = [];

    // the several-key lookups' argument arrays: one per thread, so lookups on two threads never share one
    [ThreadStatic]
    private static string[]? key2;
    [ThreadStatic]
    private static string[]? key3;

    protected static string[] key2Cache => key2 ??= new string[2];
    protected static string[] key3Cache => key3 ??= new string[3];

    private static readonly HostValue<TTable?> instanceValue = new();
    protected static TTable? _instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    /// <summary>The table's instance without triggering a lazy load (null before the first successful load).</summary>
    public static TTable? LoadedInstance => _instance;

    /// <summary>Name used in log lines: the table class name.</summary>
    protected static string TableName => typeof(TTable).Name;

    public static TTable? ReloadByBytes(byte[]? bytes) => ReloadByBytes(bytes, null);

    /// <summary>
    /// Builds the table from a block. With a non-empty <paramref name="language"/> every row is read with its
    /// language-aware reader. Returns the instance (the same object on every load), or null on failure.
    /// </summary>
    public static TTable? ReloadByBytes(byte[]? bytes, string? language)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error("Error bytes data!");
            return null;
        }

        TRow[] rows;
        Dictionary<string, TRow> dic;
        TRow[] distinct;
        try
        {
            var reader = new TableReader(bytes);
            var count = reader.ReadInt32();
            // every row holds at least its key's length byte, so a larger count is a corrupt block
            if (count < 0 || count > reader.Remaining)
                throw new InvalidDataException("row count " + count + " does not fit the block");
            rows = new TRow[count];
            var useLanguage = !string.IsNullOrEmpty(language);
            for (var i = 0; i < count; i++)
            {
                var row = new TRow();
                var start = reader.Position;
                if (useLanguage)
                    row.UpdateFromStreamUseLanguage(reader, language!);
                else
                    row.UpdateFromStream(reader);
                // every row holds at least its key, so a row that read nothing was read the wrong way (a language
                // table without a language name, or an ordinary table with one)
                if (reader.Position == start)
                    throw new InvalidDataException("row " + i + " read nothing: this table is read " + (useLanguage ? "without" : "with") + " a language name");
                if (row.GetKey() is null)
                    throw new InvalidDataException("row " + i + " has no key");
                rows[i] = row;
            }
            // the block ends with its last row: bytes left over mean a count or a length was read wrong
            if (reader.Remaining != 0)
                throw new InvalidDataException(reader.Remaining + " bytes are left after the last of " + count + " rows");
            BuildIndex(rows, out dic, out distinct);
        }
        catch (Exception e)
        {
            Log.Error("[" + TableName + "] bad table block, the table keeps its previous rows: " + e.Message);
            return null;
        }

        var table = _instance ??= new TTable();
        table.data = rows;
        table._dataDic = dic;
        table.distinctRows = distinct;
        table._readonlyData = new ReadOnlyCollection<TRow>(rows);
        return table;
    }

    public static TTable? Reload(string? path) => Reload(path, null);

    // the content load generation (ContentAssets.LoadCacheGeneration) at which the first-use load found no usable copy;
    // until the content is loaded again the table stays absent without reading and logging on every use
    private static readonly HostValue<int> unusableAtGenerationValue = new(-1);
    private static int unusableAtGeneration { get => unusableAtGenerationValue.Value; set => unusableAtGenerationValue.Value = value; }

    /// <summary>
    /// The load on first use (the generated <c>LoadDefault</c>): the table's packaged block through the same checked
    /// asset load as the launch loads (the content library's bundles, whose CRC is checked and which are copied again
    /// from the app package when damaged), then, when that block is missing or does not read, the resources-folder
    /// copy, with an error naming the refused block. When neither reads the table stays absent (its lookups find
    /// nothing) with one error, and is not read again until the content is (a content swap clears the asset cache).
    /// </summary>
    protected static void LoadOnFirstUse()
    {
        if (_instance is not null)
            return;
        var generation = ContentAssets.LoadCacheGeneration;
        if (unusableAtGeneration == generation)
            return;
        var assetPath = "Config/ExcelConfig/" + TableName;
        var packaged = ContentAssets.Load<RawTemplateBinaryAsset>(assetPath, logError: false)?.DataBytes;
        if (packaged is { Length: > 0 } && ReloadByBytes(packaged, null) is not null)
            return;
        Log.Error("[" + TableName + "] the packaged table " + assetPath + (packaged is null ? " is missing" : " does not read")
            + "; the resources copy is read instead");
        if (Reload("Config/" + TableName) is not null)
            return;
        unusableAtGeneration = generation;
        Log.Error("[" + TableName + "] no copy of the table reads: its lookups stay empty. The game content is damaged. Please reinstall.");
    }

    /// <summary>Loads the block from the built-in resources folder by path, then <see cref="ReloadByBytes(byte[], string)"/>.</summary>
    public static TTable? Reload(string? path, string? language)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Error Empty Path");
            return null;
        }
        var bytes = TableResources.LoadTextAsset(path);
        if (bytes is null)
        {
            Log.Error(path + " not be FOUND!");
            return null;
        }
        return ReloadByBytes(bytes, language);
    }

    /// <summary>All rows in file order, as of the last completed load.</summary>
    public IReadOnlyList<TRow> Data => _readonlyData;

#pragma warning disable IDE1006 // the table API keeps the names every reader uses
    /// <summary>The key dictionary; built once from <see cref="data"/> when the rows came without a load.</summary>
    public virtual Dictionary<string, TRow> msData
    {
        get
        {
            if (_dataDic is null)
                BuildIndex(data, out _dataDic, out distinctRows);
            return _dataDic;
        }
    }
#pragma warning restore IDE1006

    /// <summary>The key dictionary (a key's last row) and one row per distinct key in first-appearance order, holding that key's last row.</summary>
    private static void BuildIndex(TRow[] rows, out Dictionary<string, TRow> dic, out TRow[] distinct)
    {
        dic = new Dictionary<string, TRow>(rows.Length, StringComparer.Ordinal);
        var firstOrder = new List<string>(rows.Length);
        foreach (var row in rows)
        {
            var key = row.GetKey();
            if (!dic.ContainsKey(key))
                firstOrder.Add(key);
            dic[key] = row;
        }
        distinct = new TRow[firstOrder.Count];
        for (var i = 0; i < distinct.Length; i++)
            distinct[i] = dic[firstOrder[i]];
    }

    /// <summary>A new map with the single entry "english" and the key dictionary.</summary>
    public Dictionary<string, Dictionary<string, TRow>> Dic() => new(StringComparer.Ordinal) { ["english"] = msData };

    /// <summary>The row whose key equals <paramref name="key"/> exactly (the last row of that key), or null.</summary>
    public TRow? Tem(string? key)
    {
        if (key is null)
            return null;
        // PERF: one dictionary lookup, no allocation
        return msData.TryGetValue(key, out var row) ? row : null;
    }

    public TRow? Tem(string key1, string key2)
    {
        key2Cache[0] = key1;
        key2Cache[1] = key2;
        return Tem(key2Cache);
    }

    public TRow? Tem(string key1, string key2, string key3)
    {
        key3Cache[0] = key1;
        key3Cache[1] = key2;
        key3Cache[2] = key3;
        return Tem(key3Cache);
    }

    /// <summary>The row whose key is the keys joined with ":".</summary>
    public TRow? Tem(string[] keys) => Tem(QueryMethods.JoinExact(keys));

    /// <summary>A new list of one row per distinct key beginning with <paramref name="key"/>, in first-appearance order; an empty key gives all.</summary>
    public List<TRow> Lis(string? key)
    {
        _ = msData;
        if (string.IsNullOrEmpty(key))
            return new List<TRow>(distinctRows);
        var result = new List<TRow>();
        foreach (var row in distinctRows)
        {
            if (QueryMethods.CustomStartsWith(row.GetKey(), key))
                result.Add(row);
        }
        return result;
    }

    public List<TRow> Lis(string key1, string key2)
    {
        key2Cache[0] = key1;
        key2Cache[1] = key2;
        return Lis(key2Cache);
    }

    public List<TRow> Lis(string key1, string key2, string key3)
    {
        key3Cache[0] = key1;
        key3Cache[1] = key2;
        key3Cache[2] = key3;
        return Lis(key3Cache);
    }

    /// <summary>As <see cref="Lis(string)"/> with the prefix made of every key followed by ":".</summary>
    public List<TRow> Lis(string[] keys) => Lis(QueryMethods.JoinPrefix(keys));

    /// <summary>
    /// The rows whose key begins with <paramref name="key"/>, in file order with duplicates, as a new array.
    /// An empty key returns the table's own rows array: callers must not change it.
    /// </summary>
    public TRow[] Arr(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return data;
        var result = new List<TRow>();
        foreach (var row in data)
        {
            if (QueryMethods.CustomStartsWith(row.GetKey(), key))
                result.Add(row);
        }
        return result.ToArray();
    }

    public TRow[] Arr(string key1, string key2)
    {
        key2Cache[0] = key1;
        key2Cache[1] = key2;
        return Arr(key2Cache);
    }

    public TRow[] Arr(string key1, string key2, string key3)
    {
        key3Cache[0] = key1;
        key3Cache[1] = key2;
        key3Cache[2] = key3;
        return Arr(key3Cache);
    }

    public TRow[] Arr(string[] keys) => Arr(QueryMethods.JoinPrefix(keys));

    /// <summary>Writes the table: the row count, then every row in array order.</summary>
    public void WriteToStream(TableWriter writer)
    {
        writer.Write(data.Length);
        foreach (var row in data)
            row.WriteToStream(writer);
    }

    /// <summary>Tables are built only through <see cref="ReloadByBytes(byte[], string)"/>; this reads nothing.</summary>
    public void UpdateFromStream(TableReader reader)
    {
    }

    /// <summary>Tables are built only through <see cref="ReloadByBytes(byte[], string)"/>; this reads nothing.</summary>
    public void UpdateFromStreamUseLanguage(TableReader reader, string language)
    {
    }

    /// <summary>Drops the rows array; the dictionary and the view stay as they are.</summary>
    public void Unload() => data = [];

    /// <summary>Forgets the instance: the next use loads the table again. For tests and tools.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        unusableAtGeneration = -1;
    }
}
