namespace Garrow.Bench.Shop;

/// <summary>
/// The shop floor's window pair (not a BenchmarkDotNet benchmark): the real game in the window, one process per
/// floor, its main camera taking turns unlit, lit and lit with bloom (the sample entry "LitFloorCompareEntry"), so
/// lit and unlit are compared within one process. Floors: level 1 on a fresh folder, uncapped; level 2 just
/// started, made crowded by "--game-combat-rush" (an armed customer every 2 s against the level's enemies) and the
/// autoplay, uncapped and at the 60 fps cap. The level-2 save is made first by a headless autoplay. Each run's
/// "[LitFloor]" line is printed as it is (frame interval per pass, the lit ones as multiples of the unlit, how many
/// customers, fighters and enemies the floor held at once).
/// Run under a display, after a Release build:
/// <c>xvfb-run -a -s "-screen 0 1280x1700x24" dotnet run -c Release --project bench -- --floor-window-pair</c>.
/// </summary>
internal static class FloorWindowPair
{
    // an upper bound: the entry ends the run once its figures are logged (uncapped, the loading's unchanged frames
    // run in well under a millisecond each, so a tight limit would be spent before the floor is up)
    private const string TurnFrames = "100000";

    public static int Run(string repo)
    {
        var game = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "IdleGarrow.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("no Release build of the game at " + game + "; build it first");
            return 2;
        }
        var root = Path.Combine(Path.GetTempPath(), "garrow-floor-pair-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levelTwo = Path.Combine(root, "level-2");
            Directory.CreateDirectory(levelTwo);
            // reaches level 2 in about 900 s of game time, a few seconds of wall time at this scale
            Play(game, levelTwo, "--headless", "--offline", "--game-autoplay", "--game-time-scale", "20", "--game-autoplay-level", "2", "--frames", "60000");
            var failed = false;
            foreach (var (name, save, fps, extra) in new[]
            {
                ("level 1, uncapped", (string?)null, "0", Array.Empty<string>()),
                ("level 2 crowded, uncapped", levelTwo, "0", new[] { "--game-combat-rush" }),
                ("level 2 crowded, 60 fps cap", levelTwo, "60", new[] { "--game-combat-rush" }),
            })
            {
                // each run gets its own copy, so every one starts from the same save
                var folder = Path.Combine(root, "run-" + Guid.NewGuid().ToString("N"));
                if (save is null)
                    Directory.CreateDirectory(folder);
                else
                    CopyFolder(save, folder);
                var line = Play(game, folder, ["--entry", "LitFloorCompareEntry", "--fps", fps, "--size", "540x960", "--offline", "--game-autoplay", .. extra, "--frames", TurnFrames]);
                Console.WriteLine("// " + name + ", load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0] + ": " + (line ?? "no [LitFloor] line"));
                failed |= line is null;
            }
            return failed ? 1 : 0;
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    // runs the game to its end; the "[LitFloor]" line it logged, if any
    private static string? Play(string game, string folder, params string[] args)
    {
        string? found = null;
        GameProcess.Run(game, ["--data-dir", folder, .. args], line =>
        {
            if (line.StartsWith("[LitFloor]", StringComparison.Ordinal))
                found = line;
        });
        return found;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
