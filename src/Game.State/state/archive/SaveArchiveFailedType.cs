/*
 * Tells apart the reasons a save request can fail; the explicit numbers keep each value fixed if
 * members are reordered.
 */
namespace IdleGarrow.State;

/// <summary>Why a save request failed.</summary>
public enum SaveArchiveFailedType
{
    None = 0,
    SaveArchiveLocked = 1,
    SerializeFailed = 2,
    SaveTempArchivesFailed = 3,
    MoveTempArchivesToRegularAndBackupFailed = 4,
    RecoverArchivesFromBackupFailed = 5,
    DeleteBackupArchivesFailed = 6,
    SaveTooFast = 7,
}
