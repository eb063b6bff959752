namespace IdleGarrow.State;

/// <summary>Bounds on a downloaded archive, so that a hostile or broken one cannot exhaust memory or disk.</summary>
public readonly record struct ArchiveLimits(int MaxArchiveBytes, int MaxEntries, int MaxEntryBytes)
{
    public static ArchiveLimits From(ArchiveDataSetting setting) =>
        new(setting.maxArchiveBytes, setting.maxArchiveEntries, setting.maxEntryBytes);
}
