namespace IdleGarrow.Content;

/// <summary>
/// Marks a string field that refers to an asset. Its prefix is the one given, or else the content settings'
/// <c>prefixPath</c>, in both cases checked by <see cref="PathAttributeTools.VerifyPrefixStr(string?)"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class PathToObjectAttribute : Attribute
{
    public PathToObjectAttribute(string? prefix = null)
    {
        var chosen = string.IsNullOrEmpty(prefix) ? AddressableSettings.Instance?.prefixPath ?? string.Empty : prefix;
        prefixStr = PathAttributeTools.VerifyPrefixStr(chosen);
    }

    public string prefixStr { get; }
}
