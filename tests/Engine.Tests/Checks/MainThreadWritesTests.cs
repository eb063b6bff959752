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
