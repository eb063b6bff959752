using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.State;
using Keelwork;

namespace VARNIX;

/// <summary>
/// Where the game's server requests go. An address the settings give wins; an address they leave empty becomes the
/// services' base plus the endpoint's path: a remote instance's (--server URL) or the embedded one's, which the
/// executable starts on a worker thread at the first request that needs it. With the embedded instance the clock
/// sync, ban check and region check ask nobody (same clock, nobody banned, not the mainland), so start-up does not
/// wait for it. --offline empties every address. Registered in the container as a utility; without one registered
/// (tests, tools) the settings' addresses stand as they are.
/// </summary>
public sealed class GameServices : IServiceAddresses
{
    public const string ArchiveUploadPath = "/archive/upload";
    public const string ArchiveDownloadPath = "/archive/download";
    public const string BindAccountPath = "/bindAccount";

    /// <summary>The prefix of an address the embedded instance answers once it listens (resolved by <see cref="ResolveAsync"/>).</summary>
    public const string EmbeddedScheme = "embedded:";

    private static readonly GameServices settingsOnly = new(ServicesLink.SettingsOnly);

    public GameServices(ServicesLink link)
    {
        Link = link ?? ServicesLink.SettingsOnly;
    }

    public ServicesLink Link { get; }

    public ServicesMode Mode => Link.Mode;

    /// <summary>The container's instance, or one that keeps the settings' addresses when none is registered.</summary>
    public static GameServices Current =>
        GameArchitecture.Exists && GameArchitecture.Interface.GetUtility<GameServices>() is { } registered ? registered : settingsOnly;

    /// <summary>The base address of a service whose client adds its own path (time, ban, region): the setting, or the remote base; empty otherwise.</summary>
    public string BaseFor(string configured)
    {
        if (Mode == ServicesMode.Offline)
            return "";
        if (!string.IsNullOrWhiteSpace(configured))
            return configured.Trim();
        return Mode == ServicesMode.Remote ? Link.RemoteBase : "";
    }

    /// <summary>The full address of an endpoint: the setting, the remote base + path, or the embedded instance's path (resolved at send time).</summary>
    public string AddressFor(string configured, string path)
    {
        if (Mode == ServicesMode.Offline)
            return "";
        if (!string.IsNullOrWhiteSpace(configured))
            return configured.Trim();
        return Mode switch
        {
            ServicesMode.Remote => Link.RemoteBase.TrimEnd('/') + path,
            ServicesMode.Embedded when Link.Embedded is not null => EmbeddedScheme + path,
            _ => "",
        };
    }

    /// <summary>An address from <see cref="AddressFor"/> as a real one: the embedded instance is started (off the main thread) and its base put in front; empty when it cannot start.</summary>
    public async Task<string> ResolveAsync(string address)
    {
        if (!address.StartsWith(EmbeddedScheme, StringComparison.Ordinal))
            return address;
        var embedded = Link.Embedded;
        if (embedded is null)
            return "";
        var baseAddress = await Task.Run(embedded.GetBaseAddressAsync).ConfigureAwait(false);
        return string.IsNullOrEmpty(baseAddress) ? "" : baseAddress.TrimEnd('/') + address[EmbeddedScheme.Length..];
    }

    /// <summary>
    /// The embedded instance's key, IV and game id into the archive settings where these leave them unset, so the
    /// game's archive and bind bodies use the cipher the instance reads.
    /// </summary>
    public void ApplyArchiveKeys(ArchiveDataSetting setting)
    {
        if (Mode != ServicesMode.Embedded || Link.Embedded is not { } embedded)
            return;
        if (string.IsNullOrEmpty(setting.pw) && string.IsNullOrEmpty(setting.iv))
        {
            setting.pw = embedded.ArchiveKey;
            setting.iv = embedded.ArchiveIv;
        }
        if (setting.gameId == 0)
            setting.gameId = embedded.GameId;
    }

    /// <summary>
    /// The embedded instance's analytics id and key into the analytics settings where these leave them unset, so
    /// uploads are signed with the key the instance checks. Never logged.
    /// </summary>
    public void ApplyAnalyticsKeys(IdleGarrow.Analytics.QuorvaneSettings setting)
    {
        if (Mode != ServicesMode.Embedded || Link.Embedded is not { } embedded)
            return;
        if (string.IsNullOrEmpty(setting.appID) && string.IsNullOrEmpty(setting.appKey))
        {
            setting.appID = embedded.AnalyticsAppId;
            setting.appKey = embedded.AnalyticsAppKey;
        }
    }

    /// <summary>One line for the log: where the services are (no key).</summary>
    public string Describe() => Mode switch
    {
        ServicesMode.Offline => "offline: no game services",
        ServicesMode.Remote => "game services at " + Link.RemoteBase,
        ServicesMode.Embedded => "embedded game services, started at the first request",
        _ => "game services from the settings",
    };

    /// <summary>Puts the executable's choice into the container and logs it.</summary>
    public static GameServices Install(IArchitecture container, ServicesLink link)
    {
        var services = new GameServices(link);
        container.RegisterUtility(services);
        container.RegisterUtility<IServiceAddresses>(services);
        services.ApplyArchiveKeys(ArchiveDataSetting.Instance);
        services.ApplyAnalyticsKeys(IdleGarrow.Analytics.QuorvaneSettings.Instance);
        Log.Info("[GameServices] " + services.Describe());
        return services;
    }
}
