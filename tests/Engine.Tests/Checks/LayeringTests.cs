using System.Reflection;
using System.Xml.Linq;

namespace Garrow.Engine.Tests.Checks;

/// <summary>
/// Keeps the layers apart: only the Raylib backend touches Raylib, the engine knows nothing of the game, and the
/// game knows nothing of the backend. Checked twice: in every project file of the repository (so a new project
/// cannot slip a reference in) and in the compiled assemblies (so nothing arrives indirectly).
/// </summary>
public class LayeringTests
{
    private const string RaylibAssembly = "Raylib-cs";

    public static TheoryData<string> Projects()
    {
        var data = new TheoryData<string>();
        foreach (var p in Directory.EnumerateFiles(RepoPaths.Root, "*.csproj", SearchOption.AllDirectories)
                     .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                     .Select(p => Path.GetRelativePath(RepoPaths.Root, p).Replace('\\', '/'))
                     .Order(StringComparer.Ordinal))
            data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void OnlyTheBackendProjectReferencesRaylibAndTheEngineNeverReferencesTheGame(string project)
    {
        var xml = XDocument.Load(Path.Combine(RepoPaths.Root, project));
        var packages = xml.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "").ToList();
        var projects = xml.Descendants("ProjectReference").Select(e => Path.GetFileName((string?)e.Attribute("Include") ?? "")).ToList();

        if (project != "src/Engine.Raylib/Engine.Raylib.csproj")
            Assert.DoesNotContain(packages, p => p.Equals(RaylibAssembly, StringComparison.OrdinalIgnoreCase));
        if (project.StartsWith("src/Engine/", StringComparison.Ordinal) || project.StartsWith("src/Engine.Raylib/", StringComparison.Ordinal))
            Assert.DoesNotContain("Game.csproj", projects);
        if (project.StartsWith("src/Game/", StringComparison.Ordinal) || project.StartsWith("tools/", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Engine.Raylib.csproj", projects);
            Assert.DoesNotContain("Desktop.csproj", projects);
        }
        // the game never references the web stack: the services are reached over HTTP, hosted by the executable
        if (project.StartsWith("src/Game/", StringComparison.Ordinal) || project.StartsWith("src/Engine", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Services.csproj", projects);
            Assert.DoesNotContain(xml.Descendants("FrameworkReference"), e => ((string?)e.Attribute("Include") ?? "").StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Garrow.Engine", false, false)]
    [InlineData("Garrow.Game", false, false)]
    [InlineData("IdleGarrow", false, true)] // the executable reaches Raylib only through the backend
    [InlineData("Garrow.Engine.Raylib", true, false)]
    public void CompiledAssembliesReferenceOnlyWhatTheirLayerMay(string assembly, bool raylibAllowed, bool gameAllowed)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Equal(raylibAllowed, refs.Contains(RaylibAssembly));
        if (!gameAllowed)
            Assert.DoesNotContain("Garrow.Game", refs);
        if (assembly is "Garrow.Engine" or "Garrow.Game")
        {
            Assert.DoesNotContain("Garrow.Engine.Raylib", refs);
            Assert.DoesNotContain("Garrow.Services", refs);
            Assert.DoesNotContain(refs, r => r!.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        }
    }
}
