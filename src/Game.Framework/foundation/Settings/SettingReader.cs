namespace VARNIX;

/// <summary>The reader of the app settings: "SubGameSettingAsset" first (a sub-game's own settings), then "SettingAsset".</summary>
public sealed class SettingReader : IAssetObjectReader<SettingReader, SettingAsset>
{
    private static readonly string[] names = ["SubGameSettingAsset", "SettingAsset"];

    public static IReadOnlyList<string> AssetNames => names;

    public static string DisplayName => nameof(SettingAsset);
}
