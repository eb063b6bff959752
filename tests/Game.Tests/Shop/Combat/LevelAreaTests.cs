/*
 * Loads each shipped level scene in a headless host and checks its enemy areas against
 * EnemyAreaRules and against the expected layout of captures, events and bosses. The enemy ids
 * come straight from the table file, so the scenes are compared with the shipped rows. The
 * container and the asset resolver are shared by the whole process, so the test resets the one,
 * replaces the other and puts both back at the end.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Combat;

/// <summary>The shipped level scenes' zombie areas: they keep the scene rules and hold each level's areas and bosses.</summary>
public class LevelAreaTests
{
    [Theory]
    // (scene, capture areas, event areas, the capture index of the small boss, of the big boss; -9 for none)
    [InlineData("Level1", 2, 0, 1, -9)]
    [InlineData("Level2", 3, 4, 2, -9)]
    [InlineData("Level3", 4, 0, 2, 3)]
    public void Each_level_holds_its_areas_and_bosses_and_keeps_the_scene_rules(string scene, int captures, int events, int smallBoss, int bigBoss)
    {
        // Skips the header row and keeps the first column, the enemy id, for the rule check to
        // look up.
        var enemies = File.ReadLines(Path.Combine(AppStorage.FindRepositoryRoot()!, "content", "tables", "Enemy.tsv"))
            .Skip(1).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        using var host = new HeadlessHost();
        GameArchitecture.ResetForTests();
        _ = GameArchitecture.Interface;
        var previous = EngineServices.Current.AssetResolver;
        var icon = ShapeTextures.Circle(16);
        // Any path with the sprite prefix gets the same small circle if the requested type fits
        // it; other assets resolve to null. The scene can then load without the real pictures.
        EngineServices.Current.AssetResolver = (path, type) => path.StartsWith(ShopStartHook.SpritePrefix, StringComparison.Ordinal) && type.IsInstanceOfType(icon) ? icon : null;
        try
        {
            Assert.NotNull(SceneManager.LoadScene(scene, LoadSceneMode.Single));
            var areas = SceneStaticObjectController.Of(GameArchitecture.Interface)!.enemyAreaControllers;

            Assert.Empty(EnemyAreaRules.Check(scene, areas, enemies.Contains));
            // Capture areas must be listed in order and without gaps from 0, so Level2 gives 0, 1,
            // 2. Event areas count down from -1, there to -4.
            Assert.Equal(Enumerable.Range(0, captures), areas.Where(a => a.index >= 0).Select(a => a.index));
            Assert.Equal(Enumerable.Range(1, events).Select(i => -i), areas.Where(a => a.index < 0).Select(a => a.index));
            Assert.All(areas.Where(a => a.index < 0), a => Assert.True(a.groupList.Sum(g => g.enemyPointControllers.Count) >= 10));
            Assert.All(areas.Where(a => a.index >= 0), a => Assert.NotNull(a.captureFlag));
            Assert.All(areas.SelectMany(a => a.groupList), g =>
            {
                Assert.NotNull(g.originalNode);
                Assert.All(g.enemyPointControllers, p => Assert.NotEmpty(p.wanderPoints));
            });
            int[] BossAreas(int type) => [.. areas.Where(a => a.groupList.Any(g => g.enemyType == type)).Select(a => a.index)];
            // A boss type may occur in one area only, and in none when the row says -9.
            Assert.Equal(smallBoss < -1 ? [] : [smallBoss], BossAreas(1));
            Assert.Equal(bigBoss < -1 ? [] : [bigBoss], BossAreas(2));
            // the enemies of a level are its own rows
            var prefix = scene[^1] + "00";
            // The last character of the scene name forms the prefix, so ids in Level2 must start
            // with "200".
            Assert.All(areas.SelectMany(a => a.groupList).SelectMany(g => g.enemyPointControllers).SelectMany(p => p.enemyIdList),
                id => Assert.StartsWith(prefix, id));
        }
        finally
        {
            // Runs even when an assertion fails, so that later tests do not get the circle for
            // their sprites.
            EngineServices.Current.AssetResolver = previous;
            GameArchitecture.ResetForTests();
        }
    }
}
