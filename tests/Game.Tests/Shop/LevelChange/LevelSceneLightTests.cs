/*
 * Loads each of the six level scenes in a headless host and checks that what the idle events play
 * is really there. The expected names come from the tab-separated tables under content/tables, so
 * a table edit can fail these tests without a code change. The test gathers the event trees by
 * name and hands each to AssertPlayable, which compares the steps with the language ids and the
 * registered actions. The asset resolver and the game architecture are reached through static
 * members, so the test puts both back when it ends.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.Trees;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;
using VARNIX.Light2D;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>
/// The shipped level scenes' light and trees: a day light and lamps in each, every idle event's start and end tree
/// under the idle event node (found as the event system finds them), trees whose lines are shipped texts and whose
/// actions are registered, and the opening tree on the first level.
/// </summary>
public sealed class LevelSceneLightTests
{
    private static string Root => AppStorage.FindRepositoryRoot()!;

    private static HashSet<string> LanguageIds() =>
        File.ReadLines(Path.Combine(Root, "content", "tables", "Language.tsv")).Skip(1).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Each non-empty row after the header gives two names, from its seventh and eighth columns, so
    /// the 12 trees expected below stand for six event rows. A row with fewer columns throws here
    /// instead of being skipped.
    /// </summary>
    private static IEnumerable<string> EventTreeNames() =>
        File.ReadLines(Path.Combine(Root, "content", "tables", "Event.tsv")).Skip(1).Where(l => l.Length > 0)
            .SelectMany(l => new[] { l.Split('\t')[6], l.Split('\t')[7] });

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    [InlineData("Level5")]
    [InlineData("Level6")]
    public void EachLevelHasItsDayLightLampsAndTheEventTrees(string name)
    {
        using var host = new HeadlessHost();
        GameArchitecture.ResetForTests();
        _ = GameArchitecture.Interface;
        var previous = EngineServices.Current.AssetResolver;
        var icon = ShapeTextures.Circle(16);
        // Each path under the sprite prefix gets the same circle if the requested type fits it,
        // and everything else resolves to null, so the sprites need no image files.
        EngineServices.Current.AssetResolver = (path, type) => path.StartsWith(ShopStartHook.SpritePrefix, StringComparison.Ordinal) && type.IsInstanceOfType(icon) ? icon : null;
        try
        {
            var scene = SceneManager.LoadScene(name, LoadSceneMode.Single)!;
            host.Step();
            var all = scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<Component>()).ToList();
            Assert.Single(all.OfType<DayLight>());
            var lamps = all.OfType<Lamp2D>().ToList();
            Assert.True(lamps.Count >= 5, name + " has " + lamps.Count + " lamps");
            Assert.All(lamps, l => Assert.True(l.radius > 0 && l.intensity > 0 && l.color.A > 0));

            var texts = LanguageIds();
            var events = new IdleEventSystem();
            // Has to come before the first AssertPlayable, which fails on an action step whose
            // name has no registration.
            IdleEventTreeActions.Register(events);
            var trees = EventTreeNames().Select(n => (n, events.FindTree(n))).ToList();
            Assert.Equal(12, trees.Count);
            foreach (var (treeName, runner) in trees)
            {
                Assert.True(runner?.Tree is { Steps.Count: > 0 }, name + ": no tree " + treeName);
                Assert.Equal(treeName, runner!.Tree!.Name);
                AssertPlayable(runner.Tree, texts);
            }
            // Looked up in every level but required only in Level1; elsewhere a missing opening
            // tree passes.
            var opening = GameObject.Find("SceneAnimations/" + GameSceneController.OpeningAnimationName)?.GetComponent<TreeRunner>();
            if (name == "Level1")
                AssertPlayable(opening?.Tree ?? throw new Xunit.Sdk.XunitException("Level1 has no opening tree"), texts);
        }
        finally
        {
            EngineServices.Current.AssetResolver = previous;
            GameArchitecture.ResetForTests();
        }
    }

    private static void AssertPlayable(TreeDocument tree, HashSet<string> texts)
    {
        // Steps of other kinds than Say and Action pass unchecked.
        foreach (var step in tree.Steps)
        {
            if (step.Kind == TreeStepKind.Say)
                Assert.Contains(step.Text, texts);
            if (step.Kind == TreeStepKind.Action)
                Assert.True(TreeRunner.HasAction(step.Name), tree.Name + ": action " + step.Name + " is not registered");
        }
    }
}
