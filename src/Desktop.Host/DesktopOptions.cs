using System.Globalization;

namespace Garrow.Desktop;

/// <summary>The executable's command line: <c>--data-dir DIR</c>, <c>--frames N</c>, <c>--screenshot PATH</c>,
/// <c>--headless</c>, and <c>--verify-screenshot PATH</c> (CI's check that a screenshot is not blank).</summary>
internal sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? VerifyScreenshot { get; private set; }
    public bool Help { get; private set; }

    /// <summary>--version: print the game's version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>--server URL: a remote game services base (https, or http on a loopback address); no host is started.</summary>
    public string? Server { get; private set; }

    /// <summary>--offline: no game services at all (every server address empty).</summary>
    public bool Offline { get; private set; }

    /// <summary>The window's frame cap from --fps (0: uncapped); 60 when not given.</summary>
    public int Fps { get; private set; } = 60;

    /// <summary>The file the run's frame, CPU, allocation, GC and memory figures are written to at exit (--stats).</summary>
    public string? Stats { get; private set; }

    /// <summary>The window (or headless screen) size from --size WxH; 540x960 when not given.</summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>--size was given: the window keeps it instead of fitting the monitor.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>The start-up class to use instead of the game's own (full or short type name), from --entry or --game-demo (the developer host's).</summary>
    public string? Entry { get; private set; }

    public const string Usage = """
        usage: IdleGarrow [options]
          --data-dir DIR        keep saves and preferences in DIR (default: the user's local app-data folder/IdleGarrow,
                                or $IDLEGARROW_DATA_DIR)
          --frames N            quit cleanly after N frames
          --screenshot PATH     save the last frame as a PNG before quitting
          --headless            run without a window (software-drawn screenshot; 600 frames unless --frames)
          --size WxH            the window's size in pixels (default: the 9:16 portrait window that fits the
                                monitor's work area; 540x960 headless)
          --fps N               hold at most N frames a second in the window (default 60; 0 runs uncapped)
          --stats FILE          at exit, write the frame interval and tick (mean, p50, p99, max), main-thread CPU,
                                bytes allocated per frame, GC counts and pauses, resident memory and the time to the
                                first shop frame to FILE
          --verify-screenshot PATH
                                check that PATH is a PNG that is not blank, print the verdict and exit (0 = good)
          --server URL          use the game services at URL (https, or http on 127.0.0.1/localhost) instead of
                                the embedded ones; keys from the settings or GARROW_ARCHIVE_PW/_IV/_GAMEID
          --offline             no game services: every server address empty, no port opened
          --version             the game's version
          --help                this text
        """;

    /// <summary>The developer host's command that takes the developer options (the player's executable points to it).</summary>
    public const string DeveloperHostCommand = "dotnet run --project src/Desktop.Dev --";

    /// <summary>The usage text of an executable: the shared options, then what it adds.</summary>
    public static string UsageOf(DesktopHostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var usage = setup.Name == "IdleGarrow" ? Usage : Usage.Replace("usage: IdleGarrow ", "usage: " + setup.Name + " ", StringComparison.Ordinal);
        return setup.Usage.Length == 0 ? usage : usage + Environment.NewLine + setup.Usage;
    }

    /// <summary>
    /// Why a data folder option cannot be used as it stands, or null: a value of spaces or tabs would otherwise fall
    /// back to the player's real save folder, and a name with bytes that are not UTF-8 (shown as U+FFFD, or a lone
    /// surrogate) would silently become another folder than the one typed.
    /// </summary>
    internal static string? DataDirProblem(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "needs a folder, not only spaces";
        if (value.Contains('\uFFFD', StringComparison.Ordinal))
            return "holds bytes that are not UTF-8; name the folder in UTF-8";
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
                return "holds characters that are not UTF-8; name the folder in UTF-8";
            if (c == '\0')
                return "holds a NUL character";
        }
        return null;
    }

    /// <summary>Parses the player's executable's options (<see cref="DesktopHostSetup.Player"/>).</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error) => Parse(args, DesktopHostSetup.Player, out error);

    /// <summary>
    /// Parses the options of an executable set up by <paramref name="setup"/>; unknown options are an error so typos do
    /// not pass silently. A developer option (<c>--entry</c>, <c>--game-...</c>) is unknown to the player's executable
    /// and names the developer host; the developer host takes only the <c>--game-</c> options it registered.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, DesktopHostSetup setup, out string? error)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // an option's value is the next argument; an empty one or another option in its place is refused, so
            // "--data-dir --headless" never makes a folder named "--headless" and "--data-dir ''" never falls back
            // to the player's real save folder
            string? Next()
            {
                if (i + 1 >= args.Count)
                    return null;
                var value = args[i + 1];
                if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal))
                    return null;
                i++;
                return value;
            }
            switch (a)
            {
                case "--data-dir":
                    var dir = Next();
                    if (dir is null)
                        Fail(ref error, "--data-dir needs a folder (not empty, not starting with --)");
                    else if (DataDirProblem(dir) is { } problem)
                        Fail(ref error, "--data-dir " + problem);
                    else
                        o.DataDir = dir;
                    break;
                case "--frames":
                    var n = Next();
                    if (n is null || !int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        Fail(ref error, "--frames needs a positive whole number");
                    else
                        o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Next() ?? Fail(ref error, "--screenshot needs a file path");
                    break;
                case "--verify-screenshot":
                    o.VerifyScreenshot = Next() ?? Fail(ref error, "--verify-screenshot needs a file path");
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out var width, out var height))
                        Fail(ref error, "--size needs WIDTHxHEIGHT, each from 64 to 8192 (for example 540x960)");
                    else
                    {
                        (o.Width, o.Height) = (width, height);
                        o.SizeGiven = true;
                    }
                    break;
                case "--entry" when setup.FindEntry is not null:
                    o.Entry = Next() ?? Fail(ref error, "--entry needs a type name");
                    break;
                case "--game-demo" or "--game-demo-script" when setup.FindEntry is not null && setup.GameOptions.Contains(a):
                    o.Entry ??= "UiDemoEntry";
                    break;
                case "--server":
                    var server = Next();
                    if (server is null || !IsServerAddress(server))
                        Fail(ref error, "--server needs an https address, or http on a loopback address (http://127.0.0.1:8080)");
                    else
                        o.Server = server.TrimEnd('/');
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                        Fail(ref error, "--fps needs a whole number from 0 to 1000");
                    else
                        o.Fps = fps;
                    break;
                case "--stats":
                    o.Stats = Next() ?? Fail(ref error, "--stats needs a file path");
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                default:
                    // the developer options this executable registered pass through to the game (their values with
                    // them); any other "--" flag fails
                    if (!a.StartsWith("--", StringComparison.Ordinal) || setup.GameOptions.Contains(a))
                        break;
                    if (!setup.TakesDeveloperOptions && (a == "--entry" || a.StartsWith("--game-", StringComparison.Ordinal)))
                        Fail(ref error, $"unknown option {a}: a developer option, taken by the developer host ({DeveloperHostCommand} {a} ...)");
                    else
                        Fail(ref error, $"unknown option {a}");
                    break;
            }
        }
        if (o.Offline && o.Server is not null)
            Fail(ref error, "--offline and --server exclude each other");
        return o;
    }

    // the archive and bind bodies carry the whole save: off the loopback only over TLS
    private static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Query.Length == 0
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
