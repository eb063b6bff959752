namespace IdleGarrow.Tables;

/// <summary>A row with a key: its first column.</summary>
public interface IKey
{
    string GetKey();
}
