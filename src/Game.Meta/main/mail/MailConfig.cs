using VARNIX;

namespace QZLibraryGameMail;

/// <summary>
/// Where the mail server is: the settings asset "MailConfig". <see cref="url"/> is the address at the release index
/// when both indices lie within the list, else empty (the debug index only gates). An operation's address is
/// <see cref="url"/> followed directly by its path, so a base address ends with "/" when the server expects one.
/// An empty list leaves the address to the game services (the embedded or remote instance's "/mail/").
/// </summary>
public sealed class MailConfig
{
    /// <summary>The settings asset's name.</summary>
    public const string AssetName = "MailConfig";

    public List<string> ServerAddresses = [];
    public int _debugModeServerIndex = -1;
    public int _releaseModeServerIndex = -1;

    /// <summary>The game's page in the app store, opened for a mail that needs a newer app.</summary>
    public string AppMarketUrl = "";

    public string url
    {
        get
        {
            var count = ServerAddresses?.Count ?? 0;
            if (count == 0 || _debugModeServerIndex < 0 || _debugModeServerIndex >= count
                || _releaseModeServerIndex < 0 || _releaseModeServerIndex >= count)
                return "";
            return ServerAddresses![_releaseModeServerIndex] ?? "";
        }
    }

    /// <summary>The asset from the settings folder, or null (logged by the caller) when it is missing or unreadable.</summary>
    public static MailConfig? Load() => SettingResources.Load<MailConfig>(AssetName, logMissing: false);
}
