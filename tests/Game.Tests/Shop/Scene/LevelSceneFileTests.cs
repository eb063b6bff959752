using System.Text.RegularExpressions;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Navigation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The shipped level scenes: each loads without a warning, with its registries, pieces and walk graph, and names only known icons.</summary>
public sealed partial class LevelSceneFileTests
{
    /// <summary>
    /// Needs the repository root to be found from where the tests run; the path is built from there
    /// and not from the build output.
    /// </summary>
    private static string SceneFile(string name) =>
        Path.Combine(AppStorage.FindRepositoryRoot()!, "content", "scenes", name + ".json");

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void ALevelSceneLoadsWithoutWarningsAndHoldsItsPlaces(string name)
    {
        using var host = new HeadlessHost();
        GameArchitecture.ResetForTests();
        _ = GameArchitecture.Interface;
        var previous = EngineServices.Current.AssetResolver;
        var icon = ShapeTextures.Circle(16);
        // Answers just sprite paths, and only when the requested type accepts the drawn circle.
        // Other requests get null, so this resolver does not hide a missing asset of another kind.
        EngineServices.Current.AssetResolver = (path, type) => path.StartsWith(ShopStartHook.SpritePrefix, StringComparison.Ordinal) && type.IsInstanceOfType(icon) ? icon : null;
        try
        {
            // Opened right before the load, so the warnings checked below come from loading and
            // the first frame, not from the setup.
            using var log = new LogCapture();
            Assert.NotNull(SceneManager.LoadScene(name, LoadSceneMode.Single));
            host.Step();
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);

            var furniture = SceneFurnituresController.Of(GameArchitecture.Interface)!;
            Assert.Equal(["1", "2", "3", "4"], furniture.furnitures.Select(f => f.furnitureId));
            // The piece ids and part indexes are compared in order, so a reordered list in a scene
            // file fails as well as a missing entry.
            Assert.All(furniture.furnitures, f =>
            {
                Assert.Equal([1, 2, 3, 4], f.furnitureParts.Select(p => p.partIndex));
                Assert.NotNull(f.unlockController?.redPoint);
                Assert.NotNull(f.pedestalController);
                Assert.NotNull(f.upgradeArrow);
                Assert.All(f.furnitureParts, p => Assert.NotNull(p.packModel));
            });
            // Because of the null-conditional access, a missing controller fails here in the same
            // way as a missing child node.
            Assert.NotNull(furniture.productMatController?.Transform.Find(ProductMaterialController.FloatNodeName));
            var places = SceneStaticObjectController.Of(GameArchitecture.Interface)!;
            Assert.NotNull(places.bulletPileController);
            Assert.Equal(2, places.dropPointControllerPoints.Count);
            Assert.NotNull(places.carEventCustomerPoint);
            Assert.Equal(16, places.customerEventWaitPointNode!.ChildCount);
            Assert.NotNull(places.GetBornPoint("1"));
            Assert.Equal(RoomDoorController.BigDoorTag, GameObject.Find("BigDoor")?.Tag);
            Assert.NotNull(CameraController.Of(GameArchitecture.Interface)?.Touch);
            Assert.NotNull(NavSystem.Current.Graph);
        }
        finally
        {
            // The resolver is shared state; left in place, it would go on serving the circle to
            // later tests.
            EngineServices.Current.AssetResolver = previous;
            GameArchitecture.ResetForTests();
        }
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void EverySceneIconIsInTheIconTable(string name)
    {
        // The first row is the header and the first tab-separated column is the icon name. Names
        // are compared ordinally, so a difference in letter case counts as unknown.
        var icons = File.ReadLines(Path.Combine(AppStorage.FindRepositoryRoot()!, "content", "tables", "ImageAtlas.tsv"))
            .Skip(1).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        var used = SpriteName().Matches(File.ReadAllText(SceneFile(name))).Select(m => m.Groups[1].Value).Distinct().ToList();
        // Assert.All passes on an empty list, so without this a pattern that stopped matching
        // would go unnoticed.
        Assert.NotEmpty(used);
        Assert.All(used, n => Assert.Contains(n, icons));
    }

    /// <summary>
    /// Captures what follows the prefix inside a quoted string: "sprite:coin" gives coin. At least
    /// one character is required after the colon.
    /// </summary>
    [GeneratedRegex("\"sprite:([^\"]+)\"")]
    private static partial Regex SpriteName();
}
