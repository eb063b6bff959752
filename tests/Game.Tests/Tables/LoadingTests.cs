/*
 * Checks how tables and assets come into memory: lazily through a table's Instance, at launch
 * through TableLoader, and through the path cache of ContentAssets. The tests steer this by
 * replacing shared static hooks, chiefly ContentServices.Current.LoadAssetAtPath and
 * TableResources.Folder, and by resetting a single table so that it has to load again. Those hooks
 * outlive a test, so each test that replaces one calls UseShippedAssets before it ends. Where a
 * path may already have been asked for, ClearLoadCache has to follow the replacement, or the
 * cached answer is returned.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Tables;

public class LoadingTests
{
    [Fact]
    public void LazyLoadThenLaunchLoadRefillTheSameInstance()
    {
        ShippedContent.UseShippedAssets();
        TableCatalog.Find("Bullet")!.Reset();
        // Read after the reset, so this object comes from the lazy load. Its row count is taken
        // now because the refill below changes Data in place.
        var lazy = BulletTemplateByte.Instance;
        Assert.NotNull(lazy);
        var shippedRows = lazy!.Data.Count;

        // the raw asset carries other rows than the resources copy, so the refill is visible
        byte[] raw;
        using (var stream = new MemoryStream())
        {
            // The block is a row count followed by that many rows, here 1 and the row with key 99.
            // A count that does not match the rows written makes the block unreadable.
            var w = new TableWriter(stream);
            w.Write(1);
            new BulletTemplate { key = "99", bulletEffect = "fx_raw", bulletType = 1 }.WriteToStream(w);
            raw = stream.ToArray();
        }
        ContentServices.Current.LoadAssetAtPath = (path, type) => path == BulletTemplateByte.AssetPath ? new RawTemplateBinaryAsset(raw) : null;
        // The lazy load may have left an answer for this path in the cache; without clearing it
        // the raw block might not be asked for.
        ContentAssets.ClearLoadCache();
        Assert.True(TableLoader.LoadLaunchTable("Bullet"));
        // Identity matters: code that kept the lazy object must see the launch rows through it.
        // The single row left in Data shows that the refill replaces the old rows and does not add
        // to them.
        Assert.Same(lazy, BulletTemplateByte.Instance);
        Assert.Equal("fx_raw", lazy.Tem("99")!.bulletEffect);
        Assert.NotEqual(0, shippedRows);
        Assert.Single(lazy.Data);
        ShippedContent.UseShippedAssets();
    }

    [Fact]
    public void MissingLazyTableLogsItsPathAndStaysAbsent()
    {
        ShippedContent.UseShippedAssets();
        TableCatalog.Find("PlantPoint")!.Reset();
        // neither the packaged block nor the resources copy is there
        ContentServices.Current.LoadAssetAtPath = (path, type) => path == PlantPointTemplateByte.AssetPath ? null : BuiltContentAssets.Load(path, type);
        using var noResources = new TempFolder();
        TableResources.Folder = noResources.Path;
        using var log = new LogCapture();
        Assert.Null(PlantPointTemplateByte.Instance);
        Assert.True(log.Has(LogLevel.Error, "Config/PlantPointTemplateByte not be FOUND!"));
        ShippedContent.UseShippedAssets();
        // The failure does not stick: once the shipped sources are back, the next read of Instance
        // loads the table.
        Assert.NotNull(PlantPointTemplateByte.Instance);
    }

    [Fact]
    public void MissingRawAssetLeavesTheTableToItsLazyLoad()
    {
        ShippedContent.UseShippedAssets();
        TableCatalog.Find("Roller")!.Reset();
        // Only the packaged assets go missing. The resources folder keeps its shipped copy, which
        // the lazy load falls back on at the end.
        ContentServices.Current.LoadAssetAtPath = (_, _) => null;
        using var log = new LogCapture();
        Assert.False(TableLoader.LoadLaunchTable("Roller"));
        // LoadedInstance reports what is already loaded, while reading Instance starts a load.
        // This check therefore has to come before the one on Instance.
        Assert.Null(RollerTemplateByte.LoadedInstance);
        Assert.True(log.Has(LogLevel.Error, "Error bytes data!"));
        Assert.NotNull(RollerTemplateByte.Instance);
        ShippedContent.UseShippedAssets();
    }

    [Fact]
    public void LaunchTablesLoadInOrderInSlicesOfAFrame()
    {
        ShippedContent.UseShippedAssets();
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var timer = arch.GetSystem<TimerSystem>();
        // A clock moved by hand replaces real time for the timer's frame budget, so the number of
        // loads in a frame does not depend on the speed of the machine.
        var elapsed = 0.0;
        timer.FrameElapsedSource = () => elapsed;
        var order = new List<(int Frame, string Path)>();
        ContentServices.Current.LoadAssetAtPath = (path, type) =>
        {
            order.Add((EngineTime.FrameCount, path));
            elapsed += 0.04; // each load takes 40 ms of the frame
            return BuiltContentAssets.Load(path, type);
        };
        var handle = TableLoader.LoadLaunchTables(timer);
        Assert.True(host.RunUntil(() =>
        {
            // The condition also stands for the start of a new frame by setting the time spent
            // back to zero. Without it the clock would stay over the budget after three loads.
            elapsed = 0;
            return handle.IsDone;
        }, 100));

        Assert.Equal(TableLoader.LaunchTables.Select(n => "Config/ExcelConfig/" + n + "TemplateByte"), order.Select(o => o.Path));
        // three loads reach 0.12 s: the fourth waits for the next frame
        Assert.All(order.GroupBy(o => o.Frame), g => Assert.InRange(g.Count(), 1, 3));
        // At three loads a frame, 12 frames hold 36 loads at most, so 13 frames are needed from 37
        // tables on.
        Assert.True(order.Select(o => o.Frame).Distinct().Count() >= 13);
        Assert.All(TableLoader.LaunchTables, name => Assert.True(TableCatalog.Find(name)!.LoadedRowCount > 0, name));
        ShippedContent.UseShippedAssets();
    }

    [Fact]
    public void EverySpelledTableHasItsClassAndEachTableOneLoadTime()
    {
        // A table belongs to just one of these groups and has one class in the catalog. A new
        // table has to join both, and the count goes up with it.
        var all = TableLoader.LaunchTables.Concat(TableLoader.LazyTables).Concat(TableLoader.UnreadTables).Append(TableLoader.LanguageTable).ToList();
        Assert.Equal(71, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(all.OrderBy(n => n, StringComparer.Ordinal), TableCatalog.All.Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal));
        // The spelling runs through into the paths, so these names have to stay letter for letter.
        // The packaged block sits under Config/ExcelConfig, the resources copy directly under
        // Config.
        Assert.NotNull(TableCatalog.Find("LevelBouns"));
        Assert.NotNull(TableCatalog.Find("IdleEquipentChestSkin"));
        Assert.Equal("Config/ExcelConfig/LevelBounsTemplateByte", LevelBounsTemplateByte.AssetPath);
        Assert.Equal("Config/IdleEquipentChestSkinTemplateByte", IdleEquipentChestSkinTemplateByte.ResourcePath);
    }

    /// <summary>
    /// Option 1 gives Chinese and 0 gives English; 2 and -1 give English as well, so such a number
    /// falls back instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "English", "Coin")]
    [InlineData(1, "ChineseSimplified", "金币")]
    [InlineData(2, "English", "Coin")]
    [InlineData(-1, "English", "Coin")]
    public void LanguageTableLoadsInTheLanguageOfThePlayersOption(int option, string language, string coin)
    {
        ShippedContent.UseShippedAssets();
        Preferences.SetInt(ContentAssets.LanguageOptionKey, option);
        Assert.Equal(language, ContentAssets.GetCurrentLanguage().ToString());
        Assert.True(TableLoader.LoadLanguageTable());
        // The item row holds a text id, which GetLanguage turns into a word, so the coin's name
        // shows which language the table was filled with.
        var coinName = ItemTemplateByte.Instance!.Tem("1001:1000")!.itemName;
        Assert.Equal(coin, GameUtils.GetLanguage(coinName));
        ShippedContent.UseShippedAssets();
    }

    [Fact]
    public void MissingTextIdGivesTheDefault()
    {
        ShippedContent.LoadAll();
        using var log = new LogCapture();
        // GetText returns the default without an error, GetLanguage returns it and logs one.
        // GetText goes first because the log only grows, and the check for no error would
        // otherwise see the other call's line.
        Assert.Equal("fallback", GameUtils.GetText("no-such-id", "fallback"));
        Assert.False(log.Has(LogLevel.Error, "no-such-id"));
        Assert.Equal("fallback", GameUtils.GetLanguage("no-such-id", "fallback"));
        Assert.True(log.Has(LogLevel.Error, "no language row with id no-such-id"));
    }

    [Fact]
    public void AMissingTextIdLogsOneLineHoweverOftenItIsAskedForAndAPlainTextNone()
    {
        ShippedContent.LoadAll();
        using var log = new LogCapture();
        for (var frame = 0; frame < 3; frame++)
            Assert.Equal("Claim", GameUtils.GetText("99036001", "Claim"));
        // A plain text passed in place of an id comes back as it is and adds no line; id 363 has a
        // row and adds none either.
        Assert.Equal("Welcome!", GameUtils.GetText("Welcome!", "Welcome!"));
        Assert.NotEqual("", GameUtils.GetText("363"));
        var lines = log.Lines.Where(l => l.Text.Contains("no language row", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
        Assert.Contains("99036001", lines[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AssetLoadIsCachedByPathMissesIncluded()
    {
        var calls = 0;
        ContentServices.Current.LoadAssetAtPath = (path, type) =>
        {
            calls++;
            // A new object is made at each call, so getting the same one twice can only come from
            // the cache.
            return path == "a" ? new RawTemplateBinaryAsset([1]) : null;
        };
        ContentAssets.ClearLoadCache();
        Assert.Same(ContentAssets.Load<RawTemplateBinaryAsset>("a"), ContentAssets.Load<RawTemplateBinaryAsset>("a"));
        // The cache goes by path and not by type: this finds the raw asset, gives null for the
        // wrong type and does not call the loader again.
        Assert.Null(ContentAssets.Load<GameConfig>("a"));
        Assert.Null(ContentAssets.Load<RawTemplateBinaryAsset>("b", logError: false));
        Assert.Null(ContentAssets.Load<RawTemplateBinaryAsset>("b", logError: false));
        // Five loads make two calls, one for "a" and one for "b", whose null is remembered too.
        Assert.Equal(2, calls);
        ShippedContent.UseShippedAssets();
    }

    [Fact]
    public void MalformedConstantsAssetIsLoggedAndGivesNothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, BuiltContent.AssetsFolderName, "Config"));
        File.WriteAllText(Path.Combine(folder, BuiltContent.AssetsFolderName, "Config", "GameConfig.json"), "{ \"languages\": 5 ");
        try
        {
            BuiltContent.Root = folder;
            // The root changes first and the cache is cleared after it, or constants read by an
            // earlier test could answer for the broken file.
            ContentAssets.ClearLoadCache();
            using var log = new LogCapture();
            var system = new Architecture().GetSystem<GlobalConfigSystem>();
            Assert.Null(system.GameConfig);
            Assert.True(log.Has(LogLevel.Error, "not a valid constants asset"));
            Assert.True(log.Has(LogLevel.Error, "did not load"));
        }
        finally
        {
            Directory.Delete(folder, true);
            ShippedContent.UseShippedAssets();
        }
    }

    [Fact]
    public void ConfigSystemLoadsTheConstantsOnce()
    {
        ShippedContent.UseShippedAssets();
        var loads = 0;
        ContentServices.Current.LoadAssetAtPath = (path, type) =>
        {
            loads++;
            return BuiltContentAssets.Load(path, type);
        };
        var arch = new Architecture();
        var system = arch.GetSystem<GlobalConfigSystem>();
        // Getting the system loads nothing. The first read of GameConfig does, and the second
        // returns the kept object, so the count ends at 1.
        Assert.Equal(0, loads);
        var config = system.GameConfig;
        Assert.Same(config, system.GameConfig);
        Assert.Equal(1, loads);
        Assert.Equal("support@idlegarrow.example", config!.emailAddress);
        ShippedContent.UseShippedAssets();
    }
}
