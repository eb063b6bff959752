/*
 * Tests the desktop host's command line, its screenshot check and its lookup of the game's
 * start-up class. The option tests pass argument arrays to DesktopOptions.Parse and judge the out
 * error, which is null on success; without a setup Parse applies the player's rules, and with
 * DeveloperProgram.Setup it also takes the developer options. One test compares the registered
 * game options with the names found in the source tree. The screenshot tests write small files
 * into a temporary folder and read the answer and the verdict text of ScreenshotCheck.IsDrawn.
 */
using Garrow.Desktop;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Desktop;

public sealed class DesktopOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets a folder of its own and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("shots").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheDocumentedOptionsParse()
    {
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--frames", "300", "--screenshot", "s.png", "--headless"], out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.True(o.Headless);
        Assert.Null(o.Entry);
        // the developer host takes the same options, its registered game options (values and all) and --entry
        var developer = Garrow.Desktop.Dev.DeveloperProgram.Setup;
        // The "2" after --game-autoplay-level has to be consumed as that option's value; left
        // over, it would be an argument of its own.
        o = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--frames", "300", "--headless", "--game-autoplay", "--game-autoplay-level", "2"], developer, out error);
        Assert.Null(error);
        Assert.Equal(("/tmp/x", 300, true, (string?)null), (o.DataDir, o.Frames, o.Headless, o.Entry));
        Assert.Equal("Garrow.X.Start", DesktopOptions.Parse(["--entry", "Garrow.X.Start"], developer, out _).Entry);
        // --game-demo selects an entry by itself: Entry comes back filled although --entry was not
        // given.
        Assert.Equal("UiDemoEntry", DesktopOptions.Parse(["--game-demo"], developer, out _).Entry);
        // Zero is a valid --fps, although --frames refuses it and --fps refuses -1.
        var measured = DesktopOptions.Parse(["--stats", "run.tsv", "--fps", "0"], out error);
        Assert.Null(error);
        Assert.Equal(("run.tsv", 0), (measured.Stats, measured.Fps));
        // Here o is still the developer parse from above, which named neither option, so this pins
        // the defaults: no stats file and 60 frames per second.
        Assert.Equal((null, 60), (o.Stats, o.Fps));
    }

    [Theory]
    [InlineData(new[] { "--server", "https://services.example.org/" }, "https://services.example.org", false, true)]
    [InlineData(new[] { "--server", "http://127.0.0.1:8080" }, "http://127.0.0.1:8080", false, true)]
    [InlineData(new[] { "--server", "http://localhost:8080" }, "http://localhost:8080", false, true)]
    [InlineData(new[] { "--server", "http://services.example.org" }, null, false, false)] // the whole save in clear off the loopback
    [InlineData(new[] { "--server", "ftp://127.0.0.1" }, null, false, false)]
    [InlineData(new[] { "--server" }, null, false, false)]
    [InlineData(new[] { "--offline" }, null, true, true)]
    [InlineData(new[] { "--offline", "--server", "https://a.example" }, "https://a.example", true, false)]
    public void TheServicesOptionsTakeASafeAddressOrNone(string[] args, string? server, bool offline, bool ok)
    {
        // The first row also shows that the trailing slash is dropped. In the last row --offline
        // and --server are each valid alone but an error together.
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Equal(ok, error is null);
        // The parsed values are compared only on success, so the server and offline columns of a
        // failing row are not checked.
        if (ok)
            Assert.Equal((server, offline), (o.Server, o.Offline));
    }

    [Theory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--size", "900x1600" }, 900, 1600)]
    [InlineData(new[] { "--size", "1280X720" }, 1280, 720)]
    public void TheWindowSizeDefaultsToThePortraitPhoneShape(string[] args, int width, int height)
    {
        // Without --size the result is 540 by 960; the separator may be a small or a capital x.
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "\t")]
    [InlineData("--data-dir", " \t \n")]
    [InlineData("--data-dir", "/tmp/saves\uFFFD")]
    [InlineData("--data-dir", "/tmp/saves\uD800")]
    [InlineData("--data-dir", "/tmp/sa\0ves")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--entry", "")]
    [InlineData("--screenshot")]
    [InlineData("--frame", "3")]
    [InlineData("--entry")]
    [InlineData("--size")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "10x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x99999")]
    [InlineData("--stats")]
    [InlineData("--fps")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    public void MissingValuesAndUnknownOptionsAreErrors(params string[] args)
    {
        // The returned options are ignored, since only the presence of an error counts here.
        DesktopOptions.Parse(args, out var error);
        Assert.NotNull(error);
        // in the developer host too, where --entry is an option of its own
        DesktopOptions.Parse(args, Garrow.Desktop.Dev.DeveloperProgram.Setup, out error);
        // A bare --entry fails in both hosts for different reasons: the player's executable
        // refuses the option itself, while this one misses its value.
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("--entry", "UiDemoEntry")]
    [InlineData("--game-autoplay")]
    [InlineData("--game-demo")]
    [InlineData("--game-change-ready")]
    [InlineData("--game-language", "1")]
    [InlineData("--headless", "--game-autoplay-level", "2")]
    public void ThePlayersExecutableRefusesTheDeveloperOptionsAndNamesTheDeveloperHost(params string[] args)
    {
        // The last row puts a valid --headless first, so a developer option must be caught
        // wherever it stands in the arguments.
        var o = DesktopOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains("developer host", error, StringComparison.Ordinal);
        Assert.Contains("src/Desktop.Dev", error, StringComparison.Ordinal);
        // Even with --entry UiDemoEntry on the command line, a refused parse must not carry the
        // entry through.
        Assert.Null(o.Entry);
        // the developer host takes every one of them
        DesktopOptions.Parse(args, Garrow.Desktop.Dev.DeveloperProgram.Setup, out error);
        Assert.Null(error);
    }

    [Theory]
    [InlineData("--game-autoplai")]
    [InlineData("--game-")]
    [InlineData("--game-debug")]
    public void TheDeveloperHostRefusesAGameOptionItDidNotRegister(string option)
    {
        DesktopOptions.Parse([option], Garrow.Desktop.Dev.DeveloperProgram.Setup, out var error);
        // The whole message is compared, so the "--game-" prefix alone neither admits an option
        // nor changes the wording of the refusal.
        Assert.Equal("unknown option " + option, error);
    }

    [Fact]
    public void EveryGameOptionTheSourceReadsIsRegisteredByTheDeveloperHost()
    {
        // a "--game-..." name read anywhere in the game, its tools or the samples that the table lacks would make the
        // developer host refuse the very option that code waits for
        var read = new SortedSet<string>(StringComparer.Ordinal);
        var sep = Path.DirectorySeparatorChar;
        foreach (var folder in new[] { "src", "samples" })
        {
            // Build output under obj and bin is left out, so that only names in the source itself
            // count.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, folder), "*.cs", SearchOption.AllDirectories)
                         .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal)))
            {
                // Only a complete quoted literal matches: a name put together at run time, or one
                // followed by other text inside the quotes, is not seen by this scan.
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"(--game-[a-z0-9-]+)\""))
                    read.Add(m.Groups[1].Value);
            }
        }
        // Guards the scan itself: had it found no names, the list of missing ones below would be
        // empty and pass without proving anything.
        Assert.Contains("--game-autoplay", read);
        var missing = read.Where(o => !Garrow.Desktop.Dev.DeveloperOptions.Names.Contains(o)).ToList();
        Assert.True(missing.Count == 0, "read but not registered: " + string.Join(", ", missing));
        // and the table names nothing the source never reads
        var unread = Garrow.Desktop.Dev.DeveloperOptions.Names.Where(o => !read.Contains(o)).ToList();
        Assert.True(unread.Count == 0, "registered but never read: " + string.Join(", ", unread));
    }

    [Theory]
    [InlineData("drawn", true)]
    [InlineData("flat", false)]
    [InlineData("two colours, a speck", false)]
    [InlineData("missing", false)]
    [InlineData("corrupt", false)]
    public void TheScreenshotCheckTellsADrawnFrameFromABlankOne(string kind, bool expected)
    {
        var path = Path.Combine(dir, kind + ".png");
        var tex = new Texture2D(100, 100);
        tex.Fill(new Color32(20, 30, 50, 255));
        // "flat" keeps the plain fill, while "missing" and "corrupt" never save this texture, so
        // none of them needs a case.
        switch (kind)
        {
            case "drawn":
                // Paints 80 by 40 pixels, 3,200 of the 10,000. Red runs from 20 to 178 in steps of
                // two and blue from 20 to 59, so each painted pixel has its own colour and no cast
                // overflows.
                for (var y = 20; y < 60; y++)
                {
                    for (var x = 10; x < 90; x++)
                        tex.SetPixel(x, y, new Color32((byte)(x * 2), 200, (byte)y, 255));
                }
                break;
            case "two colours, a speck":
                // One pixel in 10,000 differs, which must still count as blank: a second colour
                // alone does not make a drawn frame.
                tex.SetPixel(5, 5, Color32.White);
                break;
        }
        // The corrupt file starts with the first four bytes of the PNG signature and then breaks
        // off, so it fails as a damaged image. For "missing" nothing is written.
        if (kind == "corrupt")
            File.WriteAllBytes(path, [137, 80, 78, 71, 1, 2, 3]);
        else if (kind != "missing")
            Png.Save(tex, path);
        Assert.Equal(expected, ScreenshotCheck.IsDrawn(path, out var verdict));
        // The verdict has to name the file whether the check passes or fails.
        Assert.Contains(path, verdict, StringComparison.Ordinal);
    }
}

