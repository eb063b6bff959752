namespace IdleGarrow.Tables;

/// <summary>Something that reads itself from and writes itself to a table block: a row or a whole table.</summary>
public interface IRawData
{
    void WriteToStream(TableWriter writer);

    void UpdateFromStream(TableReader reader);

    void UpdateFromStreamUseLanguage(TableReader reader, string language);
}
