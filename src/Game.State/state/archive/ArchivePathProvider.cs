using Keelwork;

namespace IdleGarrow.State;

/// <summary>Answers both the save and the load path with the archive's working folder, so the preference and file utilities live beside the model files.</summary>
public sealed class ArchivePathProvider : IPathProvider
{
    public string GetSavePath() => ArchiveManager.RootPath;

    public string GetLoadPath() => ArchiveManager.RootPath;
}
