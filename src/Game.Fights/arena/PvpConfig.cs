using Garrow.Engine;
using VARNIX;

namespace IdleGarrow.Arena;

/// <summary>One arena server entry: its name, the release address every request uses and the test address no request uses.</summary>
public sealed class PvpServerEntry
{
    public string name = "";
    public string url = "";
    public string testUrl = "";
}

/// <summary>
/// Where the arena server is: the settings asset "Config/PvpConfig" (content/settings/PvpConfig.json). The entry in
/// use is <see cref="selectUrlName"/>; an entry with an empty address is served by the game services (the embedded
/// instance, or the one of --server; none under --offline). A name that is not in the table is a configuration error:
/// no request can be built (logged once, the request answers as offline).
/// </summary>
public sealed class PvpConfig
{
    public const string AssetName = "PvpConfig";

    /// <summary>The entry the game services answer; selected by default.</summary>
    public const string GameServicesEntry = "game services";

    public string selectUrlName = GameServicesEntry;

    public List<PvpServerEntry> servers = Defaults();

    /// <summary>The five built-in servers (hosts are deployment settings, empty here) and the game services entry.</summary>
    public static List<PvpServerEntry> Defaults() =>
    [
        new() { name = "策划及程序 测试服（9090 & 9190）" },
        new() { name = "01 测试服（9091 & 9191）" },
        new() { name = "复测服务器（9092 & 9192）" },
        new() { name = "03 测试服（9093 & 9193）" },
        new() { name = "正式服务器" },
        new() { name = GameServicesEntry },
    ];

    private PvpServerEntry? Selected => servers?.FirstOrDefault(e => e is not null && e.name == selectUrlName);

    /// <summary>Whether <see cref="selectUrlName"/> names an entry of the table.</summary>
    public bool IsValid => Selected is not null;

    /// <summary>The release address of the selected entry ("" when it has none or the name is unknown).</summary>
    public string url => Selected?.url?.Trim() ?? "";

    public string testUrl => Selected?.testUrl?.Trim() ?? "";

    public IReadOnlyList<string> urlNames => servers?.Where(e => e is not null).Select(e => e.name).ToList() ?? [];

    /// <summary>The asset from the settings folder; the built-in table when it is missing or unreadable (logged).</summary>
    public static PvpConfig Load()
    {
        var loaded = SettingResources.Load<PvpConfig>(AssetName, logMissing: false);
        if (loaded is null)
        {
            Log.Warning("[PvpConfig] no readable settings asset " + AssetName + "; the built-in table is used");
            return new PvpConfig();
        }
        loaded.servers ??= Defaults();
        loaded.selectUrlName ??= "";
        return loaded;
    }
}
