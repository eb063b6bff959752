using System.Collections;
using System.Reflection;

namespace Garrow.Engine;

/// <summary>
/// Copies a live object tree: names, tags, layers, active flags, transforms and every component with its state.
/// A component's copy is a new instance of its type (so constructors and field initialisers run) whose mutable
/// fields (not readonly ones, not delegates, not those marked [NotCopied]) are copied from the original; references to
/// objects and components inside the copied tree are pointed at their copies, lists and arrays are copied, and
/// other references (sprites, fonts, services) are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var runtime = original.Runtime;
        var scene = parent?.GameObject.Scene ?? runtime.Scenes.ActiveScene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        GameObject? copy = null;
        var world = original.Transform.LocalToWorldMatrix;
        Staging.Build(runtime, scene, parent, holder =>
        {
            copy = CopyTree(original, holder, map, pairs);
            foreach (var (from, to) in pairs)
                CopyFields(from, to, map);
        });
        if (worldPositionStays && copy is not null)
        {
            // put the copy where the original is in the world
            var parentInv = parent is null ? System.Numerics.Matrix4x4.Identity : parent.WorldToLocalMatrix;
            if (System.Numerics.Matrix4x4.Decompose(world * parentInv, out var s, out var r, out var t))
            {
                copy.Transform.LocalScale = s;
                copy.Transform.LocalRotation = r;
                copy.Transform.LocalPosition = t;
            }
        }
        return copy!;
    }

    private static GameObject CopyTree(GameObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        var go = new GameObject(src.Name, transform) { Tag = src.Tag, Layer = src.Layer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        go.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf)
            go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (src.Transform.GetType() != typeof(Transform))
            pairs.Add((src.Transform, go.Transform));
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            go.AddComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.GameObject, go.Transform, map, pairs);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, f.FieldType, map));
        }
        if (!from.Enabled)
            to.Enabled = false;
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array when declared.IsArray:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(Remap(array.GetValue(i), typeof(object), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(Remap(item, typeof(object), map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>The copyable fields of a component type, from the type down to (not including) Component or Transform.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute), false))
                        continue;
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            fieldCache[type] = cached;
            return cached;
        }
    }
}
