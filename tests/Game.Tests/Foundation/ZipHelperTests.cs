/*
 * Checks that ZipHelper packs streams into an archive, reads one back into memory and unpacks one
 * to a folder. Archives come from CreateZip for round trips or from ZipOf, which can hold entry
 * names that CreateZip would not normally be given. The refusal tests expect InvalidDataException
 * for names that leave the target folder, for unreadable data and for archives over a size or
 * entry limit. File tests work inside a TempFolder.
 */
using System.IO.Compression;
using System.Text;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class ZipHelperTests
{
    /// <summary>
    /// Records its own disposal, so the test can tell that CreateZip closes the input streams it is
    /// handed.
    /// </summary>
    private sealed class TrackedStream(byte[] bytes) : MemoryStream(bytes)
    {
        public bool Closed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void CreateThenUnzipKeepsNamesOrderAndBytes()
    {
        // CreateZip cuts this prefix from the paths and turns backslashes into slashes, so
        // C:\save\sub\s_battle_data.dat becomes sub/s_battle_data.dat.
        var root = @"C:\save\";
        var inputs = new[]
        {
            new TrackedStream(Encoding.UTF8.GetBytes("user")),
            new TrackedStream(new byte[70000]),
            new TrackedStream([]),
        };
        var files = new List<(string, Stream)>
        {
            (root + "s_user_data.dat", inputs[0]),
            (root + @"sub\s_battle_data.dat", inputs[1]),
            (root + "empty.dat", inputs[2]),
        };
        var zip = new MemoryStream();
        ZipHelper.CreateZip(root, files, zip);
        Assert.All(inputs, s => Assert.True(s.Closed));
        Assert.True(zip.CanRead); // the output stays open for the caller

        zip.Position = 0;
        var entries = ZipHelper.UnzipStream(zip);
        Assert.Equal(["s_user_data.dat", "sub/s_battle_data.dat", "empty.dat"], entries.Select(e => e.Name));
        Assert.Equal("user", Encoding.UTF8.GetString(entries[0].Stream.ToArray()));
        Assert.Equal(70000, entries[1].Stream.Length);
        // ToArray ignores the position, so this separately checks that the stream is handed over
        // rewound and ready to read.
        Assert.Equal(0, entries[1].Stream.Position);

        zip.Position = 0;
        using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
        // 70000 zero bytes shrink far below 1000 only if the entry is really compressed, not just
        // stored.
        Assert.True(archive.Entries[1].CompressedLength < 1000);
        Assert.Equal(DateTimeOffset.Now.Date, archive.Entries[0].LastWriteTime.Date);
    }

    /// <summary>
    /// Builds an archive in memory. A name ending in "/" becomes a folder entry without data; other
    /// entries hold "data of " plus their name.
    /// </summary>
    private static MemoryStream ZipOf(params string[] names)
    {
        var stream = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the stream
        // is rewound and returned.
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var name in names)
            {
                var entry = archive.CreateEntry(name);
                if (!name.EndsWith('/'))
                {
                    using var w = entry.Open();
                    w.Write(Encoding.UTF8.GetBytes("data of " + name));
                }
            }
        }
        stream.Position = 0;
        return stream;
    }

    [Fact]
    public void UnzipToFolderWritesEntriesAndFolders()
    {
        using var folder = new TempFolder();
        var zipPath = folder.File("m.zip");
        // The last name contains dots but stays inside the target: x/./y/../b.txt comes down to
        // x/b.txt and must be accepted.
        File.WriteAllBytes(zipPath, ZipOf("assets/", "assets/a.txt", "main.manifest", "x/./y/../b.txt").ToArray());
        var target = Path.Combine(folder.Path, "out");
        ZipHelper.UnzipFile(zipPath, target);
        Assert.Equal("data of assets/a.txt", File.ReadAllText(Path.Combine(target, "assets", "a.txt")));
        Assert.Equal("data of main.manifest", File.ReadAllText(Path.Combine(target, "main.manifest")));
        Assert.True(File.Exists(Path.Combine(target, "x", "b.txt")));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/etc/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("..")]
    public void EntryLeavingTheFolderRefusesTheWholeArchive(string badName)
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "out");
        // The good entry comes first, so an unpacker that checks names while writing would already
        // have created good.txt. The names have to be checked before the first write.
        var zip = ZipOf("good.txt", badName);
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipToFolder(zip, target));
        Assert.False(File.Exists(Path.Combine(target, "good.txt")));
        Assert.False(Directory.Exists(target)); // refused before anything was created
        // The target is "out" inside this folder, so ../evil.txt would land exactly here.
        Assert.False(File.Exists(Path.Combine(folder.Path, "evil.txt")));
    }

    [Fact]
    public void UnreadableArchiveIsLoggedAndThrown()
    {
        using var log = new Framework.LogCapture();
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipStream(new MemoryStream(Encoding.UTF8.GetBytes("not a zip"))));
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "[ZipHelper]"));
    }

    [Fact]
    public void UnzipStreamLimitsStopArchiveBombs()
    {
        var zip = new MemoryStream();
        // Holds two entries, one of 1 << 20 = 1048576 zero bytes that packs very small. The limit
        // of 1000 must therefore count unpacked bytes, and two entries break maxEntries: 1.
        ZipHelper.CreateZip("", [("big", new MemoryStream(new byte[1 << 20])), ("b", new MemoryStream([1]))], zip);
        zip.Position = 0;
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipStream(zip, maxTotalBytes: 1000));
        // Rewinds for the second try, which also needs UnzipStream to leave its input open after
        // throwing.
        zip.Position = 0;
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipStream(zip, maxEntries: 1));
    }
}
