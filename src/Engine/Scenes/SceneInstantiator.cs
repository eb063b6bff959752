/*
 * Building takes two passes that share an id table and a queue of components. Create walks the
 * document depth first, makes each object under its parent, records ids and queues every component
 * it made. Instantiate then drains the queue, binding fields through the id table and switching
 * off disabled components. Both passes run inside the callback given to Staging.Build, which
 * supplies the holder that the root objects are created under.
 */
using System.Numerics;

namespace Garrow.Engine;

/// <summary>
/// Turns a <see cref="SceneDocument"/> into live objects: builds the whole tree first (names, tags, layers,
/// transforms, components), then sets every field (so references to objects anywhere in the file resolve), and
/// only then wakes the objects, root by root in file order. Faults in one entry are logged and skipped.
/// </summary>
internal static class SceneInstantiator
{
    public static List<GameObject> Instantiate(EngineRuntime runtime, SceneDocument doc, Scene scene, Transform? parent, Func<string, Type, object?>? assets)
    {
        var ids = new Dictionary<string, object>(StringComparer.Ordinal);
        // Filled in creation order: an object's transform, then its components, then its
        // children's, so fields are bound in that order too.
        var pending = new List<(Component Component, SceneDocument.ComponentEntry Entry, string Where)>();
        return Staging.Build(runtime, scene, parent, holder =>
        {
            foreach (var entry in doc.Objects)
                Create(entry, holder, doc.Name, ids, pending);
            // Ids match case-sensitively; an unknown id, or that of a skipped component, gives
            // null.
            object? Lookup(string id) => ids.TryGetValue(id, out var o) ? o : null;
            foreach (var (component, entry, where) in pending)
            {
                if (entry.Fields is { Count: > 0 } fields)
                    FieldBinder.Bind(component, fields, Lookup, assets, where);
                // Applied after Bind, so a false entry has the last word; a true one changes
                // nothing.
                if (!entry.Enabled)
                    component.Enabled = false;
            }
        });
    }

    private static void Create(SceneDocument.ObjectEntry entry, Transform parent, string sceneName, Dictionary<string, object> ids,
        List<(Component, SceneDocument.ComponentEntry, string)> pending)
    {
        var where = $"scene '{sceneName}' object '{parent.GetPath()}/{entry.Name}'";
        Transform? transform = null;
        if (entry.Transform is { } te)
        {
            // If the type is unusable, transform stays null and the entry is still queued below,
            // so its fields are bound to the plain transform.
            var type = ComponentTypes.Resolve(te.Type, out var problem);
            if (type is not null && typeof(Transform).IsAssignableFrom(type))
                transform = (Transform)Activator.CreateInstance(type)!;
            else
                Log.Warning($"{where}: transform type: {problem ?? te.Type + " is not a transform"}; using a plain transform");
        }
        var go = new GameObject(entry.Name, transform) { Tag = entry.Tag, Layer = entry.Layer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        // a rect transform places itself by its anchors; a position written over it would override them
        if (entry.HasPosition || go.Transform is not UI.RectTransform)
            go.Transform.LocalPosition = entry.Position;
        if (entry.Rotation != Vector3.Zero)
            go.Transform.LocalEulerAngles = entry.Rotation;
        go.Transform.LocalScale = entry.Scale;
        // Set before components and children are added, so those join an object that is already
        // inactive.
        if (!entry.Active)
            go.SetActive(false);
        // The first owner keeps an id. If an object and its own component both use "a", references
        // to "a" find the object, because it is added first.
        if (!string.IsNullOrEmpty(entry.Id) && !ids.TryAdd(entry.Id, go))
            Log.Warning($"{where}: id '{entry.Id}' is used twice; references find the first");
        if (entry.Transform is { } transformEntry)
        {
            if (!string.IsNullOrEmpty(transformEntry.Id))
                ids.TryAdd(transformEntry.Id, go.Transform);
            pending.Add((go.Transform, transformEntry, where));
        }
        foreach (var ce in entry.Components)
        {
            var type = ComponentTypes.Resolve(ce.Type, out var problem);
            if (type is null)
            {
                Log.Warning($"{where}: {problem}; component skipped");
                continue;
            }
            if (typeof(Transform).IsAssignableFrom(type))
            {
                Log.Warning($"{where}: a transform goes in \"transform\", not in \"components\"; skipped");
                continue;
            }
            Component c;
            try
            {
                // A missing constructor or one that throws lands in the catch, which leaves the
                // component without an id or queue entry; the object and its other components
                // carry on.
                c = go.AddComponent(type);
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                Log.Warning($"{where}: cannot create {type.Name}: {e.Message}");
                continue;
            }
            if (!string.IsNullOrEmpty(ce.Id) && !ids.TryAdd(ce.Id, c))
                Log.Warning($"{where}: id '{ce.Id}' is used twice; references find the first");
            pending.Add((c, ce, $"{where} {type.Name}"));
        }
        foreach (var child in entry.Children)
            Create(child, go.Transform, sceneName, ids, pending);
    }
}
