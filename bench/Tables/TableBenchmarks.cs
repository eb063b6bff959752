/*
 * Compares two ways of getting table rows into memory and finding one by key. Setup prepares both
 * sides from the same rows: the binary blocks on disk are loaded once and turned into JSON, and a
 * generated table of 1,000 rows is kept as a block, as JSON text, as a loaded table and as a
 * dictionary. The benchmark methods only read what Setup stored, apart from the cursor that the
 * two lookups advance.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using IdleGarrow.Tables;

namespace Garrow.Bench.Tables;

/// <summary>
/// Loading the shipped tables from their binary blocks, and the exact lookup on a 1,000-row table, each against
/// System.Text.Json deserialising the same rows. Needs a content build (content/build in the checkout).
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private (TableInfo Table, byte[] Block)[] blocks = [];
    private (Type RowArray, string Json)[] jsonTables = [];
    private byte[] thousandBlock = [];
    private string thousandJson = "";
    private string[] keys = [];
    private ZombieTemplateByte? thousand;
    private Dictionary<string, ZombieTemplate> jsonDictionary = [];
    /// <summary>
    /// Cursor into keys for both lookup benchmarks. Each call takes the next key and the modulo
    /// wraps it, so after index 999 comes index 0 and no single row is looked up repeatedly.
    /// </summary>
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var root = BuiltContent.FindInCheckout(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content build found above " + AppContext.BaseDirectory);
        var resources = Path.Combine(root, BuiltContent.ResourcesFolderName, "Config");
        blocks = TableCatalog.All.Select(t => (t, File.ReadAllBytes(Path.Combine(resources, t.ClassName + TableResources.FileExtension)))).ToArray();
        var json = new List<(Type, string)>();
        foreach (var (table, block) in blocks)
        {
            // Rows is read straight after this, so the load has to come first; the rows that end
            // up in the JSON are the ones this call produced.
            table.Load(block, table.HasLanguageFields ? "all" : null);
            var rows = table.Rows;
            // The element type is taken from the first row. An empty table has none to ask, so it
            // becomes an empty object array and serialises to "[]".
            var rowType = rows.Count > 0 ? rows[0].GetType() : typeof(object);
            var array = Array.CreateInstance(rowType, rows.Count);
            for (var i = 0; i < rows.Count; i++)
                array.SetValue(rows[i], i);
            // The array type is kept beside the text because the JSON does not name it, and
            // LoadAllTablesFromJson needs it to build the same row class.
            json.Add((array.GetType(), JsonSerializer.Serialize(array, array.GetType())));
        }
        jsonTables = json.ToArray();

        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        // The row count goes into the stream ahead of the rows, so it must match the loop bound
        // below.
        writer.Write(1000);
        var rowsOf1000 = new List<ZombieTemplate>();
        for (var i = 0; i < 1000; i++)
        {
            // Keys run from 100000 to 106993 in steps of 7: all distinct and six digits long, so
            // their ordinal text order is also their numeric order.
            var row = new ZombieTemplate { key = (100000 + i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture), prefabName = "Zombie" + i, animation = "walk", moveSpeed = 1.5f, healthPoint = 100 + i, appearWeight = 1f, appearScene = (i % 3 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            row.WriteToStream(writer);
            rowsOf1000.Add(row);
        }
        thousandBlock = stream.ToArray();
        thousandJson = JsonSerializer.Serialize(rowsOf1000);
        thousand = ZombieTemplateByte.ReloadByBytes(thousandBlock);
        keys = rowsOf1000.Select(r => r.key).ToArray();
        // ToDictionary throws on a repeated key, so the generated keys have to stay unique.
        jsonDictionary = JsonSerializer.Deserialize<List<ZombieTemplate>>(thousandJson)!.ToDictionary(r => r.key, StringComparer.Ordinal);
    }

    [Benchmark]
    public int LoadAllTablesFromBlocks()
    {
        var loaded = 0;
        foreach (var (table, block) in blocks)
        {
            if (table.Load(block, table.HasLanguageFields ? "English" : null))
                loaded++;
        }
        return loaded;
    }

    [Benchmark]
    public int LoadAllTablesFromJson()
    {
        var rows = 0;
        foreach (var (type, json) in jsonTables)
            rows += ((Array)JsonSerializer.Deserialize(json, type)!).Length;
        return rows;
    }

    [Benchmark]
    public ZombieTemplateByte? Load1000RowsFromBlock() => ZombieTemplateByte.ReloadByBytes(thousandBlock);

    [Benchmark]
    public int Load1000RowsFromJson() => JsonSerializer.Deserialize<List<ZombieTemplate>>(thousandJson)!.Count;

    [Benchmark]
    public ZombieTemplate? TemOn1000Rows() => thousand!.Tem(keys[next++ % keys.Length]);

    [Benchmark]
    public ZombieTemplate? DictionaryOnJsonRows() => jsonDictionary.TryGetValue(keys[next++ % keys.Length], out var row) ? row : null;
}
