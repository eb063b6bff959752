using VARNIX;

namespace IdleGarrow.Main;

/// <summary>
/// Where the account bind service is: the settings asset "AccountBindConfig". An empty <see cref="url"/> leaves it to
/// the game services ("/bindAccount" of the embedded or --server instance), and there is none under --offline.
/// </summary>
public sealed class AccountBindConfig
{
    public const string AssetName = "AccountBindConfig";

    public string url = "";

    /// <summary>The asset from the settings folder; the defaults (an empty address) when it is missing or unreadable.</summary>
    public static AccountBindConfig Load() => SettingResources.Load<AccountBindConfig>(AssetName, logMissing: false) ?? new AccountBindConfig();

    /// <summary>The address a bind request goes to: the setting, or the services' "/bindAccount"; empty when there is none.</summary>
    public string ActiveUrl() => GameServices.Current.AddressFor(url, GameServices.BindAccountPath);
}
