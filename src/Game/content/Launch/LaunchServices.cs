using System.Collections;

namespace IdleGarrow.Content;

/// <summary>
/// What the launch asks of the platform: the free-space floor, the network probe, the system language and the
/// device id. The start-up controller points them at the foundation and platform services; the defaults keep a
/// bare launch offline and content with any disk.
/// </summary>
public static class LaunchServices
{
    /// <summary>Whether the persistent folder has more free space than the floor.</summary>
    public static Func<bool> IsDiskEnough { get; set; } = static () => true;

    /// <summary>A routine that probes the network and calls back with true when it is reachable.</summary>
    public static Func<Action<bool>, IEnumerator> CheckIsNetworkAvailable { get; set; } = Offline;

    /// <summary>The system language as the game's integer language code (10 is English).</summary>
    public static Func<int> GetSystemLanguage { get; set; } = static () => 10;

    /// <summary>The device's unique id (sent only in the public-server mode, never logged).</summary>
    public static Func<string> GetDeviceUID { get; set; } = static () => string.Empty;

    private static IEnumerator Offline(Action<bool> onFinished)
    {
        onFinished(false);
        yield break;
    }
}
