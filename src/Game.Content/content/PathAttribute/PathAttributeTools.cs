using System.Text.RegularExpressions;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// Tools over asset reference texts, whose full form is "&amp;" + a 32-digit hexadecimal asset id + "&amp;" + the asset
/// path. At run time nothing is resolved: there is no asset database to turn ids into paths.
/// </summary>
public static partial class PathAttributeTools
{
    public const string m_Separator = "&";

    /// <summary>An empty prefix is valid; one that does not start with "Assets/" is not; a valid one gets a trailing "/".</summary>
    public static bool VerifyPrefixStr(string? prefix, out bool valid)
    {
        valid = string.IsNullOrEmpty(prefix) || prefix.StartsWith(Constants.UPPER_ASSET_PATH_START, StringComparison.Ordinal);
        return valid;
    }

    /// <summary>The prefix with a trailing "/" when it is valid and lacks one; an invalid prefix unchanged.</summary>
    public static string VerifyPrefixStr(string? prefix)
    {
        if (string.IsNullOrEmpty(prefix))
            return string.Empty;
        if (!VerifyPrefixStr(prefix, out _))
            return prefix;
        return prefix.EndsWith('/') ? prefix : prefix + "/";
    }

    public static bool SplitContent(string? content, out string id, out string path)
    {
        id = string.Empty;
        path = string.Empty;
        if (string.IsNullOrEmpty(content))
            return false;
        var m = FullForm().Match(content);
        if (m.Success)
        {
            id = m.Groups[1].Value;
            path = m.Groups[2].Value;
            return true;
        }
        if (IdForm().IsMatch(content))
        {
            id = content;
            return true;
        }
        if (content.Contains('.', StringComparison.Ordinal))
        {
            path = content;
            return true;
        }
        id = content;
        return false;
    }

    public static string CombineGUIDPath(string id, string path) => m_Separator + id + m_Separator + path;

    /// <summary>Sets the state of a reference text; nothing is resolved at run time, so the answer is none.</summary>
    public static string? RefreshContent(string? content, out PathState state, string? prefix)
    {
        state = PathState.Normal;
        if (!VerifyPrefixStr(prefix, out _))
        {
            state = PathState.PrefixError;
            return null;
        }
        if (string.IsNullOrEmpty(content))
        {
            state = PathState.ContentEmpty;
            return null;
        }
        if (!SplitContent(content, out var id, out _))
            state = string.IsNullOrEmpty(id) ? PathState.ContentEmpty : PathState.ContentError;
        return null;
    }

    public static object? TryParse(string? content, string? prefix) => null;

    public static string GetPathByPrefix(string path, string? prefix) => string.IsNullOrEmpty(prefix) ? path : prefix + path;

    public static string GetPathWithoutPrefix(string path, string prefix)
    {
        if (!string.IsNullOrEmpty(prefix) && path.StartsWith(prefix, StringComparison.Ordinal))
            return path[prefix.Length..];
        Log.Warning("Could not split the path: " + path + " | " + prefix);
        return path;
    }

    public static bool IsAssetPath(string path, string? prefix = null) =>
        GetPathByPrefix(path, prefix).StartsWith(Constants.UPPER_ASSET_PATH_START, StringComparison.Ordinal);

    public static bool IsAssetFilePath(string path) => path.Contains('.', StringComparison.Ordinal);

    /// <summary>The names of a scene object and its ancestors joined with "/" from the top down.</summary>
    public static string GetObjFullPath(GameObject? gameObject)
    {
        if (gameObject is null)
            return string.Empty;
        var names = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The last "."-separated part of a qualified type name.</summary>
    public static string GetShortTypeName(string qualifiedName)
    {
        var dot = qualifiedName.LastIndexOf('.');
        return dot < 0 ? qualifiedName : qualifiedName[(dot + 1)..];
    }

    [GeneratedRegex("^&([0-9A-Fa-f]{32})&(.+)$", RegexOptions.CultureInvariant)]
    private static partial Regex FullForm();

    [GeneratedRegex("^[0-9A-Fa-f]{32}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdForm();
}
