/*
 * Checks how the game side turns a configured address and a ServicesLink into the address a
 * request goes to. That takes two steps: AddressFor answers at once, with a final address or an
 * "embedded:" marker in front of the path, and ResolveAsync later swaps the marker for the running
 * instance's address. FakeEmbedded counts how often it is asked for that address, which lets the
 * tests tell choosing an address from starting the instance. The key tests cover both sources of
 * archive keys: those the embedded instance lends to empty settings, and those ServicesKeys keeps
 * in a data folder, for which real temporary folders are used.
 */
using Garrow.Engine.Hosting;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Services.Tests;

/// <summary>The game side: which address each request takes, and that the embedded instance starts only when a request needs it.</summary>
public sealed class GameServicesTests
{
    /// <summary>
    /// Stands in for the embedded instance. The address passed in is handed back as it is, so null
    /// plays an instance that failed to start.
    /// </summary>
    private sealed class FakeEmbedded(string? address) : IEmbeddedServices
    {
        /// <summary>
        /// Goes up on each request for the address, even when the address is null, so two resolves
        /// through the same fake would count 2.
        /// </summary>
        public int Starts { get; private set; }

        public string ArchiveKey => "k".PadRight(32, 'k');

        public string ArchiveIv => "i".PadRight(16, 'i');

        public int GameId => 4242;

        public bool IsStarted => Starts > 0;

        public Task<string?> GetBaseAddressAsync()
        {
            Starts++;
            return Task.FromResult(address);
        }
    }

    [Fact]
    public async Task AGivenAddressWinsAndAnEmptyOneBecomesTheServicesBasePlusPath()
    {
        // The fake is shared with the last row alone, so the count after the loop belongs to that
        // row.
        var embedded = new FakeEmbedded("http://127.0.0.1:5555");
        var cases = new (ServicesLink Link, string Configured, string Base, string Address, string Resolved)[]
        {
            (ServicesLink.SettingsOnly, "", "", "", ""),
            (ServicesLink.SettingsOnly, "http://given", "http://given", "http://given", "http://given"),
            (new(ServicesMode.Offline), "http://given", "", "", ""),
            (new(ServicesMode.Remote, "https://remote.example"), "", "https://remote.example", "https://remote.example/archive/upload", "https://remote.example/archive/upload"),
            (new(ServicesMode.Remote, "https://remote.example"), "http://given", "http://given", "http://given", "http://given"),
            // the embedded instance: no clock, ban or region request; the archive waits for the instance's address
            (new(ServicesMode.Embedded, Embedded: embedded), "", "", "embedded:/archive/upload", "http://127.0.0.1:5555/archive/upload"),
        };
        foreach (var c in cases)
        {
            var services = new GameServices(c.Link);
            Assert.Equal(c.Base, services.BaseFor(c.Configured));
            var address = services.AddressFor(c.Configured, GameServices.ArchiveUploadPath);
            Assert.Equal(c.Address, address);
            // Fed with the address just checked, as the two calls are chained in use. Apart from
            // the embedded row the value must come back unchanged, the empty one included.
            Assert.Equal(c.Resolved, await services.ResolveAsync(address));
        }
        // One resolve of the embedded row makes one start. A higher count would mean that BaseFor
        // or AddressFor had started the instance as well.
        Assert.Equal(1, embedded.Starts);
    }

    [Fact]
    public async Task OfflineNeverStartsTheEmbeddedInstanceAndAFailedStartGivesNoAddress()
    {
        var embedded = new FakeEmbedded("http://127.0.0.1:5555");
        // The offline link does carry a working instance, so a count of 0 shows that the mode
        // decides and not a missing instance.
        var offline = new GameServices(new ServicesLink(ServicesMode.Offline, Embedded: embedded));
        Assert.Equal("", await offline.ResolveAsync(offline.AddressFor("", GameServices.ArchiveDownloadPath)));
        Assert.Equal(0, embedded.Starts);
        // Here the mode does allow a start, but the instance has no address to give. The caller
        // gets an empty string, the same answer as offline, rather than null or an exception.
        var broken = new GameServices(new ServicesLink(ServicesMode.Embedded, Embedded: new FakeEmbedded(null)));
        Assert.Equal("", await broken.ResolveAsync(broken.AddressFor("", GameServices.ArchiveDownloadPath)));
    }

