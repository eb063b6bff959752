namespace Garrow.Engine.Hosting;

/// <summary>Which game services the executable gives the game.</summary>
public enum ServicesMode
{
    /// <summary>None given: the settings' addresses as they stand (tests, tools).</summary>
    SettingsOnly,

    /// <summary>--offline: every address empty, whatever the settings say.</summary>
    Offline,

    /// <summary>The default: services hosted in this process, started at the first call.</summary>
    Embedded,

    /// <summary>--server URL: a remote instance.</summary>
    Remote,
}

/// <summary>
/// An in-process services instance the executable starts on a worker thread at the first call. The engine layer
/// only knows this shape; the executable supplies it, so the game never references the web stack.
/// </summary>
public interface IEmbeddedServices
{
    /// <summary>The key, IV and game id of this data folder's instance (made once, kept in the data folder).</summary>
    string ArchiveKey { get; }

    string ArchiveIv { get; }

    int GameId { get; }

    /// <summary>The analytics application id and signing key this instance checks uploads against (empty: none).</summary>
    string AnalyticsAppId => "";

    string AnalyticsAppKey => "";

    /// <summary>True once <see cref="GetBaseAddressAsync"/> has been asked (the instance is starting or listening).</summary>
    bool IsStarted { get; }

    /// <summary>Starts the instance when it is not yet started and gives its base address ("http://127.0.0.1:PORT"); null when it cannot start.</summary>
    Task<string?> GetBaseAddressAsync();
}

/// <summary>What the executable tells the game about its services: the mode, and the remote base or the embedded instance.</summary>
public sealed record ServicesLink(ServicesMode Mode, string RemoteBase = "", IEmbeddedServices? Embedded = null)
{
    public static readonly ServicesLink SettingsOnly = new(ServicesMode.SettingsOnly);
}
