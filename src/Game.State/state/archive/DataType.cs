namespace IdleGarrow.State;

/// <summary>How the whole archive is packed for the archive server.</summary>
public enum DataType
{
    json = 0,
    binary = 1,
}
