using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// The JSON object serializer: objects to UTF-8 JSON and back with one shared set of options (public fields and
/// properties, enums by name, comments and trailing commas accepted on read). Reading never throws: bad text gives
/// false and a logged error.
/// </summary>
public static class JsonSerialize
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] ToJsonBytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Parses the text; false (with the reason logged) when it is not JSON of that shape.</summary>
    public static bool TryFromJson<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"[JsonSerialize] empty text for {typeof(T).Name}");
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            return value is not null;
        }
        catch (JsonException e)
        {
            Log.Error($"[JsonSerialize] {typeof(T).Name} unreadable: {e.Message}");
            return false;
        }
    }

    /// <summary>Parses UTF-8 JSON bytes; false (with the reason logged) when they are not JSON of that shape.</summary>
    public static bool TryFromJson<T>(byte[]? utf8, [NotNullWhen(true)] out T? value)
    {
        if (utf8 is null)
        {
            value = default;
            Log.Error($"[JsonSerialize] no bytes for {typeof(T).Name}");
            return false;
        }
        try
        {
            return TryFromJson(Encoding.UTF8.GetString(utf8), out value);
        }
        catch (ArgumentException e)
        {
            value = default;
            Log.Error($"[JsonSerialize] {typeof(T).Name} is not UTF-8: {e.Message}");
            return false;
        }
    }
}
