/*
 * Turns the JSON field values of a scene file into member values by reflection. Bind finds each
 * field's member in a per-type map built by MembersOf, has TryConvert make a value of the member's
 * type, and stores it. TryConvert picks a branch by target type and recurses: ConvertList calls it
 * for list items, and plain data objects go back through Bind. References and assets come from two
 * callbacks that are passed down unchanged. The member maps are the only shared state, cached
 * under a lock; scene parsing also uses TryVector for positions, rotations and scales.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Garrow.Engine.Rendering;

namespace Garrow.Engine;

/// <summary>
/// Sets a component's members from a scene file's "fields": public fields, [SerializeField] fields and public
/// settable properties, matched by name (exact, then ignoring case). Values that do not fit are logged and skipped;
/// they never stop the load.
/// </summary>
internal static class FieldBinder
{
    /// <summary>
    /// Also serves as its own lock. A map is complete before it is stored here and is not changed
    /// afterwards, so Bind can read it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> members = new();

    /// <summary>Looks up what an id in a { "ref": ... } stands for: a scene object or a component.</summary>
    public delegate object? ReferenceLookup(string id);

    /// <summary>
    /// Fields are applied in JSON order and independently, so a rejected one leaves its member at
    /// its current value while the rest still bind. The target may be a boxed struct, because
    /// reflection writes into the box itself. The where text only prefixes log messages.
    /// </summary>
    public static void Bind(object target, JsonObject fields, ReferenceLookup lookup, Func<string, Type, object?>? assets, string where)
    {
        var map = MembersOf(target.GetType());
        foreach (var (name, node) in fields)
        {
            // The second lookup uses the upper-case key that AddMember stores beside the real
            // name: "sortingOrder" misses, then "SORTINGORDER" finds SortingOrder.
            if (!map.TryGetValue(name, out var member) && !map.TryGetValue(name.ToUpperInvariant(), out member))
            {
                Log.Warning($"{where}: {target.GetType().Name} has no settable member '{name}'");
                continue;
            }
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            if (!TryConvert(node, type, lookup, assets, out var value, out var problem))
            {
                Log.Warning($"{where}: {target.GetType().Name}.{member.Name}: {problem}");
                continue;
            }
            try
            {
                if (member is FieldInfo field)
                    field.SetValue(target, value);
                else
                    ((PropertyInfo)member).SetValue(target, value);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps an exception thrown by a property setter in
                // TargetInvocationException, so the setter's own message is in the inner
                // exception. Catching it here keeps one refusing setter from stopping the
                // remaining fields.
                Log.Warning($"{where}: {target.GetType().Name}.{member.Name} refused the value: {e.InnerException?.Message}");
            }
        }
    }

    /// <summary>
    /// On false, problem says why and value is null. On true, value may still be null, for a JSON
    /// null. The order of the tests matters: types with their own string or object form come before
    /// the general asset and data-class branches, which would otherwise take their nodes.
    /// </summary>
    public static bool TryConvert(JsonNode? node, Type type, ReferenceLookup lookup, Func<string, Type, object?>? assets, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // A JSON null arrives as a null node. It suits reference types and Nullable members, but
        // an int or a plain struct has no null to hold.
        if (node is null)
        {
            if (type.IsValueType && underlying is null)
            {
                problem = "null for a value type";
                return false;
            }
            return true;
        }
        // From here int? is treated as int; a boxed int can be assigned to an int? member as it
        // is.
        type = underlying ?? type;
        try
        {
            if (type == typeof(string))
                return Scalar(node, out value, static v => v.GetValue<string>(), ref problem);
            if (type == typeof(bool))
                return Scalar(node, out value, static v => v.GetValue<bool>(), ref problem);
            if (type == typeof(int))
                return Scalar(node, out value, static v => v.GetValue<int>(), ref problem);
            if (type == typeof(long))
                return Scalar(node, out value, static v => v.GetValue<long>(), ref problem);
            if (type == typeof(float))
                return Scalar(node, out value, static v => v.GetValue<float>(), ref problem);
            if (type == typeof(double))
                return Scalar(node, out value, static v => v.GetValue<double>(), ref problem);
            if (type.IsEnum)
                return ConvertEnum(node, type, out value, ref problem);
            // When TryVector refuses the node, control falls through to the general branches below
            // instead of failing here. [1, 2, 3] for a Vector2 thus ends at the last message,
            // "cannot make a Vector2".
            if (type == typeof(Vector2) && TryVector(node, 2, out var v2))
            {
                value = new Vector2(v2[0], v2[1]);
                return true;
            }
            if (type == typeof(Vector3) && TryVector(node, 3, out var v3))
            {
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            }
            if (type == typeof(Vector4) && TryVector(node, 4, out var v4))
            {
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            }
            // Missing trailing numbers stay 0, so [10, 20] gives Rect(10, 20, 0, 0). In the object
            // form the last two arguments are read from "z" and "w".
            if (type == typeof(Rect) && TryVector(node, 4, out var r))
            {
                value = new Rect(r[0], r[1], r[2], r[3]);
                return true;
            }
            if (type == typeof(Quaternion) && TryVector(node, 3, out var e))
            {
                // The file gives x, y, z angles in degrees, while the factory takes yaw (y), pitch
                // (x), roll (z) in radians, hence the index order 1, 0, 2. [0, 0, 45] becomes a
                // roll of about 0.785.
                const float deg = MathF.PI / 180f;
                value = Quaternion.CreateFromYawPitchRoll(e[1] * deg, e[0] * deg, e[2] * deg);
                return true;
            }
            if (type == typeof(Color) || type == typeof(Color32))
                return ConvertColor(node, type, out value, ref problem);
            // Must precede the data-class branch, which would take a { "ref": ... } object as
            // member values and create a new component for any type with a public parameterless
            // constructor.
            if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
                return ConvertReference(node, type, lookup, out value, ref problem);
            if (type.IsArray && type.GetArrayRank() == 1)
                return ConvertList(node, type.GetElementType()!, lookup, assets, array: true, out value, ref problem);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return ConvertList(node, type.GetGenericArguments()[0], lookup, assets, array: false, out value, ref problem);
            // Any type not handled above takes a string as an asset path. Without an asset
            // callback the result is null and is reported as not found.
            if (node is JsonValue pathValue && pathValue.TryGetValue<string>(out var path))
            {
                // an asset by path (sprite, texture, font, text ...)
                value = assets?.Invoke(path, type);
                if (value is null)
                {
                    problem = $"asset '{path}' ({type.Name}) not found";
                    return false;
                }
                if (!type.IsInstanceOfType(value))
                {
                    problem = $"asset '{path}' is a {value.GetType().Name}, not a {type.Name}";
                    value = null;
                    return false;
                }
                return true;
            }
            if (node is JsonObject nested && !type.IsAbstract && !type.IsInterface && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            {
                // a plain data class or struct: its members, recursively
                var instance = Activator.CreateInstance(type)!;
                // For a struct, instance is a box that Bind fills in place. Faulty members inside
                // are logged under the type's name and skipped, so the nested object still counts
                // as converted.
                Bind(instance, nested, lookup, assets, type.Name);
                value = instance;
                return true;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException)
        {
            // Reached when a single value is of the wrong kind, such as a string for an int, where
            // GetValue throws. Exceptions outside the filter go on to the caller.
            problem = $"'{node.ToJsonString()}' is not a {type.Name}";
            return false;
        }
        problem = $"cannot make a {type.Name} from '{node.ToJsonString()}'";
        return false;
    }

    /// <summary>Reads [x, y, ...] or {"x":..,"y":..} with at least two and at most <paramref name="dims"/> numbers; missing ones are 0.</summary>
    public static bool TryVector(JsonNode node, int dims, out float[] values)
    {
        // Starts as zeros, which supplies the missing components. After a false return the array
        // may be partly filled and must not be used. The object form has four key names, so dims
        // must not exceed 4.
        values = new float[dims];
        if (node is JsonArray a)
        {
            if (a.Count < 2 || a.Count > dims)
                return false;
            for (var i = 0; i < a.Count; i++)
            {
                if (a[i] is not JsonValue v || !v.TryGetValue<double>(out var d))
                    return false;
                values[i] = (float)d;
            }
            if (dims == 3 && a.Count == 2)
                values[2] = 0;
            return true;
        }
        if (node is JsonObject o)
        {
            // One numeric key is enough in this form: {"y": 3} with three dimensions gives (0, 3,
            // 0). Other keys, and known keys without a number, are ignored; with no usable key the
            // result is false.
            string[] names = ["x", "y", "z", "w"];
            var any = false;
            for (var i = 0; i < dims; i++)
            {
                if (o[names[i]] is JsonValue v && v.TryGetValue<double>(out var d))
                {
                    values[i] = (float)d;
                    any = true;
                }
            }
            return any;
        }
        return false;
    }

    /// <summary>
    /// Rejects objects and arrays with its own message. A single value of the wrong kind makes read
    /// throw instead, which TryConvert's catch turns into a problem.
    /// </summary>
    private static bool Scalar(JsonNode node, out object? value, Func<JsonValue, object> read, ref string? problem)
    {
        value = null;
        if (node is not JsonValue v)
        {
            problem = $"'{node.ToJsonString()}' is not a single value";
            return false;
        }
        value = read(v);
        return true;
    }

    private static bool ConvertEnum(JsonNode node, Type type, out object? value, ref string? problem)
    {
        value = null;
        if (node is JsonValue v && v.TryGetValue<string>(out var s) && Enum.TryParse(type, s, ignoreCase: true, out var parsed))
        {
            value = parsed;
            return true;
        }
        // A number is taken without checking that the enum defines it, which also lets combined
        // flag values through. An unknown name fails both tests and reaches the message below.
        if (node is JsonValue n && n.TryGetValue<int>(out var i))
        {
            value = Enum.ToObject(type, i);
            return true;
        }
        problem = $"'{node.ToJsonString()}' is not a {type.Name}";
        return false;
    }

    private static bool ConvertColor(JsonNode node, Type type, out object? value, ref string? problem)
    {
        value = null;
        Color c;
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            if (!Color.TryParseHtml(s, out c))
            {
                problem = $"'{s}' is not a #RRGGBB(AA) colour";
                return false;
            }
        }
        else if (TryVector(node, 4, out var f))
        {
            var arr = node as JsonArray;
            // Three numbers in an array mean an opaque colour, on the scale of the target: [255,
            // 204, 0] gets alpha 255 for Color32, [1, 0.8, 0] gets 1 for Color. Other forms keep
            // what TryVector returned, so an object without "w" has alpha 0.
            var alpha = arr is { Count: 3 } ? (type == typeof(Color32) ? 255 : 1) : f[3];
            if (arr is { Count: 3 })
                f[3] = alpha;
            // Numbers for a Color32 are on the byte scale and lose their fraction in the cast;
            // numbers for a Color are passed on unscaled.
            c = type == typeof(Color32) ? new Color32((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]) : new Color(f[0], f[1], f[2], f[3]);
        }
        else
        {
            problem = $"'{node.ToJsonString()}' is not a colour";
            return false;
        }
        value = type == typeof(Color32) ? (Color32)c : c;
        return true;
    }

    private static bool ConvertReference(JsonNode node, Type type, ReferenceLookup lookup, out object? value, ref string? problem)
    {
        value = null;
        string? id = null;
        if (node is JsonObject o && o["ref"] is JsonValue r && r.TryGetValue<string>(out var s))
            id = s;
        if (id is null)
        {
            problem = "a reference must be { \"ref\": \"id\" }";
            return false;
        }
        var target = lookup(id);
        // The id may name an object or a component, whichever the member's type is. An object
        // yields itself, its transform or its component of that type; a component yields its
        // object, itself if it fits, or a sibling component. Cases that break may leave value
        // null, which the check after the switch reports.
        switch (target)
        {
            case null:
                problem = $"no object or component with id '{id}'";
                return false;
            case GameObject go when type == typeof(GameObject):
                value = go;
                return true;
            case GameObject go when type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type):
                value = type.IsInstanceOfType(go.Transform) ? go.Transform : null;
                break;
            case GameObject go:
                value = go.GetComponent(type);
                break;
            case Component c when type == typeof(GameObject):
                value = c.GameObject;
                return true;
            case Component c:
                value = type.IsInstanceOfType(c) ? c : c.GameObject.GetComponent(type);
                break;
        }
        if (value is null)
        {
            problem = $"'{id}' has no {type.Name}";
            return false;
        }
        return true;
    }

    private static bool ConvertList(JsonNode node, Type element, ReferenceLookup lookup, Func<string, Type, object?>? assets, bool array, out object? value, ref string? problem)
    {
        value = null;
        if (node is not JsonArray a)
        {
            problem = $"'{node.ToJsonString()}' is not a list";
            return false;
        }
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (var i = 0; i < a.Count; i++)
        {
            // One bad item rejects the whole list, so items never shift to other indexes. Nested
            // lists chain their prefixes, as in "item 2: item 0: ...".
            if (!TryConvert(a[i], element, lookup, assets, out var item, out var itemProblem))
            {
                problem = $"item {i}: {itemProblem}";
                return false;
            }
            items.Add(item);
        }
        if (array)
        {
            // Items are gathered in a list first, then copied into an array of exactly that length
            // and element type, since a List cannot be assigned to an array member.
            var arr = Array.CreateInstance(element, items.Count);
            items.CopyTo(arr, 0);
            value = arr;
        }
        else
        {
            value = items;
        }
        return true;
    }

    private static Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        lock (members)
        {
            if (members.TryGetValue(type, out var map))
                return map;
            map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walks from the most derived type upwards one level at a time, because reflection on
            // a derived type does not return private fields of its bases, and [SerializeField] may
            // mark those. Stopping at Component and EngineObject keeps the members they declare
            // out of reach of scene files.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null))
                        continue;
                    AddMember(map, f.Name, f);
                }
                foreach (var p in t.GetProperties(flags))
                {
                    // Indexers are left out, and a property needs both a public getter and a
                    // public setter.
                    if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true })
                        continue;
                    AddMember(map, p.Name, p);
                }
            }
            members[type] = map;
            return map;
        }
    }

    private static void AddMember(Dictionary<string, MemberInfo> map, string name, MemberInfo member)
    {
        // the most derived declaration wins; the upper-case key serves case-insensitive lookups
        map.TryAdd(name, member);
        // Names differing only in case share this key, and the first one added keeps it. Within
        // one type fields are added before properties, so for a field "display" and a property
        // "Display", "DISPLAY" means the field.
        map.TryAdd(name.ToUpperInvariant(), member);
    }
}
