using System.Text.RegularExpressions;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>
/// A seeded headless play of the developer host (the autoplay is its) is the same play on every run: two runs side by
/// side (each loading the machine for the other) through one level change, or from a fresh folder through two, log the
/// same play, frame for frame. The frames of the start and of each level load used to follow how fast the workers
/// (the save folder's swap, the sign-in's requests) answered, so a level started a frame or two apart from run to run
/// and the plays drifted apart from there.
/// </summary>
public sealed partial class HeadlessReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("replay").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // the play's options, the level it must reach, and the frames it may take: the change-ready first level at time
    // scale 1 through one change into a minute of level 2; a fresh folder at scale 20 through both changes to level 3
    public static TheoryData<string[], int> Plays => new()
    {
        { ["--frames", "5400", "--game-change-ready"], 2 },
        { ["--frames", "12000", "--game-time-scale", "20", "--game-autoplay-level", "3"], 3 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public async Task TwoSeededRunsThroughTheLevelChangesPlayTheSamePlayFrameForFrame(string[] play, int level)
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => Task.Run(() => ExitCodeTests.RunDeveloperHost(noDisplay: false,
            ["--data-dir", Path.Combine(dir, "r" + i), "--headless", "--game-autoplay", "--game-autoplay-seed", "5", .. play]))));
        var plays = runs.Select(r => Play(r.Stdout + "\n" + r.Stderr)).ToArray();
        Assert.All(runs, r => Assert.Equal(0, r.Code));
        Assert.Contains(plays[0], l => l.Contains("level " + level + " started at", StringComparison.Ordinal));
        Assert.True(plays[0].Exists(l => l.Contains(" report at ", StringComparison.Ordinal)), "no minute report was logged:\n" + string.Join('\n', plays[0]));
        for (var i = 0; i < Math.Max(plays[0].Count, plays[1].Count); i++)
            Assert.True(i < plays[0].Count && i < plays[1].Count && plays[0][i] == plays[1][i],
                "the plays part at line " + i + ":\n  " + plays[0].ElementAtOrDefault(i) + "\n  " + plays[1].ElementAtOrDefault(i));
    }

    // the lines of the play (the autoplay's level starts with their frames, its buys and minute reports, the floor's
    // captures) and the frame of the first shop frame; not the timings in milliseconds, the folders or the ids
    private static List<string> Play(string stdout)
    {
        var lines = new List<string>();
        foreach (var line in ExitCodeTests.Lines(stdout))
        {
            if (line.StartsWith("[ShopAutoPlay]", StringComparison.Ordinal) || line.StartsWith("[IdleEnemySystem]", StringComparison.Ordinal))
                lines.Add(line);
            else if (FirstShopFrame().Match(line) is { Success: true } m)
                lines.Add(m.Value);
        }
        return lines;
    }

    [GeneratedRegex(@"first shop frame at frame \d+")]
    private static partial Regex FirstShopFrame();
}
