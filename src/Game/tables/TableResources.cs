using Garrow.Engine;
namespace IdleGarrow.Tables;

/// <summary>
/// The built-in resources folder as the tables see it: text assets by path (such as "Config/ActorTemplateByte"),
/// read whole and released at once. The default reads "&lt;resources&gt;/&lt;path&gt;.bytes" under the built content;
/// a host may replace <see cref="TextAssetLoader"/> with its own resources folder.
/// </summary>
public static class TableResources
{
    public const string FileExtension = ".bytes";

    /// <summary>Loads a text asset's bytes by path; null when there is none.</summary>
    private static readonly HostValue<Func<string, byte[]?>> textAssetLoaderValue = new(LoadFromFolder);
    public static Func<string, byte[]?> TextAssetLoader { get => textAssetLoaderValue.Value; set => textAssetLoaderValue.Value = value; }

    /// <summary>The resources folder the default loader reads; null finds the built content (<see cref="BuiltContent"/>).</summary>
    private static readonly HostValue<string?> folderValue = new();
    public static string? Folder { get => folderValue.Value; set => folderValue.Value = value; }

    public static byte[]? LoadTextAsset(string path) => TextAssetLoader(path);

    private static byte[]? LoadFromFolder(string path)
    {
        var folder = Folder ?? BuiltContent.ResourcesFolder;
        if (folder is null)
            return null;
        var file = BuiltContent.SafeCombine(folder, path + FileExtension);
        return file is not null && File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}
