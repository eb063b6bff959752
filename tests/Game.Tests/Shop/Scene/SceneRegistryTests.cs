using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>
/// The level scene's registries and the fight's presentation belong to the container of the scene that holds them:
/// a second scene in another container has its own, a second registry in the same container is refused, and one
/// that goes leaves only its own place empty.
/// </summary>
public sealed class SceneRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        Architecture.CurrentArchitecture = null;
    }

    /// <summary>A scene root naming <paramref name="container"/> as the container of the objects under it.</summary>
    private static Transform Root(IArchitecture container)
    {
        var root = new GameObject("Level");
        root.AddComponent<ArchitectureScopeNode>().Architecture = container;
        return root.Transform;
    }

    private static Component Add(string kind, Transform parent)
    {
        var go = new GameObject(kind);
        go.Transform.SetParent(parent, false);
        return kind switch
        {
            "places" => go.AddComponent<SceneStaticObjectController>(),
            "furniture" => go.AddComponent<SceneFurnituresController>(),
            _ => go.AddComponent<CameraController>(),
        };
    }

    private static Component? Found(string kind, IArchitecture container) => kind switch
    {
        "places" => SceneStaticObjectController.Of(container),
        "furniture" => SceneFurnituresController.Of(container),
        _ => CameraController.Of(container),
    };

    [Theory]
    [InlineData("places", true)]
    [InlineData("furniture", true)]
    [InlineData("camera", false)]
    public void A_registry_is_found_in_its_scenes_container_only_and_leaves_only_its_own_place(string kind, bool secondRefused)
    {
        var a = new Architecture();
        var b = new Architecture();
        var inA = Add(kind, Root(a));
        var inB = Add(kind, Root(b));
        Assert.Same(inA, Found(kind, a));
        Assert.Same(inB, Found(kind, b));
        Assert.Null(Found(kind, new Architecture()));

        using (var log = new LogCapture())
        {
            var second = Add(kind, Root(a));
            // the floor's registries keep the first of a scene; a camera that wakes later is the one on screen
            Assert.Same(secondRefused ? inA : second, Found(kind, a));
            Assert.Equal(secondRefused, log.Lines.Any(l => l.Text.Contains("is removed", StringComparison.Ordinal)));
            if (!secondRefused)
                EngineObject.DestroyImmediate(second.GameObject);
        }

        EngineObject.DestroyImmediate(inB.GameObject);
        Assert.Null(Found(kind, b));
        Assert.Same(secondRefused ? inA : null, Found(kind, a));
    }

    [Fact]
    public void The_scene_flow_handing_the_camera_its_container_moves_it_there()
    {
        var first = new Architecture();
        Architecture.CurrentArchitecture = first;
        var camera = new GameObject("Camera").AddComponent<CameraController>();
        Assert.Same(camera, CameraController.Of(first));

        var shop = new Architecture();
        camera.UseArchitecture(shop);
        Assert.Same(camera, CameraController.Of(shop));
        Assert.Null(CameraController.Of(first));
    }

    private sealed class Seen(List<string> log) : ICombatPresentation
    {
        public void BossBar(IdleEnemyController enemy, string? kind, float progress) => log.Add("bar");

        public void Effect(CharacterBase fighter, string name, Vector3 at) => log.Add(name);

        public void Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds) => log.Add("bullet");

        public void Death(CharacterBase fighter, Vector3 at) => log.Add("death");

        public void ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect) => log.Add(slot);
    }

    [Fact]
    public void A_combat_view_shows_its_own_containers_fight_and_an_old_view_going_leaves_the_new_one()
    {
        var a = new Architecture();
        var b = new Architecture();
        Assert.Same(NoCombatPresentation.Instance, CombatPresentation.Of(a));
        Assert.Same(NoCombatPresentation.Instance, CombatPresentation.Of(null));

        var first = ShopCombatView.Install(a, null);
        Assert.Same(first, CombatPresentation.Of(a));
        Assert.Same(NoCombatPresentation.Instance, CombatPresentation.Of(b));

        // a new level's view replaces the old one, whose own uninstall later leaves the new one in place
        var second = ShopCombatView.Install(a, null);
        Assert.Same(second, ShopCombatView.Of(a));
        first.Uninstall();
        Assert.Same(second, CombatPresentation.Of(a));
        second.Uninstall();
        Assert.Same(NoCombatPresentation.Instance, CombatPresentation.Of(a));

        // a test's presentation sees the fighters of its container
        var log = new List<string>();
        CombatPresentation.Place(b).View = new Seen(log);
        var child = new GameObject("Body");
        child.Transform.SetParent(Root(b), false);
        var enemy = child.AddComponent<IdleEnemyController>();
        enemy.ResetSkin();
        Assert.Equal([IdleEnemyController.LeftSlot, IdleEnemyController.RightSlot], log);
    }
}
