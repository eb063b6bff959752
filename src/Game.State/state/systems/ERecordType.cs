namespace IdleGarrow.State;

/// <summary>Where a save record shown by the save-choice screen comes from.</summary>
public enum ERecordType
{
    Server = 1,
    Local = 2,
}
