using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Garrow.Engine.Tests.Checks;

/// <summary>
/// Keeps the layers apart: only the Raylib backend touches Raylib, the engine knows nothing of the game, the game
/// knows nothing of the backend, and nothing shipped knows the samples (demos, showcases, scripted runs) or the
/// developer assembly (the autoplay, the ready saves, the combat rush, the window scripts): only the developer host
/// references them, so that its entry option can start the samples. Checked twice: in every project file of the
/// repository (so a new project cannot slip a reference in) and in the compiled assemblies (so nothing arrives
/// indirectly). The shipped code also holds no demo, stand-in or showcase type, by source and by compiled type.
/// </summary>
public class LayeringTests
{
    private const string RaylibAssembly = "Raylib-cs";
    private const string SamplesAssembly = "Garrow.Samples";
    private const string DeveloperAssembly = "Garrow.Game.Dev";
    private const string TestingAssembly = "Garrow.Engine.Testing";

    /// <summary>
    /// The game's assemblies from the bottom up, each with the game assemblies it may reference (directly): a layer
    /// names only layers below it, so the compiler refuses a lower layer that names a higher one.
    /// </summary>
    private static readonly (string Assembly, string Project, string[] May)[] gameLayers =
    [
        ("Garrow.Game.Framework", "src/Game.Framework/Game.Framework.csproj", []),
        ("Garrow.Game.Content", "src/Game.Content/Game.Content.csproj", ["Garrow.Game.Framework"]),
        ("Garrow.Game.Sound", "src/Game.Sound/Game.Sound.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content"]),
        ("Garrow.Game.State", "src/Game.State/Game.State.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content"]),
        ("Garrow.Game.UI", "src/Game.UI/Game.UI.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State"]),
        // the features: the shop floor and its economy, then the fights, gear and arena, then the meta features
        ("Garrow.Game.Shop", "src/Game.Shop/Game.Shop.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State", "Garrow.Game.UI"]),
        ("Garrow.Game.Fights", "src/Game.Fights/Game.Fights.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State", "Garrow.Game.UI", "Garrow.Game.Shop"]),
        ("Garrow.Game.Meta", "src/Game.Meta/Game.Meta.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State", "Garrow.Game.UI", "Garrow.Game.Shop", "Garrow.Game.Fights"]),
        // the app roots and the launch
        ("Garrow.Game", "src/Game/Game.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State", "Garrow.Game.UI", "Garrow.Game.Shop", "Garrow.Game.Fights", "Garrow.Game.Meta"]),
        // the developer's tools sit above the game and ship with the developer host only
        (DeveloperAssembly, "src/Game.Dev/Game.Dev.csproj", ["Garrow.Game.Framework", "Garrow.Game.Content", "Garrow.Game.Sound", "Garrow.Game.State", "Garrow.Game.UI", "Garrow.Game.Shop", "Garrow.Game.Fights", "Garrow.Game.Meta", "Garrow.Game"]),
    ];

    /// <summary>The assemblies the player's executable ships: the engine, the backend, the game's layers, the desktop host and the executable.</summary>
    private static readonly string[] shippedAssemblies =
        ["Garrow.Engine", "Garrow.Engine.Raylib", .. gameLayers.Select(l => l.Assembly).Where(a => a != DeveloperAssembly), "Garrow.Desktop.Host", "IdleGarrow"];

    /// <summary>The projects the player's executable is built from above the game: the shared desktop host and the executable.</summary>
    private static readonly string[] playerHostProjects = ["src/Desktop/Desktop.csproj", "src/Desktop.Host/Desktop.Host.csproj"];

    // a type named as a demo, stand-in or showcase: the word at the start or after a lower-case letter, and ending
    // the name or followed by the next capitalised word (so "Demolition" is not one)
    private static readonly Regex sampleTypeName = new("(^|[a-z0-9])(Demo|StandIn|Showcase)([A-Z0-9_]|$)", RegexOptions.CultureInvariant);

    private static readonly Regex typeDeclaration = new(@"\b(?:(?:record\s+)?(?:class|struct)|record|interface|enum|delegate\s+[\w<>?,\s]+?)\s+(?<name>[A-Za-z_]\w*)", RegexOptions.CultureInvariant);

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
        if (project.StartsWith("src/Game", StringComparison.Ordinal) || project.StartsWith("tools/", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Engine.Raylib.csproj", projects);
            Assert.DoesNotContain("Desktop.csproj", projects);
        }
        // the game never references the web stack: the services are reached over HTTP, hosted by the executable
        if (project.StartsWith("src/Game", StringComparison.Ordinal) || project.StartsWith("src/Engine", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Services.csproj", projects);
            Assert.DoesNotContain(xml.Descendants("FrameworkReference"), e => ((string?)e.Attribute("Include") ?? "").StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        }
        // the samples and the developer assembly: only the developer host (for its entry option and tools), the tests
        // and the benchmarks reference them, and the samples the developer assembly
        if ((project.StartsWith("src/", StringComparison.Ordinal) && project != "src/Desktop.Dev/Desktop.Dev.csproj") || project.StartsWith("tools/", StringComparison.Ordinal))
            Assert.DoesNotContain("Samples.csproj", projects);
        if ((project.StartsWith("src/", StringComparison.Ordinal) && project != "src/Desktop.Dev/Desktop.Dev.csproj") || project.StartsWith("tools/", StringComparison.Ordinal))
            Assert.DoesNotContain("Game.Dev.csproj", projects);
        // the scripted scenes and golden images: only the tests and the samples (and so the developer host) reach them
        if (project.StartsWith("src/", StringComparison.Ordinal) || project.StartsWith("tools/", StringComparison.Ordinal))
            Assert.DoesNotContain("Engine.Testing.csproj", projects);
        // the player's executable and the host code it shares never reach the developer host either
        if (playerHostProjects.Contains(project))
        {
            Assert.DoesNotContain("Desktop.Dev.csproj", projects);
            Assert.DoesNotContain("Game.Dev.csproj", projects);
            Assert.DoesNotContain("Samples.csproj", projects);
        }
        if (project.StartsWith("samples/", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Desktop.csproj", projects);
            Assert.DoesNotContain("Engine.Raylib.csproj", projects);
        }
    }

    public static TheoryData<string> GameLayerNames() => new(gameLayers.Select(l => l.Assembly));

    [Theory]
    [MemberData(nameof(GameLayerNames))]
    public void EachGameLayerReferencesOnlyTheLayersBelowIt(string assembly)
    {
        var layer = gameLayers.Single(l => l.Assembly == assembly);
        var below = gameLayers.TakeWhile(l => l.Assembly != assembly).Select(l => l.Assembly).ToHashSet();
        Assert.True(layer.May.All(below.Contains), assembly + " is documented to use a layer that is not below it");

        // the compiled references: no game assembly outside the picture, none above, and never the build tools
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        var gameRefs = refs.Where(r => r.StartsWith("Garrow.Game", StringComparison.Ordinal) || r == "Garrow.BuildTools").ToList();
        Assert.True(gameRefs.All(layer.May.Contains), assembly + " references " + string.Join(", ", gameRefs.Except(layer.May)));

        // the project file: its game references are among the layers it may use
        var xml = XDocument.Load(Path.Combine(RepoPaths.Root, layer.Project));
        var projects = xml.Descendants("ProjectReference").Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? "")).ToList();
        var allowedProjects = gameLayers.Where(l => layer.May.Contains(l.Assembly)).Select(l => Path.GetFileNameWithoutExtension(l.Project)).ToHashSet();
        Assert.True(projects.All(allowedProjects.Contains), layer.Project + " references " + string.Join(", ", projects.Except(allowedProjects)));
    }

    [Fact]
    public void TheBuildToolsShipInNoPlayersAssembly()
    {
        foreach (var assembly in shippedAssemblies)
            Assert.DoesNotContain("Garrow.BuildTools", Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name));
        // and the checker and compilers are not in the game
        var game = gameLayers.Select(l => Assembly.Load(l.Assembly)).ToList();
        Assert.DoesNotContain(game.SelectMany(a => a.GetTypes()), t => t.Name is "ContentChecker" or "SoundBankCompiler" or "ContentPackager" or "ServerLayoutWriter" or "ShippedGroups" or "GuideContentRules");
    }

    [Theory]
    [InlineData("Garrow.Engine", false, false)]
    [InlineData("Garrow.Game", false, false)]
    [InlineData("IdleGarrow", false, true)] // the executable reaches Raylib only through the backend
    [InlineData("Garrow.Desktop.Host", false, true)]
    [InlineData("Garrow.Engine.Raylib", true, false)]
    public void CompiledAssembliesReferenceOnlyWhatTheirLayerMay(string assembly, bool raylibAllowed, bool gameAllowed)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Equal(raylibAllowed, refs.Contains(RaylibAssembly));
        if (!gameAllowed)
            Assert.DoesNotContain("Garrow.Game", refs);
        if (assembly is "Garrow.Engine" || assembly.StartsWith("Garrow.Game", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("Garrow.Engine.Raylib", refs);
            Assert.DoesNotContain("Garrow.Services", refs);
            Assert.DoesNotContain(refs, r => r!.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
        }
        // only the developer host finds a sample's entry by name; none of these may use a samples or developer type
        Assert.DoesNotContain(SamplesAssembly, refs);
        Assert.DoesNotContain(DeveloperAssembly, refs);
        Assert.DoesNotContain("IdleGarrow.Dev", refs);
        Assert.DoesNotContain(TestingAssembly, refs);
    }

    [Fact]
    public void TheSamplesReferenceTheGameAndNotTheOtherWayRound()
    {
        var refs = Assembly.Load(SamplesAssembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Garrow.Game", refs);
        Assert.DoesNotContain("IdleGarrow", refs);
        Assert.DoesNotContain("IdleGarrow.Dev", refs);
        Assert.DoesNotContain(RaylibAssembly, refs);
    }

    [Fact]
    public void TheDeveloperHostReferencesTheSamplesTheDeveloperAssemblyAndTheSharedHost()
    {
        var refs = Assembly.Load("IdleGarrow.Dev").GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains(DeveloperAssembly, refs);
        Assert.Contains("Garrow.Desktop.Host", refs);
        // the player's executable is built beside it, never loaded by it
        Assert.DoesNotContain("IdleGarrow", refs);
        var developer = Assembly.Load(DeveloperAssembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(SamplesAssembly, developer);
        Assert.DoesNotContain("Garrow.Desktop.Host", developer);
    }

    [Theory]
    [InlineData("ShopFloorDemo", true)]
    [InlineData("DemoEconomy", true)]
    [InlineData("StandInShopEconomy", true)]
    [InlineData("UiShowcaseScriptEntry", true)]
    [InlineData("LevelChangeShowcaseEntry", true)]
    [InlineData("Demo", true)]
    [InlineData("Demolition", false)]
    [InlineData("ShowcaseLike", true)]
    [InlineData("NoShopEconomy", false)]
    [InlineData("ShopDemolisher", false)]
    public void TheSampleTypeNameRuleCatchesDemosStandInsAndShowcases(string name, bool sample) =>
        Assert.Equal(sample, sampleTypeName.IsMatch(name));

    [Theory]
    [MemberData(nameof(ShippedAssemblyNames))]
    public void NoShippedAssemblyHoldsADemoStandInOrShowcaseType(string assembly)
    {
        var named = Assembly.Load(assembly).GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false))
            .Where(t => sampleTypeName.IsMatch(t.Name))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(named.Count == 0, assembly + " holds sample types (they belong in samples/): " + string.Join(", ", named));
    }

    [Fact]
    public void NoSourceFileUnderSrcDeclaresADemoStandInOrShowcaseType()
    {
        var src = Path.Combine(RepoPaths.Root, "src");
        var sep = Path.DirectorySeparatorChar;
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)))
        {
            foreach (Match m in typeDeclaration.Matches(File.ReadAllText(file)))
            {
                if (sampleTypeName.IsMatch(m.Groups["name"].Value))
                    found.Add(Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/') + ": " + m.Groups["name"].Value);
            }
        }
        Assert.True(found.Count == 0, "sample types under src/ (they belong in samples/): " + string.Join(", ", found));
    }

    public static TheoryData<string> ShippedAssemblyNames() => new(shippedAssemblies);
}
