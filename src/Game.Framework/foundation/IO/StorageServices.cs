using Garrow.Engine;
using Garrow.Engine.Storage;

namespace VARNIX;

/// <summary>
/// The storage hooks of one host (its section of the <see cref="EngineServices"/>): where the free space of the
/// persistent folder's drive comes from, and the crash tests' hook into the safe write.
/// </summary>
public sealed class StorageServices
{
    /// <summary>The calling host's storage hooks.</summary>
    public static StorageServices Current => EngineServices.Current.Section<StorageServices>();

    /// <summary>
    /// Gives the available bytes of the persistent folder's drive, negative when unknown. Tests replace it; the
    /// default asks the engine's storage.
    /// </summary>
    public Func<long> FreeSpaceSource { get; set; } = static () => AppStorage.GetFreeSpace(DiskUtility.PathProvider?.GetSavePath());

    /// <summary>Test hook: called after each step of a safe write; a test throws from it to simulate a crash there.</summary>
    internal Action<SafeWriteStep>? StepHook { get; set; }
}
