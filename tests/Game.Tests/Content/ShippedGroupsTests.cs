/*
 * Checks the way from built files on disk to packed bundles that the game can look up. The first
 * test writes a small build tree, has ShippedGroups.Collect sort it into groups, packs them and
 * reads the manifest back from its bytes, so all these steps must agree on names and paths. The
 * second packs into one folder repeatedly to compare the output of equal and changed content.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class ShippedGroupsTests
{
    [Fact]
    public void BuiltAssetsAreGroupedAsTheLaunchNeedsThem()
    {
        using var fixture = new ContentFixture();
        var output = Path.Combine(fixture.Root, "build");
        void Put(string relative, string text)
        {
            var path = Path.Combine(output, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Put("Assets/Config/ExcelConfig/LevelTemplateByte.bytes", "t");
        Put("Assets/Config/GameConfig.json", "{}");
        Put("Assets/UI/Atlas/Common.png", "png");
        Put("Assets/Entities/Customer.json", "{}");
        // The space and capitals test the naming: "Battle Stage" becomes the group
        // battle_stage_scenes.
        Put("Assets/Scenes/Battle Stage.scene", "{}");
        var scenes = Path.Combine(fixture.Root, "scenes");
        Directory.CreateDirectory(scenes);
        // Level scenes come from this separate folder as .json, yet are listed as
        // Assets/Scenes/Level_1.scene.
        File.WriteAllText(Path.Combine(scenes, "Level_1.json"), "{\"name\":\"Level_1\"}");

        var groups = ShippedGroups.Collect(Path.Combine(output, "Assets"), output, scenes);
        Assert.Equal(["config_assets", "ui_assets", "common_assets", "battle_stage_scenes", "level_1_scenes"], groups.Select(g => g.Name));
        Assert.All(groups, g => Assert.True(g.Embedded));
        Assert.Equal((true, false), (groups[0].BeforeCode, groups[0].BeforeGame));
        Assert.Equal((true, false), (groups[1].BeforeCode, groups[1].BeforeGame));
        Assert.Equal((false, true), (groups[2].BeforeCode, groups[2].BeforeGame));
        Assert.Equal(["Assets/Config/ExcelConfig/LevelTemplateByte.bytes", "Assets/Config/GameConfig.json"], groups[0].Assets.Select(a => a.AssetPath));
        Assert.Equal(["common_assets", "ui_assets"], groups[4].Dependencies);
        Assert.Equal("Assets/Scenes/Level_1.scene", groups[4].Assets[0].AssetPath);

        // packed, the game finds them by its own paths
        var manifest = ContentPackager.Pack("1.0.0", groups, fixture.PackFolder);
        var read = MainManifest.FromBytes(manifest.ToBytes());
        // The prefix is set before the lookup, which names the asset without the leading "Assets"
        // and without ".bytes".
        fixture.Settings.prefixPath = "Assets";
        Assert.True(read.TryGetValueByAssetPathAndVariant(AddressableHelper.FixAssetPath("Config/ExcelConfig/LevelTemplateByte"), 0, out var v));
        Assert.Equal("config_assets", v.manifest!.name);
        Assert.True(read.TryGetManifestBySceneNameAndVariant("level_1", 0, out var scene));
        Assert.Equal("level_1_scenes", scene!.name);
        Assert.Equal(new FileInfo(Path.Combine(fixture.PackFolder, scene.FileName)).Length, scene.size);
    }

    [Fact]
    public void PackingTheSameContentTwiceGivesTheSameFilesAndDropsOldBuilds()
    {
        using var fixture = new ContentFixture();
        var first = fixture.Pack();
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(fixture.PackFolder, Constants.MAIN_MANIFEST_NAME));
        var second = fixture.Pack();
        Assert.Equal(first.ToBytes(), second.ToBytes());
        // Equal bytes alone would also pass after a rewrite; the unchanged write time shows that
        // the second pack left the file alone.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(fixture.PackFolder, Constants.MAIN_MANIFEST_NAME)));

        var changed = ContentFixture.StandardGroups();
        changed[0].Add("Assets/Res/Config/Extra.bytes", [7]);
        var third = fixture.Pack(changed);
        var files = Directory.GetFiles(fixture.PackFolder, "config_assets_*");
        // The extra asset gives the config bundle a new content, and the single match proves that
        // the earlier pack's file is gone from the folder.
        Assert.Equal(Path.Combine(fixture.PackFolder, third.manifestMap["config_assets"].FileName), Assert.Single(files));
    }
}