    [Fact]
    public void TheEmbeddedKeysFillOnlyWhatTheSettingsLeaveEmpty()
    {
        var link = new ServicesLink(ServicesMode.Embedded, Embedded: new FakeEmbedded("x"));
        var empty = new ArchiveDataSetting();
        new GameServices(link).ApplyArchiveKeys(empty);
        // The fake's keys are one letter padded to full length, 32 and 16 characters, so a mix-up
        // of pw and iv would show.
        Assert.Equal((new string('k', 32), new string('i', 16), 4242), (empty.pw, empty.iv, empty.gameId));
        // These values differ from the fake's in letter, and the pw in length too (16 against 32),
        // so an overwrite cannot pass for the given value.
        var given = new ArchiveDataSetting { pw = "p".PadRight(16, 'p'), iv = "v".PadRight(16, 'v'), gameId = 9 };
        new GameServices(link).ApplyArchiveKeys(given);
        Assert.Equal(("p".PadRight(16, 'p'), 9), (given.pw, given.gameId));
    }

    [Fact]
    public void KeysAreMadeOncePerDataFolder()
    {
        // The folder is named but not created: LoadOrCreate has to make it, and the delete at the
        // end relies on that.
        var folder = Path.Combine(Path.GetTempPath(), "garrow-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = ServicesKeys.LoadOrCreate(folder);
            var second = ServicesKeys.LoadOrCreate(folder);
            Assert.Equal(first, second);
            // A second folder must get keys of its own, which rules out fixed keys and keys cached
            // for the whole process.
            Assert.NotEqual(first, ServicesKeys.LoadOrCreate(folder + "-other"));
            Assert.Equal(32, first.Pw.Length);
            Assert.Equal(16, first.Iv.Length);
        }
        finally
        {
            Directory.Delete(folder, true);
            // This folder exists only if the test got as far as the third load, hence the check
            // before deleting.
            if (Directory.Exists(folder + "-other"))
                Directory.Delete(folder + "-other", true);
        }
    }

    // a data folder's keys file as earlier builds wrote it is read as it stands; a damaged or unusable one is replaced
    [Theory]
    [InlineData("{\"Pw\":\"PPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPP\",\"Iv\":\"IIIIIIIIIIIIIIII\",\"GameId\":4242,\"AnalyticsAppId\":\"garrow1234\",\"AnalyticsAppKey\":\"KKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKK\"}", true)]
    [InlineData("{\"Pw\":\"short\",\"Iv\":\"IIIIIIIIIIIIIIII\",\"GameId\":4242,\"AnalyticsAppId\":\"garrow1234\",\"AnalyticsAppKey\":\"KKKK\"}", false)]
    [InlineData("{\"Pw\":\"PPPPPPPPPPPPPPPPPPPPPPPPPPPPPPPP\",\"Iv\":", false)]
    [InlineData("not json", false)]
    public void AKeysFileIsKeptOnlyWhenUsable(string file, bool kept)
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, ServicesKeys.FileName), file);
            var keys = ServicesKeys.LoadOrCreate(folder);
            // For a kept file both marks must survive. The file with the short Pw also carries
            // GameId 4242, so the id alone would not tell a kept file from a replaced one.
            Assert.Equal(kept, keys.GameId == 4242 && keys.Pw == new string('P', 32));
            // Holds for kept and replaced files alike: whatever was on disk, the caller gets keys
            // of full length.
            Assert.Equal((32, 16), (keys.Pw.Length, keys.Iv.Length));
            // what was made is what the next start reads
            Assert.Equal(keys, ServicesKeys.LoadOrCreate(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
