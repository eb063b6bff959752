using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Garrow.Engine.Tests.Checks;

/// <summary>
/// The player's executable as it is built: its output folder (src/Desktop/bin/CONFIGURATION/TFM, the folder
/// <c>dotnet run --project src/Desktop</c> runs from) holds no developer, samples or testing assembly, its
/// dependency list names neither, and none of the assemblies in it declares a type of the samples or of the
/// developer assembly (a type copied or linked in by source would pass the reference checks). The developer host's
/// folder is read the same way and must hold both, so the names the checks look for are the ones the build writes.
/// </summary>
public sealed class PlayerBuildTests
{
    // the developer assembly, the samples, the developer host and the scripted scenes and golden images they run on
    private static readonly string[] developerAssemblies = ["Garrow.Game.Dev", "Garrow.Samples", "IdleGarrow.Dev", "Garrow.Engine.Testing"];

    /// <summary>The output folder of a project under src/, in the configuration and framework these tests were built in.</summary>
    private static string OutputOf(string project)
    {
        // the tests run from tests/Engine.Tests/bin/CONFIGURATION/TFM/
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfm.Parent!.Name;
        return Path.Combine(RepoPaths.Root, "src", project, "bin", configuration, tfm.Name);
    }

    private static string PlayerFolder()
    {
        var folder = OutputOf("Desktop");
        Assert.True(File.Exists(Path.Combine(folder, "IdleGarrow.dll")), "the player's executable is not built in " + folder);
        return folder;
    }

    [Fact]
    public void ThePlayersFolderHoldsNoDeveloperOrSamplesAssembly()
    {
        var folder = PlayerFolder();
        var found = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => developerAssemblies.Any(d => Path.GetFileName(f).StartsWith(d + ".", StringComparison.OrdinalIgnoreCase)))
            .Select(f => Path.GetRelativePath(folder, f))
            .ToList();
        Assert.True(found.Count == 0, "the player's folder holds developer files: " + string.Join(", ", found));
    }

    [Fact]
    public void ThePlayersDependencyListNamesNoDeveloperOrSamplesAssembly()
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(PlayerFolder(), "IdleGarrow.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(p => p.Name.Split('/')[0]).ToList();
        Assert.Contains("Garrow.Game", libraries);
        foreach (var name in developerAssemblies)
            Assert.DoesNotContain(name, libraries);
    }

    [Fact]
    public void NoAssemblyInThePlayersFolderReferencesOrDeclaresADeveloperOrSampleType()
    {
        var developerTypes = DeclaredTypes(Assembly.Load("Garrow.Samples")).Concat(DeclaredTypes(Assembly.Load("Garrow.Game.Dev")))
            .Concat(DeclaredTypes(Assembly.Load("Garrow.Engine.Testing"))).ToHashSet(StringComparer.Ordinal);
        // the sets are not empty by accident: the samples' entries and the autoplay are among them
        Assert.Contains("Garrow.Samples.EngineDemos.UiDemoEntry", developerTypes);
        Assert.Contains("IdleGarrow.Shop.ShopAutoPlay", developerTypes);
        Assert.Contains("Garrow.Engine.Testing.VisualTestScene", developerTypes);

        var faults = new List<string>();
        var read = 0;
        foreach (var file in Directory.EnumerateFiles(PlayerFolder(), "*.dll", SearchOption.AllDirectories))
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
                continue;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly)
                continue;
            read++;
            var name = Path.GetFileName(file);
            foreach (var handle in md.AssemblyReferences)
            {
                var reference = md.GetString(md.GetAssemblyReference(handle).Name);
                if (developerAssemblies.Contains(reference))
                    faults.Add(name + " references " + reference);
            }
            foreach (var handle in md.TypeDefinitions)
            {
                var type = md.GetTypeDefinition(handle);
                if (type.GetDeclaringType().IsNil && developerTypes.Contains(FullName(md, type)))
                    faults.Add(name + " declares " + FullName(md, type));
            }
        }
        Assert.True(read > 10, "only " + read + " assemblies read in the player's folder");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void TheDeveloperHostsFolderHoldsTheDeveloperAndSamplesAssemblies()
    {
        var folder = OutputOf("Desktop.Dev");
        Assert.True(File.Exists(Path.Combine(folder, "IdleGarrow.Dev.dll")), "the developer host is not built in " + folder);
        foreach (var name in developerAssemblies)
            Assert.True(File.Exists(Path.Combine(folder, name + ".dll")), name + ".dll is not in the developer host's folder");
        // and it runs the same game as the player's
        Assert.True(File.Exists(Path.Combine(folder, "Garrow.Game.dll")));
    }

    // the top-level types the assembly's own source declares (not the attributes the compiler embeds in every assembly)
    private static IEnumerable<string> DeclaredTypes(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !t.Name.StartsWith('<'))
            .Select(t => t.FullName!);

    private static string FullName(MetadataReader md, TypeDefinition type)
    {
        var ns = md.GetString(type.Namespace);
        var name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}
