/*
 * Checks the content facade's helpers and the settings object: path fixing, size texts, version
 * fallback, variant names, JSON reading and writing, and loading from the Resources folder. The
 * tests that depend on the static content state create a ContentFixture first, which supplies the
 * settings, the folder address and a root on disk. The others work on plain values or on their own
 * AddressableSettings, so they need no set-up order.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class FacadeTests
{
    /// <summary>
    /// Fixed paths are in lower case. A path outside Assets gets the prefix, so "Game/Ui/Icon.png"
    /// becomes "assets/res/game/ui/icon.png". A marker between two ampersands is dropped when
    /// "Assets/" follows it, and otherwise the whole text is kept without a prefix.
    /// </summary>
    [Theory]
    [InlineData("Game/Ui/Icon.png", "assets/res/game/ui/icon.png")]
    [InlineData("Assets/Ui/A.png", "assets/ui/a.png")]
    [InlineData("assets/ui/a.png", "assets/ui/a.png")]
    [InlineData("&0123456789abcdef0123456789ABCDEF&Assets/Ui/A.png", "assets/ui/a.png")]
    [InlineData("&0123456789abcdef0123456789ABCDEF&Ui/A.png", "&0123456789abcdef0123456789abcdef&ui/a.png")]
    public void FixAssetPathCases(string path, string expected)
    {
        using var fixture = new ContentFixture();
        Assert.Equal(expected, AddressableHelper.FixAssetPath(path));
    }

    /// <summary>
    /// The unit changes only above 1024, so 1024 itself stays in bytes. 1536 / 1024 gives 1.50kb,
    /// and 3145728 is 3 * 1024 * 1024, which gives 3.00mb.
    /// </summary>
    [Theory]
    [InlineData(0, "0b")]
    [InlineData(1024, "1024b")]
    [InlineData(1536, "1.50kb")]
    [InlineData(3145728, "3.00mb")]
    public void SizeTexts(long size, string expected) => Assert.Equal(expected, AddressableHelper.GetSizeStr(size));

    [Fact]
    public void SettingsDefaultsAndVersions()
    {
        using var fixture = new ContentFixture();
        Assert.Equal("Default", fixture.Settings.customId);
        Assert.Equal("garrow/desktop/test/Default", Constants.FolderAddress);
        // The address has been read by now, and a later change of extendID must not move it.
        fixture.Settings.extendID = "other";
        Assert.Equal("garrow/desktop/test/Default", Constants.FolderAddress);
        Assert.True(AddressableHelper.RequireSpace(long.MaxValue));
        Assert.Equal("1.0.0", AddressableHelper.GetLastValidResourceVersion());
        // Until a version is stored the helper answers 1.0.0; a stored one then takes over.
        Constants.LastValidResourceVersion = "1.0.5";
        Assert.Equal("1.0.5", AddressableHelper.GetLastValidResourceVersion());
    }

    [Fact]
    public void VariantGroupNamesStopAtTheLastEntry()
    {
        // The 128 names form groups of 16, so index 16 opens group 1. Group 7 covers 112 to 127:
        // of the 20 names given, n0 to n15 fit and the last four are dropped. Group 8 would begin
        // at 128, past the end, and so is empty.
        var settings = new AddressableSettings();
        Assert.Equal(128, settings.VariantNames.Count);
        Assert.Equal("Default", settings.VariantNames[16]);
        settings.SetVariantGroupNames(7, Enumerable.Range(0, 20).Select(i => "n" + i).ToList());
        Assert.Equal("n15", settings.VariantNames[127]);
        Assert.Equal(16, settings.GetVariantGroupNames(7).Count);
        Assert.Empty(settings.GetVariantGroupNames(8));
    }

    [Fact]
    public void SettingsReadFromJsonAndKeepTheKeyOutOfTheAsset()
    {
        // The key is present in the JSON on purpose: reading must leave encryptKey empty, and
        // writing must not bring the field back.
        var json = "{\"mode\":\"NoneServer\",\"bundleId\":\"b\",\"prefixPath\":\"Assets/Res\",\"encryptKey\":\"0123456789abcdef0123456789abcdef\"}";
        var s = AddressableSettings.FromJson(json)!;
        Assert.Equal(EMode.NoneServer, s.mode);
        Assert.Equal("Assets/Res", s.prefixPath);
        Assert.Empty(s.encryptKey);
        Assert.DoesNotContain("encryptKey", s.ToJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void SettingsWrittenAndReadBackKeepEveryField()
    {
        // The download limit is larger than a 32-bit integer can hold, so a narrowing on the way
        // through JSON would fail the comparison.
        var s = new AddressableSettings
        {
            mode = EMode.PublicServer,
            bundleId = "b",
            platform = "p",
            channel = "c",
            extendID = "x",
            prefixPath = "Assets",
            lastEditorBuildVersion = "2.1",
            maxDownloadBytePerSecond = 123456789012,
            maxExecutableRequestCount = 7,
            activeVariant = 0x21,
            configServerUrl = "https://config.example",
        };
        s.SetVariantGroupNames(1, ["Default", "hd"]);
        var back = AddressableSettings.FromJson(s.ToJson())!;
        Assert.Equal(
            (s.mode, s.bundleId, s.platform, s.channel, s.extendID, s.prefixPath, s.lastEditorBuildVersion, s.maxDownloadBytePerSecond, s.maxExecutableRequestCount, s.activeVariant, s.configServerUrl),
            (back.mode, back.bundleId, back.platform, back.channel, back.extendID, back.prefixPath, back.lastEditorBuildVersion, back.maxDownloadBytePerSecond, back.maxExecutableRequestCount, back.activeVariant, back.configServerUrl));
        // Name 1 of group 1 sits at 1 * 16 + 1 = 17.
        Assert.Equal("hd", back.VariantNames[17]);
    }

    /// <summary>
    /// An enum may come as a number, and unknown members, comments and a trailing comma are
    /// accepted. An unknown enum name, a quoted number, a number in place of text and a root that
    /// is no object throw a JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"mode\":1}", true)]
    [InlineData("{\"mode\":\"Nowhere\"}", false)]
    [InlineData("{\"maxExecutableRequestCount\":\"4\"}", false)]
    [InlineData("{\"bundleId\":5}", false)]
    [InlineData("[]", false)]
    [InlineData("{\"unknown\":[1,2], // comment\n \"channel\":\"c\",}", true)]
    public void SettingsWithValuesOfTheWrongKindAreRefused(string json, bool ok)
    {
        if (ok)
            Assert.NotNull(AddressableSettings.FromJson(json));
        else
            Assert.Throws<System.Text.Json.JsonException>(() => AddressableSettings.FromJson(json));
    }

    [Fact]
    public void ResourcesLoadByPathAndNeverLeaveTheirFolder()
    {
        using var fixture = new ContentFixture();
        var config = Path.Combine(fixture.Root, "Resources", "Config");
        Directory.CreateDirectory(config);
        File.WriteAllBytes(Path.Combine(config, "ActorTemplateByte.bytes"), [3, 2, 1]);
        // This file does exist one level above Resources, so the null for "../secret" means the
        // path was refused and not that nothing was found.
        File.WriteAllText(Path.Combine(fixture.Root, "secret.bytes"), "x");
        Assert.Equal(new byte[] { 3, 2, 1 }, AddressableHelper.LoadFromResources<BytesAsset>("Config/ActorTemplateByte")!.Bytes);
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        Assert.Null(AddressableHelper.LoadFromResources<BytesAsset>("../secret"));
        Assert.Null(AddressableHelper.LoadFromResources<BytesAsset>("Config/Missing"));
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "[Addressable]Could not load resource Config/Missing from Resources"));
    }
}
