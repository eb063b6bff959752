namespace IdleGarrow.State;

/// <summary>The steps of a save transaction, reported at every boundary.</summary>
public enum SaveArchiveTestStep
{
    None = 0,
    SaveTempArchives = 1,
    MoveTempArchivesToRegularAndBackup = 2,
    RecoverArchivesFromBackup = 3,
    DeleteBackupArchives = 4,
}
