using System.Text.Json.Serialization;

namespace IdleGarrow.Content;

/// <summary>Compiled JSON readers and writers of the content library's own records (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true, WriteIndented = true)]
[JsonSerializable(typeof(BundleIndex))]
[JsonSerializable(typeof(AddressableSettings))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
