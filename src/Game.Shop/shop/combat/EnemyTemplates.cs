using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// The enemy templates at "Entities/Character/" + the row's prefab name: an agent, a "Model" child, a "FloatNode"
/// for the boss bar and a "HitPoint" where attackers aim.
/// </summary>
public static class EnemyTemplates
{
    public static readonly IReadOnlyList<string> Kinds = ["Zombie", "ZombieBoss", "ZombieBigBoss"];

    public static void EnsureRegistered()
    {
        foreach (var name in Kinds)
        {
            var path = CharacterSystem.CharacterTemplateRoot + name;
            if (!Templates.Exists(path))
                Templates.Register(path, go => Build(go, name));
        }
    }

    private static void Build(GameObject root, string kind)
    {
        // the areas lie outside the shop's walk graph: zombies walk straight
        root.AddComponent<DirectWalkAgent>();
        var model = new GameObject(CharacterBase.ModelNodeName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(model.Transform, worldPositionStays: false);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.SortingOrder = 3;
        var name = kind.EndsWith("BigBoss", StringComparison.Ordinal) ? "enemy_bigboss" : kind.EndsWith("Boss", StringComparison.Ordinal) ? "enemy_smallboss" : "enemy_zombie";
        if (UiUtils.GetAtlasSprite(UiUtils.GetDynPath("common"), name) is { } sprite)
        {
            sr.Sprite = sprite;
            sr.DrawMode = SpriteDrawMode.Sliced;
            var size = name == "enemy_zombie" ? 0.8f : name == "enemy_smallboss" ? 1.1f : 1.4f;
            sr.Size = new Vector2(size, size);
        }
        AddChild(root, IdleEnemyController.FloatNodeName, new Vector3(0f, 1.1f, 0f));
        AddChild(root, IdleAttackBase<IdleEnemyController>.HitPointName, new Vector3(0f, 0.5f, 0f));
        root.AddComponent<IdleEnemyController>();
    }

    private static void AddChild(GameObject root, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
    }

    /// <summary>A pooled enemy of the row's template under <paramref name="characterNode"/>; null without a template.</summary>
    public static IdleEnemyController? Create(EnemyTemplate row, Transform? characterNode)
    {
        EnsureRegistered();
        var template = Templates.Get(CharacterSystem.CharacterTemplateRoot + row.prefabName);
        if (template is null)
            return null;
        var go = UiUtils.CreateDefaultObject(template, characterNode, needResetScale: false);
        var enemy = go?.GetComponent<IdleEnemyController>();
        if (go is null || enemy is null)
        {
            UiUtils.SetFreeObject(go);
            return null;
        }
        enemy.EnsureCreated();
        return enemy;
    }

    /// <summary>Returns an enemy's object to the pool; without a pool the object is destroyed.</summary>
    public static void Release(IdleEnemyController enemy)
    {
        enemy.ClearCurrentState();
        if (ObjectPool.HasInstance)
            UiUtils.SetFreeObject(enemy.GameObject);
        else
            EngineObject.Destroy(enemy.GameObject);
    }
}
