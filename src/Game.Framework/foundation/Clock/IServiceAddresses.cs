using Keelwork;

namespace VARNIX;

/// <summary>
/// Where the game's servers are: the game services registered in the container answer it (embedded, remote or
/// offline), so the clients down here reach them without knowing the platform layer.
/// </summary>
public interface IServiceAddresses
{
    /// <summary>The base address of a service whose client adds its own path: the setting, the remote base, or empty.</summary>
    string BaseFor(string configured);
}

/// <summary>The container's <see cref="IServiceAddresses"/>, or the settings' own address when none is registered.</summary>
public static class ServiceAddresses
{
    public static string BaseFor(string configured) =>
        GameArchitecture.Exists && GameArchitecture.Interface.GetUtility<IServiceAddresses>() is { } registered
            ? registered.BaseFor(configured)
            : string.IsNullOrWhiteSpace(configured) ? "" : configured.Trim();
}
