/*
 * Walks up from the test's output folder to the nearest ancestor that holds IdleGarrow.sln and
 * keeps that path for the run, so tests can name checkout files wherever they were built.
 */
namespace Garrow.Engine.Tests;

/// <summary>Finds files of the repository (fonts, scenes) from the test's output folder.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content(string relative) => Path.Combine(Root, "content", relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
