/*
 * Builds the object an area guard is made from and makes it available by path. EnsureRegistered
 * hands Build to Templates under Path, and Build assembles the navigation agent, the picture and
 * the named child nodes, then adds CustomerController last and marks it as an area customer.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Navigation;
using Garrow.Engine.Rendering;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>
/// The area guard's template "Entities/Character/AreaCustomer": a customer with its agent on the shop's walk graph,
/// a "Model" child showing the guard picture, a "FloatNode" and a "HitPoint" where zombies aim.
/// </summary>
public static class GuardTemplate
{
    public const string Name = "AreaCustomer";
    public const string Picture = "area_guard";
    public const float Size = 0.75f;

    public static string Path => CharacterSystem.CharacterTemplateRoot + Name;

    public static void EnsureRegistered()
    {
        // Repeated calls are harmless: once Path exists, nothing is registered again.
        if (!Templates.Exists(Path))
            Templates.Register(Path, Build);
    }

    private static void Build(GameObject root)
    {
        root.AddComponent<NavAgent>().StoppingDistance = 0.02f;
        root.AddComponent<NavAgentLink>();
        var model = new GameObject(CharacterBase.ModelNodeName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(model.Transform, worldPositionStays: false);
        // Raised by half its size, 0.75 × 0.5 = 0.375, so a centred picture stands with its lower
        // edge on the root's position.
        picture.Transform.LocalPosition = new Vector3(0f, Size * 0.5f, 0f);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.SortingOrder = CustomerTemplates.CharacterSortingOrder;
        // Without the sprite the guard is still complete, only its renderer stays without a
        // picture.
        if (UiUtils.GetAtlasSprite(UiUtils.GetDynPath("common"), Picture) is { } sprite)
        {
            sr.Sprite = sprite;
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(Size, Size);
        }
        AddChild(root, CustomerController.FloatNodeName, new Vector3(0f, 0.9f, 0f));
        // IdleAttackBase.OnCreate finds this child by the same constant.
        AddChild(root, IdleAttackBase<CustomerController>.HitPointName, new Vector3(0f, 0.35f, 0f));
        root.AddComponent<CustomerController>().isAreaCustomer = true;
    }

    private static void AddChild(GameObject root, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
    }
}
