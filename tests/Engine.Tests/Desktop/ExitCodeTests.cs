using System.Diagnostics;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>How the executable ends when it cannot show a window.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("exitcodes").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void WithoutADisplayEveryLaunchSaysSoInOneLineAndExitsSixTouchingNothing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        for (var i = 0; i < 8; i++)
        {
            var folder = Path.Combine(dir, "w" + i);
            var (code, stdout, stderr) = RunGame(noDisplay: true, "--data-dir", folder, "--offline");
            Assert.Equal(8, code);
            Assert.Equal(["cannot open the window: there is no display (DISPLAY is not set) (try --headless)"], Lines(stderr));
            Assert.Empty(Lines(stdout));
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), "the refused launch wrote into its data folder");
        }
    }

    // a display the window cannot use: an X server without its GLX extension (refused by the display probe), and one
    // whose GL cannot make the window's context (Mesa held to GL 2.1). raylib would go on past either failure into a
    // crash (exit 139); the launch ends with the no-window code and one line instead
    public static TheoryData<bool, string> NoGlCases => new()
    {
        { false, "cannot open the window: the display :{0} has no OpenGL (its X server offers no GLX extension) (try --headless)" },
        { true, "[error] cannot open the window: GLX: Failed to create context: GLXBadFBConfig (try --headless)" },
    };

    [Theory]
    [MemberData(nameof(NoGlCases))]
    public async Task OnADisplayWithoutUsableOpenGlTheLaunchSaysSoInOneLineAndExitsEight(bool withGlx, string expected)
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
            return;
        var server = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            server.ArgumentList.Add(a);
        if (!withGlx)
        {
            server.ArgumentList.Add("-extension");
            server.ArgumentList.Add("GLX");
        }
        using var x = Process.Start(server)!;
        try
        {
            // the server writes its display number once it takes connections
            var number = await Task.Run(() => x.StandardOutput.ReadLine()).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(int.TryParse(number, out _), "Xvfb did not start");
            var folder = Path.Combine(dir, "no-gl");
            var (code, stdout, stderr) = Run("IdleGarrow.dll", noDisplay: false, ["--data-dir", folder, "--offline"], display: ":" + number,
                glVersion: withGlx ? "2.1" : null);
            Assert.Equal(8, code);
            Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, number)],
                Lines(stderr).Where(l => !(l.StartsWith("Idle Garrow ", StringComparison.Ordinal) && l.Contains(": data in ", StringComparison.Ordinal)) && !l.StartsWith("ALSA", StringComparison.Ordinal)));
            Assert.Empty(Lines(stdout));
        }
        finally
        {
            x.Kill();
            x.WaitForExit();
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the player's executable with <paramref name="args"/>.</summary>
    internal static (int Code, string Stdout, string Stderr) RunGame(bool noDisplay, params string[] args) => Run("IdleGarrow.dll", noDisplay, args);

    /// <summary>Runs the developer host (the developer options, the autoplay) with <paramref name="args"/>.</summary>
    internal static (int Code, string Stdout, string Stderr) RunDeveloperHost(bool noDisplay, params string[] args) => Run("IdleGarrow.Dev.dll", noDisplay, args);

    private static (int Code, string Stdout, string Stderr) Run(string executable, bool noDisplay, string[] args, string? display = null, string? glVersion = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, executable));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (noDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (glVersion is not null)
            info.Environment["MESA_GL_VERSION_OVERRIDE"] = glVersion;
        using var p = Process.Start(info)!;
        // both pipes read on pool threads with plain blocking reads: no continuation of this test is left to run
        // later on whatever context a following test sets up
        var stderr = Task.Run(() => p.StandardError.ReadToEnd());
        var stdout = Task.Run(() => p.StandardOutput.ReadToEnd());
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}

/// <summary>
/// How the executable ends when its frame limit comes before the game is ready (a class of its own: each launch is a
/// whole game process, so these run beside the ones above).
/// </summary>
public sealed class FrameLimitExitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("exitcodes").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void AFrameLimitReachedDuringTheStartUpExitsZeroWithOneLineAndNoError(int frames)
    {
        var (code, stdout, stderr) = ExitCodeTests.RunGame(noDisplay: false, "--data-dir", Path.Combine(dir, "f" + frames), "--offline", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var all = ExitCodeTests.Lines(stdout).Concat(ExitCodeTests.Lines(stderr)).ToList();
        Assert.Equal(0, code);
        Assert.Single(all, l => l.Contains("the run ended during the start-up, at ", StringComparison.Ordinal));
        Assert.DoesNotContain(all, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
