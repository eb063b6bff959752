using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.Tables;

/// <summary>
/// Where the content build put its output: a folder holding "Resources/" (the built-in resources folder) and
/// "Assets/" (the assets the content facade serves), marked by the stamp file the build writes last. It is the
/// engine's app-package folder (<see cref="AppStorage.AppPackagePath"/>: "app" beside the executable in a packaged
/// build, "content/build" of the checkout during development) when that holds a build, else "content/build" in a
/// folder above the executable.
/// </summary>
public static class BuiltContent
{
    public const string StampFile = "content.stamp";
    public const string ResourcesFolderName = "Resources";
    public const string AssetsFolderName = "Assets";

    private static readonly HostValue<string?> rootValue = new();
    private static string? root { get => rootValue.Value; set => rootValue.Value = value; }
    private static readonly HostValue<bool> searchedValue = new();
    private static bool searched { get => searchedValue.Value; set => searchedValue.Value = value; }

    /// <summary>The content root; set it to point the game at another build.</summary>
    public static string? Root
    {
        get
        {
            if (!searched)
            {
                root = Find();
                searched = true;
            }
            return root;
        }
        set
        {
            root = value;
            searched = true;
        }
    }

    public static string? ResourcesFolder => Root is { } r ? Path.Combine(r, ResourcesFolderName) : null;

    public static string? AssetsFolder => Root is { } r ? Path.Combine(r, AssetsFolderName) : null;

    /// <summary>Finds the content root, or null when no build is found.</summary>
    public static string? Find()
    {
        var package = AppStorage.AppPackagePath;
        if (File.Exists(Path.Combine(package, StampFile)))
            return package;
        return FindInCheckout(AppContext.BaseDirectory);
    }

    /// <summary>"content/build" in <paramref name="start"/> or a folder above it, when built.</summary>
    public static string? FindInCheckout(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "build");
            if (File.Exists(Path.Combine(candidate, StampFile)))
                return candidate;
        }
        return null;
    }

    /// <summary>Joins an asset path under a folder; null when the path would leave the folder.</summary>
    public static string? SafeCombine(string folder, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        var baseFull = Path.GetFullPath(folder);
        if (!baseFull.EndsWith(Path.DirectorySeparatorChar))
            baseFull += Path.DirectorySeparatorChar;
        return full.StartsWith(baseFull, StringComparison.Ordinal) ? full : null;
    }
}
