using System.Globalization;
using IdleGarrow.Tables;

namespace Garrow.ContentBuilder;

/// <summary>The column types a table source may declare in its header.</summary>
internal enum ColumnType
{
    String,
    Int,
    Float,
    Bool,
    StringArray,
    IntArray,
    FloatArray,
    Language,
}

internal sealed record TableColumn(string Name, ColumnType Type);

/// <summary>
/// One table source file, "content/tables/&lt;Name&gt;.tsv": UTF-8 text, one record per line, cells separated by tabs.
/// Lines starting with "#" and blank lines are skipped. The first record is the header: each cell is
/// "columnName:type" with the types string, int, float, bool, string[], int[], float[] and lang (a per-language
/// text named after its column). Array cells separate their elements with "|"; an empty cell is an empty array.
/// Empty number cells are 0. Text may use the escapes \n, \r, \t, \\ and \" for what a cell cannot hold.
/// </summary>
internal sealed class TableSource
{
    public const string Extension = ".tsv";
    public const char ArraySeparator = '|';

    private TableSource(string name, string path, IReadOnlyList<TableColumn> columns, IReadOnlyList<(int Line, string[] Cells)> rows)
    {
        Name = name;
        Path = path;
        Columns = columns;
        Rows = rows;
    }

    /// <summary>The table's name as the data spells it ("Actor", "LevelBouns"); its class is Name + "TemplateByte".</summary>
    public string Name { get; }

    public string Path { get; }

    public IReadOnlyList<TableColumn> Columns { get; }

    public IReadOnlyList<(int Line, string[] Cells)> Rows { get; }

    public string ClassName => Name + "TemplateByte";

    public bool HasLanguageFields => Columns.Any(c => c.Type == ColumnType.Language);

    public static IReadOnlyList<TableSource> LoadAll(string folder, List<string> errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.Add("no table sources at " + folder);
            return [];
        }
        var result = new List<TableSource>();
        foreach (var file in Directory.GetFiles(folder, "*" + Extension).OrderBy(f => f, StringComparer.Ordinal))
        {
            var source = Parse(file, File.ReadAllText(file), errors);
            if (source is not null)
                result.Add(source);
        }
        return result;
    }

    public static TableSource? Parse(string path, string text, List<string> errors)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        List<TableColumn>? columns = null;
        var rows = new List<(int, string[])>();
        var lines = text.Split('\n');
        var before = errors.Count;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
                continue;
            var cells = line.Split('\t');
            var where = name + Extension + ":" + (i + 1);
            if (columns is null)
            {
                columns = [];
                foreach (var cell in cells)
                {
                    var colon = cell.LastIndexOf(':');
                    ColumnType? type = colon <= 0 ? null : ParseType(cell[(colon + 1)..]);
                    if (type is null)
                    {
                        errors.Add(where + ": header cell '" + cell + "' is not name:type");
                        continue;
                    }
                    columns.Add(new TableColumn(cell[..colon], type.Value));
                }
                if (columns.Count == 0 || columns[0].Name != "key" || columns[0].Type != ColumnType.String)
                    errors.Add(where + ": the first column must be key:string");
                continue;
            }
            if (cells.Length != columns.Count)
            {
                errors.Add(where + ": " + cells.Length + " cells, the header has " + columns.Count);
                continue;
            }
            rows.Add((i + 1, cells));
        }
        if (columns is null)
            errors.Add(name + Extension + ": no header");
        return errors.Count == before && columns is not null ? new TableSource(name, path, columns, rows) : null;
    }

    public static ColumnType? ParseType(string text) => text switch
    {
        "string" => ColumnType.String,
        "int" => ColumnType.Int,
        "float" => ColumnType.Float,
        "bool" => ColumnType.Bool,
        "string[]" => ColumnType.StringArray,
        "int[]" => ColumnType.IntArray,
        "float[]" => ColumnType.FloatArray,
        "lang" => ColumnType.Language,
        _ => null,
    };

    /// <summary>Writes the table block: the row count, then every row's cells in the column encodings.</summary>
    public void WriteBlock(TableWriter writer, List<string> errors)
    {
        writer.Write(Rows.Count);
        foreach (var (line, cells) in Rows)
        {
            for (var c = 0; c < Columns.Count; c++)
            {
                var column = Columns[c];
                var cell = cells[c];
                var where = Name + Extension + ":" + line + " column " + column.Name;
                try
                {
                    WriteCell(writer, column, cell);
                }
                catch (FormatException)
                {
                    errors.Add(where + ": '" + cell + "' is not a " + column.Type);
                    return;
                }
                catch (OverflowException)
                {
                    errors.Add(where + ": '" + cell + "' is out of range");
                    return;
                }
            }
        }
    }

    private static void WriteCell(TableWriter writer, TableColumn column, string cell)
    {
        switch (column.Type)
        {
            case ColumnType.String:
                writer.Write(StringFieldExtension.ResolveEscapes(cell));
                break;
            case ColumnType.Int:
                writer.Write(ParseInt(cell));
                break;
            case ColumnType.Float:
                writer.Write(ParseFloat(cell));
                break;
            case ColumnType.Bool:
                writer.Write(ParseBool(cell));
                break;
            case ColumnType.StringArray:
                writer.Write(SplitArray(cell).Select(StringFieldExtension.ResolveEscapes).ToArray());
                break;
            case ColumnType.IntArray:
                writer.Write(SplitArray(cell).Select(ParseInt).ToArray());
                break;
            case ColumnType.FloatArray:
                writer.Write(SplitArray(cell).Select(ParseFloat).ToArray());
                break;
            case ColumnType.Language:
                // the language field writer resolves the escapes itself
                writer.WriteLanguageField(column.Name, cell);
                break;
        }
    }

    public static string[] SplitArray(string cell) => cell.Length == 0 ? [] : cell.Split(ArraySeparator);

    public static int ParseInt(string cell) => cell.Length == 0 ? 0 : int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static float ParseFloat(string cell) => cell.Length == 0 ? 0f : float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool ParseBool(string cell) => cell switch
    {
        "" or "0" or "false" => false,
        "1" or "true" => true,
        _ => throw new FormatException(),
    };
}
