namespace Garrow.Engine;

/// <summary>
/// Builds object trees so that no component wakes before the whole tree exists and every field is set: the tree is
/// built under an inactive holder, then its roots move to their real parent (or become scene roots), which wakes
/// and enables them in order. Scene loading, templates and cloning use it.
/// </summary>
internal static class Staging
{
    /// <summary>
    /// Runs <paramref name="build"/> with a holder transform to create roots under; returns the roots in order after
    /// moving them under <paramref name="parent"/> (keeping local values) or, without a parent, to the roots of
    /// <paramref name="scene"/>.
    /// </summary>
    public static List<GameObject> Build(EngineRuntime runtime, Scene scene, Transform? parent, Action<Transform> build)
    {
        var registry = runtime.Scenes;
        var previous = registry.CreationScene;
        GameObject holder;
        registry.CreationScene = scene;
        try
        {
            holder = new GameObject("(staging)");
            holder.SetActive(false);
            build(holder.Transform);
        }
        finally
        {
            registry.CreationScene = previous;
        }
        var roots = new List<GameObject>(holder.Transform.ChildCount);
        foreach (var child in holder.Transform.Children)
            roots.Add(child.GameObject);
        try
        {
            foreach (var root in roots)
                root.Transform.SetParent(parent, worldPositionStays: false);
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
        return roots;
    }
}
