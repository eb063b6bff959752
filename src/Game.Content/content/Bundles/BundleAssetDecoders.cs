using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace IdleGarrow.Content;

/// <summary>
/// Turns a bundle's stored bytes into typed objects. A type may register its own decoder; without one, byte
/// arrays, strings and <see cref="BytesAsset"/> come straight from the bytes, a type with a constructor taking a
/// byte array gets the bytes, a texture is decoded from its PNG, and a "json" asset is deserialised into the type
/// (public fields included). Sprites of a sheet come from <see cref="LoadedBundle"/>, which shares one texture.
/// </summary>
public static class BundleAssetDecoders
{
    private static readonly ConcurrentDictionary<Type, Func<BundleAsset, object?>> decoders = new();
    private static readonly ConcurrentDictionary<Type, Func<BundleAsset, BundleSubAsset, object?>> subDecoders = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> byteConstructors = new();

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static void Register<T>(Func<BundleAsset, T?> decoder) where T : class => decoders[typeof(T)] = decoder;

    public static void RegisterSubAsset<T>(Func<BundleAsset, BundleSubAsset, T?> decoder) where T : class =>
        subDecoders[typeof(T)] = decoder;

    /// <summary>The asset as <paramref name="type"/>, or null when it cannot be one.</summary>
    public static object? Decode(Type type, BundleAsset asset)
    {
        if (decoders.TryGetValue(type, out var decoder))
            return decoder(asset);
        if (type == typeof(byte[]))
            return asset.Bytes;
        if (type == typeof(string))
            return Encoding.UTF8.GetString(asset.Bytes);
        if (type == typeof(BytesAsset) || type == typeof(object))
            return new BytesAsset(asset.Name, asset.Bytes);
        if (type == typeof(Garrow.Engine.Rendering.Texture2D) || type == typeof(Garrow.Engine.Rendering.Texture))
            return Garrow.Engine.Rendering.Png.Decode(asset.Bytes, asset.Name);
        var ctor = byteConstructors.GetOrAdd(type, static t => t.GetConstructor([typeof(byte[])]));
        if (ctor is not null)
            return ctor.Invoke([asset.Bytes]);
        if (asset.Kind == BundleAssetKinds.Json)
            return JsonSerializer.Deserialize(asset.Bytes, type, jsonOptions);
        return null;
    }

    public static object? DecodeSubAsset(Type type, BundleAsset asset, BundleSubAsset sub)
    {
        if (subDecoders.TryGetValue(type, out var decoder))
            return decoder(asset, sub);
        if (type == typeof(BundleSubAsset) || type == typeof(object))
            return sub;
        return null;
    }
}
