using System.Collections;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// What the launch asks of the platform: the free-space floor, the network probe, the system language and the
/// device id. One set per container (<see cref="Of"/>): the start-up controller points its container's at the
/// foundation and platform services; a container nobody filled answers as a bare launch (offline, content with any
/// disk, English, no device id).
/// </summary>
public sealed class LaunchServices
{
    /// <summary>Whether the persistent folder has more free space than the floor.</summary>
    public Func<bool> IsDiskEnough { get; set; } = static () => true;

    /// <summary>A routine that probes the network and calls back with true when it is reachable.</summary>
    public Func<Action<bool>, IEnumerator> CheckIsNetworkAvailable { get; set; } = Offline;

    /// <summary>The system language as the game's integer language code (10 is English).</summary>
    public Func<int> GetSystemLanguage { get; set; } = static () => 10;

    /// <summary>The device's unique id (sent only in the public-server mode, never logged).</summary>
    public Func<string> GetDeviceUID { get; set; } = static () => string.Empty;

    /// <summary>The container's launch services, made with the bare answers on first ask; without a container, a bare set of its own.</summary>
    public static LaunchServices Of(IArchitecture? architecture) =>
        architecture is null ? new LaunchServices() : architecture.GetOrRegisterUtility(static () => new LaunchServices());

    private static IEnumerator Offline(Action<bool> onFinished)
    {
        onFinished(false);
        yield break;
    }
}
