namespace Keelwork;

/// <summary>Where a utility keeps its files: a folder to save to and a folder to load from.</summary>
public interface IPathProvider
{
    string GetSavePath();

    string GetLoadPath();
}
