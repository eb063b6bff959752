using IdleGarrow.Content;

namespace Garrow.ContentBuilder;

/// <summary>The content settings the desktop build ships with: every bundle from the app package, no server.</summary>
internal static class ShippedSettings
{
    public static AddressableSettings Create() => new()
    {
        mode = EMode.NoneServer,
        bundleId = "com.garrow.idle",
        platform = "desktop",
        channel = "desktop",
        extendID = string.Empty,
        // the built assets sit under "Assets/", so the game's relative paths ("Config/GameConfig") resolve below it
        prefixPath = "Assets",
        lastEditorBuildVersion = AppVersionInfo.ResourceVersion,
        maxDownloadBytePerSecond = 10485760,
        maxExecutableRequestCount = 4,
        // no configuration server by default: the force-update check is skipped; a settings folder copy may name one
        configServerUrl = string.Empty,
    };
}
