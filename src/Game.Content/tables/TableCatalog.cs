namespace IdleGarrow.Tables;

/// <summary>The generated list of every table (<see cref="All"/>) and lookups over it.</summary>
public static partial class TableCatalog
{
    public static TableInfo? Find(string name)
    {
        foreach (var table in All)
        {
            if (table.Name == name)
                return table;
        }
        return null;
    }

    /// <summary>Forgets every loaded table (tests and tools).</summary>
    internal static void ResetAll()
    {
        foreach (var table in All)
            table.Reset();
    }
}
