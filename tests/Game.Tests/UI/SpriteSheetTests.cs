/*
 * Checks sprite sheets from three sides: the sheet's own lookups and geometry, the loader that
 * reads a JSON list and a PNG picture from a folder, and the holder that shows a sheet on an
 * object. Geometry and lookup tests build sheets in memory, while loader tests write small files
 * to a temporary folder and delete it afterwards. A holder takes a sheet first and a sprite name
 * second, and passes the result to an adapter that fits the component beside it. Loaded sheets are
 * remembered between calls, so tests that depend on this clear the cache.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class SpriteSheetTests
{
    /// <summary>
    /// Builds an in-memory sheet of 64 x 32 at scale 1. The origin size of each sprite equals its
    /// rect, so it stands for a sprite with nothing trimmed off.
    /// </summary>
    private static DynamicTexture Sheet(params (string Name, Rect Rect)[] sprites)
    {
        var tex = new Texture2D(64, 32, name: "sheet");
        var sheet = new DynamicTexture { name = "sheet", texture = tex, width = 64, height = 32, texSizeScale = 1 };
        foreach (var (n, r) in sprites)
            sheet.spriteInfos!.Add(new SpriteInfo { name = n, rect = r, originWidth = (int)r.Width, originHeight = (int)r.Height });
        return sheet;
    }

    [Fact]
    public void TheLaterRecordOfANameWinsAndTheMapIsMadeOnce()
    {
        // "a" is listed twice, at x = 0 and at x = 8; the lookup below has to give the 8.
        var sheet = Sheet(("a", new Rect(0, 0, 8, 8)), ("a", new Rect(8, 0, 8, 8)), ("b", new Rect(16, 0, 8, 8)));
        Assert.Equal(8, sheet.GetSpriteInfo("a")!.rect.X);
        // the map is not refreshed: records added after the first lookup are not seen
        sheet.Add("c", new Rect(24, 0, 8, 8), sheet.texture!);
        Assert.False(sheet.Contains("c"));
        // An unknown name gives null, not an exception.
        Assert.Null(sheet.GetSpriteInfo("missing"));
    }

    [Fact]
    public void FilterKeepsRecordsWithEveryLowerCasedWord()
    {
        var sheet = Sheet(("Icon_Coin_Big", default), ("icon_gem", default), ("coin_small_icon", default));
        // An empty filter hands back the sheet's own list, not a copy, so changing the result
        // would change the sheet.
        Assert.Same(sheet.spriteInfos, sheet.GetListOfSprites(""));
        // The filter is split at spaces into "coin" and "icon", and the double space adds no empty
        // word. Word order is free, and "icon_gem" drops out because it lacks "coin".
        Assert.Equal(["Icon_Coin_Big", "coin_small_icon"], sheet.GetListOfSprites("COIN  Icon")!.Select(s => s.name));
        // Spaces alone leave no words to match, so nothing is filtered out.
        Assert.Equal(3, sheet.GetListOfSprites("   ")!.Count);
    }

    [Fact]
    public void CenterOffsetAndSpriteCuttingFollowTheSheet()
    {
        var sheet = new DynamicTexture { width = 200, height = 100, texSizeScale = 1, offset = new Vector2(3, 4) };
        sheet.spriteInfos!.Add(new SpriteInfo { name = "x", rect = new Rect(0, 0, 180, 100) });
        // Centring adds half of the unused width: (200 - 180) / 2 = 10, so x is 3 + 10 = 13. The
        // height is fully used, so y stays 4.
        Assert.Equal(new Vector2(13, 4), sheet.GetCenterOffset(true));
        Assert.Equal(new Vector2(3, 4), sheet.GetCenterOffset(false));

        var tex = new Texture2D(32, 32);
        // One zero side is enough to count as a zero-sized area, so the width of 50 is dropped as
        // well. The full 32 x 32 starting at x = -10 ends at 22, and the part left of 0 is cut
        // off.
        var info = new SpriteInfo { name = "cut", rect = new Rect(-10, 0, 50, 0) };
        var sprite = info.CreateSprite(tex)!;
        // full texture size for a zero-sized area, clamped to the texture: 22 x 32 from the left edge
        Assert.Equal(new Rect(0, 0, 22, 32), sprite.Rect);
        // The record keeps the sprite it made and returns it again; only forceReload makes a new
        // one.
        Assert.Same(sprite, info.CreateSprite(tex));
        Assert.NotSame(sprite, info.CreateSprite(tex, forceReload: true));
    }

    [Fact]
    public void HolderResolvesTheSheetFirstThenTheName()
    {
        using var host = new HeadlessHost();
        var sheet = Sheet(("a", new Rect(0, 0, 8, 8)), ("b", new Rect(8, 0, 16, 8)));
        // The 10 x 10 start size differs from the sprite's 16 x 8, so the automatic native size
        // shows up in the rectangle.
        var img = UiBuilder.Create("Icon").Size(10, 10).Image(null).GameObject.GetComponent<Image>()!;
        var holder = img.GameObject.AddComponent<DynamicTextureHolder>();
        holder.isAutoNativeSize = true;

        holder.SpriteName = "a"; // no sheet yet: only stored
        Assert.Null(img.Sprite);
        holder.DynamicTextureAsset = sheet; // a different sheet clears the name
        Assert.Equal("", holder.SpriteName);
        holder.SpriteName = "b";
        Assert.Equal("b", img.Sprite!.Name);
        Assert.Equal(new Vector2(16, 8), img.RectTransform!.SizeDelta);
        Assert.IsType<ImageAdapter>(holder.Adapter);

        holder.DynamicTextureAsset = sheet; // the same sheet keeps the name
        Assert.Equal("b", holder.SpriteName);

        holder.SpriteName = "missing";
        Assert.Null(img.Sprite);
        // After a failed lookup the image is emptied, but spriteInfo still holds the last record
        // found, so it cannot be used to tell whether the current name resolved.
        Assert.Equal("b", holder.spriteInfo!.name);
        Assert.Equal(default, holder.RectValue); // reading the rect resolves again and finds nothing
    }

    [Fact]
    public void WorldHolderMovesByTheTrimOffsetInWorldUnits()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sign");
        go.AddComponent<SpriteRenderer>();
        var holder = go.AddComponent<DynamicTextureHolder>();
        holder.autoApplyOffset = true;
        // The offset becomes a position at 100 pixels a unit: 50 gives 0.5 and -20 gives -0.2. The
        // scale of 2 is not multiplied in; it goes to the object's local scale.
        var sheet = new DynamicTexture { texture = new Texture2D(8, 8), texSizeScale = 2, offset = new Vector2(50, -20) };
        sheet.spriteInfos!.Add(new SpriteInfo { name = "only", rect = new Rect(0, 0, 8, 8) });
        holder.DynamicTextureAsset = sheet;
        holder.ApplyOffsetToPositionIfAuto();
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(-0.2f, go.Transform.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void PackedSheetsLoadFromTheBuiltContent()
    {
        // the content build packs the art into "UI/Atlas/<name>"; every atlas the icon table names is there
        var folder = DynamicTextureLoader.Folder;
        // Checked before the loop, so that missing content fails here and not as a missing sheet.
        Assert.NotNull(folder);
        foreach (var atlas in new[] { "common", "equipment", "gear", "pet", "store" })
        {
            var sheet = DynamicTextureLoader.LoadUncached("UI/Atlas/" + atlas);
            Assert.True(sheet is not null, "missing sheet " + atlas);
            Assert.True(sheet!.SpriteCount > 0);
            Assert.NotNull(sheet.spriteInfos![0].sprite);
        }
    }
}

/// <summary>
/// Covers the failing side of the loader: bad input gives null and a log entry, and the caller gets
/// no exception.
/// </summary>
public class SheetLoaderTests
{
    [Fact]
    public void AnUnreadableSheetIsLoggedAndGivesNone()
    {
        // A fresh name per run keeps parallel or repeated runs out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "ui-sheets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "UI", "Atlas"));
        File.WriteAllText(Path.Combine(folder, "UI", "Atlas", "broken.json"), "{ not json");
        File.WriteAllBytes(Path.Combine(folder, "UI", "Atlas", "broken.png"), [1, 2, 3]);
        try
        {
            using var log = new Garrow.Game.Tests.Framework.LogCapture();
            Assert.Null(DynamicTextureLoader.LoadUncached("UI/Atlas/broken", folder));
            Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "unreadable sprite sheet UI/Atlas/broken"));
            // From UI/Atlas, three steps up end one level above the given folder; such a name
            // gives null too.
            Assert.Null(DynamicTextureLoader.LoadUncached("UI/Atlas/../../../etc/passwd", folder));
            // a good sprite list over a broken image
            File.WriteAllText(Path.Combine(folder, "UI", "Atlas", "broken.json"), "{\"name\":\"broken\",\"sprites\":[]}");
            // The list now parses, but the three bytes in broken.png are still no picture, and one
            // bad half is enough to get null.
            Assert.Null(DynamicTextureLoader.LoadUncached("UI/Atlas/broken", folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// Checks how a holder treats the different components it can sit beside, and how the loader reuses
/// sheets it has read.
/// </summary>
public class AdapterTests
{
    /// <summary>
    /// A component that offers shared materials is what leads the holder to the mesh adapter; a
    /// single material is enough for index 0.
    /// </summary>
    private sealed class FakeMesh : Component, ISharedMaterials
    {
        public readonly List<UIMaterial?> materials = [new UIMaterial("m")];

        public IReadOnlyList<UIMaterial?> SharedMaterials => materials;
    }

    /// <summary>
    /// The limit between keeping and replacing lies somewhere above 64 and at or below 256 pixels
    /// of width; these rows do not pin it down further.
    /// </summary>
    [Theory]
    [InlineData(256, false)]
    [InlineData(64, true)]
    public void MeshRendererKeepsALargeSheetTextureAndReplacesASmallOne(int width, bool replaced)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Board");
        var mesh = go.AddComponent<FakeMesh>();
        var holder = go.AddComponent<DynamicTextureHolder>();
        holder.materialIndex = 0;
        var tex = new Texture2D(width, 16);
        var sheet = new DynamicTexture { texture = tex };
        // The material shows the sheet's texture beforehand, so comparing textures cannot reveal a
        // replacement. The version can, and it is read after this assignment because setting the
        // texture may change it.
        mesh.materials[0]!.MainTexture = tex;
        var version = mesh.materials[0]!.Version;
        holder.DynamicTextureAsset = sheet;
        Assert.IsType<MeshRendererAdapter>(holder.Adapter);
        Assert.Equal(replaced, mesh.materials[0]!.Version != version);
        Assert.Same(tex, mesh.materials[0]!.MainTexture);
    }

    [Fact]
    public void RawImageShowsTheWholeSheetSizedFromTheAsset()
    {
        using var host = new HeadlessHost();
        var raw = UiBuilder.Create("Raw").Size(10, 10).GameObject.AddComponent<RawImage>();
        var holder = raw.GameObject.AddComponent<DynamicTextureHolder>();
        holder.isAutoNativeSize = true;
        holder.useOriginSize = true;
        // The size comes from the asset's fields times its scale: 64 * 2 = 128 and 32 * 2 = 64.
        // The sheet has no sprites, since a raw image shows all of it.
        holder.DynamicTextureAsset = new DynamicTexture { texture = new Texture2D(64, 32), width = 64, height = 32, texSizeScale = 2, pixelsPerUnit = 100 };
        Assert.NotNull(raw.Texture);
        Assert.Equal(new Vector2(128, 64), raw.RectTransform!.SizeDelta);
    }

    [Fact]
    public void ASheetFileIsDecodedOnceAndAPrefetchGivesTheSameSheet()
    {
        // a sheet asked for by many objects (every zombie asks for its picture) is read from disk once per run
        var folder = Path.Combine(Path.GetTempPath(), "ui-sheets-" + Guid.NewGuid().ToString("N"));
        var atlas = Path.Combine(folder, "UI", "Atlas");
        Directory.CreateDirectory(atlas);
        var picture = new Garrow.Engine.Rendering.Texture2D(4, 2);
        // One coloured pixel in the far corner of the 4 x 2 picture proves later that the
        // prefetched image was really decoded with its contents.
        picture.SetPixel(3, 1, new Garrow.Engine.Rendering.Color32(10, 20, 30, 255));
        foreach (var name in new[] { "a", "b" })
        {
            File.WriteAllText(Path.Combine(atlas, name + ".json"), "{\"name\":\"" + name + "\",\"sprites\":[{\"name\":\"dot\",\"x\":0,\"y\":0,\"w\":2,\"h\":2}]}");
            Garrow.Engine.Rendering.Png.Save(picture, Path.Combine(atlas, name + ".png"));
        }
        try
        {
            var first = DynamicTextureLoader.LoadUncached("UI/Atlas/a", folder);
            Assert.NotNull(first);
            // Despite its name, LoadUncached returns the very same object for a path it has
            // already read.
            Assert.Same(first, DynamicTextureLoader.LoadUncached("UI/Atlas/a", folder));
            // read ahead on a worker, then taken over on this thread: the same content as a direct read
            DynamicTextureLoader.Prefetch(["UI/Atlas/b", "UI/Atlas/missing"], folder);
            var ahead = DynamicTextureLoader.LoadUncached("UI/Atlas/b", folder);
            Assert.NotNull(ahead);
            Assert.Equal("b", ahead!.name);
            Assert.Equal(1, ahead.SpriteCount);
            Assert.NotNull(ahead.spriteInfos![0].sprite);
            Assert.Equal(new Garrow.Engine.Rendering.Color32(10, 20, 30, 255), ((Garrow.Engine.Rendering.Texture2D)ahead.texture!).GetPixel(3, 1));
            // A missing file in a prefetch does not disturb the other names and still gives null
            // when asked for.
            Assert.Null(DynamicTextureLoader.LoadUncached("UI/Atlas/missing", folder));
            // the cache clear forgets the read files too
            DynamicTextureLoader.ClearCache();
            Assert.NotSame(first, DynamicTextureLoader.LoadUncached("UI/Atlas/a", folder));
        }
        finally
        {
            // The cache outlives the test, so sheets read from the folder about to be deleted are
            // dropped first.
            DynamicTextureLoader.ClearCache();
            Directory.Delete(folder, recursive: true);
        }
    }
}
