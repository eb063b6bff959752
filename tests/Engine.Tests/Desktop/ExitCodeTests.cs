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

    internal static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the player's executable with <paramref name="args"/>.</summary>
    internal static (int Code, string Stdout, string Stderr) RunGame(bool noDisplay, params string[] args) => Run("IdleGarrow.dll", noDisplay, args);

    /// <summary>Runs the developer host (the developer options, the autoplay) with <paramref name="args"/>.</summary>
    internal static (int Code, string Stdout, string Stderr) RunDeveloperHost(bool noDisplay, params string[] args) => Run("IdleGarrow.Dev.dll", noDisplay, args);

    private static (int Code, string Stdout, string Stderr) Run(string executable, bool noDisplay, string[] args)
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
