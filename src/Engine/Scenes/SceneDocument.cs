using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garrow.Engine;

/// <summary>
/// A parsed scene file. The format (JSON):
/// <code>
/// { "name": "Level1",
///   "objects": [
///     { "id": "counter", "name": "Counter", "tag": "Untagged", "layer": 0, "active": true,
///       "position": [0, 1, 0], "rotation": [0, 0, 45], "scale": [1, 1, 1],
///       "transform": { "type": "RectTransform", "fields": { } },
///       "components": [
///         { "type": "SpriteRenderer", "id": "counterSprite", "enabled": true,
///           "fields": { "SortingOrder": 2, "Color": "#FFCC00", "Sprite": "art/counter.png" } },
///         { "type": "IdleGarrow.Shop.Till", "fields": { "display": { "ref": "counterSprite" }, "door": { "ref": "door" } } } ],
///       "children": [ ] } ] }
/// </code>
/// "rotation" is Euler angles in degrees; "transform" (optional) picks a transform subclass. Field values are
/// numbers, strings, booleans, arrays ([x, y] vectors, [r, g, b, a] colours, lists), "#RRGGBB" colours,
/// { "ref": "id" } references to objects or components by their ids, and asset paths as strings.
/// </summary>
public sealed class SceneDocument
{
    public string Name { get; init; } = string.Empty;

    public List<ObjectEntry> Objects { get; } = new();

    /// <summary>One object of the tree.</summary>
    public sealed class ObjectEntry
    {
        public string? Id { get; init; }
        public string Name { get; init; } = "GameObject";
        public string Tag { get; init; } = "Untagged";
        public int Layer { get; init; }
        public bool Active { get; init; } = true;
        public Vector3 Position { get; init; }

        /// <summary>Whether the file gave a position; rect transforms keep their anchored layout otherwise.</summary>
        public bool HasPosition { get; init; }
        public Vector3 Rotation { get; init; }
        public Vector3 Scale { get; init; } = Vector3.One;
        public ComponentEntry? Transform { get; init; }
        public List<ComponentEntry> Components { get; } = new();
        public List<ObjectEntry> Children { get; } = new();
    }

    /// <summary>One component and its field values.</summary>
    public sealed class ComponentEntry
    {
        public string Type { get; init; } = string.Empty;
        public string? Id { get; init; }
        public bool Enabled { get; init; } = true;
        public JsonObject? Fields { get; init; }
    }

    /// <summary>Parses a scene file; throws <see cref="InvalidDataException"/> with the place of the fault.</summary>
    public static SceneDocument Parse(string json, string fallbackName = "")
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                AllowDuplicateProperties = false, // refused here with its place; later lookups would throw without one
            });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"scene '{fallbackName}' is not valid JSON: {e.Message}", e);
        }
        if (root is not JsonObject o)
            throw new InvalidDataException($"scene '{fallbackName}' must be a JSON object");
        var doc = new SceneDocument { Name = Str(o, "name", "scene") ?? fallbackName };
        if (o["objects"] is JsonArray list)
        {
            for (var i = 0; i < list.Count; i++)
                doc.Objects.Add(ParseObject(list[i], $"objects[{i}]"));
        }
        else if (o["objects"] is not null)
            throw new InvalidDataException("scene: \"objects\" must be an array");
        return doc;
    }

    private static ObjectEntry ParseObject(JsonNode? node, string where)
    {
        if (node is not JsonObject o)
            throw new InvalidDataException($"{where}: an object entry must be a JSON object");
        var entry = new ObjectEntry
        {
            Id = Str(o, "id", where),
            Name = Str(o, "name", where) ?? "GameObject",
            Tag = Str(o, "tag", where) ?? "Untagged",
            Layer = Int(o, "layer", where, 0),
            Active = Bool(o, "active", where, true),
            Position = Vec(o, "position", where, Vector3.Zero),
            HasPosition = o["position"] is not null,
            Rotation = Vec(o, "rotation", where, Vector3.Zero),
            Scale = Vec(o, "scale", where, Vector3.One),
            Transform = o["transform"] is { } t ? ParseComponent(t, where + ".transform") : null,
        };
        if (o["components"] is JsonArray comps)
        {
            for (var i = 0; i < comps.Count; i++)
                entry.Components.Add(ParseComponent(comps[i], $"{where}.components[{i}]"));
        }
        if (o["children"] is JsonArray children)
        {
            for (var i = 0; i < children.Count; i++)
                entry.Children.Add(ParseObject(children[i], $"{where}.children[{i}]"));
        }
        return entry;
    }

    private static ComponentEntry ParseComponent(JsonNode? node, string where)
    {
        if (node is not JsonObject o)
            throw new InvalidDataException($"{where}: a component entry must be a JSON object");
        var type = Str(o, "type", where);
        if (string.IsNullOrWhiteSpace(type))
            throw new InvalidDataException($"{where}: a component needs a \"type\"");
        if (o["fields"] is not null and not JsonObject)
            throw new InvalidDataException($"{where}: \"fields\" must be an object");
        return new ComponentEntry
        {
            Type = type,
            Id = Str(o, "id", where),
            Enabled = Bool(o, "enabled", where, true),
            Fields = o["fields"]?.AsObject(),
        };
    }

    private static string? Str(JsonObject o, string key, string where) => Scalar<string?>(o, key, where, null, "a string");

    private static int Int(JsonObject o, string key, string where, int fallback) => Scalar(o, key, where, fallback, "a whole number");

    private static bool Bool(JsonObject o, string key, string where, bool fallback) => Scalar(o, key, where, fallback, "true or false");

    /// <summary>The value under <paramref name="key"/>, <paramref name="fallback"/> when it is missing; refused when it is of another kind.</summary>
    private static T Scalar<T>(JsonObject o, string key, string where, T fallback, string expected)
    {
        var n = o[key];
        if (n is null)
            return fallback;
        if (n is JsonValue v && v.TryGetValue<T>(out var value))
            return value;
        throw new InvalidDataException($"{where}: \"{key}\" must be {expected}");
    }

    private static Vector3 Vec(JsonObject o, string key, string where, Vector3 fallback)
    {
        var n = o[key];
        if (n is null)
            return fallback;
        if (FieldBinder.TryVector(n, 3, out var v))
            return new Vector3(v[0], v[1], v[2]);
        throw new InvalidDataException($"{where}: \"{key}\" must be [x, y] or [x, y, z]");
    }
}
