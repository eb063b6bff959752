/*
 * Checks how the game reports missing content, at two levels. WhatIsMissingIsNamed calls
 * ContentCheck.WhyMissing on folders that Layout builds, and compares the message with a template.
 * The other test starts the real program in a child process through RunWithoutContent and reads
 * its exit code and output. Both work under one temporary folder per test, deleted by Dispose.
 */
using System.Diagnostics;
using Garrow.Desktop;
using Garrow.Engine.Storage;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>A game that cannot find its content refuses to start in one line instead of waiting on its loading card.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("content-check").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // an app-package folder with or without the build's stamp, and a content folder with the authored folders but those named
    private (string App, string Content) Layout(bool stamp, params string[] without)
    {
        var app = Directory.CreateDirectory(Path.Combine(dir, "app")).FullName;
        if (stamp)
            File.WriteAllText(Path.Combine(app, "content.stamp"), "built");
        var content = Directory.CreateDirectory(Path.Combine(dir, "content")).FullName;
        // The list comes from ContentCheck itself, so a folder added there is created here too and
        // does not show up as missing.
        foreach (var folder in ContentCheck.AuthoredFolders.Except(without))
            Directory.CreateDirectory(Path.Combine(content, folder));
        return (app, content);
    }

    /// <summary>
    /// The temporary paths are known only at run time, so {app} and {content} are placeholders
    /// filled in by the test. Other braces, as in {fonts,rigs}, are literal parts of the message. A
    /// null means nothing is missing.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0], null)]
    [InlineData(false, new string[0], "the built content ({app}/content.stamp);")]
    [InlineData(true, new[] { "fonts", "rigs" }, "the authored content ({content}/{fonts,rigs});")]
    [InlineData(false, new[] { "settings" }, "the built content ({app}/content.stamp) and the authored content ({content}/{settings});")]
    public void WhatIsMissingIsNamed(bool stamp, string[] without, string? named)
    {
        var (app, content) = Layout(stamp, without);
        var why = ContentCheck.WhyMissing(app, content);
        if (named is null)
        {
            Assert.Null(why);
            return;
        }
        Assert.NotNull(why);
        // Only the start is compared, up to the semicolon; the rest of the message is left open.
        Assert.StartsWith("cannot start: missing " + named.Replace("{app}", app, StringComparison.Ordinal).Replace("{content}", content, StringComparison.Ordinal), why, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', why);
    }

    // the game started with neither content folder (both named by the environment, so the checkout's are not found)
    private async Task<(int Code, string[] Stdout, string[] Stderr)> RunWithoutContent(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "IdleGarrow.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Neither folder is ever created, so the stamp and the authored folders are both missing.
        info.Environment[AppStorage.AppDirVariable] = Path.Combine(dir, "no-app");
        info.Environment[AppStorage.ContentDirVariable] = Path.Combine(dir, "no-content");
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs. If one filled up unread, the game would
        // block on writing and never exit.
        var stderr = Task.Run(() => p.StandardError.ReadToEnd());
        var stdout = Task.Run(() => p.StandardOutput.ReadToEnd());
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        p.WaitForExit();
        return (p.ExitCode, ExitCodeTests.Lines(await stdout), ExitCodeTests.Lines(await stderr));
    }

    [Fact]
    public async Task TheGameWithoutItsContentExitsOneInOneLineTouchingNothing()
    {
        // Only the path is made here, not the folder, so finding it after the run would mean the
        // game had created it.
        var data = Path.Combine(dir, "data");
        var (code, stdout, stderr) = await RunWithoutContent("--headless", "--frames", "5", "--offline", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        // The doubled brace is an escape for one literal brace. The match stops after the first
        // folder name, so the rest of the list may change.
        Assert.StartsWith($"cannot start: missing the built content ({dir}/no-app/content.stamp) and the authored content ({dir}/no-content/{{fonts,", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "the refused launch made its data folder");

        // the version needs no content: one line with the build's version and commit
        (code, stdout, stderr) = await RunWithoutContent("--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^Idle Garrow \d+\.\d+\.\d+ \(commit ([0-9a-f]{7,40}|unknown)\)$", Assert.Single(stdout));
        Assert.Empty(stderr);
    }
}
