namespace Garrow.ContentBuilder;

/// <summary>
/// Compiles every table source into its binary block, written twice: as the raw asset
/// "Assets/Config/ExcelConfig/&lt;Class&gt;.bytes" (served by the content facade for the launch loads) and as the text
/// asset "Resources/Config/&lt;Class&gt;.bytes" of the resources folder (the lazy loads and the fallback).
/// </summary>
internal sealed class CompileTablesStep : IBuildStep
{
    public string Name => "tables";

    public bool Run(BuildContext context)
    {
        var tables = context.Tables;
        if (context.Errors.Count > 0)
            return false;
        var rawFolder = Path.Combine(context.AssetsOut, "Config", "ExcelConfig");
        var resourceFolder = Path.Combine(context.ResourcesOut, "Config");
        Directory.CreateDirectory(rawFolder);
        Directory.CreateDirectory(resourceFolder);
        var rows = 0;
        foreach (var table in tables)
        {
            var block = Compile(table, context.Errors);
            if (block is null)
                continue;
            WriteIfChanged(Path.Combine(rawFolder, table.ClassName + IdleGarrow.Tables.TableResources.FileExtension), block);
            WriteIfChanged(Path.Combine(resourceFolder, table.ClassName + IdleGarrow.Tables.TableResources.FileExtension), block);
            rows += table.Rows.Count;
        }
        BuildContext.Info("compiled " + tables.Count + " tables, " + rows + " rows");
        return context.Errors.Count == 0;
    }

    public static byte[]? Compile(TableSource table, List<string> errors)
    {
        using var stream = new MemoryStream();
        var before = errors.Count;
        table.WriteBlock(new IdleGarrow.Tables.TableWriter(stream), errors);
        return errors.Count == before ? stream.ToArray() : null;
    }

    // unchanged files keep their time stamps, so copies downstream stay incremental
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        File.WriteAllBytes(path, bytes);
    }
}
