using Garrow.Engine;
namespace IdleGarrow.Tables;

/// <summary>
/// The built-in resources folder as the tables see it: text assets by path (such as "Config/ActorTemplateByte"),
/// read whole and released at once: "&lt;resources&gt;/&lt;path&gt;.bytes" under the built content, or under the
/// resources folder a host or test sets (<see cref="Folder"/>).
/// </summary>
public static class TableResources
{
    public const string FileExtension = ".bytes";

    /// <summary>The resources folder the text assets are read from; null finds the built content (<see cref="BuiltContent"/>).</summary>
    private static readonly HostValue<string?> folderValue = new();
    public static string? Folder { get => folderValue.Value; set => folderValue.Value = value; }

    /// <summary>Loads a text asset's bytes by path; null when there is none.</summary>
    public static byte[]? LoadTextAsset(string path)
    {
        var folder = Folder ?? BuiltContent.ResourcesFolder;
        if (folder is null)
            return null;
        var file = BuiltContent.SafeCombine(folder, path + FileExtension);
        return file is not null && File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}
