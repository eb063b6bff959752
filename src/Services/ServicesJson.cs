using System.Text.Json.Serialization;

namespace Garrow.Services;

/// <summary>The wire's records, written and read by System.Text.Json's source generator (no reflection at run time).</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(string))]
internal sealed partial class ServicesJson : JsonSerializerContext;
