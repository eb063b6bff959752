namespace Garrow.Engine.Tests.Checks;

/// <summary>
/// The game's layers may not call the blocking file writes (their banned-symbol list, src/BannedSymbols.Game.txt):
/// a routine hands its bytes to <see cref="Garrow.Engine.Storage.FileWrites"/>. A write that already runs on a
/// worker (or in a tool with no frames) lifts the ban where it stands, and says why on the line above, so a reader
/// can check the claim; a lifted ban is closed again within a few lines.
/// </summary>
public class MainThreadWritesTests
{
    private const string Disable = "#pragma warning disable RS0030";
    private const string Restore = "#pragma warning restore RS0030";
    private const int MostLinesLifted = 12;

    [Fact]
    public void TheGameLayersBanTheBlockingWrites()
    {
        var banned = File.ReadAllLines(Path.Combine(RepoPaths.Root, "src", "BannedSymbols.Game.txt"));
        foreach (var method in new[] { "File.WriteAllBytes(", "File.WriteAllText(", "File.AppendAllText(", "File.Move(", "File.Copy(", "File.Replace(", "Preferences.Save;" })
            Assert.Contains(banned, l => l.Contains("System.IO." + method, StringComparison.Ordinal) || l.Contains("Storage." + method, StringComparison.Ordinal));
    }

    // every way to open a file for writing by its path: a stream, a handle, a text writer
    [Theory]
    [InlineData("FileStream.#ctor(System.String,", 7)]
    [InlineData("File.Create(System.String", 3)]
    [InlineData("File.Open(System.String,", 4)]
    [InlineData("File.OpenWrite(System.String)", 1)]
    [InlineData("File.OpenHandle(System.String,", 1)]
    [InlineData("File.CreateText(System.String)", 1)]
    [InlineData("File.AppendText(System.String)", 1)]
    [InlineData("FileInfo.Open", 5)]
    [InlineData("FileInfo.Create", 2)]
    [InlineData("StreamWriter.#ctor(System.String", 6)]
    public void TheGameLayersBanOpeningAFileForWritingByItsPath(string member, int overloads)
    {
        var banned = File.ReadAllLines(Path.Combine(RepoPaths.Root, "src", "BannedSymbols.Game.txt"))
            .Where(l => l.StartsWith("M:System.IO." + member, StringComparison.Ordinal))
            .ToList();
        Assert.Equal(overloads, banned.Count);
        // each says what to use instead, as the lifted bans say why they are lifted
        Assert.All(banned, l => Assert.Contains(";", l, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryBannedOverloadOfTheStreamFamilyExistsInTheRuntime()
    {
        // a line naming no real member bans nothing: the analyzer ignores it silently
        var types = new Dictionary<string, Type>
        {
            ["FileStream"] = typeof(FileStream),
            ["File"] = typeof(File),
            ["FileInfo"] = typeof(FileInfo),
            ["StreamWriter"] = typeof(StreamWriter),
        };
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Root, "src", "BannedSymbols.Game.txt"))
            .Where(l => l.StartsWith("M:System.IO.", StringComparison.Ordinal))
            .Select(l => l[..l.IndexOf(';', StringComparison.Ordinal)]["M:System.IO.".Length..]);
        var missing = new List<string>();
        foreach (var line in lines)
        {
            var dot = line.IndexOf('.', StringComparison.Ordinal);
            var type = types[line[..dot]];
            var rest = line[(dot + 1)..];
            var paren = rest.IndexOf('(', StringComparison.Ordinal);
            var name = paren < 0 ? rest : rest[..paren];
            var parameters = paren < 0 ? "" : rest[(paren + 1)..^1];
            var members = name == "#ctor"
                ? type.GetConstructors().Cast<System.Reflection.MethodBase>()
                : type.GetMethods().Where(m => m.Name == name);
            if (!members.Any(m => string.Join(",", m.GetParameters().Select(p => DocName(p.ParameterType))) == parameters))
                missing.Add(line);
        }
        Assert.True(missing.Count == 0, "no such member: " + string.Join("\n", missing));
    }

    // a type as the documentation ids write it: generic arguments in braces, spans included
    private static string DocName(Type t) =>
        t.IsGenericType
            ? t.GetGenericTypeDefinition().FullName![..t.GetGenericTypeDefinition().FullName!.IndexOf('`', StringComparison.Ordinal)] + "{" + string.Join(",", t.GetGenericArguments().Select(DocName)) + "}"
            : t.FullName!;

    [Fact]
    public void EveryLiftedBanSaysWhyAndIsClosedSoon()
    {
        var faults = new List<string>();
        var lifted = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (lines[i].Trim() != Disable)
                    continue;
                lifted++;
                var where = Path.GetRelativePath(RepoPaths.Root, file) + ":" + (i + 1);
                if (i == 0 || !lines[i - 1].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    faults.Add(where + " lifts the ban without a comment above saying why");
                var end = Array.FindIndex(lines, i + 1, l => l.Trim() == Restore);
                if (end < 0 || end - i > MostLinesLifted)
                    faults.Add(where + " does not restore the ban within " + MostLinesLifted + " lines");
            }
        }
        Assert.True(lifted > 0, "no lifted ban found: is the source folder there?");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
