namespace IdleGarrow.State;

/// <summary>Which part of the start-up recovery failed.</summary>
public enum InvalidArchiveType
{
    DeleteBackupArchivesFailed = 0,
    RecoverArchivesFromBackupFailed = 1,
}
