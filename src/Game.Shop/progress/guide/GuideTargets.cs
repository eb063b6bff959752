using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Shop;

namespace IdleGarrow.Progress;

/// <summary>
/// Finds the object a guide step names: the first active object of that exact name in the loaded scenes (the UI
/// root included). A name with slashes, "A/B/C", is the first active C under an active B under an active A, so a
/// step can name one of many like-named objects ("Furniture1/Unlock", "Employee/PreBody"). Alternatives joined by
/// "|" are tried in order, for a target that shows in one of several forms.
/// </summary>
public static class GuideTargets
{
    public static GameObject? Find(string? param)
    {
        if (string.IsNullOrEmpty(param) || EngineRuntime.CurrentOrNull is null)
            return null;
        if (param.Contains('|'))
        {
            foreach (var alternative in param.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (Find(alternative) is { } found)
                    return found;
            }
            return null;
        }
        var runtime = EngineRuntime.Current;
        var parts = param.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (Walk(root, parts, 0) is { } found)
                    return found;
            }
        }
        return null;
    }

    // depth first over active objects; at a match of the current part the rest of the path is looked for below it
    private static GameObject? Walk(GameObject go, string[] parts, int index)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (go.Name == parts[index])
        {
            if (index == parts.Length - 1)
                return go;
            foreach (var child in go.Transform.Children)
            {
                if (Walk(child.GameObject, parts, index + 1) is { } deeper)
                    return deeper;
            }
        }
        foreach (var child in go.Transform.Children)
        {
            if (Walk(child.GameObject, parts, index) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A UI target has a canvas among its parents; a scene target has none.</summary>
    public static bool IsUi(GameObject go) => go.GetComponentInParent<Canvas>() is not null;

    /// <summary>
    /// A tap on a highlighted scene object, as the shop camera's tap would do it outside a guide: the object's piece
    /// is selected and its card opened, a packed part unpacks, a packed hire is taken. False when the object has no
    /// pickable to tap.
    /// </summary>
    public static bool TapSceneTarget(IdleGarrow.UI.UISystem? ui, GameObject target)
    {
        var pickable = target.GetComponent<Garrow.Engine.World.Pickable>() ?? target.GetComponentInChildren<Garrow.Engine.World.Pickable>();
        if (pickable is null)
            return false;
        var go = pickable.GameObject;
        var arch = ui?.GetArchitecture() ?? Keelwork.Architecture.CurrentArchitecture;
        if (CameraController.Of(arch)?.Touch is { } touch && go.GetComponent<Garrow.Engine.Physics.Collider2D>() is { } collider)
            touch.SelectCollider(collider);
        // the pickable's own listeners (a packed hire's box) act first, as the camera's tap would let them
        pickable.Tap();
        // a packed part's box opens as the camera's pick opens it (the camera picks nothing while a guide runs)
        if ((target.GetComponent<FurniturePartController>() ?? go.GetComponentInParent<FurniturePartController>()) is { } part && part.CheckCanUnPack())
        {
            if (arch is not null && ShopEconomy.For(arch).DoFurniturePartSelected(part) == PartPickResult.Unpacked)
                FurnitureController.PlaySound(arch, CameraController.OpenChestSound, part.Transform);
            return true;
        }
        var furnitureId = go.GetComponent<FurnitureUnlockController>()?.furnitureController?.GetFurnitureId()
            ?? go.GetComponent<FurniturePedestalController>()?.furnitureController?.GetFurnitureId();
        if (furnitureId is not null && ui?.GetOpenedPanel<FloatView>() is { } view)
        {
            view.HidePanel();
            view.ShowPanel(furnitureId);
        }
        return true;
    }
}
