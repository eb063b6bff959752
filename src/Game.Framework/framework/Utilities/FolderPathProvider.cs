namespace Keelwork;

/// <summary>A path provider over fixed folders (one folder for both unless told otherwise).</summary>
public sealed class FolderPathProvider(string savePath, string? loadPath = null) : IPathProvider
{
    public string GetSavePath() => savePath;

    public string GetLoadPath() => loadPath ?? savePath;
}
