using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Tables;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.UI;

/// <summary>
/// The counter of the other-resources list, a stored template the preload store holds
/// (<see cref="PreloadResourceData.resourcesItemOtherPrefab"/>): the item's icon, its name over its count, and the
/// whole counter a tap. The list makes its counters from the stored one.
/// </summary>
public static class ResourcesItemOther
{
    public const string TemplatePath = "UI/Prefab/Widget/Common/ResourcesItemOther";

    /// <summary>The counter's size in the list.</summary>
    public static readonly Vector2 Size = new(410, 100);

    /// <summary>The children a list reads of each counter: the item's name and the tap.</summary>
    public const string NameNode = "Name";

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(TemplatePath))
            UiTemplates.RegisterUi(TemplatePath, Build);
    }

    /// <summary>The stored counter: the preload store's, else the registered one (a list built before the first level load).</summary>
    public static ObjectTemplate Template
    {
        get
        {
            if (PreloadResourceData.resourcesItemOtherPrefab is { } stored)
                return stored;
            EnsureRegistered();
            return Templates.Get(TemplatePath)!;
        }
    }

    /// <summary>Builds a counter into <paramref name="node"/>.</summary>
    public static void Build(UiBuilder node)
    {
        node.Size(Size.X, Size.Y).Image(UiLook.ButtonSprite, new Color(0.1f, 0.14f, 0.22f, 0.85f));
        var counter = node.GameObject.AddComponent<ResourcesItem>();
        node.Child("Icon", out var icon, c => c.Size(72, 72).Pos(-150, 0));
        counter.iconHolder = ViewWidgets.CommonItemOn(icon, 72);
        Label(node, NameNode, "", 28, new Vector2(40, 20), new Vector2(280, 44), align: TextAnchor.MiddleLeft);
        counter.countText = Label(node, "Count", "0", 30, new Vector2(40, -22), new Vector2(280, 44), new Color(1f, 0.86f, 0.45f, 1), align: TextAnchor.MiddleLeft);
        node.Child("Add", out var add, a => a.Size(10, 10).Active(false));
        counter.addButton = add.GameObject;
        AddButton(node);
    }
}
