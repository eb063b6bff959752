/*
 * Checks where the settings loader takes its values from: the packaged folder, a folder put in
 * SettingResources.Folder, or defaults when the file is missing or broken. The folder and the
 * loaded asset are static, so tests that change them set the folder back to null and reload, by
 * hand or by disposing a SettingsScope. Changes to a file or the folder are followed by
 * SettingAsset.Reload, which SettingsScope.Write calls itself. RuntimeAssetSingleton reads from
 * the same folder but holds its own instance until ResetInstance.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class SettingAssetTests
{
    [Fact]
    public void PackagedSettingsPlayOffline()
    {
        // Reloads first so that the checks do not judge an asset cached by an earlier test.
        SettingAsset.Reload();
        var packaged = IAssetObjectReader<SettingReader, SettingAsset>.AssetObject;
        Assert.NotNull(packaged);
        Assert.Equal(QZLanguage.English, packaged.Language);
        Assert.Equal("", packaged.TimeServerUrl);
        Assert.Equal("", packaged.RegionCheckUrl);
        Assert.Equal("", packaged.AnalyticsBaseUrl);
        Assert.Equal(300, packaged.DiskMinimumSpaceMiB);
    }

    [Fact]
    public void SetFolderReplacesTheShippedSettings()
    {
        Assert.NotNull(SettingResources.Folder); // the authored content/settings folder
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("SettingAsset.json"), """{ "TimeServerUrl": "https://time.example.test" }""");
        SettingResources.Folder = folder.Path;
        SettingAsset.Reload();
        // The restore sits in finally so that a failed assert cannot leave later tests reading
        // this folder, which is deleted when the method ends.
        try
        {
            Assert.Equal(folder.Path, SettingResources.Folder);
            Assert.Equal("https://time.example.test", SettingAsset.Current.TimeServerUrl);
        }
        finally
        {
            SettingResources.Folder = null;
            SettingAsset.Reload();
        }
        Assert.Equal("", SettingAsset.Current.TimeServerUrl);
    }

    [Fact]
    public void SubGameSettingsWinOverTheAppSettings()
    {
        using var scope = new SettingsScope();
        scope.Write("SettingAsset", """{ "Language": "French", "GameName": "Main" }""");
        Assert.Equal(QZLanguage.French, SettingAsset.Current.Language);
        // The enum is given as a number here and as a name above; both forms must parse. The first
        // file is still in the folder, so the sub-game file has to win over it.
        scope.Write("SubGameSettingAsset", """{ "Language": 22, "GameName": "Sub" }""");
        Assert.Equal((QZLanguage.Japanese, "Sub"), (SettingAsset.Current.Language, SettingAsset.Current.GameName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Language\": ")]
    public void MissingOrBrokenSettingsLogAndFallBackToEnglish(string? text)
    {
        using var scope = new SettingsScope();
        if (text is not null)
            scope.Write("SettingAsset", text);
        // Capture starts after the last reload, so the error has to be logged by reading
        // AssetObject itself. Cut-off JSON gives the same "missing" message as no file.
        using var log = new LogCapture();
        Assert.Null(IAssetObjectReader<SettingReader, SettingAsset>.AssetObject);
        Assert.True(log.Has(LogLevel.Error, "The settings file is missing from the Resources folder: SettingAsset"));
        Assert.Equal(QZLanguage.English, SettingAsset.Current.Language);
    }

    [Fact]
    public void LanguageCountsMatchTheirUse()
    {
        Assert.Equal(10, (int)QZLanguage.English);
        Assert.Equal(43, (int)QZLanguage.Unknown);
        // GetNames counts names rather than distinct values, so even an alias for an existing
        // language changes this number.
        Assert.Equal(44, Enum.GetNames<QZLanguage>().Length);
        foreach (var key in new[] { "russian", "chinese", "french", "portuguese", "arabic", "japanese", "korean", "german", "spanish", "chinesetraditional", "chinesesimplified" })
            Assert.Contains(key, Enum.GetNames<QZLanguage>().Select(n => n.ToLowerInvariant()));
    }

    private sealed class SampleSettings : RuntimeAssetSingleton<SampleSettings>
    {
        public int InitializeCalls;
        public string Address { get; set; } = "default";

        protected override void Initialize() => InitializeCalls++;
    }

    [Fact]
    public void RuntimeAssetSingletonLoadsByTypeNameOrDefaultsAndInitializesOnce()
    {
        using var scope = new SettingsScope();
        // The instance outlives a test, so it is dropped before the first read. The scope's folder
        // is still empty, which forces the default address.
        SampleSettings.ResetInstance();
        Assert.Equal("default", SampleSettings.Instance.Address);
        Assert.Same(SampleSettings.Instance, SampleSettings.Instance);
        Assert.Equal(1, SampleSettings.Instance.InitializeCalls);

        scope.Write(nameof(SampleSettings), """{ "Address": "https://example.test" }""");
        SampleSettings.ResetInstance();
        Assert.Equal("https://example.test", SampleSettings.Instance.Address);
        // The counter belongs to the new instance and starts at zero, so 1 means Initialize ran
        // once for this load too.
        Assert.Equal(1, SampleSettings.Instance.InitializeCalls);
        SampleSettings.ResetInstance();
    }
}