/// <summary>
/// Holds the screenshot check's refusals of malformed or oversized files, and the test of how the
/// game's start-up class is found. There is no folder field here, so the theory makes and deletes
/// its own.
/// </summary>
public class DefaultEntryLookupTests
{
    [Theory]
    [InlineData("a device that never ends", "/dev/zero", "not a PNG")]
    [InlineData("not a PNG", "text", "not a PNG")]
    [InlineData("a PNG header claiming 100000 x 10", "huge-header", "not a sane screenshot size")]
    [InlineData("a PNG header of zero width", "zero-header", "not a sane screenshot size")]
    [InlineData("a sane header followed by more than the cap", "long", "too big")]
    public void TheScreenshotCheckRefusesWhatIsNotASanePngBeforeReadingItWhole(string what, string kind, string verdictPart)
    {
        var dir = Directory.CreateTempSubdirectory("shots").FullName;
        try
        {
            Check(dir, what, kind, verdictPart);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Check(string dir, string what, string kind, string verdictPart)
    {
        // The device is opened under its real path; the other kinds become files in the temporary
        // folder.
        var path = kind == "/dev/zero" ? kind : Path.Combine(dir, kind + ".png");
        static byte[] Header(uint width, uint height)
        {
            // Just enough of a PNG to state a size: the 8-byte signature, the chunk length 13, the
            // type IHDR, then width at offset 16 and height at 20, both big-endian. No pixel data
            // follows.
            var head = new byte[24];
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), width);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), height);
            return head;
        }
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "hello, not an image");
                break;
            case "huge-header":
                File.WriteAllBytes(path, Header(100_000, 10));
                break;
            case "zero-header":
                File.WriteAllBytes(path, Header(0, 10));
                break;
            case "long":
                using (var f = File.Create(path))
                {
                    f.Write(Header(64, 64));
                    // The 64 by 64 header passes the size check, so only the file's length can
                    // cause the refusal. SetLength stretches the file past the cap without the
                    // test writing the filler.
                    f.SetLength(ScreenshotCheck.MaxFileBytes + 100);
                }
                break;
        }
        // On a system without this device the row passes without checking anything.
        if (kind == "/dev/zero" && !File.Exists(path))
            return;

        // The device never reaches an end of file, so a check that read everything first would not
        // return; the refusal has to come from the leading bytes.
        Assert.False(ScreenshotCheck.IsDrawn(path, out var verdict), what);
        Assert.Contains(verdictPart, verdict, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameAssemblyNamesItsStartUpWithoutATypeScan()
    {
        // the assembly-level mark and the class-level mark agree: the executable starts the game's own start-up
        var entry = Garrow.Desktop.DesktopHost.FindGameEntry();
        Assert.Equal("IdleGarrow.App.ApplicationSceneEntry", entry.GetType().FullName);
        var mark = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<Garrow.Engine.Hosting.DefaultGameEntryAttribute>(entry.GetType().Assembly);
        // A missing assembly mark fails here too, because null is not the entry's type.
        Assert.Same(entry.GetType(), mark?.EntryType);
        // With inherit off, a mark on a base class would not satisfy this; the class must carry it
        // itself.
        Assert.True(entry.GetType().IsDefined(typeof(Garrow.Engine.Hosting.DefaultGameEntryAttribute), inherit: false));
    }
}
